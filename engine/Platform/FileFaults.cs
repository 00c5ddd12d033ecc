using System.Runtime.InteropServices;
using static Pebblegrove.Engine.LinuxCalls;

namespace Pebblegrove.Engine;

/// <summary>
/// Why the progress folder or one of its files could not be used: for the player, as the key of a
/// reason in the game's word lists (each one of <see cref="Reasons"/>); for the console, as the C
/// library's own text. One table for every writer of the folder, so the window always names the
/// real reason.
/// </summary>
public static class FileFaults
{
    public const string ReadOnlyDisk = "Notice.Why.ReadOnlyDisk";
    public const string Denied = "Notice.Why.Denied";
    public const string DiskFull = "Notice.Why.DiskFull";
    public const string QuotaUsedUp = "Notice.Why.QuotaUsedUp";
    public const string NameTooLong = "Notice.Why.NameTooLong";
    public const string FileInTheWay = "Notice.Why.FileInTheWay";
    public const string FolderInTheWay = "Notice.Why.FolderInTheWay";
    public const string LinkLoop = "Notice.Why.LinkLoop";
    public const string DiskNotWritten = "Notice.Why.DiskNotWritten";
    public const string FolderNotMade = "Notice.Why.FolderNotMade";
    public const string FileNotWritten = "Notice.Why.FileNotWritten";
    public const string FolderGone = "Notice.Why.FolderGone";
    public const string NoHome = "Notice.Why.NoHome";
    public const string NameNotText = "Notice.Why.NameNotText";

    /// <summary>Every reason a player may be given.</summary>
    public static readonly IReadOnlyList<string> Reasons =
    [
        ReadOnlyDisk,
        Denied,
        DiskFull,
        QuotaUsedUp,
        NameTooLong,
        FileInTheWay,
        FolderInTheWay,
        LinkLoop,
        DiskNotWritten,
        FolderNotMade,
        FileNotWritten,
        FolderGone,
        NoHome,
        NameNotText,
    ];

    /// <summary>The reason for a failure of the C library's number <paramref name="errno"/> (0 when none is known).</summary>
    public static string ForPlayer(int errno) =>
        errno switch
        {
            EROFS => ReadOnlyDisk,
            EACCES or EPERM => Denied,
            ENOSPC => DiskFull,
            EDQUOT => QuotaUsedUp,
            ENAMETOOLONG => NameTooLong,
            ENOTDIR or EEXIST => FileInTheWay,
            EISDIR => FolderInTheWay,
            ELOOP => LinkLoop,
            EIO => DiskNotWritten,
            ENOENT => FolderNotMade,
            // The full message, with its file names, goes to the console.
            _ => FileNotWritten,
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
