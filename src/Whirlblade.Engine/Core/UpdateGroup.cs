namespace Whirlblade.Engine;

/// <summary>
/// Updates the members of one kind of component in one call per stretch of them, in place of a virtual
/// <c>Update</c> per member. The engine keeps every member at its own place in the update order and
/// hands the group each stretch of members that follow one another there, so they are updated in the
/// same order, and between the same other components, as their own <c>Update</c> calls would be.
/// A component joins with <see cref="Component.UpdateIn"/> from its <c>Awake</c>; an engine keeps one
/// group per component type, and a stretch is of members of one type.
/// <para>
/// A group that <see cref="Covers"/> other components gets them inside its stretches too, at their
/// places among the members, and then owes each of them its update (<see cref="UpdateInPlace"/>): it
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
    /// Components that are not members are there only if <see cref="Covers"/> took them in.
    /// </summary>
    protected internal abstract void UpdateRun(ReadOnlySpan<Component> members);

    /// <summary>
    /// Whether a stretch goes on over <paramref name="other"/>, a component that is in no update group,
    /// when it sits between two members: the group then updates it (<see cref="UpdateInPlace"/>) as part
    /// of the stretch. None by default.
    /// </summary>
    protected internal virtual bool Covers(Component other) => false;

    /// <summary>Gives a covered component the update the engine would give it now (none if it is off, idle or destroyed).</summary>
    protected static void UpdateInPlace(Component other)
    {
        if ((other.callbacks & CallbackMask.Grouped) != 0) throw new ArgumentException("a member of an update group is updated by its group", nameof(other));
        if (other.ReceivesUpdates) other.Update();
    }
}
