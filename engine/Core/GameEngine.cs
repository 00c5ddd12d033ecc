namespace Pebblegrove.Engine;

/// <summary>
/// The headless engine: one <see cref="Step"/> advances a frame. Input is latched, UI events are
/// dispatched, components start and update, timed sequences resume, tweens advance, delayed
/// destroys fire and a requested scene load completes. Nothing here touches a window or a device.
/// </summary>
public sealed class GameEngine
{
    private readonly List<Component> components = new();
    private readonly List<Component> toStart = new();
    private readonly List<(GameObject go, double due)> delayedDestroys = new();
    private long serial;

    public GameEngine(IAudioDevice? audio = null, PreferenceStore? prefs = null)
    {
        Time = new Time();
        Input = new Input();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenManager(this);
        Log = new Log();
        this.audio = null!;
        Audio = audio ?? new RecordingAudioDevice();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Resources = new TextResources();
        Platform = new PlatformEvents();
        Random = new GameRandom(Environment.TickCount);
        UI = new EventSystem(this);
        Rest = new Rest(this);
    }

    public Time Time { get; }
    public Input Input { get; }
    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenManager Tweens { get; }
    public Log Log { get; }
    private IAudioDevice audio;

    public IAudioDevice Audio
    {
        get => audio;
        set
        {
            audio = value;
            // A recording device stamps what it records with the time of the engine it plays for.
            if (value is RecordingAudioDevice recording)
                recording.Clock ??= Time;
        }
    }
    public PreferenceStore Prefs { get; set; }
    public TextResources Resources { get; }
    public PlatformEvents Platform { get; }
    public GameRandom Random { get; set; }
    public EventSystem UI { get; }

    /// <summary>Whether the picture can change without the player (the window draws nothing while it cannot).</summary>
    public Rest Rest { get; }

    /// <summary>What the game keeps for this engine alone: its run's state and live controllers.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>Size of the screen in pixels; the host sets it from the window.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public Camera? MainCamera { get; set; }

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    public int ComponentCount => components.Count;

    internal long NextSerial() => ++serial;

    // Counts changes to which objects are active or where they hang: an object's activity in the
    // hierarchy, worked out once, holds until the next change.
    internal long hierarchyVersion;

    internal void HierarchyChanged() => hierarchyVersion++;

    private readonly List<BoxCollider> colliders = new();

    internal IReadOnlyList<BoxCollider> Colliders => colliders;

    private readonly List<Canvas> canvasList = new();

    /// <summary>Every live canvas.</summary>
    public IReadOnlyList<Canvas> Canvases => canvasList;

    internal void Register(Component c)
    {
        components.Add(c);
        toStart.Add(c);
        if (c is BoxCollider box)
            colliders.Add(box);
        if (c is Canvas canvas)
            canvasList.Add(canvas);
    }

    internal void Unregister(Component c)
    {
        if (c == MainCamera)
            MainCamera = null;
        if (c is BoxCollider box)
            colliders.Remove(box);
        if (c is Canvas canvas)
            canvasList.Remove(canvas);
    }

    /// <summary>Destroys an object now (delay 0: at the end of this frame) or after a delay of game time.</summary>
    public void Destroy(GameObject go, float delay)
    {
        if (go.IsDestroyed)
            return;
        if (delay <= 0)
            go.DestroyNow();
        else
            delayedDestroys.Add((go, Time.time + delay));
    }

    /// <summary>Advances one frame by <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        Time.Advance(dt);
        Input.BeginFrame(Time.unscaledDeltaTime);
        Rest.BeginFrame();
        UI.Dispatch();

        // Start runs before the first Update of every component created since the last frame.
        RunStarts();
        UI.DispatchBack();

        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.enabled || !c.started || !c.gameObject.activeInHierarchy)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Log.Write($"Update of {c.gameObject.name} failed: {e}");
            }
        }

        RunStarts();
        Coroutines.Resume();
        Tweens.Advance(Time.deltaTime);
        RunDelayedDestroys();
        Scenes.EndOfFrame();
        Compact();
        Rest.EndFrame();
        Input.EndFrame();
    }

    /// <summary>The game time of the next delayed destroy (+infinity when none waits).</summary>
    internal double NextDestroyDue()
    {
        var due = double.PositiveInfinity;
        foreach (var (go, at) in delayedDestroys)
        {
            if (!go.IsDestroyed)
                due = Math.Min(due, at);
        }
        return due;
    }

    // Components waiting for their object to become active are looked at again only when the
    // hierarchy changed: otherwise only those added since the last look (a map keeps thousands
    // of objects inactive, and this runs twice a frame).
    private long startsSeenAt = -1;
    private int startsSeen;

    private void RunStarts()
    {
        var from = hierarchyVersion == startsSeenAt ? startsSeen : 0;
        var done = false;
        for (var i = from; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (!c.IsAlive)
            {
                done = true;
                continue;
            }
            if (!c.gameObject.activeInHierarchy)
                continue;
            c.started = true;
            done = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Log.Write($"Start of {c.gameObject.name} failed: {e}");
            }
        }
        if (done)
            toStart.RemoveAll(c => c.started || !c.IsAlive);
        startsSeenAt = hierarchyVersion;
        startsSeen = toStart.Count;
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
            return;
        var now = Time.time + Time.Epsilon;
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            var (go, due) = delayedDestroys[i];
            if (go.IsDestroyed || due <= now)
            {
                go.DestroyNow();
                delayedDestroys.RemoveAt(i);
                i--;
            }
        }
    }

    private int compactCountdown;

    private void Compact()
    {
        if (++compactCountdown < 60)
            return;
        compactCountdown = 0;
        var dead = 0;
        foreach (var c in components)
        {
            if (!c.IsAlive)
                dead++;
        }
        if (dead > 0)
            components.RemoveAll(c => !c.IsAlive);
    }

    /// <summary>Every live object, surviving ones first, in hierarchy order.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        foreach (var root in Scenes.Persistent.Roots.ToArray())
            Visit(root, visit);
        foreach (var root in Scenes.ActiveScene.Roots.ToArray())
            Visit(root, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        foreach (var child in go.transform.Children)
            Visit(child.gameObject, visit);
    }

    /// <summary>Counts live objects (for leak checks).</summary>
    public int CountObjects()
    {
        var n = 0;
        ForEachObject(_ => n++);
        return n;
    }
}
