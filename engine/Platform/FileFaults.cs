using System.Runtime.InteropServices;
using static Pebblegrove.Engine.LinuxCalls;

namespace Pebblegrove.Engine;

/// <summary>
/// Why the progress folder or one of its files could not be used, in the words a player is shown.
/// One table for every writer of the folder, so the window always names the real reason.
/// </summary>
public static class FileFaults
{
    public const string FolderGone = "the progress folder was moved or deleted";

    public const string NoHome = "there is no home folder to keep it in";

    public const string NameNotText = "the progress folder's name is not valid UTF-8 text";

    /// <summary>The reason for a failure of the C library's number <paramref name="errno"/> (0 when none is known).</summary>
    public static string ForPlayer(int errno) =>
        errno switch
        {
            EROFS => "the disk is read-only",
            EACCES or EPERM => "permission to write the progress folder was denied",
            ENOSPC => "the disk is full",
            EDQUOT => "the disk quota is used up",
            ENAMETOOLONG => "the progress folder's name is too long",
            ENOTDIR or EEXIST => "a file stands where the progress folder should be",
            EISDIR => "a folder stands where a progress file should be",
            ELOOP => "the progress folder's path goes round in links",
            EIO => "the disk could not be written",
            ENOENT => "the progress folder cannot be made",
            // The full message, with its file names, goes to the console.
            _ => "the progress file cannot be written",
        };

    public static string ForPlayer(Exception e) => ForPlayer(ErrnoOf(e));

    /// <summary>The C library's number behind a failure of a file call, or 0 when there is none.</summary>
    public static int ErrnoOf(Exception e) =>
        e switch
        {
            UnauthorizedAccessException => EACCES,
            DirectoryNotFoundException or FileNotFoundException => ENOENT,
            PathTooLongException => ENAMETOOLONG,
            // On Unix the runtime keeps the number in the exception's result code, as we do.
            IOException { HResult: > 0 and < 4096 } io => io.HResult,
            _ => 0,
        };

    /// <summary>The C library's own text for <paramref name="errno"/>, for the console.</summary>
    public static string Detail(int errno) =>
        errno == 0 ? "unknown failure" : Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>A failure of a call on the data folder, carrying the C library's number.</summary>
    public static IOException Failure(int errno, string what) =>
        new($"{what}: {Detail(errno)}", errno);
}
