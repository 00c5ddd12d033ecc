using System.Collections;

namespace Pebblegrove.Engine;

/// <summary>Yield this from a timed sequence to wait a number of seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public float seconds { get; }

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>A running timed sequence; yield it from another sequence to wait for it to end.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal double dueTime = double.NegativeInfinity;
    internal Coroutine? waitingFor;
    internal bool resumedFromWait;
    internal double lastDue;
    internal long resumeFrame = -1;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Resumes timed sequences once per frame. Waits add up exactly: a wait that follows another
/// wait in the same resumption counts from the first wait's due time, not from the frame time.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> added = new();

    internal CoroutineRunner(GameEngine engine) => this.engine = engine;

    public int Count => running.Count + added.Count;

    public int CountOwnedBy(Func<Component, bool> predicate)
    {
        var n = 0;
        foreach (var c in running)
            if (!c.IsDone && predicate(c.owner))
                n++;
        foreach (var c in added)
            if (!c.IsDone && predicate(c.owner))
                n++;
        return n;
    }

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        // The first step runs at once, as a started sequence does.
        Step(co, engine.Time.time);
        if (!co.IsDone)
            added.Add(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in running)
            if (c.owner == owner)
                Stop(c);
        foreach (var c in added)
            if (c.owner == owner)
                Stop(c);
    }

    /// <summary>
    /// Whether a sequence waits only for the next frame (it may move something every frame);
    /// otherwise the game time at which the first timed wait ends (+infinity when none does).
    /// </summary>
    internal bool AnyEveryFrame(out double nextDue)
    {
        nextDue = double.PositiveInfinity;
        var every = Survey(running, ref nextDue) | Survey(added, ref nextDue);
        return every;
    }

    private static bool Survey(List<Coroutine> list, ref double nextDue)
    {
        foreach (var co in list)
        {
            if (co.IsDone || co.waitingFor != null || !co.owner.IsAlive)
                continue;
            if (co.resumeFrame >= 0)
                return true;
            if (co.dueTime != double.NegativeInfinity)
                nextDue = Math.Min(nextDue, co.dueTime);
        }
        return false;
    }

    internal void Resume()
    {
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        var now = engine.Time.time;
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone)
                continue;
            if (!co.owner.IsAlive)
            {
                Stop(co);
                continue;
            }
            if (co.waitingFor != null)
            {
                if (!co.waitingFor.IsDone)
                    continue;
                co.waitingFor = null;
            }
            else if (co.resumeFrame >= 0)
            {
                if (engine.Time.frameCount < co.resumeFrame)
                    continue;
            }
            else if (co.dueTime > now + Time.Epsilon)
            {
                continue;
            }
            co.resumedFromWait = co.resumeFrame < 0 && co.dueTime != double.NegativeInfinity;
            co.resumeFrame = -1;
            co.lastDue = co.dueTime;
            co.dueTime = double.NegativeInfinity;
            Step(co, now);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    private void Step(Coroutine co, double now)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Write($"An error occurred: '{e.Message}'");
                Stop(co);
                return;
            }
            if (co.IsDone)
                return;
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.resumeFrame = engine.Time.frameCount + 1;
                    co.resumedFromWait = false;
                    return;
                case WaitForSeconds w:
                    var start = co.resumedFromWait ? co.lastDue : now;
                    co.dueTime = start + w.seconds;
                    co.lastDue = co.dueTime;
                    co.resumedFromWait = false;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone)
                        continue;
                    co.waitingFor = other;
                    return;
                default:
                    co.resumeFrame = engine.Time.frameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
    }
}
