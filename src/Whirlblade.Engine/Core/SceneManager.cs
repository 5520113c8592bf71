namespace Whirlblade.Engine;

/// <summary>
/// Scenes by build index and by name. A scene is a builder that creates its objects; loading replaces
/// the current scene's objects (except those kept across loads) at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(int index, string name, Action<GameEngine> build)> scenes = new();
    private (int index, string name, Action<GameEngine> build)? pending;

    internal SceneManager(GameEngine engine) => this.engine = engine;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }
    public bool LoadPending => pending is not null;

    /// <summary>Runs when the old scene's objects are gone and before the new scene (<see cref="ActiveSceneName"/>) is built.</summary>
    public event Action<string>? SceneBuilding;

    internal void RaiseBuilding() => SceneBuilding?.Invoke(ActiveSceneName);

    /// <summary>Runs after a scene has been built and its objects have come alive.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<GameEngine> build)
    {
        if (scenes.Exists(s => s.index == buildIndex || s.name == name))
            throw new InvalidOperationException($"scene {buildIndex} \"{name}\" is registered twice");
        scenes.Add((buildIndex, name, build));
    }

    public IEnumerable<(int index, string name)> Registered => scenes.Select(s => (s.index, s.name));

    public bool Exists(string name) => scenes.Exists(s => s.name == name);
    public bool Exists(int index) => scenes.Exists(s => s.index == index);

    public void LoadScene(string name)
    {
        int i = scenes.FindIndex(s => s.name == name);
        if (i < 0) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        pending = scenes[i];
    }

    public void LoadScene(int buildIndex)
    {
        int i = scenes.FindIndex(s => s.index == buildIndex);
        if (i < 0) throw new ArgumentException($"no scene with build index {buildIndex}", nameof(buildIndex));
        pending = scenes[i];
    }

    /// <summary>Loads a scene at once (program start, tests).</summary>
    public void LoadSceneImmediately(string name)
    {
        LoadScene(name);
        PerformPendingLoad();
    }

    public void LoadSceneImmediately(int buildIndex)
    {
        LoadScene(buildIndex);
        PerformPendingLoad();
    }

    internal void PerformPendingLoad()
    {
        if (pending is not { } p) return;
        pending = null;
        ActiveSceneName = p.name;
        ActiveSceneIndex = p.index;
        LoadCount++;
        engine.LoadSceneNow(p.build);
        SceneLoaded?.Invoke(p.name);
    }
}
