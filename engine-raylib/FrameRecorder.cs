using System.Diagnostics;

namespace Pebblegrove.RaylibHost;

/// <summary>Per-frame timings of the game's own work, separated from presenting the frame.</summary>
public sealed class FrameStats
{
    /// <summary>engine.Step, every frame stepped (drawn or not).</summary>
    public readonly List<double> UpdateMs = new();

    /// <summary>Building the drawing list (DrawListBuilder.Build), every frame stepped.</summary>
    public readonly List<double> DrawMs = new();

    /// <summary>Issuing the Raylib calls for the list (the software renderer's share), frames drawn.</summary>
    public readonly List<double> IssueMs = new();

    /// <summary>Pixels the renderer was asked to fill (see <see cref="Renderer2D.Filled"/>), frames drawn.</summary>
    public readonly List<long> FilledPixels = new();

    /// <summary>The batch flushed and the buffers swapped, frames drawn.</summary>
    public readonly List<double> PresentMs = new();

    /// <summary>From one drawn frame's start to the next's, while frames are drawn one after another.</summary>
    public readonly List<double> FrameMs = new();

    /// <summary>Bytes allocated by update and drawing, every frame stepped.</summary>
    public readonly List<long> AllocatedBytes = new();

    /// <summary>Collections made on purpose between scenes (one left, one come in), and how long each took.</summary>
    public readonly List<double> SceneCollectMs = new();

    /// <summary>
    /// After the screen rested, from the moment input woke the window to the end of the frame
    /// that answered it (drawn at once, in that same frame).
    /// </summary>
    public readonly List<double> AnswerMs = new();

    /// <summary>Seconds from process start to each stage of start-up, in order.</summary>
    public readonly List<(string stage, double seconds)> StartUp = new();
    public double FirstFrameSeconds;

    /// <summary>Waits with nothing to draw, and their seconds in all.</summary>
    public int Rests;
    public double RestSeconds;

    /// <summary>Rests cut short by the display (input, focus, an uncovered window).</summary>
    public int DisplayWakes;

    /// <summary>
    /// The longest time between two feeds of a playing tune (over the run, and while the screen
    /// rested), and how much sound a buffer of its stream holds.
    /// </summary>
    public double MusicLongestGapMs;
    public double MusicLongestRestGapMs;
    public double MusicBufferMs;
    public long MusicFeeds;

    /// <summary>When each frame was drawn, in milliseconds from the process start.</summary>
    public readonly List<int> DrawnAtMs = new();

    private long origin = -1;

    /// <summary>A frame that started at <paramref name="timestamp"/> was drawn.</summary>
    public void Drawn(long timestamp)
    {
        if (origin < 0)
            origin =
                Stopwatch.GetTimestamp()
                - (long)(
                    (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds
                    * Stopwatch.Frequency
                );
        DrawnAtMs.Add((int)((timestamp - origin) * 1000 / Stopwatch.Frequency));
    }

    public void Mark(string stage) =>
        StartUp.Add((stage, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds));
}

/// <summary>
/// Writes a frame's timings into <see cref="FrameStats"/>: the game's work (step and list
/// building, with what they allocated), the drawing and presenting of frames that are drawn, the
/// rests between them, and how fast input that ends a rest is answered.
/// </summary>
internal sealed class FrameRecorder(FrameStats stats)
{
    private readonly Stopwatch watch = new();
    private long allocBefore;
    private long allocated;
    private double updateMs;
    private long lastDrawnStart = -1;
    private long wokeAt = -1;

    public FrameStats Stats => stats;

    public void BeginUpdate()
    {
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
    }

    /// <summary>The step is done; <paramref name="hostMs"/> of it was the host's own collecting.</summary>
    public void EndUpdate(double hostMs)
    {
        updateMs = watch.Elapsed.TotalMilliseconds - hostMs;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
    }

    /// <summary>The driver's hooks (state reports) are not the game's work: they are left out of the count.</summary>
    public void ResumeAfterHooks() => allocBefore = GC.GetAllocatedBytesForCurrentThread();

    public void BeginPart() => watch.Restart();

    public double EndPart() => watch.Elapsed.TotalMilliseconds;

    /// <summary>The list is built: the frame's work is complete.</summary>
    public void Built(double buildMs)
    {
        stats.UpdateMs.Add(updateMs);
        stats.DrawMs.Add(buildMs);
        stats.AllocatedBytes.Add(allocated + GC.GetAllocatedBytesForCurrentThread() - allocBefore);
    }

    public void Issued(double issueMs, long filled)
    {
        stats.IssueMs.Add(issueMs);
        stats.FilledPixels.Add(filled);
    }

    /// <summary>A frame that started at <paramref name="frameStart"/> was drawn and presented.</summary>
    public void Presented(double presentMs, long frameStart)
    {
        stats.PresentMs.Add(presentMs);
        stats.Drawn(frameStart);
        if (lastDrawnStart >= 0)
            stats.FrameMs.Add(
                Stopwatch.GetElapsedTime(lastDrawnStart, frameStart).TotalMilliseconds
            );
        lastDrawnStart = frameStart;
        Answered();
    }

    /// <summary>A frame with nothing to draw: the next drawn one starts a new run of frames.</summary>
    public void NotDrawn()
    {
        lastDrawnStart = -1;
        Answered();
    }

    private void Answered()
    {
        if (wokeAt < 0)
            return;
        stats.AnswerMs.Add(Stopwatch.GetElapsedTime(wokeAt).TotalMilliseconds);
        wokeAt = -1;
    }

    /// <summary>A feed of the music while the screen rests, <paramref name="gapSeconds"/> after the one before it.</summary>
    public void FedAtRest(double gapSeconds) =>
        stats.MusicLongestRestGapMs = Math.Max(stats.MusicLongestRestGapMs, gapSeconds * 1000);

    /// <summary>A wait of <paramref name="seconds"/> with nothing to draw; <paramref name="byDisplay"/> when input ended it.</summary>
    public void Rested(double seconds, bool byDisplay)
    {
        stats.Rests++;
        stats.RestSeconds += seconds;
        if (!byDisplay)
            return;
        stats.DisplayWakes++;
        wokeAt = Stopwatch.GetTimestamp();
    }
}
