namespace Whirlblade.Engine;

/// <summary>
/// Updates the members of one kind of component in one call per stretch of them, in place of a virtual
/// <c>Update</c> per member. The engine keeps every member at its own place in the update order and
/// hands the group each stretch of members that follow one another there, so they are updated in the
/// same order, and between the same other components, as their own <c>Update</c> calls would be.
/// A component joins with <see cref="Component.UpdateIn"/> from its <c>Awake</c>; an engine keeps one
/// group per component type, and a stretch is of members of one type.
/// </summary>
public abstract class UpdateGroup
{
    /// <summary>
    /// Updates <paramref name="members"/> one after another, in order. A member whose
    /// <see cref="Component.ReceivesUpdates"/> is false at its turn is skipped (an earlier member's update
    /// may have switched it off or destroyed it), exactly as the engine would skip its own call.
    /// </summary>
    protected internal abstract void UpdateRun(ReadOnlySpan<Component> members);
}
