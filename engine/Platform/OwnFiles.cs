using Microsoft.Win32.SafeHandles;
using static Pebblegrove.Engine.LinuxCalls;

namespace Pebblegrove.Engine;

/// <summary>
/// Reading our own small files so that only regular files are touched: a read never follows a
/// link, never blocks on a FIFO and never takes more than a bound. The writes of the data folder
/// go through <see cref="DataFolder"/>; what is here by path is for readers and for the platforms
/// without the C library calls. On Linux this goes straight to the C library; elsewhere the managed
/// calls come as close as they can.
/// </summary>
public static class OwnFiles
{
    /// <summary>What reading a file came to.</summary>
    public enum ReadOutcome
    {
        Read,
        Absent,
        Refused,
    }

    /// <summary>True where the C library calls are used (Linux on the common processors).</summary>
    public static bool Native => LinuxCalls.Available;

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. A link, a folder, a
    /// FIFO, a device or a larger file is refused unread with the reason; a missing file is Absent.
    /// </summary>
    public static ReadOutcome TryRead(
        string path,
        int maxBytes,
        out byte[] bytes,
        out string? problem
    )
    {
        bytes = [];
        problem = null;
        try
        {
            return Native
                ? ReadAt(AT_FDCWD, path, maxBytes, out bytes, out problem)
                : TryReadManaged(path, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Refused;
        }
    }

    /// <summary>The native read of <paramref name="name"/> in the folder <paramref name="dirFd"/> (or a path, with <see cref="AT_FDCWD"/>).</summary>
    internal static ReadOutcome ReadAt(
        int dirFd,
        string name,
        int maxBytes,
        out byte[] bytes,
        out string? problem
    )
    {
        bytes = [];
        problem = null;
        var fd = OpenAt(dirFd, name, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW);
        if (fd < 0)
        {
            var errno = Errno;
            if (errno is ENOENT or ENOTDIR)
                return ReadOutcome.Absent;
            problem =
                errno == ELOOP
                    ? "it is a link to another file, which the game does not follow"
                    : FileFaults.Detail(errno);
            return ReadOutcome.Refused;
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var (type, size, _, _) = Stat(fd, "", followLink: false) ?? (S_IFREG, 0, 0, 0);
        if (type != S_IFREG)
        {
            problem = $"it is {KindName(type)}, not a plain file";
            return ReadOutcome.Refused;
        }
        if (size > maxBytes)
        {
            problem = $"it is {Size(size)}, far more than such a file ever holds";
            return ReadOutcome.Refused;
        }
        return ReadAll(handle, (int)size, maxBytes, out bytes, out problem);
    }

    private static ReadOutcome TryReadManaged(
        string path,
        int maxBytes,
        out byte[] bytes,
        out string? problem
    )
    {
        bytes = [];
        problem = null;
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            problem = "it is a link to another file, which the game does not follow";
            return ReadOutcome.Refused;
        }
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a plain file";
            return ReadOutcome.Refused;
        }
        if (!info.Exists)
            return ReadOutcome.Absent;
        if (info.Length > maxBytes)
        {
            problem = $"it is {Size(info.Length)}, far more than such a file ever holds";
            return ReadOutcome.Refused;
        }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadAll(handle, (int)info.Length, maxBytes, out bytes, out problem);
    }

    private static ReadOutcome ReadAll(
        SafeFileHandle handle,
        int expected,
        int maxBytes,
        out byte[] bytes,
        out string? problem
    )
    {
        problem = null;
        // One byte more than allowed, so a file that grew since it was measured is still caught.
        var buffer = new byte[Math.Min(maxBytes, Math.Max(expected, 4096)) + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0)
                break;
            total += n;
            if (total == buffer.Length && total <= maxBytes)
                Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
        }
        if (total > maxBytes)
        {
            bytes = [];
            problem = $"it is more than {Size(maxBytes)}, far more than such a file ever holds";
            return ReadOutcome.Refused;
        }
        bytes = buffer.AsSpan(0, total).ToArray();
        return ReadOutcome.Read;
    }

    /// <summary>
    /// A fresh temporary name beside <paramref name="of"/> (<c>NAME.tmp-PID-SERIAL-RANDOM</c>), for
    /// a file written whole and then renamed over it.
    /// </summary>
    public static string TempName(string of, int serial) =>
        $"{of}.tmp-{Environment.ProcessId}-{serial}-{Random.Shared.Next():x8}";

    /// <summary>True for a name that a run killed between writing a temporary file of <paramref name="fileName"/> and renaming it leaves behind.</summary>
    public static bool IsStaleTemporary(string name, string fileName) =>
        name.StartsWith(fileName + ".tmp", StringComparison.Ordinal)
        || name.StartsWith(fileName + ".bak.tmp", StringComparison.Ordinal);

    /// <summary>
    /// Makes <paramref name="newPath"/> a second name of the file at <paramref name="path"/>. False
    /// where the file system has no such links or the platform gives no way to make one.
    /// </summary>
    public static bool TryLink(string path, string newPath)
    {
        if (!Native)
            return false;
        return LinkAt(AT_FDCWD, Encode(path), AT_FDCWD, Encode(newPath), 0) == 0;
    }

    /// <summary>What a folder entry is, without following a link: "file", "link", "folder", or another kind; null when absent.</summary>
    public static string? KindOf(string path)
    {
        if (Native)
            return Stat(AT_FDCWD, path, followLink: false) is { } entry
                ? KindWord(entry.type)
                : null;
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
            return "link";
        if (Directory.Exists(path))
            return "folder";
        return info.Exists ? "file" : null;
    }

    /// <summary>The word <see cref="KindOf(string)"/> answers for an entry of S_IF type <paramref name="type"/>.</summary>
    internal static string KindWord(int type) =>
        type switch
        {
            S_IFREG => "file",
            S_IFLNK => "link",
            S_IFDIR => "folder",
            _ => KindName(type),
        };

    internal static string KindName(int type) =>
        type switch
        {
            S_IFDIR => "a folder",
            S_IFIFO => "a FIFO",
            S_IFCHR or S_IFBLK => "a device",
            S_IFSOCK => "a socket",
            S_IFLNK => "a link",
            _ => "not a plain file",
        };

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (1024.0 * 1024.0):0.#} MB"
        : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KB"
        : $"{bytes} bytes";

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
