namespace Pebblegrove.Engine;

/// <summary>Frame time and time scale. Game time is kept in double so long runs stay exact.</summary>
public sealed class Time
{
    /// <summary>Slack for "at or after" tests against sums of float frame times.</summary>
    public const double Epsilon = 1e-6;

    public float timeScale { get; set; } = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt))
            dt = 0;
        unscaledDeltaTime = dt;
        deltaTime = dt * timeScale;
        time += deltaTime;
        unscaledTime += dt;
        frameCount++;
    }
}
