using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Pebblegrove.Engine;

/// <summary>
/// The few file operations the progress folder needs, done so that only our own regular files are
/// touched: a read never follows a link, never blocks on a FIFO and never takes more than a bound;
/// folders are flushed after a rename; a backup can be made by a second link to a file. On Linux
/// this goes straight to the C library; elsewhere the managed calls come as close as they can.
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

    private const int ENOENT = 2,
        EINTR = 4,
        EACCES = 13,
        EEXIST = 17,
        ENOTDIR = 20,
        EISDIR = 21,
        ENOSPC = 28,
        EROFS = 30,
        ELOOP = 40,
        EDQUOT = 122;
    private const int EWOULDBLOCK = 11;

    private const int O_RDONLY = 0,
        O_RDWR = 2,
        O_CREAT = 0x40,
        O_NONBLOCK = 0x800,
        O_CLOEXEC = 0x80000;

    private const int LOCK_EX = 2,
        LOCK_NB = 4;

    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1,
        STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000,
        S_IFREG = 0x8000,
        S_IFDIR = 0x4000,
        S_IFIFO = 0x1000,
        S_IFCHR = 0x2000,
        S_IFBLK = 0x6000,
        S_IFSOCK = 0xC000,
        S_IFLNK = 0xA000;

    // The flags that differ between processor families; everything else is the same on Linux.
    private static readonly (int noFollow, int directory)? LinuxFlags = !OperatingSystem.IsLinux()
        ? null
        : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64
            or Architecture.X86
            or Architecture.RiscV64
            or Architecture.LoongArch64 => (0x20000, 0x10000),
            Architecture.Arm64 or Architecture.Arm => (0x8000, 0x4000),
            _ => null,
        };

    /// <summary>True where the C library calls are used (Linux on the common processors).</summary>
    public static bool Native => LinuxFlags != null;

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
                ? TryReadNative(path, maxBytes, out bytes, out problem)
                : TryReadManaged(path, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Refused;
        }
    }

    private static ReadOutcome TryReadNative(
        string path,
        int maxBytes,
        out byte[] bytes,
        out string? problem
    )
    {
        bytes = [];
        problem = null;
        var flags = O_RDONLY | O_NONBLOCK | O_CLOEXEC | LinuxFlags!.Value.noFollow;
        var fd = Open(path, flags, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT || errno == ENOTDIR)
                return ReadOutcome.Absent;
            problem =
                errno == ELOOP
                    ? "it is a link to another file, which the game does not follow"
                    : Reason(errno);
            return ReadOutcome.Refused;
        }
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var (type, size) = Stat(fd);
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

    /// <summary>Writes a new file that did not exist (never through a link), flushed to the disk.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var fs = new FileStream(path, options);
            fs.Write(bytes);
            fs.Flush(true);
        }
        catch
        {
            TryDelete(path);
            throw;
        }
    }

    /// <summary>
    /// A fresh temporary name beside <paramref name="of"/> (<c>NAME.tmp-PID-SERIAL-RANDOM</c>), for
    /// a file written whole and then renamed over it.
    /// </summary>
    public static string TempName(string of, int serial) =>
        $"{of}.tmp-{Environment.ProcessId}-{serial}-{Random.Shared.Next():x8}";

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> in one rename: they go to the new
    /// temporary file <paramref name="tmp"/> (never through a link), flushed to the disk, then
    /// <paramref name="beforeRename"/> runs, the temporary file is renamed over the old one (a link
    /// there is replaced, not followed) and the folder is flushed. A crash at any moment leaves the
    /// old file or the new one whole. On failure the temporary file is removed and the error thrown.
    /// </summary>
    public static void Replace(
        string path,
        ReadOnlySpan<byte> bytes,
        string tmp,
        Action? beforeRename = null
    )
    {
        try
        {
            WriteNew(tmp, bytes);
            beforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Removes the temporary files a run killed between writing and renaming left beside
    /// <paramref name="fileName"/> in <paramref name="dir"/> (only files and odd entries, never a folder).
    /// </summary>
    public static void RemoveStaleTemporaries(string dir, string fileName)
    {
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, fileName + ".*tmp*"))
            {
                var name = Path.GetFileName(entry);
                if (
                    (
                        name.StartsWith(fileName + ".tmp", StringComparison.Ordinal)
                        || name.StartsWith(fileName + ".bak.tmp", StringComparison.Ordinal)
                    )
                    && KindOf(entry) != "folder"
                )
                    TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes <paramref name="newPath"/> a second name of the file at <paramref name="path"/>. False
    /// where the file system has no such links or the platform gives no way to make one.
    /// </summary>
    public static bool TryLink(string path, string newPath)
    {
        if (!Native)
            return false;
        return Link(Encode(path), Encode(newPath)) == 0;
    }

    /// <summary>Flushes a folder's list of names, so that a rename in it survives a power cut.</summary>
    public static void FlushFolder(string dir)
    {
        if (!Native)
            return;
        var fd = Open(dir, O_RDONLY | O_CLOEXEC | LinuxFlags!.Value.directory, 0);
        if (fd < 0)
            return;
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        FSync(fd);
    }

    /// <summary>What a folder entry is, without following a link: "file", "link", "folder", or another kind; null when absent.</summary>
    public static string? KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
            return "link";
        if (Directory.Exists(path))
            return "folder";
        if (!info.Exists)
            return null;
        if (!Native)
            return "file";
        var fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | LinuxFlags!.Value.noFollow, 0);
        if (fd < 0)
            return "file";
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var (type, _) = Stat(fd);
        return type == S_IFREG ? "file" : KindName(type);
    }

    /// <summary>
    /// An exclusive advisory lock on a lock file, held until the handle is closed. Null with
    /// <paramref name="heldElsewhere"/> when another process holds it; null with a problem when the
    /// lock file cannot be had at all. A link or other odd entry at the lock file's name is replaced.
    /// </summary>
    public static SafeFileHandle? TryLock(string path, out bool heldElsewhere, out string? problem)
    {
        heldElsewhere = false;
        problem = null;
        var kind = KindOf(path);
        if (kind is not (null or "file"))
            TryDelete(path);
        if (!Native)
            return TryLockManaged(path, out heldElsewhere, out problem);
        var flags = O_RDWR | O_CREAT | O_NONBLOCK | O_CLOEXEC | LinuxFlags!.Value.noFollow;
        var fd = Open(
            path,
            flags,
            0x1A4 /* 0644 */
        );
        if (fd < 0 && Marshal.GetLastPInvokeError() is EACCES or EROFS)
        {
            // A folder we may not write: an existing lock file still locks, read-only.
            fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | LinuxFlags.Value.noFollow, 0);
        }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            problem = errno == EACCES ? "the folder cannot be written" : Reason(errno);
            return null;
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        int rc;
        do rc = Flock(fd, LOCK_EX | LOCK_NB);
        while (rc != 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (rc == 0)
            return handle;
        var err = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (err == EWOULDBLOCK)
            heldElsewhere = true;
        else
            problem = Reason(err);
        return null;
    }

    private static SafeFileHandle? TryLockManaged(
        string path,
        out bool heldElsewhere,
        out string? problem
    )
    {
        heldElsewhere = false;
        problem = null;
        try
        {
            return File.OpenHandle(
                path,
                FileMode.OpenOrCreate,
                FileAccess.ReadWrite,
                FileShare.None
            );
        }
        catch (IOException e) when (File.Exists(path))
        {
            heldElsewhere = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A short reason a player can read, for an exception from a write.</summary>
    public static string Reason(Exception e) =>
        e switch
        {
            UnauthorizedAccessException => "the folder cannot be written",
            DirectoryNotFoundException => "the progress folder cannot be made",
            IOException { HResult: ENOSPC } => "the disk is full",
            IOException { HResult: EDQUOT } => "the disk quota is used up",
            IOException { HResult: EROFS } => "the disk is read-only",
            IOException { HResult: EISDIR } => "a folder stands where the file should be",
            IOException { HResult: EEXIST or ENOTDIR } =>
                "a file stands where the progress folder should be",
            // The full message, with its file names, goes to the console.
            _ => "the progress file cannot be written",
        };

    private static string Reason(int errno) =>
        errno switch
        {
            EACCES => "permission denied",
            ENOSPC => "the disk is full",
            EDQUOT => "the disk quota is used up",
            EROFS => "the disk is read-only",
            EISDIR => "it is a folder",
            EEXIST => "the name is taken",
            _ => Marshal.GetPInvokeErrorMessage(errno),
        };

    private static string KindName(int type) =>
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

    private static (int type, long size) Stat(int fd)
    {
        var buf = new byte[256];
        try
        {
            if (StatX(fd, [0], AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0)
                return (S_IFREG, 0);
        }
        catch (EntryPointNotFoundException)
        {
            // An old C library: the bounded, non-blocking read still keeps us safe.
            return (S_IFREG, 0);
        }
        // struct statx: stx_mode (16 bits) at byte 28, stx_size (64 bits) at byte 40, in the
        // machine's own byte order.
        var mode = MemoryMarshal.Read<ushort>(buf.AsSpan(28));
        var size = MemoryMarshal.Read<long>(buf.AsSpan(40));
        return (mode & S_IFMT, size);
    }

    private static byte[] Encode(string path)
    {
        var n = Encoding.UTF8.GetByteCount(path);
        var bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static int Open(string path, int flags, int mode)
    {
        var encoded = Encode(path);
        int fd;
        do fd = OpenC(encoded, flags, mode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        return fd;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenC(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(byte[] path, byte[] newPath);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
}
