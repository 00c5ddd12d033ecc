namespace Pebblegrove.Engine;

/// <summary>A set of root objects loaded together under one name.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    public string name { get; }

    /// <summary>The engine the scene is loaded in; a scene's builder makes its objects there.</summary>
    public GameEngine engine { get; }

    internal Scene(GameEngine engine, string name)
    {
        this.engine = engine;
        this.name = name;
    }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}

/// <summary>Scenes registered by name and loaded in the background; surviving objects live on.</summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private string? pendingLoad;
    private int pendingFrames;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene(engine, "(empty)");
        Persistent = new Scene(engine, "DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Frames a background load takes before the new scene replaces the current one.</summary>
    public int LoadFrames { get; set; } = 2;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when the current scene's objects are gone, before the next scene is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    public bool IsLoading => pendingLoad != null;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Starts loading a scene; it replaces the current scene a few frames later.</summary>
    public void LoadSceneAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        pendingLoad = name;
        pendingFrames = LoadFrames;
    }

    /// <summary>Replaces the current scene at once.</summary>
    public void LoadScene(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        pendingLoad = null;
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
            root.DestroyNow();
        SceneUnloaded?.Invoke(old);
        var scene = new Scene(engine, name);
        ActiveScene = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.scene == Persistent)
            return;
        root.scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    internal void EndOfFrame()
    {
        if (pendingLoad == null)
            return;
        if (--pendingFrames > 0)
            return;
        LoadScene(pendingLoad);
    }

    /// <summary>Every live root: the surviving ones first, then the active scene's.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Persistent.Roots)
            yield return r;
        foreach (var r in ActiveScene.Roots)
            yield return r;
    }

    internal GameEngine Engine => engine;
}
