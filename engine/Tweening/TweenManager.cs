namespace Pebblegrove.Engine;

/// <summary>Owns every running tween; advances them once per frame in creation order.</summary>
public sealed class TweenManager
{
    private readonly GameEngine engine;
    private readonly List<Tween> active = new();
    private readonly Dictionary<object, int> perTarget = new(ReferenceEqualityComparer.Instance);

    internal TweenManager(GameEngine engine) => this.engine = engine;

    public int Count => active.Count;

    internal T Add<T>(T tween, object target, GameObject? owner, float duration)
        where T : Tween
    {
        tween.manager = this;
        tween.target = target;
        tween.owner = owner;
        tween.duration = duration;
        tween.createdFrame = engine.Time.frameCount;
        active.Add(tween);
        Tally(target, +1);
        if (owner != null && !ReferenceEquals(owner, target))
            Tally(owner, +1);
        return tween;
    }

    private void Tally(object key, int delta)
    {
        perTarget.TryGetValue(key, out var n);
        n += delta;
        if (n <= 0)
            perTarget.Remove(key);
        else
            perTarget[key] = n;
    }

    internal void Ended(Tween t)
    {
        if (t.target != null)
            Tally(t.target, -1);
        if (t.owner != null && !ReferenceEquals(t.owner, t.target))
            Tally(t.owner, -1);
    }

    internal void LogError(Exception e) => engine.Log.Write($"An error occurred: '{e.Message}'");

    /// <summary>True while a tween of this target (a transform, a renderer, or a whole object) runs.</summary>
    public bool IsTweening(object target) => perTarget.ContainsKey(target);

    /// <summary>Cancels every tween of a target; for an object, also those of its transform and components.</summary>
    public void KillTarget(object target)
    {
        if (!perTarget.ContainsKey(target))
            return;
        KillIn(active, target);
    }

    private static void KillIn(List<Tween> list, object target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (ReferenceEquals(t.target, target) || ReferenceEquals(t.owner, target))
                t.Kill();
        }
    }

    /// <summary>
    /// Advances every tween made before this frame; one made during the frame (by a completion, an
    /// update or a sequence) starts on the next frame, so its duration is counted from its making.
    /// </summary>
    internal void Advance(float dt)
    {
        var frame = engine.Time.frameCount;
        // Decoration goes on from where it stopped when a long rest ends, not from where the
        // rest's time would have taken it.
        var ambientDt = MathF.Min(dt, Rest.AmbientMaxStep) * engine.Rest.AmbientSpeed;
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.createdFrame < frame)
                t.Advance(t.ambient ? ambientDt : dt);
        }
        active.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>
    /// Whether a tween moves something that is shown; otherwise the game seconds until the next
    /// one starts or one nobody sees ends with something to do (+infinity when none will).
    /// </summary>
    internal bool AnyMoving(float ambientSpeed, out double nextDue)
    {
        nextDue = double.PositiveInfinity;
        foreach (var t in active)
        {
            if (!t.IsActive || t.OwnerDead)
                continue;
            // Ambient tweens run on their own, slowed clock; a stopped one waits for input.
            var speed = t.ambient ? ambientSpeed : 1f;
            if (speed <= 0)
                continue;
            var toStart = (t.delay - t.Elapsed) / speed;
            var shown = t.owner == null || t.owner.activeInHierarchy;
            if (t is DelayedCallTween || !shown)
            {
                // Only its end can change what is seen: a call, or whatever its completion does.
                if (t is DelayedCallTween)
                    nextDue = Math.Min(nextDue, Math.Max(0, toStart));
                else if (t.HasCompletion && t.loops >= 0)
                    nextDue = Math.Min(
                        nextDue,
                        Math.Max(0, toStart + (double)t.duration * t.loops / speed)
                    );
                continue;
            }
            if (toStart > Time.Epsilon)
            {
                nextDue = Math.Min(nextDue, toStart);
                continue;
            }
            return true;
        }
        return false;
    }

    // Factories --------------------------------------------------------------------------------

    public ValueTween<float> To(
        Func<float> getter,
        Action<float> setter,
        float end,
        float duration,
        object target,
        GameObject? owner = null
    ) =>
        Add(
            new ValueTween<float>(getter, setter, end, static (a, b, t) => a + (b - a) * t),
            target,
            owner,
            duration
        );

    public ValueTween<Vector3> To(
        Func<Vector3> getter,
        Action<Vector3> setter,
        Vector3 end,
        float duration,
        object target,
        GameObject? owner = null
    ) =>
        Add(
            new ValueTween<Vector3>(getter, setter, end, static (a, b, t) => a + (b - a) * t),
            target,
            owner,
            duration
        );

    public ValueTween<Vector2> To(
        Func<Vector2> getter,
        Action<Vector2> setter,
        Vector2 end,
        float duration,
        object target,
        GameObject? owner = null
    ) =>
        Add(
            new ValueTween<Vector2>(getter, setter, end, static (a, b, t) => a + (b - a) * t),
            target,
            owner,
            duration
        );

    public PathTween Path(Transform transform, Vector3[] points, float duration) =>
        Add(new PathTween(transform, points), transform, transform.gameObject, duration);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds; cancelled with its target.</summary>
    public Tween DelayedCall(float delay, Action action, object? target = null)
    {
        var owner =
            target as GameObject
            ?? (target as Component)?.gameObject
            ?? (target as Transform)?.gameObject;
        var t = Add(new DelayedCallTween(), target ?? this, owner, 0);
        t.SetDelay(delay).OnComplete(action);
        return t;
    }
}
