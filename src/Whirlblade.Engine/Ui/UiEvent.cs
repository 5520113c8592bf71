/*
 * Keeps callbacks in the order they were added and runs them in that order, with or without a
 * value; one added twice runs twice.
 */
namespace Whirlblade.Engine;

/// <summary>Listeners of a button press.</summary>
public sealed class UiEvent : ICopyable
{
    private readonly List<Action> listeners = new();
    /// <summary>
    /// The copy has its own list but shares the delegates, so a copied listener still acts on the
    /// object it was bound to.
    /// </summary>
    public object CopyForClone() { var e = new UiEvent(); e.listeners.AddRange(listeners); return e; }
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Invoke()
    {
        // Loops over a snapshot, so listeners may add or remove others; such changes count from
        // the next Invoke.
        foreach (var l in listeners.ToArray()) l();
    }
}

/// <summary>Listeners of a value change (sliders, toggles).</summary>
public sealed class UiEvent<T> : ICopyable
{
    private readonly List<Action<T>> listeners = new();
    public object CopyForClone() { var e = new UiEvent<T>(); e.listeners.AddRange(listeners); return e; }
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public int ListenerCount => listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }
}
