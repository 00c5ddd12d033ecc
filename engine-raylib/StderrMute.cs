using System.Runtime.InteropServices;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// Without a sound card the audio library prints a page of low-level lines while it gives up; the
/// game says it once in its own words instead, so standard error is closed for that moment.
/// </summary>
internal static partial class StderrMute
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    public static T? Around<T>(Func<(T? value, string? why)> action, out string? why)
        where T : class
    {
        if (!OperatingSystem.IsLinux())
        {
            var r = action();
            why = r.why;
            return r.value;
        }
        var saved = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            var devNull = open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0)
            {
                dup2(devNull, 2);
                close(devNull);
            }
            var r = action();
            why = r.why;
            return r.value;
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
        }
    }
}
