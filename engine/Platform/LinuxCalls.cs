using System.Runtime.InteropServices;
using System.Text;

namespace Pebblegrove.Engine;

/// <summary>
/// The C library calls the data folder is kept with on Linux, and the few numbers they take. Every
/// call that can be cut short by a signal is retried; every other failure is left in errno for the
/// caller (read it with <see cref="Marshal.GetLastPInvokeError"/>).
/// </summary>
internal static class LinuxCalls
{
    public const int EPERM = 1,
        ENOENT = 2,
        EINTR = 4,
        EIO = 5,
        EWOULDBLOCK = 11,
        EACCES = 13,
        EEXIST = 17,
        ENOTDIR = 20,
        EISDIR = 21,
        ENOSPC = 28,
        EROFS = 30,
        ENAMETOOLONG = 36,
        ELOOP = 40,
        EADDRINUSE = 98,
        EDQUOT = 122;

    public const int O_RDONLY = 0,
        O_WRONLY = 1,
        O_RDWR = 2,
        O_CREAT = 0x40,
        O_EXCL = 0x80,
        O_NONBLOCK = 0x800,
        O_CLOEXEC = 0x80000;

    public const int LOCK_EX = 2,
        LOCK_NB = 4;

    public const int AT_FDCWD = -100,
        AT_SYMLINK_NOFOLLOW = 0x100,
        AT_EMPTY_PATH = 0x1000;

    public const uint STATX_TYPE = 1,
        STATX_INO = 0x100,
        STATX_SIZE = 0x200;

    public const int S_IFMT = 0xF000,
        S_IFREG = 0x8000,
        S_IFDIR = 0x4000,
        S_IFIFO = 0x1000,
        S_IFCHR = 0x2000,
        S_IFBLK = 0x6000,
        S_IFSOCK = 0xC000,
        S_IFLNK = 0xA000;

    /// <summary>Read and write for the owner alone: every file of the data folder.</summary>
    public const int OwnerFile = 0x180; // 0600

    /// <summary>The owner alone may list, enter and write: the data folder itself.</summary>
    public const int OwnerFolder = 0x1C0; // 0700

    // The flags that differ between processor families; everything else is the same on Linux.
    private static readonly (int noFollow, int directory)? Flags = !OperatingSystem.IsLinux()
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

    /// <summary>True where these calls are used (Linux on the common processors).</summary>
    public static bool Available => Flags != null;

    public static int O_NOFOLLOW => Flags!.Value.noFollow;
    public static int O_DIRECTORY => Flags!.Value.directory;

    public static int Errno => Marshal.GetLastPInvokeError();

    /// <summary>A path or a name as the C library takes it: UTF-8, ended by a zero byte.</summary>
    public static byte[] Encode(string path)
    {
        var n = Encoding.UTF8.GetByteCount(path);
        var bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Opens <paramref name="name"/> in the folder <paramref name="dirFd"/> (or <see cref="AT_FDCWD"/>); -1 on failure.</summary>
    public static int OpenAt(int dirFd, string name, int flags, int mode = 0)
    {
        var encoded = Encode(name);
        int fd;
        do fd = OpenAtC(dirFd, encoded, flags, mode);
        while (fd < 0 && Errno == EINTR);
        return fd;
    }

    public static int Flock(int fd, int operation)
    {
        int rc;
        do rc = FlockC(fd, operation);
        while (rc != 0 && Errno == EINTR);
        return rc;
    }

    /// <summary>Writes all of <paramref name="bytes"/>; false (errno set) when the disk refuses them.</summary>
    public static bool WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        var done = 0;
        while (done < bytes.Length)
        {
            var rest = bytes[done..];
            var n = WriteC(fd, ref MemoryMarshal.GetReference(rest), (nuint)rest.Length);
            if (n < 0)
            {
                if (Errno == EINTR)
                    continue;
                return false;
            }
            done += (int)n;
        }
        return true;
    }

