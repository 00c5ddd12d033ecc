using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>What ended a wait early.</summary>
[Flags]
internal enum Woken
{
    None = 0,

    /// <summary>The display has something for the window (input, focus, an uncovered window).</summary>
    Display = 1,

    /// <summary>Another thread asked for a frame (a quit asked from a signal).</summary>
    Asked = 2,

    /// <summary>Input devices came or went.</summary>
    Devices = 4,

    /// <summary>A connected pad has news.</summary>
    Pads = 8,
}

/// <summary>
/// Sleeps between frames: until a time, or until the display has something for the window
/// (input, a focus change, an uncovered window), another thread asks for a frame, or the pads'
/// devices have news, whichever comes first. The window library waits on its display connection
/// only without a timeout, and it does not hand that connection out; so the connection is found
/// as the socket the window's opening added to the process, and waited on here with a timeout.
/// Where none is found (another platform), the caller sleeps in slices of a frame and polls the
/// window's input after each.
/// </summary>
internal sealed partial class DisplayWait
{
    private const short PollIn = 0x001;
    private const int ClockMonotonic = 1;
    private const int EventFdNonBlock = 0x800,
        EventFdCloseOnExec = 0x80000;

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

    [LibraryImport("libc", EntryPoint = "eventfd", SetLastError = true)]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, void* buffer, nuint count);

    private int[] fds;

    // Written by other threads to end a wait. It stays open as long as the process runs: a
    // signal's handler may still write to it while the window closes, and a number closed and
    // handed to another file would be written to instead.
    private readonly int asked = -1;

    /// <summary>A wait that watches no display (it sleeps, and hears other threads where it can).</summary>
    public DisplayWait()
        : this([]) { }

    private DisplayWait(int[] fds)
    {
        this.fds = fds;
        if (OperatingSystem.IsLinux())
            asked = EventFd(0, EventFdNonBlock | EventFdCloseOnExec);
    }

    /// <summary>The display connection is watched: a wait ends early when it has something to read.</summary>
    public bool WatchesDisplay => fds.Length > 0;

    /// <summary>Waits can be ended by <see cref="Wake"/> and by other files (the pads' devices).</summary>
    public bool CanWatch => asked >= 0;

    /// <summary>The display connection cannot be waited on after all: from now on only other threads and devices end a wait.</summary>
    public void StopWatchingDisplay() => fds = [];

    /// <summary>Ends the wait going on now, or the next one, at once; from any thread.</summary>
    public unsafe void Wake()
    {
        if (asked < 0)
            return;
        ulong one = 1;
        Write(asked, &one, sizeof(ulong));
    }

    /// <summary>The sockets the process holds now (on Linux; none elsewhere).</summary>
    public static HashSet<int> Sockets()
    {
        var found = new HashSet<int>();
        foreach (var (fd, target) in OpenFiles())
        {
            if (target.StartsWith("socket:", StringComparison.Ordinal))
                found.Add(fd);
        }
        return found;
    }

    /// <summary>The files the process holds open now and what each is (on Linux; none elsewhere).</summary>
    public static List<(int fd, string target)> OpenFiles()
    {
        var found = new List<(int, string)>();
        if (!OperatingSystem.IsLinux())
            return found;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                try
                {
                    if (
                        int.TryParse(Path.GetFileName(entry), out var fd)
                        && new FileInfo(entry).LinkTarget is { } target
                    )
                        found.Add((fd, target));
                }
                catch (IOException)
                {
                    // Closed between the listing and the look (the listing's own handle).
                }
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

    /// <summary>
    /// Waits up to <paramref name="seconds"/> (for ever when infinite) on the display, other
    /// threads, the devices' folder (<paramref name="devices"/>, -1 for none) and the pads'
    /// devices; what had something before the time was up, or None.
    /// </summary>
    public unsafe Woken Wait(double seconds, int devices = -1, ReadOnlySpan<int> pads = default)
    {
        if (seconds <= 0)
            return Woken.None;
        var count = fds.Length + (asked >= 0 ? 1 : 0) + (devices >= 0 ? 1 : 0) + pads.Length;
        if (count == 0)
        {
            Sleep(seconds);
            return Woken.None;
        }
        var poll = stackalloc PollFd[count];
        var n = 0;
        foreach (var fd in fds)
            poll[n++] = new PollFd { fd = fd, events = PollIn };
        var askedAt = asked >= 0 ? n : -1;
        if (asked >= 0)
            poll[n++] = new PollFd { fd = asked, events = PollIn };
        var devicesAt = devices >= 0 ? n : -1;
        if (devices >= 0)
            poll[n++] = new PollFd { fd = devices, events = PollIn };
        var padsAt = n;
        foreach (var fd in pads)
            poll[n++] = new PollFd { fd = fd, events = PollIn };
        var t = ToTimeSpec(seconds);
        var start = Stopwatch.GetTimestamp();
        var ready = PPoll(poll, (nuint)count, double.IsPositiveInfinity(seconds) ? null : &t, null);
        // A signal cut the wait short: the caller's loop looks again (a quit may have been asked).
        if (ready < 0)
            return Stopwatch.GetElapsedTime(start).TotalSeconds < seconds
                ? Woken.Asked
                : Woken.None;
        if (ready == 0)
            return Woken.None;
        var woken = Woken.None;
        for (var i = 0; i < fds.Length; i++)
        {
            if (poll[i].revents != 0)
                woken |= Woken.Display;
        }
        if (askedAt >= 0 && poll[askedAt].revents != 0)
        {
            // Taken, so the next wait sleeps again.
            ulong value;
            Read(asked, &value, sizeof(ulong));
            woken |= Woken.Asked;
        }
        if (devicesAt >= 0 && poll[devicesAt].revents != 0)
            woken |= Woken.Devices;
        for (var i = padsAt; i < count; i++)
        {
            if (poll[i].revents != 0)
                woken |= Woken.Pads;
        }
        return woken;
    }

    private static TimeSpec ToTimeSpec(double seconds)
    {
        if (double.IsPositiveInfinity(seconds))
            return default;
        var whole = Math.Floor(seconds);
        return new TimeSpec
        {
            seconds = (long)whole,
            nanoseconds = Math.Min(999_999_999, (long)((seconds - whole) * 1e9)),
        };
    }
}
