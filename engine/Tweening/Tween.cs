namespace Pebblegrove.Engine;

public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>
/// An animation of one value over a duration, with a delay, an easing curve, loops and a completion
/// action. Start values are taken when the tween starts (after its delay).
/// </summary>
public abstract class Tween
{
    internal TweenManager? manager;
    internal GameObject? owner;
    internal long createdFrame;
    private double elapsed;
    private bool begun;

    public object? target { get; internal set; }
    public float duration { get; internal set; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.Linear;
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Decoration that comes to rest when nobody plays (see <see cref="Rest"/>).</summary>
    public bool ambient { get; private set; }
    private Action? onComplete;

    internal double Elapsed => elapsed;

    internal bool HasCompletion => onComplete != null;

    public Tween SetDelay(float seconds)
    {
        delay = seconds;
        return this;
    }

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>-1 loops without end.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count;
        loopType = type;
        return this;
    }

    /// <summary>
    /// Marks an endless decoration (a bobbing pin, drifting clouds): it slows to a stop a few
    /// seconds after the last input, so a screen nobody plays on comes to rest, and moves on again
    /// at the next input.
    /// </summary>
    public Tween SetAmbient()
    {
        ambient = true;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    public void Kill()
    {
        if (!IsActive)
            return;
        IsKilled = true;
        manager?.Ended(this);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (!begun)
        {
            begun = true;
            Begin();
        }
        ApplyEnd();
        Finish();
    }

    private bool EndsForward => loops < 0 || loopType != LoopType.Yoyo || loops % 2 == 1;

    /// <summary>Puts the value exactly on the end it finishes at (the end value, or the start after an even yoyo).</summary>
    private void ApplyEnd() => ApplyExact(EndsForward);

    protected abstract void Begin();

    protected abstract void Apply(float eased);

    /// <summary>Sets the exact end (forward) or start value, free of interpolation rounding.</summary>
    protected virtual void ApplyExact(bool atEnd) => Apply(atEnd ? 1 : 0);

    internal bool OwnerDead => owner is { IsDestroyed: true };

    /// <summary>Advances by dt; returns false once the tween has ended.</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive)
            return false;
        if (OwnerDead)
        {
            Kill();
            return false;
        }
        elapsed += dt;
        var t = elapsed - delay;
        if (t < -Time.Epsilon)
            return true;
        if (!begun)
        {
            begun = true;
            Begin();
        }
        if (t < 0)
            t = 0;
        if (duration <= 0)
        {
            ApplyEnd();
            Finish();
            return false;
        }
        var loopIndex = (long)Math.Floor((t + Time.Epsilon) / duration);
        if (loops >= 0 && loopIndex >= loops)
        {
            ApplyEnd();
            Finish();
            return false;
        }
        var local = (float)((t - loopIndex * duration) / duration);
        if (local < 0)
            local = 0;
        var forward = loopType != LoopType.Yoyo || loopIndex % 2 == 0;
        Apply(Easing.Evaluate(ease, forward ? local : 1 - local));
        return true;
    }

    private void Finish()
    {
        IsComplete = true;
        manager?.Ended(this);
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            manager?.LogError(e);
        }
    }
}

/// <summary>Tweens a value between two end points through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T endValue;
    private T startValue = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
    }

    protected override void Begin() => startValue = getter();

    protected override void Apply(float eased) => setter(lerp(startValue, endValue, eased));

    protected override void ApplyExact(bool atEnd) => setter(atEnd ? endValue : startValue);
}

/// <summary>Moves a transform along a Catmull-Rom curve through the given world points.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3[] points;

    internal PathTween(Transform transform, Vector3[] points)
    {
        this.transform = transform;
        this.points = points;
    }

    protected override void Begin() { }

    protected override void Apply(float eased) =>
        transform.position = CatmullRom.Evaluate(points, eased);
}

/// <summary>Calls an action after a delay.</summary>
public sealed class DelayedCallTween : Tween
{
    protected override void Begin() { }

    protected override void Apply(float eased) { }
}

public static class CatmullRom
{
    /// <summary>A point on the centripetal-free (uniform) Catmull-Rom spline through all points; t from 0 to 1.</summary>
    public static Vector3 Evaluate(Vector3[] pts, float t)
    {
        if (pts.Length == 0)
            return Vector3.Zero;
        if (pts.Length == 1 || t <= 0)
            return pts[0];
        if (t >= 1)
            return pts[^1];
        var segments = pts.Length - 1;
        t = Math.Clamp(t, 0, 1);
        var f = t * segments;
        var i = Math.Min((int)f, segments - 1);
        var u = f - i;
        var p1 = pts[i];
        var p2 = pts[i + 1];
        // End points are mirrored so the curve starts and ends on the given points.
        var p0 = i > 0 ? pts[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 < pts.Length ? pts[i + 2] : p2 + (p2 - p1);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f
            * (
                2 * p1
                + (-p0 + p2) * u
                + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2
                + (-p0 + 3 * p1 - 3 * p2 + p3) * u3
            );
    }
}
