namespace Whirlblade.Engine;

/// <summary>
/// Class-wide values of the game that snapshots report under "Class.field". The game registers a reader
/// for each; the engine never needs to know the classes.
/// </summary>
public sealed class StaticsRegistry
{
    private readonly SortedDictionary<string, Func<object?>> readers = new(StringComparer.Ordinal);

    public void Register(string name, Func<object?> read) => readers[name] = read;

    public IEnumerable<(string name, object? value)> Read()
    {
        foreach (var (k, r) in readers) yield return (k, r());
    }
}