    /// <summary>What an entry is (its S_IF type), its size, and where it lives (device and inode); null with errno set when it cannot be looked at.</summary>
    public static (int type, long size, ulong device, ulong inode)? Stat(
        int dirFd,
        string name,
        bool followLink
    )
    {
        var buf = new byte[256];
        var flags = (name.Length == 0 ? AT_EMPTY_PATH : 0) | (followLink ? 0 : AT_SYMLINK_NOFOLLOW);
        if (StatX(dirFd, Encode(name), flags, STATX_TYPE | STATX_SIZE | STATX_INO, buf) != 0)
            return null;
        // struct statx: stx_mode (16 bits) at byte 28, stx_ino at 32, stx_size at 40, and the
        // device's major and minor numbers at 136 and 140, in the machine's own byte order.
        var mode = MemoryMarshal.Read<ushort>(buf.AsSpan(28));
        var inode = MemoryMarshal.Read<ulong>(buf.AsSpan(32));
        var size = MemoryMarshal.Read<long>(buf.AsSpan(40));
        var major = MemoryMarshal.Read<uint>(buf.AsSpan(136));
        var minor = MemoryMarshal.Read<uint>(buf.AsSpan(140));
        return (mode & S_IFMT, size, ((ulong)major << 32) | minor, inode);
    }

    /// <summary>The home folder the password database gives the user running the game, or null.</summary>
    public static string? PasswordHome()
    {
        // The strings the entry points to live in the buffer, which is pinned for the call and read
        // before it is let go.
        var buffer = new byte[16384];
        var pin = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            var rc = GetPwUidR(
                GetUid(),
                out var entry,
                pin.AddrOfPinnedObject(),
                (nuint)buffer.Length,
                out var found
            );
            if (rc != 0 || found == IntPtr.Zero || entry.Dir == IntPtr.Zero)
                return null;
            return Marshal.PtrToStringUTF8(entry.Dir);
        }
        finally
        {
            pin.Free();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name;
        public IntPtr Password;
        public uint Uid;
        public uint Gid;
        public IntPtr Gecos;
        public IntPtr Dir;
        public IntPtr Shell;
    }

    /// <summary>
    /// Binds a name in the abstract socket namespace, which lives as long as the returned descriptor
    /// (the process's end frees it too) and is never a file. -1 with errno EADDRINUSE when another
    /// process holds the name; -1 with another errno when sockets cannot be had here.
    /// </summary>
    public static int BindAbstractName(string name)
    {
        const int AF_UNIX = 1,
            SOCK_STREAM = 1;
        var fd = SocketC(AF_UNIX, SOCK_STREAM | O_CLOEXEC, 0);
        if (fd < 0)
            return -1;
        var encoded = Encoding.UTF8.GetBytes(name);
        // struct sockaddr_un: the family (16 bits), then the path; a path starting with a zero byte
        // is a name in the abstract namespace, as long as the length given says.
        var address = new byte[2 + 108];
        address[0] = AF_UNIX;
        var length = Math.Min(encoded.Length, 106);
        encoded.AsSpan(0, length).CopyTo(address.AsSpan(3));
        if (BindC(fd, address, 3 + length) == 0)
            return fd;
        var errno = Errno;
        CloseC(fd);
        Marshal.SetLastPInvokeError(errno);
        return -1;
    }

    [DllImport("libc", EntryPoint = "openat", SetLastError = true)]
    private static extern int OpenAtC(int dirFd, byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int FlockC(int fd, int operation);

    [DllImport("libc", EntryPoint = "linkat", SetLastError = true)]
    public static extern int LinkAt(
        int oldDirFd,
        byte[] oldPath,
        int newDirFd,
        byte[] newPath,
        int flags
    );

    [DllImport("libc", EntryPoint = "renameat", SetLastError = true)]
    public static extern int RenameAt(int oldDirFd, byte[] oldPath, int newDirFd, byte[] newPath);

    [DllImport("libc", EntryPoint = "unlinkat", SetLastError = true)]
    public static extern int UnlinkAt(int dirFd, byte[] path, int flags);

    [DllImport("libc", EntryPoint = "mkdir", SetLastError = true)]
    public static extern int MkDir(byte[] path, int mode);

    [DllImport("libc", EntryPoint = "chmod", SetLastError = true)]
    public static extern int ChMod(byte[] path, int mode);

    [DllImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    public static extern int FChMod(int fd, int mode);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int CloseC(int fd);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint WriteC(int fd, ref byte buffer, nuint count);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "getuid")]
    public static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid_r")]
    private static extern int GetPwUidR(
        uint uid,
        out Passwd entry,
        IntPtr buffer,
        nuint length,
        out IntPtr result
    );

    [DllImport("libc", EntryPoint = "socket", SetLastError = true)]
    private static extern int SocketC(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "bind", SetLastError = true)]
    private static extern int BindC(int fd, byte[] address, int length);
}
