/*
 * Turns the difference between two steps' contact lists into trigger calls. Dispatch walks both
 * lists and passes each contact to Send, which tells both sides, and SendTo calls the components
 * flagged for trigger callbacks. Both lists must be sorted by key beforehand, so this runs after
 * the step's contacts are found.
 */
namespace Whirlblade.Engine;

// Contact reports: this step's contacts against the last step's, as enter, stay and exit calls.
public sealed partial class Physics2D
{
    private void Dispatch()
    {
        // current and previous are sorted by key; walk both.
        int i = 0, j = 0;
        // With previous keys 3, 5 and current keys 5, 9 this sends Exit for 3, Stay for 5 and
        // Enter for 9.
        while (i < current.Count || j < previous.Count)
        {
            if (j >= previous.Count || (i < current.Count && current[i].key < previous[j].key))
            {
                Send(current[i], ContactKind.Enter);
                i++;
            }
            else if (i >= current.Count || previous[j].key < current[i].key)
            {
                Send(previous[j], ContactKind.Exit);
                j++;
            }
            else
            {
                Send(current[i], ContactKind.Stay);
                i++;
                j++;
            }
        }
        (previous, current) = (current, previous);
    }

    private void Send(Contact c, ContactKind kind)
    {
        SendTo(c.a, c.b, kind);
        SendTo(c.b, c.a, kind);
    }

    private void SendTo(Collider2D self, Collider2D other, ContactKind kind)
    {
        var go = self.owner;
        if (go.destroyed) return;
        // Receivers are copied first, because a callback that changes the component list would
        // break a foreach over it.
        dispatchBuffer.Clear();
        foreach (var comp in go.components)
            if ((comp.callbacks & CallbackMask.Trigger) != 0 && comp.awoken && !comp.destroyed) dispatchBuffer.Add(comp);
        foreach (var comp in dispatchBuffer)
        {
            // An earlier callback in this loop may have destroyed it.
            if (comp.destroyed) continue;
            switch (kind)
            {
                case ContactKind.Enter: comp.OnTriggerEnter(other); break;
                case ContactKind.Stay: comp.OnTriggerStay(other); break;
                case ContactKind.Exit: comp.OnTriggerExit(other); break;
            }
        }
    }
}

/// <summary>What a trigger contact did this physics step.</summary>
internal enum ContactKind
{
    Enter,
    Stay,
    Exit,
}
