using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// What a resting window watches instead of polling for game controllers: the folder of input
/// devices (a pad plugged in or pulled out adds or removes a device file there, which inotify
/// tells at once), and the device files of the pads the window library has opened (a button
/// pressed or a stick moved makes one readable). Without a pad nothing is watched but the folder,
/// and a resting window sleeps until input, a due time or a device comes.
/// </summary>
internal sealed partial class PadWatch
{
    /// <summary>Where Linux keeps its input devices; the window library opens pads from there.</summary>
    public const string InputFolder = "/dev/input";

    private const int InNonBlock = 0x800,
        InCloseOnExec = 0x80000;
    private const uint InAttrib = 0x4,
        InMovedTo = 0x80,
        InCreate = 0x100,
        InDelete = 0x200;

    [LibraryImport("libc", EntryPoint = "inotify_init1", SetLastError = true)]
    private static partial int InotifyInit(int flags);

    [LibraryImport(
        "libc",
        EntryPoint = "inotify_add_watch",
        SetLastError = true,
        StringMarshalling = StringMarshalling.Utf8
    )]
    private static partial int InotifyAddWatch(int fd, string path, uint mask);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    private readonly string folder;
    private readonly byte[] events = new byte[4096];
    private int[] pads = [];

    private PadWatch(string folder, int devices)
    {
        this.folder = folder.TrimEnd('/');
        Devices = devices;
    }

    /// <summary>The inotify descriptor that is readable when devices come or go (-1: none could be watched).</summary>
    public int Devices { get; private set; }

    /// <summary>The device files of the pads open now, as last found.</summary>
    public ReadOnlySpan<int> Pads => pads;

    /// <summary>
    /// Watches <paramref name="folder"/> for devices that come, go or change permissions (a new
    /// device is readable only once its permissions are set). A folder that is not there (a
    /// machine without input devices, a container) is not watched: no pad can come there.
    /// </summary>
    public static PadWatch Open(string folder = InputFolder)
    {
        if (!OperatingSystem.IsLinux())
            return new PadWatch(folder, -1);
        var fd = InotifyInit(InNonBlock | InCloseOnExec);
        if (fd < 0)
            return new PadWatch(folder, -1);
        if (InotifyAddWatch(fd, folder, InCreate | InDelete | InAttrib | InMovedTo) < 0)
        {
            Close(fd);
            return new PadWatch(folder, -1);
        }
        return new PadWatch(folder, fd);
    }

    /// <summary>Takes the news of devices waiting (without blocking); true when there was any.</summary>
    public unsafe bool TakeNews()
    {
        if (Devices < 0)
            return false;
        var any = false;
        fixed (byte* buffer = events)
        {
            while (Read(Devices, buffer, (nuint)events.Length) > 0)
                any = true;
        }
        return any;
    }

    /// <summary>
    /// Finds the pads' device files the process holds open (the window library opens each pad
    /// it finds as folder/eventN); true when they changed.
    /// </summary>
    public bool FindPads()
    {
        var found = new List<int>();
        var prefix = folder + "/event";
        foreach (var (fd, target) in DisplayWait.OpenFiles())
        {
            if (target.StartsWith(prefix, StringComparison.Ordinal))
                found.Add(fd);
        }
        found.Sort();
        if (found.SequenceEqual(pads))
            return false;
        pads = [.. found];
        return true;
    }

    /// <summary>Stops watching the folder.</summary>
    public void Close()
    {
        if (Devices >= 0)
            Close(Devices);
        Devices = -1;
        pads = [];
    }
}
