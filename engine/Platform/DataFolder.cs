using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;
using static Pebblegrove.Engine.LinuxCalls;

namespace Pebblegrove.Engine;

/// <summary>The data folder was moved or deleted under the running game: nothing more is written there.</summary>
public sealed class FolderGoneException(string path)
    : IOException($"the folder {path} was moved or deleted");

/// <summary>
/// The data folder as one copy of the game holds it. Only the copy that holds it writes there: it
/// holds the lock file inside the folder and, while it runs, the folder's name, so a second copy
/// started on the same path never writes, even after the folder was moved away from under the
/// first. Every write goes through the descriptor of the folder that was locked, never through its
/// path, and only while the path still leads to that folder: a folder moved or deleted under the
/// game gets nothing more, and nothing lands in a folder made since in its place. A folder the game
/// makes is the owner's alone (0700), and so is every file it writes there (0600).
/// </summary>
public sealed class DataFolder : IDisposable
{
    public enum Hold
    {
        /// <summary>This copy holds the folder: it alone writes there.</summary>
        Held,

        /// <summary>Another copy holds it: this one may read it, never write.</summary>
        HeldElsewhere,

        /// <summary>The folder cannot be had at all (see <see cref="Problem"/>).</summary>
        Unusable,
    }

    public const string LockFileName = "progress.lock";

    public string Path { get; }
    public Hold State { get; private set; }

    /// <summary>Held, but only for reading: the folder cannot be written now (see <see cref="Problem"/>).</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Why the folder is unusable or read-only, in full for the console; null otherwise.</summary>
    public string? Problem { get; private set; }

    /// <summary>The same reason as the player is given it: the key of its words (see <see cref="FileFaults"/>).</summary>
    public string? PlayerProblem { get; private set; }

    /// <summary>What opening the folder did besides (a folder at the lock's name set aside), for the console.</summary>
    public List<string> Said { get; } = new();

    // Native: the folder's own descriptor, the lock file's, and the name held in the socket namespace.
    private SafeFileHandle? dir;
    private SafeFileHandle? lockFile;
    private SafeFileHandle? nameLock;

    private DataFolder(string path) => Path = path;

    private int Fd => (int)dir!.DangerousGetHandle();

    /// <summary>There is a folder to read (a copy that holds nothing may still find one to read).</summary>
    public bool Readable => OwnFiles.Native ? dir != null : Directory.Exists(Path);

