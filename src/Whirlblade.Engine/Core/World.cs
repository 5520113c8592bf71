using System.Runtime.CompilerServices;

namespace Whirlblade.Engine;

/// <summary>
/// Everything that lives as long as one engine's game: the engine's own program-wide values (the
/// active games service) and the game's (<see cref="Game"/>). Made with its engine, so a new engine
/// starts clean, and two engines in one process (a replay being watched, verifiers on threads, tests
/// in parallel) never see each other's values.
/// <para>
/// Class-wide names such as <see cref="GamesService.Active"/> read <see cref="Current"/>: the world of
/// the engine running on this thread. The engine enters its world around each frame, scene load and
/// shutdown; a host or a test that calls into the game between frames enters it first
/// (<see cref="GameEngine.Enter"/>, or <see cref="MakeCurrent"/> for the rest of the thread's work).
/// </para>
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    internal World(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    /// <summary>The world of the engine running on this thread.</summary>
    public static World Current
    {
        // Read for every class-wide name, many times a frame: one thread-local load and a test.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => current ?? NoEngine();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static World NoEngine() => throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>The world of the engine running on this thread, or null outside every engine.</summary>
    public static World? CurrentOrNull => current;

    /// <summary>Where the data folder's files are created (see <see cref="DataDisk"/>).</summary>
    internal DataDisk disk = DataDisk.Real;

    /// <summary>The service that score reports and leaderboard screens go to (see <see cref="GamesService"/>).</summary>
    internal IGamesService? gamesService;

    /// <summary>The game's own values in this world, made by the game when it is installed or first asked for.</summary>
    public object? Game { get; set; }

    /// <summary>This world is the thread's from now on (a host's main thread, a test), until another is entered or made current.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Makes this world the thread's until the scope is disposed; then the one before is back.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    /// <summary>The time a world is entered: disposing it puts the thread's previous world back.</summary>
    public readonly struct Scope(World? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }
}
