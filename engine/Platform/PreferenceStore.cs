using System.Text;
using System.Text.Json;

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
    public const string LockFileName = DataFolder.LockFileName;

    public const string BackupName = FileName + ".bak";

    /// <summary>A progress file is a few kilobytes; anything past this is not ours and is set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    // Keys that are not the game's, holding anything but a whole number or a text: kept as written.
    private readonly Dictionary<string, string> others = new(StringComparer.Ordinal);
    private readonly Func<string, StoredKind?> keyKind;
    private readonly List<PlayerNotice> playerNotices = new();
    private DataFolder? folder;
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
    public IReadOnlyList<PlayerNotice> PlayerNotices => playerNotices;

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

    /// <summary>The data folder this copy holds, for the other files kept beside the progress; null when it holds none.</summary>
    public DataFolder? HeldFolder => writable ? folder : null;

    /// <summary>Writes reach the disk (false for a store in memory, a second copy, or while saving fails).</summary>
    public bool IsSaving => writable && !saveFailing;

    /// <summary>
    /// A player's progress, meant to be kept on disk: a store opened on a data folder, or one that
    /// found no folder at all. False for a store in memory of the tests and tools.
    /// </summary>
    public bool KeepsPlayerProgress => FilePath != null || withoutFolder;

    private bool withoutFolder;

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
    /// A store in memory for a game that found no folder to keep progress in: the player is told
    /// <paramref name="forPlayer"/> (the key of why progress is not being saved, one of
    /// <see cref="FileFaults.Reasons"/>), the console <paramref name="detail"/>.
    /// </summary>
    public static PreferenceStore WithoutFolder(
        string forPlayer,
        string detail,
        Action<string>? report = null
    )
    {
        var store = new PreferenceStore(null, null) { Report = report, withoutFolder = true };
        store.Notice(
            $"Progress is not being saved: {detail}. It is kept for this run only.",
            new PlayerNotice(PlayerNotice.NotSaving, forPlayer)
        );
        return store;
    }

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
        store.OpenFolder();
        // A run killed between writing a temporary file and renaming it leaves the file behind.
        if (store.writable)
            store.folder!.RemoveStaleTemporaries(FileName);
        store.Load();
        return store;
    }

    /// <summary>Lets the data folder go (the lock is also freed when the process ends).</summary>
    public void Dispose()
    {
        writable = false;
        folder?.Dispose();
        folder = null;
    }

    /// <summary>
    /// The folder progress lives in: an explicit override, else $PEBBLEGROVE_DATA_DIR, else the
    /// user's configuration folder: on Linux $XDG_CONFIG_HOME when it is an absolute path, else
    /// .config in the home folder ($HOME when it is set, absolute and there, else the home the
    /// password database gives). Null when there is no home folder at all: the game then keeps
    /// nothing, rather than writing into whatever folder it was started from.
    /// </summary>
    public static string? DefaultDirectory(string? overrideDir = null) =>
        DefaultDirectory(
            overrideDir,
            Environment.GetEnvironmentVariable,
            OwnFiles.Native ? LinuxCalls.PasswordHome : () => null
        );

    /// <summary><see cref="DefaultDirectory(string?)"/> with the environment and the password database given.</summary>
    public static string? DefaultDirectory(
        string? overrideDir,
        Func<string, string?> environment,
        Func<string?> passwordHome
    )
    {
        if (!string.IsNullOrEmpty(overrideDir))
            return Path.GetFullPath(overrideDir);
        var env = environment("PEBBLEGROVE_DATA_DIR");
        if (!string.IsNullOrEmpty(env))
            return Path.GetFullPath(env);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.IsPathRooted(appData) ? Path.Combine(appData, "Pebblegrove") : null;
        }
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "pebblegrove");
        static bool Usable(string? home) =>
            !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home);
        var home = environment("HOME");
        if (!Usable(home))
            home = passwordHome();
        return Usable(home) ? Path.Combine(home!, ".config", "pebblegrove") : null;
    }

    /// <summary>The player notices not yet shown, marked as shown (each is shown once).</summary>
    public IReadOnlyList<PlayerNotice> TakeUnshownPlayerNotices()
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

    private void Notice(string message, PlayerNotice? forPlayer = null)
    {
        Notices.Add(message);
        if (forPlayer != null)
            playerNotices.Add(forPlayer);
        Report?.Invoke(message);
    }

    // The folder ------------------------------------------------------------------------------

    private string Name => Path.GetFileName(FilePath!);

    private string Backup => Name + ".bak";

    private void OpenFolder()
    {
        var dir = Folder!;
        folder = DataFolder.Open(dir);
        foreach (var said in folder.Said)
            Notice(said);
        switch (folder.State)
        {
            case DataFolder.Hold.Held:
                writable = true;
                if (folder.ReadOnly)
                {
                    // Held, so saving starts as soon as the folder can be written again.
                    saveFailing = true;
                    NotSaving($"the progress folder {dir} cannot be used ({folder.Problem})");
                }
                return;
            case DataFolder.Hold.HeldElsewhere:
                AlreadyRunning = true;
                Notice(
                    $"Pebblegrove is already running with the progress folder {dir}; this copy will not save progress.",
                    new PlayerNotice(PlayerNotice.AlreadyRunning)
                );
                return;
            default:
                NotSaving($"the progress folder {dir} cannot be used ({folder.Problem})");
                return;
        }
    }

    private void NotSaving(string detail) =>
        Notice(
            $"Progress is not being saved: {detail}. It is kept for this run only.",
            new PlayerNotice(PlayerNotice.NotSaving, folder!.PlayerProblem)
        );

    // Loading --------------------------------------------------------------------------------

    /// <summary>One file's values once decoded, with what was wrong in it.</summary>
    private sealed class Snapshot
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Others = new(StringComparer.Ordinal);
        public readonly List<string> Faults = new();
        public bool HoldsProgress;
        public byte[] Bytes = [];

        /// <summary>Whole in what it says of the game's own keys, and holding at least one of them.</summary>
        public bool Sound => Faults.Count == 0 && HoldsProgress;
    }

    private void Load()
    {
        // A folder that cannot even be opened has nothing to read (its notice is already given).
        if (folder is not { Readable: true })
            return;
        var main = Read(Name, out var mainSnap, out var mainProblem);
        if (main == OwnFiles.ReadOutcome.Read && mainSnap!.Sound)
        {
            Adopt(mainSnap, FilePath!);
            mainBytes = mainSnap.Bytes;
            return;
        }
        var bak = Read(Backup, out var bakSnap, out var bakProblem);
        switch (main)
        {
            case OwnFiles.ReadOutcome.Read when bakSnap is { Sound: true }:
            {
                var what =
                    mainSnap!.Faults.Count > 0
                        ? string.Join("; ", mainSnap.Faults)
                        : "none of the game's progress";
                var aside = SetAside(Name);
                Notice(
                    $"The progress file {FilePath} was not in the game's form ({what}); it was kept as {aside}, and progress was restored from the backup {BackupPath}.",
                    new PlayerNotice(PlayerNotice.RestoredUnreadable)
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
                var aside = SetAside(Name);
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
                    new PlayerNotice(
                        main == OwnFiles.ReadOutcome.Absent
                            ? PlayerNotice.RestoredMissing
                            : PlayerNotice.RestoredUnreadable
                    )
                );
                Save();
                return;
            case OwnFiles.ReadOutcome.Refused:
            {
                var aside = SetAside(Backup);
                Notice(
                    $"The backup {BackupPath} could not be read either ({bakProblem}); it was kept as {aside}."
                );
                break;
            }
        }
        var afresh = (main, bak) switch
        {
            (OwnFiles.ReadOutcome.Refused, OwnFiles.ReadOutcome.Refused) =>
                PlayerNotice.AfreshBothUnreadable,
            (OwnFiles.ReadOutcome.Refused, _) => PlayerNotice.AfreshNoBackup,
            (_, OwnFiles.ReadOutcome.Refused) => PlayerNotice.AfreshBackupUnreadable,
            _ => null,
        };
        if (afresh != null)
            Notice("Starting from a fresh progress file.", new PlayerNotice(afresh));
    }

    private void Adopt(Snapshot snap, string from)
    {
        ints.Clear();
        texts.Clear();
        others.Clear();
        foreach (var kv in snap.Ints)
            ints[kv.Key] = kv.Value;
        foreach (var kv in snap.Texts)
            texts[kv.Key] = kv.Value;
        foreach (var kv in snap.Others)
            others[kv.Key] = kv.Value;
        foreach (var fault in snap.Faults)
            Notice($"In {from}, {fault}: it was dropped.");
    }

    /// <summary>Moves a file of the folder that will not be used out of the way; without the lock it is left where it is.</summary>
    private string SetAside(string name)
    {
        var path = Path.Combine(Folder!, name);
        if (!writable)
            return $"{path} (left in place by this copy)";
        try
        {
            var aside = folder!.AsideName(name);
            folder.Rename(name, aside);
            return Path.Combine(Folder!, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} (it could not be moved: {e.Message})";
        }
    }

    /// <summary>Reads and decodes one file of the folder. Any failure of reading or decoding is a refusal with a reason.</summary>
    private OwnFiles.ReadOutcome Read(string name, out Snapshot? snap, out string? problem)
    {
        snap = null;
        var outcome = folder!.TryRead(name, MaxFileBytes, out var bytes, out problem);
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

    /// <summary>
    /// Decodes a file's values. Only the game's own keys can make it suspect: one of them holding the
    /// wrong kind of value, or written twice. A key that is not the game's is kept as it stands,
    /// whatever it holds, and written back with the rest.
    /// </summary>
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
            var expected = keyKind(name);
            var ours = anyKeyIsProgress || expected != null;
            if (!seen.Add(name) && expected != null)
                snap.Faults.Add(
                    $"the key \"{name}\" appears more than once (the last one was kept)"
                );
            snap.Ints.Remove(name);
            snap.Texts.Remove(name);
            snap.Others.Remove(name);
            var value = p.Value;
            switch (expected)
            {
                case StoredKind.Int when TryWhole(value, out var i):
                    snap.Ints[name] = i;
                    break;
                case StoredKind.Text when value.ValueKind == JsonValueKind.String:
                    snap.Texts[name] = value.GetString() ?? "";
                    break;
                case StoredKind.Int or StoredKind.Text:
                    var want = expected == StoredKind.Int ? "a whole number" : "a text";
                    snap.Faults.Add(
                        $"the stored value \"{name}\" ({Clip(value.GetRawText())}) was not {want}"
                    );
                    continue;
                default:
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n))
                        snap.Ints[name] = n;
                    else if (value.ValueKind == JsonValueKind.String)
                        snap.Texts[name] = value.GetString() ?? "";
                    else
                        snap.Others[name] = value.GetRawText();
                    break;
            }
            if (ours)
                snap.HoldsProgress = true;
        }
        return snap;
    }

    /// <summary>A whole number that fits a stored integer, however it is written (5, 5.0, 5e0).</summary>
    private static bool TryWhole(JsonElement value, out int whole)
    {
        whole = 0;
        if (value.ValueKind != JsonValueKind.Number)
            return false;
        if (value.TryGetInt32(out whole))
            return true;
        if (
            !value.TryGetDouble(out var d)
            || d != Math.Floor(d)
            || d < int.MinValue
            || d > int.MaxValue
        )
            return false;
        whole = (int)d;
        return true;
    }

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    // Values ---------------------------------------------------------------------------------

    public bool HasKey(string key) =>
        ints.ContainsKey(key) || texts.ContainsKey(key) || others.ContainsKey(key);

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) =>
        ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) =>
        texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        others.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        others.Remove(key);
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
            foreach (var kv in others.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(kv.Key);
                w.WriteRawValue(kv.Value);
            }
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
        var tmp = TempName(Name);
        try
        {
            var bytes = Serialize();
            folder!.Replace(Name, bytes, tmp, RotateBackup);
            mainBytes = bytes;
            if (saveFailing)
            {
                saveFailing = false;
                Notice(
                    $"Progress is being saved to {FilePath} again.",
                    new PlayerNotice(PlayerNotice.SavingAgain)
                );
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the player is told once, not at every write.
            if (!saveFailing)
            {
                saveFailing = true;
                Notice(
                    $"Progress is not being saved: it could not be written to {FilePath} ({e.Message}). It is kept for this run only.",
                    new PlayerNotice(PlayerNotice.NotSaving, Why(e))
                );
            }
        }
    }

    private static string Why(Exception e) =>
        e is FolderGoneException ? FileFaults.FolderGone : FileFaults.ForPlayer(e);

    /// <summary>
    /// The current main file becomes the backup in one rename: by a second link to it where the
    /// file system has them, else through a temporary copy of its bytes. Whatever fails here, the
    /// main write goes on.
    /// </summary>
    private void RotateBackup()
    {
        if (mainBytes == null)
            return;
        var tmp = TempName(Backup);
        try
        {
            if (!folder!.TryLink(Name, tmp))
                folder.WriteNew(tmp, mainBytes);
            folder.Rename(tmp, Backup);
            backupFailing = false;
        }
        catch (FolderGoneException)
        {
            // Gone meanwhile: the whole save stops, and says so.
            folder!.Delete(tmp);
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folder!.Delete(tmp);
            if (!backupFailing)
            {
                backupFailing = true;
                Notice(
                    $"The backup {BackupPath} could not be updated ({e.Message}); progress is still saved to {FilePath}.",
                    new PlayerNotice(PlayerNotice.BackupNotUpdated, Why(e))
                );
            }
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
