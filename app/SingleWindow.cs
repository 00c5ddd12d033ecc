using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App;

/// <summary>
/// One game window per progress folder. The copy that holds the folder listens on a socket in
/// the user's runtime folder ($XDG_RUNTIME_DIR, private to the user); a second start on the same
/// folder connects, asks for the window, and ends once the first copy says it came to the front.
/// The socket is named after the folder, so copies on different folders (tests, tools, a second
/// player's --data-dir) are different games and never meet. Where this cannot work (no runtime
/// folder, one that is not the user's own and private, a first copy that does not answer), the
/// second copy starts as before: without saving, and saying so.
/// </summary>
public sealed class SingleWindow : IRaiseRequests, IDisposable
{
    /// <summary>How long a second start waits for the first copy's answer.</summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);

    public const string Request = "raise\n";
    public const string Answered = "raised\n";

    // Unix socket addresses hold at most 107 bytes and a terminating zero.
    private const int MaxAddressBytes = 107;

    private readonly Socket listener;
    private readonly string path;
    private readonly List<Socket> asking = new();

    private SingleWindow(Socket listener, string path)
    {
        this.listener = listener;
        this.path = path;
    }

    /// <summary>What a second start found.</summary>
    public enum Outcome
    {
        /// <summary>The first copy brought its window to the front.</summary>
        Raised,

        /// <summary>Nobody listens on this folder's socket (no copy runs, or one was killed).</summary>
        NoneListening,

        /// <summary>A copy listens but did not answer in time (it may be stuck).</summary>
        NoAnswer,
    }

    /// <summary>
    /// The socket of <paramref name="dataDir"/> in the user's runtime folder, or null with
    /// <paramref name="why"/> when there is no runtime folder that is safely the user's own.
    /// </summary>
    public static string? SocketPath(string dataDir, string? runtimeDir, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            why = "only on Linux";
            return null;
        }
        if (string.IsNullOrEmpty(runtimeDir) || !Path.IsPathRooted(runtimeDir))
        {
            why = "XDG_RUNTIME_DIR is not set";
            return null;
        }
        // The folder must be the user's alone: anyone who could write in it could stand in for
        // the game and be handed the requests, or put something else at the socket's name.
        if (!Owner(runtimeDir, out var uid, out var type, out var mode) || type != S_IFDIR)
        {
            why = $"{runtimeDir} is not a folder";
            return null;
        }
        if (uid != GetUid() || (mode & 0x3F) != 0)
        {
            why = $"{runtimeDir} is not this user's private folder";
            return null;
        }
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(full)))[..16];
        var socket = Path.Combine(runtimeDir, $"pebblegrove-{key}.sock");
        if (Encoding.UTF8.GetByteCount(socket) > MaxAddressBytes)
        {
            why = $"the runtime folder's name is too long for a socket ({runtimeDir})";
            return null;
        }
        return socket;
    }

    /// <summary>Asks the copy listening on <paramref name="socketPath"/> to bring its window to the front.</summary>
    public static Outcome AskToRaise(string socketPath, TimeSpan wait)
    {
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
        }
        catch (SocketException)
        {
            // Nothing at the name, or a socket left by a copy that was killed.
            return Outcome.NoneListening;
        }
        try
        {
            s.ReceiveTimeout = (int)wait.TotalMilliseconds;
            s.SendTimeout = (int)wait.TotalMilliseconds;
            try
            {
                s.Send(Encoding.ASCII.GetBytes(Request));
            }
            catch (SocketException)
            {
                // The first copy takes the connection itself as the request and may have answered
                // and hung up before this side wrote: its answer is still waiting to be read.
            }
            var answer = new byte[32];
            var n = 0;
            while (n < Answered.Length)
            {
                var got = s.Receive(answer, n, answer.Length - n, SocketFlags.None);
                if (got == 0)
                    break;
                n += got;
            }
            return Encoding.ASCII.GetString(answer, 0, n) == Answered
                ? Outcome.Raised
                : Outcome.NoAnswer;
        }
        catch (SocketException)
        {
            return Outcome.NoAnswer;
        }
    }

    /// <summary>
    /// Listens on <paramref name="socketPath"/> for later starts, for as long as this copy runs
    /// (call only while holding the progress folder's lock: a socket found at the name is then a
    /// killed copy's, and is replaced). Null, with the reason told, when it cannot.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static SingleWindow? Listen(string socketPath, Action<string> log)
    {
        if (Owner(socketPath, out var uid, out var type, out _))
        {
            if (type != S_IFSOCK || uid != GetUid())
            {
                log(
                    $"pebblegrove: {socketPath} is not this game's socket; a second start will open a second window."
                );
                return null;
            }
            File.Delete(socketPath);
        }
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            s.Listen(8);
            s.Blocking = false;
            return new SingleWindow(s, socketPath);
        }
        catch (Exception e)
            when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            s.Dispose();
            log(
                $"pebblegrove: cannot listen for a second start ({e.Message}); it will open a second window."
            );
            return null;
        }
    }

    public int WaitHandle => (int)listener.Handle;

    public bool Waiting => listener.Poll(0, SelectMode.SelectRead);

    public bool Take()
    {
        var any = false;
        while (true)
        {
            Socket s;
            try
            {
                s = listener.Accept();
            }
            catch (SocketException)
            {
                return any; // none waiting
            }
            // The connection is the request; what it says is read only to be polite.
            s.Blocking = false;
            try
            {
                s.Receive(new byte[64]);
            }
            catch (SocketException) { }
            asking.Add(s);
            any = true;
        }
    }

    public void Answer()
    {
        foreach (var s in asking)
        {
            try
            {
                s.Send(Encoding.ASCII.GetBytes(Answered));
            }
            catch (SocketException) { }
            s.Dispose();
        }
        asking.Clear();
    }

    /// <summary>Stops listening and takes the socket's name away (a killed copy leaves it; the next owner replaces it).</summary>
    public void Dispose()
    {
        foreach (var s in asking)
            s.Dispose();
        asking.Clear();
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- The C library: who owns a name, and who we are -------------------------------------

    private const int S_IFMT = 0xF000,
        S_IFDIR = 0x4000,
        S_IFSOCK = 0xC000;
    private const int AT_FDCWD = -100,
        AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_TYPE = 1,
        STATX_MODE = 2,
        STATX_UID = 8;

    /// <summary>The owner, type and permission bits of a name itself (a link is not followed); false when there is nothing there.</summary>
    private static bool Owner(string path, out uint uid, out int type, out int mode)
    {
        var buf = new byte[256];
        var name = Encoding.UTF8.GetBytes(path + "\0");
        uid = 0;
        type = mode = 0;
        if (
            StatX(AT_FDCWD, name, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_MODE | STATX_UID, buf)
            != 0
        )
            return false;
        // struct statx: stx_uid (32 bits) at byte 20, stx_mode (16 bits) at byte 28.
        uid = MemoryMarshal.Read<uint>(buf.AsSpan(20));
        var m = MemoryMarshal.Read<ushort>(buf.AsSpan(28));
        type = m & S_IFMT;
        mode = m & 0xFFF;
        return true;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();
}
