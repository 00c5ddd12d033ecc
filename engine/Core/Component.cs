using System.Collections;

namespace Pebblegrove.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Life cycle: Awake when added,
/// Start before its first Update, Update once per frame while active, OnDestroy when destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? owner;
    internal bool started;
    internal bool awoken;

    public GameObject gameObject =>
        owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public GameEngine engine => gameObject.engine;
    public bool enabled { get; set; } = true;

    /// <summary>False once the owner has been destroyed.</summary>
    public bool IsAlive => owner is { IsDestroyed: false };

    internal void Attach(GameObject go) => owner = go;

    public virtual void Awake() { }

    public virtual void Start() { }

    public virtual void Update() { }

    public virtual void OnDestroy() { }

    /// <summary>Runs a timed sequence owned by this component; it stops when the component's object is destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null)
            engine.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => engine.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component dies first.</summary>
    public void Invoke(Action action, float seconds) =>
        StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();
}
