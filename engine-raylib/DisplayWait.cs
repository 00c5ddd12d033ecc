using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Sleeps between frames: until a time, or until the display has something for the window
/// (input, a focus change, an uncovered window), whichever comes first. The window library waits
/// on its display connection only without a timeout, and it does not hand that connection out;
/// so the connection is found as the socket the window's opening added to the process, and waited
/// on here with a timeout. Where none is found (another platform), the caller sleeps in slices of
/// a frame and polls the window's input after each.
/// </summary>
internal sealed partial class DisplayWait
{
    private const short PollIn = 0x001;
    private const int ClockMonotonic = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "ppoll", SetLastError = true)]
    private static unsafe partial int PPoll(
        PollFd* fds,
        nuint count,
        TimeSpec* timeout,
        void* mask
    );

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static unsafe partial int ClockNanosleep(
        int clock,
        int flags,
        TimeSpec* request,
        TimeSpec* remain
    );

    private readonly int[] fds;

    /// <summary>A wait that sleeps only (no display to watch).</summary>
    public DisplayWait()
        : this([]) { }

    private DisplayWait(int[] fds) => this.fds = fds;

    /// <summary>The display connection is watched: a wait ends early when it has something to read.</summary>
    public bool WatchesDisplay => fds.Length > 0;

    /// <summary>The sockets the process holds now (on Linux; none elsewhere).</summary>
    public static HashSet<int> Sockets()
    {
        var found = new HashSet<int>();
        if (!OperatingSystem.IsLinux())
            return found;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (
                    int.TryParse(Path.GetFileName(entry), out var fd)
                    && new FileInfo(entry).LinkTarget is { } target
                    && target.StartsWith("socket:", StringComparison.Ordinal)
                )
                    found.Add(fd);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            found.Clear();
        }
        return found;
    }

    /// <summary>A wait on the sockets that opened since <paramref name="before"/> was taken (the window's display connection).</summary>
    public static DisplayWait Since(HashSet<int> before)
    {
        var added = Sockets();
        added.ExceptWith(before);
        return new DisplayWait([.. added.Order()]);
    }

    /// <summary>The same wait, ended early by <paramref name="fd"/> too (a socket a second start connects to).</summary>
    public DisplayWait Also(int fd) => new([.. fds, fd]);

    /// <summary>Sleeps for <paramref name="seconds"/>, whatever the display has.</summary>
    public static unsafe void Sleep(double seconds)
    {
        if (seconds <= 0)
            return;
        var t = ToTimeSpec(seconds);
        ClockNanosleep(ClockMonotonic, 0, &t, null);
    }

    /// <summary>Waits up to <paramref name="seconds"/> on the display; true when it had something before the time was up.</summary>
    public unsafe bool Wait(double seconds)
    {
        if (seconds <= 0 || fds.Length == 0)
            return false;
        var poll = stackalloc PollFd[fds.Length];
        for (var i = 0; i < fds.Length; i++)
            poll[i] = new PollFd { fd = fds[i], events = PollIn };
        var t = ToTimeSpec(seconds);
        var start = Stopwatch.GetTimestamp();
        var n = PPoll(poll, (nuint)fds.Length, &t, null);
        // A signal cut the wait short: the caller's loop looks again (a quit may have been asked).
        if (n < 0)
            return Stopwatch.GetElapsedTime(start).TotalSeconds < seconds;
        return n > 0;
    }

    private static TimeSpec ToTimeSpec(double seconds)
    {
        var whole = Math.Floor(seconds);
        return new TimeSpec
        {
            seconds = (long)whole,
            nanoseconds = Math.Min(999_999_999, (long)((seconds - whole) * 1e9)),
        };
    }
}
