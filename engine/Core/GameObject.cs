/*
 * Holds one scene object: its components, its own active flag and its Transform, which carries the
 * links to parent and children. Creating an object places it under a parent or among the active
 * scene's roots, and AddComponent registers each component with the engine that will start and
 * update it. Activity in the hierarchy is cached against the engine's hierarchyVersion, so changes
 * to the flag, the parent or the destroyed state must go through HierarchyChanged. DestroyNow
 * tears down a whole subtree, children first.
 */
namespace Pebblegrove.Engine;

/// <summary>A scene object: a transform, a list of components, an active flag and a place in the hierarchy.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>
    /// Null while the object has a parent; only roots carry their scene, so a child finds it
    /// through its root.
    /// </summary>
    internal Scene? scene;
    internal bool dontDestroyOnLoad;
    internal long serial;

    public string name;
    public Transform transform { get; }
    public GameEngine engine { get; }
    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            destroyed = value;
            // Drops cached activity, so a destroyed object stops reading as active at once.
            engine.HierarchyChanged();
        }
    }

    private bool destroyed;

    /// <summary>Free-form label (for example "Tile") that code may test.</summary>
    public string tag = "";

    /// <summary>A child of <paramref name="parent"/>, in its parent's engine.</summary>
    public GameObject(string name, Transform parent)
        : this(parent.gameObject.engine, name, parent) { }

    public GameObject(GameEngine engine, string name, Transform? parent = null)
    {
        this.engine = engine;
        this.name = name;
        serial = engine.NextSerial();
        transform = new Transform(this);
        if (parent != null)
        {
            // Needs engine and transform to be set already. Passing false leaves the local
            // position at zero and the scale at one, so the new object sits at its parent's
            // origin.
            transform.SetParent(parent, false);
        }
        else
        {
            scene = engine.Scenes.ActiveScene;
            scene.AddRoot(this);
        }
    }

    public IReadOnlyList<Component> Components => components;

    // Whether it is active in the hierarchy, as worked out when the engine's hierarchy was last
    // changed: every component's update asks it each frame, and the map holds thousands of objects.
    private long activeAt = -1;
    private bool active;

    public bool activeInHierarchy
    {
        get
        {
            if (activeAt == engine.hierarchyVersion)
                return active;
            // Asking the parent recurses upwards and fills the ancestors' caches too. With an
            // inactive grandparent, an object whose own flag is true still gets false.
            active =
                !IsDestroyed
                && activeSelf
                && (transform.parent is not { } p || p.gameObject.activeInHierarchy);
            activeAt = engine.hierarchyVersion;
            return active;
        }
    }

    public bool ActiveSelf => activeSelf;

    public void SetActive(bool value)
    {
        // Setting the same value returns early, which spares every object's cached activity.
        if (activeSelf == value)
            return;
        activeSelf = value;
        engine.HierarchyChanged();
    }

    public Scene? Scene => transform.root.gameObject.scene;

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Awake runs inside this call, even on an inactive object, while Start waits for a frame in
    /// which the object is active. Registration comes first, so Awake already finds the component
    /// through GetComponent.
    /// </summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        components.Add(component);
        engine.Register(component);
        component.awoken = true;
        component.Awake();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, own components before children, and includes inactive objects.
    /// </summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, in the same depth-first order.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                into.Add(t);
        }
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(into);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Set before anything else, so an OnDestroy that destroys this object again returns early
        // instead of recursing.
        IsDestroyed = true;
        // Iterates over a copy because each child removes itself from the list as it detaches.
        foreach (var child in transform.Children.ToArray())
            child.gameObject.DestroyNow();
        foreach (var c in components)
        {
            engine.Coroutines.StopAll(c);
            engine.Unregister(c);
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                engine.Log.Write($"OnDestroy of {name} failed: {e.Message}");
            }
        }
        engine.Tweens.KillTarget(this);
        engine.Tweens.KillTarget(transform);
        foreach (var c in components)
            engine.Tweens.KillTarget(c);
        // Comes last, so OnDestroy can still reach the parent.
        transform.DetachForDestroy();
    }

    // Unity-style static helpers.
    public static void Destroy(GameObject? go) => go?.engine.Destroy(go, 0);

    /// <summary>
    /// Ignores null. A delay of zero or less destroys inside the call; a call at game time 10 with
    /// delay 0.5 waits for the frame that reaches 10.5.
    /// </summary>
    public static void Destroy(GameObject? go, float delay) => go?.engine.Destroy(go, delay);

    public static void DontDestroyOnLoad(GameObject go)
    {
        // Survival applies to the whole tree, since a scene load destroys by root.
        var root = go.transform.root.gameObject;
        root.dontDestroyOnLoad = true;
        go.engine.Scenes.MoveToPersistent(root);
    }

    public override string ToString() => name;
}
