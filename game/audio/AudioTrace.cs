namespace Pebblegrove.Game.Audio;

/// <summary>One call to a sound or music operation, as the trace keeps it.</summary>
/// <param name="name">The operation, with its argument where it has one: "BlockLock", "Star(1)".</param>
/// <param name="played">The operation sent a clip to its source (or, for stop and volume calls, took effect).</param>
/// <param name="audible">It played and the source's volume would let it be heard.</param>
/// <param name="time">Game time of the call.</param>
public readonly record struct AudioCall(string name, bool played, bool audible, double time);

/// <summary>
/// The last few thousand calls of one player, oldest first. Tests and the simulation report read it;
/// it is kept bounded so a long session cannot grow it without end.
/// </summary>
public sealed class AudioTrace
{
    public const int DefaultCapacity = 4096;

    private readonly List<string> names = new();
    private readonly List<AudioCall> calls = new();

    public int Capacity { get; set; } = DefaultCapacity;

    public IReadOnlyList<string> Names => names;

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>The clock the calls are timed by (the player's engine); 0 without one.</summary>
    public Time? Clock { get; set; }

    public void Add(string name, bool played, bool audible)
    {
        if (Capacity <= 0)
            return;
        if (calls.Count >= Capacity)
        {
            // Drop the older half at once rather than one entry per call.
            var drop = Math.Max(1, calls.Count - Capacity / 2);
            names.RemoveRange(0, drop);
            calls.RemoveRange(0, drop);
        }
        var time = Clock?.time ?? 0;
        names.Add(name);
        calls.Add(new AudioCall(name, played, audible, time));
    }

    public void Clear()
    {
        names.Clear();
        calls.Clear();
    }
}