    /// <summary>Opens the folder at <paramref name="path"/>, making it if need be, and takes it for this copy when it can.</summary>
    public static DataFolder Open(string path)
    {
        var folder = new DataFolder(System.IO.Path.GetFullPath(path));
        if (folder.Path.Contains('\uFFFD'))
        {
            // The name was not text when the game was given it: the bytes are lost, and a folder of
            // another name would be made.
            folder.Fail(0, "its name is not valid UTF-8 text", FileFaults.NameNotText);
            return folder;
        }
        if (OwnFiles.Native)
            folder.OpenNative();
        else
            folder.OpenManaged();
        return folder;
    }

    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
        nameLock?.Dispose();
        nameLock = null;
        dir?.Dispose();
        dir = null;
        if (State == Hold.Held)
            State = Hold.Unusable;
    }

    private void Fail(int errno, string detail, string? forPlayer = null)
    {
        State = Hold.Unusable;
        Problem = detail;
        PlayerProblem = forPlayer ?? FileFaults.ForPlayer(errno);
        lockFile?.Dispose();
        lockFile = null;
        nameLock?.Dispose();
        nameLock = null;
    }

    // Opening --------------------------------------------------------------------------------

    private void OpenNative()
    {
        // The name first: a copy whose folder was moved away still holds its old name.
        var named = BindAbstractName(NameOf(Path));
        if (named < 0 && Errno == EADDRINUSE)
        {
            State = Hold.HeldElsewhere;
            OpenDirectory();
            return;
        }
        if (named >= 0)
            nameLock = new SafeFileHandle(named, ownsHandle: true);
        if (!MakeFolders(Path, out var errno, out var which))
        {
            Fail(errno, $"{which} cannot be made: {FileFaults.Detail(errno)}");
            return;
        }
        if (!OpenDirectory(out errno))
        {
            Fail(errno, FileFaults.Detail(errno));
            return;
        }
        TakeLock();
        if (State != Hold.Held)
        {
            nameLock?.Dispose();
            nameLock = null;
        }
    }

    /// <summary>The name a copy holds for a folder path while it runs: one per user and path.</summary>
    private static string NameOf(string path)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)));
        return $"pebblegrove-data:{GetUid()}:{hash}";
    }

    private bool OpenDirectory() => OpenDirectory(out _);

    private bool OpenDirectory(out int errno)
    {
        errno = 0;
        var fd = OpenAt(AT_FDCWD, Path, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0)
        {
            errno = Errno;
            return false;
        }
        dir = new SafeFileHandle(fd, ownsHandle: true);
        return true;
    }

    /// <summary>Makes the folder and any missing folders above it, each for its owner alone, whatever the umask.</summary>
    private static bool MakeFolders(string path, out int errno, out string which)
    {
        errno = 0;
        which = path;
        if (Stat(AT_FDCWD, path, followLink: true) is { type: S_IFDIR })
            return true;
        var parent = System.IO.Path.GetDirectoryName(path);
        if (parent != null && !MakeFolders(parent, out errno, out which))
            return false;
        var encoded = Encode(path);
        if (MkDir(encoded, OwnerFolder) == 0)
        {
            // The umask may have taken bits away; the folder is the owner's whatever it says.
            ChMod(encoded, OwnerFolder);
            return true;
        }
        errno = Errno;
        which = path;
        // Made meanwhile by someone else, or a file stands there (opening it then says so).
        return errno == EEXIST;
    }

    private void TakeLock()
    {
        switch (KindOf(LockFileName))
        {
            case null or "file":
                break;
            case "folder":
                // Nothing of ours makes a folder there; it is kept aside, not lost.
                var aside = AsideName(LockFileName);
                if (RenameAt(Fd, Encode(LockFileName), Fd, Encode(aside)) == 0)
                    Said.Add(
                        $"A folder stood at the lock file's name {System.IO.Path.Combine(Path, LockFileName)}; it was kept as {System.IO.Path.Combine(Path, aside)}."
                    );
                break;
            default:
                // A link or another odd entry at the lock's name is replaced, never followed.
                UnlinkAt(Fd, Encode(LockFileName), 0);
                break;
        }
        var flags = O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW;
        var fd = OpenAt(Fd, LockFileName, O_RDWR | O_CREAT | flags, OwnerFile);
        var first = 0;
        if (fd < 0)
        {
            first = Errno;
            // A folder we may not write: an existing lock file still locks, read-only.
            if (first is EACCES or EPERM or EROFS)
                fd = OpenAt(Fd, LockFileName, O_RDONLY | flags);
        }
        if (fd < 0)
        {
            // The first failure is the reason (a read-only disk, a permission), not the retry's.
            Fail(first, $"the lock file {LockFileName} cannot be made: {FileFaults.Detail(first)}");
            return;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (first == 0)
            FChMod(fd, OwnerFile);
        if (Flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            var errno = Errno;
            handle.Dispose();
            if (errno == EWOULDBLOCK)
                State = Hold.HeldElsewhere;
            else
                Fail(errno, $"the lock file cannot be locked: {FileFaults.Detail(errno)}");
            return;
        }
        lockFile = handle;
        State = Hold.Held;
        if (first != 0)
        {
            ReadOnly = true;
            Problem = $"the folder cannot be written: {FileFaults.Detail(first)}";
            PlayerProblem = FileFaults.ForPlayer(first);
        }
    }

    private void OpenManaged()
    {
        var lockPath = System.IO.Path.Combine(Path, LockFileName);
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(Path);
            else
                Directory.CreateDirectory(
                    Path,
                    UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                );
            if (OwnFiles.KindOf(lockPath) is not (null or "file"))
                OwnFiles.TryDelete(lockPath);
            lockFile = File.OpenHandle(
                lockPath,
                FileMode.OpenOrCreate,
                FileAccess.ReadWrite,
                FileShare.None
            );
            State = Hold.Held;
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            State = Hold.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(FileFaults.ErrnoOf(e), e.Message);
        }
    }

    // Looking ---------------------------------------------------------------------------------

    /// <summary>The folder's path still leads to the folder this copy opened (not moved, deleted or replaced).</summary>
    public bool StillThere
    {
        get
        {
            if (!OwnFiles.Native)
                return Directory.Exists(Path);
            if (dir == null)
                return false;
            var now = Stat(AT_FDCWD, Path, followLink: true);
            var held = Stat(Fd, "", followLink: false);
            return now is { type: S_IFDIR } a
                && held is { } b
                && a.device == b.device
                && a.inode == b.inode;
        }
    }

    /// <summary>What an entry of the folder is, without following a link: "file", "link", "folder", or another kind; null when absent.</summary>
    public string? KindOf(string name)
    {
        if (!OwnFiles.Native)
            return OwnFiles.KindOf(System.IO.Path.Combine(Path, name));
        if (dir == null)
            return null;
        return Stat(Fd, name, followLink: false) is { } entry
            ? OwnFiles.KindWord(entry.type)
            : null;
    }

    /// <summary>Reads one of the folder's files as <see cref="OwnFiles.TryRead"/> does.</summary>
    public OwnFiles.ReadOutcome TryRead(
        string name,
        int maxBytes,
        out byte[] bytes,
        out string? problem
    )
    {
        if (!OwnFiles.Native)
            return OwnFiles.TryRead(
                System.IO.Path.Combine(Path, name),
                maxBytes,
                out bytes,
                out problem
            );
        bytes = [];
        problem = null;
        if (dir == null)
            return OwnFiles.ReadOutcome.Absent;
        return OwnFiles.ReadAt(Fd, name, maxBytes, out bytes, out problem);
    }

    /// <summary>A name beside <paramref name="name"/> for a file that is kept but not used: NAME.unreadable-STAMP.</summary>
    public string AsideName(string name)
    {
        var stamp = DateTime.Now.ToString(
            "yyyyMMdd-HHmmss",
            System.Globalization.CultureInfo.InvariantCulture
        );
        var aside = $"{name}.unreadable-{stamp}";
        for (var n = 1; KindOf(aside) != null; n++)
            aside = $"{name}.unreadable-{stamp}-{n}";
        return aside;
    }

    // Writing ---------------------------------------------------------------------------------

    private void MayWrite()
    {
        if (State != Hold.Held)
            throw new InvalidOperationException(
                $"this copy of the game does not hold the data folder {Path}"
            );
        if (!StillThere)
            throw new FolderGoneException(Path);
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="name"/> in one rename: they go to the new
    /// temporary file <paramref name="tmp"/> (never through a link), flushed to the disk, then
    /// <paramref name="beforeRename"/> runs, the temporary file is renamed over the old one (a link
    /// there is replaced, not followed) and the folder is flushed. A crash at any moment leaves the
    /// old file or the new one whole. On failure the temporary file is removed and the error thrown;
    /// a folder that is no longer where it was gets nothing (<see cref="FolderGoneException"/>).
    /// </summary>
    public void Replace(
        string name,
        ReadOnlySpan<byte> bytes,
        string tmp,
        Action? beforeRename = null
    )
    {
        MayWrite();
        WriteNew(tmp, bytes);
        try
        {
            beforeRename?.Invoke();
            Rename(tmp, name);
        }
        catch
        {
            Delete(tmp);
            throw;
        }
        Flush();
    }

    /// <summary>Writes a new file that did not exist (never through a link), the owner's alone, flushed to the disk.</summary>
    public void WriteNew(string name, ReadOnlySpan<byte> bytes)
    {
        MayWrite();
        if (!OwnFiles.Native)
        {
            WriteNewManaged(System.IO.Path.Combine(Path, name), bytes);
            return;
        }
        var fd = OpenAt(Fd, name, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, OwnerFile);
        if (fd < 0)
            throw FileFaults.Failure(Errno, $"cannot make {System.IO.Path.Combine(Path, name)}");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        FChMod(fd, OwnerFile);
        if (!WriteAll(fd, bytes) || FSync(fd) != 0)
        {
            var errno = Errno;
            Delete(name);
            throw FileFaults.Failure(errno, $"cannot write {System.IO.Path.Combine(Path, name)}");
        }
    }

    private static void WriteNewManaged(string path, ReadOnlySpan<byte> bytes)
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
            OwnFiles.TryDelete(path);
            throw;
        }
    }

    /// <summary>Renames an entry of the folder over another (a file, or a folder set aside).</summary>
    public void Rename(string from, string to)
    {
        MayWrite();
        if (OwnFiles.Native)
        {
            if (RenameAt(Fd, Encode(from), Fd, Encode(to)) != 0)
                throw FileFaults.Failure(Errno, $"cannot rename {from} to {to} in {Path}");
            return;
        }
        var a = System.IO.Path.Combine(Path, from);
        var b = System.IO.Path.Combine(Path, to);
        if (Directory.Exists(a) && OwnFiles.KindOf(a) == "folder")
            Directory.Move(a, b);
        else
            File.Move(a, b, overwrite: true);
    }

    /// <summary>Makes <paramref name="newName"/> a second name of the file <paramref name="name"/>; false where the file system has no such links.</summary>
    public bool TryLink(string name, string newName)
    {
        MayWrite();
        return OwnFiles.Native && LinkAt(Fd, Encode(name), Fd, Encode(newName), 0) == 0;
    }

    /// <summary>Removes a file of the folder, if it can.</summary>
    public void Delete(string name)
    {
        if (State != Hold.Held)
            return;
        if (OwnFiles.Native)
            UnlinkAt(Fd, Encode(name), 0);
        else
            OwnFiles.TryDelete(System.IO.Path.Combine(Path, name));
    }

    /// <summary>Flushes the folder's list of names, so that a rename in it survives a power cut.</summary>
    public void Flush()
    {
        if (OwnFiles.Native && dir != null)
            FSync(Fd);
    }

    /// <summary>
    /// Removes the temporary files a run killed between writing and renaming left beside
    /// <paramref name="fileName"/> (only files and odd entries, never a folder).
    /// </summary>
    public void RemoveStaleTemporaries(string fileName)
    {
        if (State != Hold.Held || !StillThere)
            return;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path, fileName + ".*tmp*"))
            {
                var name = System.IO.Path.GetFileName(entry);
                if (OwnFiles.IsStaleTemporary(name, fileName) && KindOf(name) != "folder")
                    Delete(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
