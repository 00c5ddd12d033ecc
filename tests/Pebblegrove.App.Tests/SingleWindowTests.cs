/*
 * Checks how one running game per progress folder is kept through a Unix socket, using a private
 * temporary folder in place of the user's runtime folder. A test gets a path from SocketPath, may
 * open it with Listen as the first copy, and calls AskToRaise as the second start would. The first
 * copy has to poll Take until a request is there and then call Answer, which is what releases the
 * asker. The other tests cover a leftover socket, a silent first copy, a foreign file at the name,
 * and removal on Dispose.
 */
namespace Pebblegrove.App.Tests;

/// <summary>One game window per progress folder: the socket's place, a second start's request, a killed or stuck first copy.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SingleWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder or a
    /// socket in it.
    /// </summary>
    private readonly string runtime;

    public SingleWindowTests()
    {
        runtime = Directory.CreateTempSubdirectory("pebblegrove-rt-").FullName;
        // SocketPath gives null for folders with group or other bits, as the Unsafe cases show, so
        // the tests that need a socket start from owner-only access.
        File.SetUnixFileMode(
            runtime,
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        );
    }

    public void Dispose() => Directory.Delete(runtime, true);

    /// <summary>
    /// Only works out the name; nothing exists there until Listen or BindAndClose binds it. The
    /// null-forgiving mark fits because the constructor made the folder acceptable.
    /// </summary>
    private string Socket(string dataDir = "/home/p/.config/pebblegrove") =>
        SingleWindow.SocketPath(dataDir, runtime, out _)!;

    [Fact]
    public void Each_progress_folder_has_its_own_socket_in_the_private_runtime_folder()
    {
        var player = Socket("/home/p/.config/pebblegrove");

        Assert.Equal(runtime, Path.GetDirectoryName(player));
        // A trailing slash names the same folder, so it must lead to the same socket, or two
        // copies could run on one progress folder.
        Assert.Equal(player, Socket("/home/p/.config/pebblegrove/"));
        Assert.NotEqual(player, Socket("/tmp/test-run"));
    }

    /// <summary>
    /// Cases are functions rather than paths because this static data is built without a test
    /// instance; each one receives the runtime folder once the constructor has made it.
    /// </summary>
    public static TheoryData<string, Func<string, string?>> Unsafe() =>
        new()
        {
            { "no runtime folder", _ => null },
            { "a relative name", _ => "run/user/1000" },
            {
                "a folder others can read",
                rt => Chmod(rt, "others", UnixFileMode.OtherRead | UnixFileMode.OtherExecute)
            },
            {
                "a folder the group can write",
                rt => Chmod(rt, "group", UnixFileMode.GroupWrite | UnixFileMode.GroupExecute)
            },
            { "a file, not a folder", rt => Touch(Path.Combine(rt, "file")) },
            { "a link to a private folder", rt => Link(rt) },
            { "a name too long for a socket", rt => Long(rt) },
        };

    private static string Chmod(string rt, string name, UnixFileMode extra)
    {
        var dir = Directory.CreateDirectory(Path.Combine(rt, name)).FullName;
        // The mode is set after creation because the umask may strip bits from a new folder, and
        // then the "others" and "group" cases would not have the access they are about.
        File.SetUnixFileMode(
            dir,
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | extra
        );
        return dir;
    }

    private static string Touch(string path)
    {
        File.WriteAllText(path, "");
        return path;
    }

    private static string Link(string rt)
    {
        // The target has owner-only access, so the link itself is the only ground left for
        // refusing this case.
        var target = Chmod(rt, "real", 0);
        var link = Path.Combine(rt, "link");
        File.CreateSymbolicLink(link, target);
        return link;
    }

    /// <summary>
    /// The 100 characters come on top of the runtime path, which takes the socket's path past the
    /// 108 bytes Linux has for one, while the folder's mode stays acceptable.
    /// </summary>
    private static string Long(string rt) => Chmod(rt, new string('r', 100), 0);

    [Theory]
    [MemberData(nameof(Unsafe))]
    public void Without_a_runtime_folder_that_is_safely_the_users_own_there_is_no_socket(
        string what,
        Func<string, string?> make
    )
    {
        var dir = make(runtime);
        Assert.Null(SingleWindow.SocketPath("/home/p/.config/pebblegrove", dir, out var why));
        Assert.False(string.IsNullOrEmpty(why), what);
    }

    [Fact]
    public async Task A_second_start_is_answered_once_the_first_copys_window_came_to_the_front()
    {
        var path = Socket();
        // Listening starts before the second start is launched; the other way round, the request
        // could find nobody and end as NoneListening.
        using var first = SingleWindow.Listen(path, _ => { })!;
        // AskToRaise blocks until it is answered or times out, so it runs on another thread while
        // this one plays the first copy's frames.
        var second = Task.Run(() => SingleWindow.AskToRaise(path, TimeSpan.FromSeconds(10)));

        // The first copy's frames: the request is taken, the window raised, then answered.
        var frames = 0;
        // Take returns false at once when no request is waiting. With 10 ms a turn, the limit of
        // 1000 gives up after about ten seconds, the same as the asker's own timeout.
        while (!first.Take())
        {
            Assert.True(++frames < 1000, "the request never came");
            Thread.Sleep(10);
        }
        // Taking the request must not release the second start: it would then exit before the
        // window had been raised.
        Assert.False(second.IsCompleted);
        first.Answer();

        Assert.Equal(SingleWindow.Outcome.Raised, await second);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public async Task A_socket_left_by_a_killed_copy_blocks_no_start()
    {
        var path = Socket();
        // A killed copy leaves its socket's name behind with nobody listening (a socket closed
        // by .NET takes its name with it, so this one is made and closed by the C library).
        BindAndClose(path);
        // Makes sure the name really is left behind; without it NoneListening would only show that
        // a missing file is handled.
        Assert.True(File.Exists(path));

        Assert.Equal(
            SingleWindow.Outcome.NoneListening,
            SingleWindow.AskToRaise(path, TimeSpan.FromSeconds(1))
        );
        // Binding to a name that exists fails, so Listen has to clear the dead socket away before
        // it can return a listener here.
        using var next = SingleWindow.Listen(path, _ => { });
        Assert.NotNull(next);
        var second = Task.Run(() => SingleWindow.AskToRaise(path, TimeSpan.FromSeconds(10)));
        while (!next.Take())
            Thread.Sleep(10);
        next.Answer();
        Assert.Equal(SingleWindow.Outcome.Raised, await second);
    }

    [Fact]
    public void A_first_copy_that_does_not_answer_lets_the_second_start_on_its_own()
    {
        var path = Socket();
        // Listens but calls neither Take nor Answer, like a copy whose frames have stopped, so the
        // asker runs into its 200 ms limit.
        using var stuck = SingleWindow.Listen(path, _ => { })!;

        Assert.Equal(
            SingleWindow.Outcome.NoAnswer,
            SingleWindow.AskToRaise(path, TimeSpan.FromMilliseconds(200))
        );
    }

    [Fact]
    public void Something_else_at_the_sockets_name_is_left_alone()
    {
        var path = Socket();
        File.WriteAllText(path, "not ours");
        var told = new List<string>();

        // Listen clears a dead socket but not an ordinary file: it returns null, reports once and
        // leaves the contents as they were.
        Assert.Null(SingleWindow.Listen(path, told.Add));
        Assert.Equal("not ours", File.ReadAllText(path));
        Assert.Single(told);
    }

    [Fact]
    public void The_socket_goes_when_the_game_ends()
    {
        var path = Socket();
        SingleWindow.Listen(path, _ => { })!.Dispose();
        Assert.False(File.Exists(path));
        Assert.Equal(
            SingleWindow.Outcome.NoneListening,
            SingleWindow.AskToRaise(path, TimeSpan.FromSeconds(1))
        );
    }

    /// <summary>
    /// Leaves a bound name with no listener. The buffer follows Linux's socket address: two bytes
    /// of family, then 108 for the path, where the remaining zeros end the string.
    /// </summary>
    private static void BindAndClose(string path)
    {
        var address = new byte[110];
        address[0] = 1; // AF_UNIX
        System.Text.Encoding.UTF8.GetBytes(path).CopyTo(address, 2);
        var fd = SocketC(1, 1, 0);
        Assert.True(fd >= 0);
        Assert.Equal(0, BindC(fd, address, address.Length));
        // Closing the descriptor does not remove the name from the folder, which is the state the
        // test needs.
        CloseC(fd);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "socket")]
    private static extern int SocketC(int domain, int type, int protocol);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "bind")]
    private static extern int BindC(int fd, byte[] address, int length);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    private static extern int CloseC(int fd);
}
