namespace Whirlblade.Engine;

/// <summary>
/// Updates the members of one kind of component in one call per stretch of them, in place of a virtual
/// <c>Update</c> per member. The engine keeps every member at its own place in the update order and
/// hands the group each stretch of members that follow one another there, so they are updated in the
/// same order, and between the same other components, as their own <c>Update</c> calls would be.
/// A component joins with <see cref="Component.UpdateIn"/> from its <c>Awake</c>; an engine keeps one
/// group per component type, and a stretch is of members of one type.
/// <para>
/// A group may take more of the update order in one call (<see cref="UpdateStretch"/>): components
/// between its members too, each of which it then owes its update (<see cref="UpdateInPlace"/>). It
/// may run its members ahead of such a component only where it has made sure that the two cannot see
/// each other's effects.
/// </para>
/// </summary>
public abstract class UpdateGroup
{
    /// <summary>
    /// Updates <paramref name="members"/> one after another, in order. A member whose
    /// <see cref="Component.ReceivesUpdates"/> is false at its turn is skipped (an earlier member's update
    /// may have switched it off or destroyed it), exactly as the engine would skip its own call.
    /// </summary>
    protected internal abstract void UpdateRun(ReadOnlySpan<Component> members);

    /// <summary>
    /// Updates the stretch at the start of <paramref name="rest"/> (the update order from this group's
    /// member at <c>rest[0]</c> to the end of the pass) and returns how many components of it were
    /// updated or passed over, at least one: the engine goes on after them. By default the stretch is the
    /// members that follow one another, handed to <see cref="UpdateRun"/>. A group that goes on over other
    /// components must update each of them (<see cref="UpdateInPlace"/>) or find it off at its turn.
    /// </summary>
    protected internal virtual int UpdateStretch(ReadOnlySpan<Component> rest)
    {
        var type = rest[0].GetType();
        int end = 1;
        while (end < rest.Length && rest[end].GetType() == type && (rest[end].callbacks & CallbackMask.Grouped) != 0) end++;
        UpdateRun(rest[..end]);
        return end;
    }

    /// <summary>Gives a component between members the update the engine would give it now (none if it is off, idle or destroyed).</summary>
    protected static void UpdateInPlace(Component other)
    {
        if ((other.callbacks & CallbackMask.Grouped) != 0) throw new ArgumentException("a member of an update group is updated by its group", nameof(other));
        if (other.ReceivesUpdates) other.Update();
    }
}
