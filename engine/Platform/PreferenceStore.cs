using System.Text;
using System.Text.Json;

namespace Pebblegrove.Engine;

/// <summary>
/// Key-value store of integers and texts kept in one JSON file. Every write is saved at once: a
/// temporary file is written and flushed to disk, then swapped in, with the previous file kept as a
/// backup. Loading takes the file, else the backup, else starts empty; a file that cannot be read
/// is moved aside and reported once.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private bool reportedWriteFailure;

    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    /// <summary>What happened on load, for the one message a player sees (empty when all was well).</summary>
    public List<string> Notices { get; } = new();

    /// <summary>Called with each notice as it happens (the game writes them to its console).</summary>
    public Action<string>? Report { get; set; }

    /// <summary>Saves since start (for tests and benchmarks).</summary>
    public int SaveCount { get; private set; }

    private PreferenceStore(string? path) => FilePath = path;

    public static PreferenceStore InMemory() => new(null);

    public static PreferenceStore Open(string path, Action<string>? report = null)
    {
        var store = new PreferenceStore(path) { Report = report };
        store.Load();
        return store;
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

    public const string FileName = "progress.json";

    private void Notice(string message)
    {
        Notices.Add(message);
        Report?.Invoke(message);
    }

    private void Load()
    {
        if (FilePath == null)
            return;
        if (TryRead(FilePath, out var problem))
            return;
        if (problem != null)
        {
            var aside = SetAside(FilePath);
            Notice(
                $"The progress file {FilePath} could not be read ({problem}); it was kept as {aside}."
            );
        }
        if (BackupPath != null && File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backupProblem))
            {
                Notice($"Progress was restored from the backup {BackupPath}.");
                Save();
                return;
            }
            if (backupProblem != null)
            {
                var aside = SetAside(BackupPath);
                Notice(
                    $"The backup {BackupPath} could not be read either ({backupProblem}); it was kept as {aside}."
                );
            }
        }
        if (problem != null)
            Notice("Starting from a fresh progress file.");
    }

    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString(
            "yyyyMMdd-HHmmss",
            System.Globalization.CultureInfo.InvariantCulture
        );
        var aside = $"{path}.unreadable-{stamp}";
        var n = 1;
        while (File.Exists(aside))
            aside = $"{path}.unreadable-{stamp}-{n++}";
        try
        {
            File.Move(path, aside);
        }
        catch (IOException)
        {
            return path;
        }
        catch (UnauthorizedAccessException)
        {
            return path;
        }
        return aside;
    }

    /// <summary>Reads a file into the maps; false with a reason when it exists but is unusable, false with null when absent.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
            return false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return false;
            }
            var newInts = new Dictionary<string, int>(StringComparer.Ordinal);
            var newTexts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        newInts[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        newTexts[p.Name] = p.Value.GetString() ?? "";
                        break;
                    default:
                        // A value of another kind is dropped, not fatal: the rest of the progress is kept.
                        Notice(
                            $"The stored value \"{p.Name}\" was not a whole number or a text and was dropped."
                        );
                        break;
                }
            }
            ints.Clear();
            texts.Clear();
            foreach (var kv in newInts)
                ints[kv.Key] = kv.Value;
            foreach (var kv in newTexts)
                texts[kv.Key] = kv.Value;
            return true;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return false;
        }
    }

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

    private void Save()
    {
        SaveCount++;
        if (FilePath == null)
            return;
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            var tmp = FilePath + ".tmp";
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            // The backup is a copy, and the new file arrives by one rename, so the main file is
            // always whole: a crash at any point leaves either the old or the new generation.
            if (File.Exists(FilePath))
                File.Copy(FilePath, BackupPath!, overwrite: true);
            File.Move(tmp, FilePath, overwrite: true);
            reportedWriteFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the player is told once, not at every write.
            if (!reportedWriteFailure)
            {
                reportedWriteFailure = true;
                Notice(
                    $"Progress could not be saved to {FilePath}: {e.Message}. It is kept for this run only."
                );
            }
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
