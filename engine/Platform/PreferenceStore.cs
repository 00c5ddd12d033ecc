using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Pebblegrove.Engine;

/// <summary>What a key of the game holds: a whole number or a text.</summary>
public enum StoredKind
{
    Int,
    Text,
}

/// <summary>
/// Key-value store of integers and texts kept in one JSON file, written by one copy of the game at
/// a time. Every write is saved at once: the new generation goes to a fresh temporary file that is
/// flushed to disk, the current file becomes the backup by a second link (or by its own atomic
/// write), and the temporary file is renamed over the main one; the folder is flushed after. A crash
/// at any moment leaves a whole main file and a whole backup. Loading takes the file, else the
/// backup, else starts empty; a file that cannot be read, or that holds nothing of ours while the
/// backup holds progress, is moved aside and reported once.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "progress.json";

    /// <summary>The file in the data folder that the running copy of the game holds locked.</summary>
    public const string LockFileName = "progress.lock";

    /// <summary>A progress file is a few kilobytes; anything past this is not ours and is set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Func<string, StoredKind?> keyKind;
    private readonly List<string> playerNotices = new();
    private SafeFileHandle? folderLock;
    private bool writable;
    private bool saveFailing;
    private bool backupFailing;
    private int playerNoticesShown;
    private int tempSerial;

    // The bytes of the main file as this copy last read or wrote it; null while there is none of ours.
    private byte[]? mainBytes;

    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    public string? Folder => FilePath == null ? null : Path.GetDirectoryName(FilePath);

    /// <summary>Everything that went wrong, in full (with file names), as written to the console.</summary>
    public List<string> Notices { get; } = new();

    /// <summary>The short notices a player is shown in the window, in order; they are never removed.</summary>
    public IReadOnlyList<string> PlayerNotices => playerNotices;

    /// <summary>Called with each notice as it happens (the game writes them to its console).</summary>
    public Action<string>? Report { get; set; }

    /// <summary>Saves since start (for tests and benchmarks).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Another copy of the game holds this data folder: this one reads it but never writes.</summary>
    public bool AlreadyRunning { get; private set; }

    /// <summary>
    /// This copy holds the data folder's lock: it alone may write the folder's files (the window's
    /// settings beside the progress too). False for a store in memory and for a second copy.
    /// </summary>
    public bool OwnsFolder => writable;

    /// <summary>Writes reach the disk (false for a store in memory, a second copy, or while saving fails).</summary>
    public bool IsSaving => writable && !saveFailing;

    private PreferenceStore(string? path, Func<string, StoredKind?>? keyKind)
    {
        FilePath = path;
        this.keyKind = keyKind ?? (_ => null);
        anyKeyIsProgress = keyKind == null;
    }

    // Without the game's list of keys, any value at all counts as progress.
    private readonly bool anyKeyIsProgress;

    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>, taking the data folder's lock for as long as the
    /// store lives. <paramref name="keyKind"/> tells the keys the game itself keeps and what each
    /// holds: a file holding none of them, or one of them with the wrong kind of value, is not
    /// taken over a backup that holds them rightly.
    /// </summary>
    public static PreferenceStore Open(
        string path,
        Action<string>? report = null,
        Func<string, StoredKind?>? keyKind = null
    )
    {
        var store = new PreferenceStore(Path.GetFullPath(path), keyKind) { Report = report };
        store.TakeLock();
        // A run killed between writing a temporary file and renaming it leaves the file behind.
        if (store.writable)
            OwnFiles.RemoveStaleTemporaries(store.Folder!, FileName);
        store.Load();
        return store;
    }

    /// <summary>Lets the data folder go (the lock is also freed when the process ends).</summary>
    public void Dispose()
    {
        writable = false;
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>
    /// The folder progress lives in: an explicit override, else $PEBBLEGROVE_DATA_DIR, else the user's
    /// configuration folder (XDG on Linux).
    /// </summary>
    public static string DefaultDirectory(string? overrideDir = null)
    {
        if (!string.IsNullOrEmpty(overrideDir))
            return Path.GetFullPath(overrideDir);
        var env = Environment.GetEnvironmentVariable("PEBBLEGROVE_DATA_DIR");
        if (!string.IsNullOrEmpty(env))
            return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir =
                !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(home, ".config");
            return Path.Combine(baseDir, "pebblegrove");
        }
        return Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            "Pebblegrove"
        );
    }

    /// <summary>The player notices not yet shown, marked as shown (each is shown once).</summary>
    public IReadOnlyList<string> TakeUnshownPlayerNotices()
    {
        if (playerNoticesShown >= playerNotices.Count)
            return [];
        var fresh = playerNotices.GetRange(
            playerNoticesShown,
            playerNotices.Count - playerNoticesShown
        );
        playerNoticesShown = playerNotices.Count;
        return fresh;
    }

    private void Notice(string message, string? forPlayer = null)
    {
        Notices.Add(message);
        if (forPlayer != null)
            playerNotices.Add(forPlayer);
        Report?.Invoke(message);
    }

    // Locking --------------------------------------------------------------------------------

    private void TakeLock()
    {
        var dir = Folder!;
        string? problem,
            detail;
        try
        {
            Directory.CreateDirectory(dir);
            folderLock = OwnFiles.TryLock(
                Path.Combine(dir, LockFileName),
                out var heldElsewhere,
                out problem
            );
            if (folderLock != null)
            {
                writable = true;
                return;
            }
            if (heldElsewhere)
            {
                AlreadyRunning = true;
                Notice(
                    $"Pebblegrove is already running with the progress folder {dir}; this copy will not save progress.",
                    "Pebblegrove is already running with this progress folder; this copy will not save progress."
                );
                return;
            }
            detail = problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = OwnFiles.Reason(e);
            detail = e.Message;
        }
        Notice(
            $"Progress is not being saved: the progress folder {dir} cannot be used ({detail}). It is kept for this run only.",
            $"Progress is not being saved: {problem}."
        );
    }

    // Loading --------------------------------------------------------------------------------

    /// <summary>One file's values once decoded, with what was wrong in it.</summary>
    private sealed class Snapshot
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly List<string> Faults = new();
        public bool HoldsProgress;
        public byte[] Bytes = [];

        /// <summary>In the form this store writes, and holding at least one key of the game's.</summary>
        public bool Sound => Faults.Count == 0 && HoldsProgress;
    }

    private void Load()
    {
        var main = Read(FilePath!, out var mainSnap, out var mainProblem);
        if (main == OwnFiles.ReadOutcome.Read && mainSnap!.Sound)
        {
            Adopt(mainSnap, FilePath!);
            mainBytes = mainSnap.Bytes;
            return;
        }
        var bak = Read(BackupPath!, out var bakSnap, out var bakProblem);
        switch (main)
        {
            case OwnFiles.ReadOutcome.Read when bakSnap is { Sound: true }:
            {
                var what =
                    mainSnap!.Faults.Count > 0
                        ? string.Join("; ", mainSnap.Faults)
                        : "none of the game's progress";
                var aside = SetAside(FilePath!);
                Notice(
                    $"The progress file {FilePath} was not in the game's form ({what}); it was kept as {aside}, and progress was restored from the backup {BackupPath}.",
                    "Your progress file could not be read; restored from the backup."
                );
                Adopt(bakSnap, BackupPath!);
                Save();
                return;
            }
            case OwnFiles.ReadOutcome.Read:
                // No better copy: keep what can be kept, and say what was dropped.
                Adopt(mainSnap!, FilePath!);
                mainBytes = mainSnap!.Bytes;
                return;
            case OwnFiles.ReadOutcome.Refused:
            {
                var aside = SetAside(FilePath!);
                Notice(
                    $"The progress file {FilePath} could not be read ({mainProblem}); it was kept as {aside}."
                );
                break;
            }
        }
        switch (bak)
        {
            case OwnFiles.ReadOutcome.Read:
                Adopt(bakSnap!, BackupPath!);
                Notice(
                    $"Progress was restored from the backup {BackupPath}.",
                    main == OwnFiles.ReadOutcome.Absent
                        ? "Your progress file was missing; restored from the backup."
                        : "Your progress file could not be read; restored from the backup."
                );
                Save();
                return;
            case OwnFiles.ReadOutcome.Refused:
            {
                var aside = SetAside(BackupPath!);
                Notice(
                    $"The backup {BackupPath} could not be read either ({bakProblem}); it was kept as {aside}."
                );
                break;
            }
        }
        var afresh = (main, bak) switch
        {
            (OwnFiles.ReadOutcome.Refused, OwnFiles.ReadOutcome.Refused) =>
                "Your progress file and its backup could not be read; starting afresh.",
            (OwnFiles.ReadOutcome.Refused, _) =>
                "Your progress file could not be read and there is no backup; starting afresh.",
            (_, OwnFiles.ReadOutcome.Refused) =>
                "The backup of your progress could not be read; starting afresh.",
            _ => null,
        };
        if (afresh != null)
            Notice("Starting from a fresh progress file.", afresh);
    }

    private void Adopt(Snapshot snap, string from)
    {
        ints.Clear();
        texts.Clear();
        foreach (var kv in snap.Ints)
            ints[kv.Key] = kv.Value;
        foreach (var kv in snap.Texts)
            texts[kv.Key] = kv.Value;
        foreach (var fault in snap.Faults)
            Notice($"In {from}, {fault}: it was dropped.");
    }

    /// <summary>Moves a file that will not be used out of the way; without the lock it is left where it is.</summary>
    private string SetAside(string path)
    {
        if (!writable)
            return $"{path} (left in place by this copy)";
        var stamp = DateTime.Now.ToString(
            "yyyyMMdd-HHmmss",
            System.Globalization.CultureInfo.InvariantCulture
        );
        var aside = $"{path}.unreadable-{stamp}";
        var n = 1;
        while (OwnFiles.KindOf(aside) != null)
            aside = $"{path}.unreadable-{stamp}-{n++}";
        try
        {
            if (Directory.Exists(path) && OwnFiles.KindOf(path) == "folder")
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} (it could not be moved: {e.Message})";
        }
        return aside;
    }

    /// <summary>Reads and decodes one file. Any failure of reading or decoding is a refusal with a reason.</summary>
    private OwnFiles.ReadOutcome Read(string path, out Snapshot? snap, out string? problem)
    {
        snap = null;
        var outcome = OwnFiles.TryRead(path, MaxFileBytes, out var bytes, out problem);
        if (outcome != OwnFiles.ReadOutcome.Read)
            return outcome;
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return OwnFiles.ReadOutcome.Refused;
        }
        try
        {
            snap = Decode(bytes);
            if (snap == null)
            {
                problem = "it does not hold a JSON object";
                return OwnFiles.ReadOutcome.Refused;
            }
            return OwnFiles.ReadOutcome.Read;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bad UTF-8 and lone surrogates come out of the reader as other exceptions.
            problem = "its text cannot be decoded: " + e.Message;
        }
        snap = null;
        return OwnFiles.ReadOutcome.Refused;
    }

    private Snapshot? Decode(byte[] bytes)
    {
        var span = bytes.AsMemory();
        // A byte-order mark from a text editor is not an error.
        if (span.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        using var doc = JsonDocument.Parse(span);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            return null;
        var snap = new Snapshot { Bytes = bytes };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var name = p.Name;
            if (!seen.Add(name))
                snap.Faults.Add(
                    $"the key \"{name}\" appears more than once (the last one was kept)"
                );
            snap.Ints.Remove(name);
            snap.Texts.Remove(name);
            var expected = keyKind(name);
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number
                    when expected != StoredKind.Text && p.Value.TryGetInt32(out var i):
                    snap.Ints[name] = i;
                    break;
                case JsonValueKind.String when expected != StoredKind.Int:
                    snap.Texts[name] = p.Value.GetString() ?? "";
                    break;
                default:
                    var want = expected switch
                    {
                        StoredKind.Int => "a whole number",
                        StoredKind.Text => "a text",
                        _ => "a whole number or a text",
                    };
                    snap.Faults.Add(
                        $"the stored value \"{name}\" ({Clip(p.Value.GetRawText())}) was not {want}"
                    );
                    continue;
            }
            if (anyKeyIsProgress || expected != null)
                snap.HoldsProgress = true;
        }
        return snap;
    }

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    // Values ---------------------------------------------------------------------------------

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) =>
        texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        texts[key] = value;
        Save();
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, string> Texts => texts;

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal))
                w.WriteNumber(kv.Key, kv.Value);
            foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal))
                w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    // Saving ---------------------------------------------------------------------------------

    private string TempName(string of) => OwnFiles.TempName(of, ++tempSerial);

    private void Save()
    {
        SaveCount++;
        if (FilePath == null || !writable)
            return;
        var tmp = TempName(FilePath);
        try
        {
            Directory.CreateDirectory(Folder!);
            var bytes = Serialize();
            OwnFiles.Replace(FilePath, bytes, tmp, RotateBackup);
            mainBytes = bytes;
            if (saveFailing)
            {
                saveFailing = false;
                Notice($"Progress is being saved to {FilePath} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the player is told once, not at every write.
            if (!saveFailing)
            {
                saveFailing = true;
                var why = OwnFiles.Reason(e);
                Notice(
                    $"Progress is not being saved: it could not be written to {FilePath} ({e.Message}). It is kept for this run only.",
                    $"Progress is not being saved: {why}."
                );
            }
        }
    }

    /// <summary>
    /// The current main file becomes the backup in one rename: by a second link to it where the
    /// file system has them, else through a temporary copy of its bytes. Whatever fails here, the
    /// main write goes on.
    /// </summary>
    private void RotateBackup()
    {
        if (mainBytes == null)
            return;
        var tmp = TempName(BackupPath!);
        try
        {
            if (!OwnFiles.TryLink(FilePath!, tmp))
                OwnFiles.WriteNew(tmp, mainBytes);
            File.Move(tmp, BackupPath!, overwrite: true);
            backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OwnFiles.TryDelete(tmp);
            if (!backupFailing)
            {
                backupFailing = true;
                Notice(
                    $"The backup {BackupPath} could not be updated ({e.Message}); progress is still saved to {FilePath}.",
                    $"The backup of your progress could not be updated: {OwnFiles.Reason(e)}."
                );
            }
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
