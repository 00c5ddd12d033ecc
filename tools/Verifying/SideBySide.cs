using System.Collections.Concurrent;

namespace Pebblegrove.Tools.Verifying;

/// <summary>
/// Plays the game several times at once, each play on a thread of its own with an engine of its
/// own. The threads are not the thread pool's: a play may wait for the game's tunes, which are made
/// on the pool, and must not hold the threads that would make them.
/// </summary>
public static class SideBySide
{
    /// <summary>Runs <paramref name="play"/> for every item, one item at a time on each thread; rethrows the first failure.</summary>
    public static void ForEach<T>(IEnumerable<T> items, Action<T> play)
    {
        var queue = new ConcurrentQueue<T>(items);
        var failures = new ConcurrentQueue<Exception>();
        var threads = Enumerable
            .Range(0, Math.Min(Environment.ProcessorCount, Math.Max(1, queue.Count)))
            .Select(_ => new Thread(() =>
            {
                while (failures.IsEmpty && queue.TryDequeue(out var item))
                {
                    try
                    {
                        play(item);
                    }
                    catch (Exception e)
                    {
                        failures.Enqueue(e);
                    }
                }
            }))
            .ToList();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        if (failures.TryPeek(out var first))
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }
}
