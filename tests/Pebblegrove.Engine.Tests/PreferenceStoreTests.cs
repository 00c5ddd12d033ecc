/*
 * Checks how PreferenceStore keeps progress on a real disk: which of the main file and its backup
 * is believed at opening, what is set aside, who may write, and what the player is told. A typical
 * test plants files, links or folders in a temporary folder, opens a store through Open, sets
 * values and then reads the files back with Parse, so the store's own reader does not vouch for
 * its writer. A store holds its folder from opening until it is disposed, so a test that wants a
 * later store to save must dispose the earlier one first. Dispose ends each test by releasing the
 * tracked stores and deleting both temporary folders.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the folders and the list below
/// are not shared between cases.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    /// <summary>
    /// A sibling of dir, not a child, so that a link followed or a write gone astray shows up
    /// outside the folder the store owns.
    /// </summary>
    private readonly string outside = Directory.CreateTempSubdirectory("prefs-outside-").FullName;
    /// <summary>
    /// Stores made through Open, kept so that Dispose can release their hold on the folder even
    /// when an assertion ends the test early.
    /// </summary>
    private readonly List<PreferenceStore> opened = new();

    private string FilePath => Path.Combine(dir, PreferenceStore.FileName);
    private string BackupPath => FilePath + ".bak";

    // The game's own keys, as far as these tests need them.
    private static StoredKind? Known(string key) =>
        key switch
        {
            "levelFinishMax" or "Coin" or "NumberBomb" or "HELPGAME" => StoredKind.Int,
            "MUSIC" or "GetCoinFirst" => StoredKind.Text,
            _ => null,
        };

    // A backup with real progress in it, and the values it stands for.
    private const string GoodBackup = "{\"levelFinishMax\": 5, \"Coin\": 777}";

    /// <summary>
    /// The stores go first and the folders after, because a store keeps its folder held while it is
    /// open. Some tests have already disposed a store in this list, so PreferenceStore.Dispose has
    /// to bear a second call.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in opened)
            s.Dispose();
        Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// Opens a store that knows the keys in Known and registers it for clean-up. With no path it
    /// uses the main file in dir, so calling it again without disposing the first store gives a
    /// second copy on the same folder.
    /// </summary>
    private PreferenceStore Open(string? path = null)
    {
        var store = PreferenceStore.Open(path ?? FilePath, keyKind: Known);
        opened.Add(store);
        return store;
    }

    /// <summary>Fixture bytes written as text where each character is one byte (so "\u00ff" is the byte 0xFF).</summary>
    private static byte[] Bytes(string oneCharPerByte) => Encoding.Latin1.GetBytes(oneCharPerByte);

    /// <summary>
    /// The JsonDocument is not disposed because the returned element reads from its buffers.
    /// GetProperty on the result takes the last of any duplicate keys.
    /// </summary>
    private static JsonElement Parse(string path) =>
        JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;

    /// <summary>
    /// Lists files, folders and links alike, since whatever stood at the main file's name may have
    /// been set aside. The fixed prefix leaves out the lock file's own set-aside entries.
    /// </summary>
    private string[] SetAside() =>
        Directory.GetFileSystemEntries(dir, PreferenceStore.FileName + ".unreadable-*");

    /// <summary>
    /// Runs the system's mkfifo tool. The exit code is checked so that a FIFO that was not made
    /// fails the test here, instead of letting it pass with no main file at all.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Opens on a thread of its own (not the pool's, which a busy test run may keep waiting), so
    /// that a read that blocks fails the test instead of hanging it. A blocked read never ends, so
    /// the limit is only how long a failing run waits.
    /// </summary>
    private PreferenceStore OpenWithin(TimeSpan limit)
    {
        // LongRunning asks the default scheduler for a separate thread. An exception from Open
        // surfaces through Wait, so only a real block gives the message below.
        var task = Task.Factory.StartNew(() => Open(), TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(limit), "opening the store blocked");
        return task.Result;
    }

    /// <summary>
    /// Covers both kinds of value, a negative number and the defaults for a missing key: 0 or the
    /// caller's number for an int, an empty string for text.
    /// </summary>
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var a = Open();
        a.SetInt("levelFinishMax", 5);
        a.SetString("GetCoinFirst", "true");
        a.SetInt("Coin", -3);
        // Needed before the second Open: while the first store holds the folder, the next would be
        // a second copy and IsSaving would be false at the end.
        a.Dispose();
        var b = Open();
        Assert.Equal(5, b.GetInt("levelFinishMax"));
        Assert.Equal("true", b.GetString("GetCoinFirst", "false"));
        Assert.Equal(-3, b.GetInt("Coin"));
        Assert.Equal(0, b.GetInt("missing"));
        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal("", b.GetString("missing"));
        Assert.Empty(b.Notices);
        Assert.True(b.IsSaving);
    }

    /// <summary>
    /// After write i the main file holds i and the backup i - 1, for example 5 and 4 at the end of
    /// the loop. The check on the backup starts at the second write, as the first has no generation
    /// before it.
    /// </summary>
    [Fact]
    public void The_backup_is_always_the_whole_generation_before_the_last_write()
    {
        var a = Open();
        for (var i = 1; i <= 5; i++)
        {
            a.SetInt("Coin", i);
            Assert.Equal(i, Parse(FilePath).GetProperty("Coin").GetInt32());
            if (i > 1)
                Assert.Equal(i - 1, Parse(BackupPath).GetProperty("Coin").GetInt32());
        }
        // Nothing but our own files is left in the folder.
        Assert.Equal(
            ["progress.json", "progress.json.bak", "progress.lock"],
            Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order()
        );
    }

    // Main files that cannot be read, or that are not what the game writes, while the backup
    // holds real progress: the backup wins, the main file is kept aside byte for byte, and the
    // backup is still whole after the writes that follow.
    [Theory]
    [InlineData("truncated", "{\"levelFinishMax\": 4, \"Co")]
    [InlineData("empty", "")]
    [InlineData("binary", "\u0001\u0002binary\u00ff")]
    [InlineData("an array", "[1, 2, 3]")]
    [InlineData("bad UTF-8 in a value", "{\"levelFinishMax\": 9, \"MUSIC\": \"\u00ff\u00fe\"}")]
    [InlineData("bad UTF-8 in a key", "{\"levelFinishMax\": 9, \"\u00c3\u0028\": 1}")]
    [InlineData("a lone high surrogate", "{\"levelFinishMax\": 9, \"MUSIC\": \"\\ud800\"}")]
    [InlineData("a lone low surrogate in a key", "{\"levelFinishMax\": 9, \"\\udc00x\": 1}")]
    [InlineData("an empty object", "{}")]
    [InlineData("only foreign keys", "{\"somethingElse\": 1}")]
    [InlineData("a number as text", "{\"levelFinishMax\": \"9\"}")]
    [InlineData("a fraction", "{\"levelFinishMax\": 5.5, \"Coin\": 777}")]
    [InlineData("a fraction with an exponent", "{\"levelFinishMax\": 25e-1, \"Coin\": 777}")]
    [InlineData("a bool under one of the game's keys", "{\"levelFinishMax\": true, \"Coin\": 7}")]
    [InlineData("a key twice", "{\"levelFinishMax\": 1, \"Coin\": 3, \"levelFinishMax\": 9}")]
    [InlineData("2^63", "{\"levelFinishMax\": 9223372036854775808, \"Coin\": 1}")]
    public void A_main_file_that_is_not_ours_gives_way_to_a_good_backup(string what, string main)
    {
        // Written as raw bytes because WriteAllText would encode U+00FF as two valid UTF-8 bytes,
        // and the damage would be gone. The surrogate rows stay plain ASCII here, since their
        // backslash reaches the file as a JSON escape.
        var bytes = Bytes(main);
        File.WriteAllBytes(FilePath, bytes);
        File.WriteAllText(BackupPath, GoodBackup);

        var store = Open();
        // Assert.True is used for its message, which names the failing row. The value 5 is in the
        // backup, while the rows that carry a levelFinishMax hold something else there, so it
        // shows which file was read.
        Assert.True(store.GetInt("levelFinishMax") == 5, what);
        Assert.Equal(777, store.GetInt("Coin"));
        Assert.Contains(new PlayerNotice(PlayerNotice.RestoredUnreadable), store.PlayerNotices);
        // Assert.Single also demands that the file was set aside once only, and the byte
        // comparison proves it was not rewritten on the way.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(SetAside())));

        // Two writes are needed. The first replaces the main file, and the second turns that
        // generation into the backup. If the damaged main file were rotated or the restored values
        // lost, 5 and 777 would be missing from the backup below.
        store.SetInt("HELPGAME", 1);
        store.SetInt("HELPGAME", 2);
        var bak = Parse(BackupPath);
        Assert.Equal(5, bak.GetProperty("levelFinishMax").GetInt32());
        Assert.Equal(777, bak.GetProperty("Coin").GetInt32());
    }

    // The same bytes in the backup only: a good main file is used as it is; with no main file the
    // game starts afresh; nothing throws.
    [Theory]
    [InlineData("{\"MUSIC\": \"\u00ff\u00fe\"}")]
    [InlineData("{\"\u00c3\u0028\": 1}")]
    [InlineData("{\"MUSIC\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00x\": 1}")]
    [InlineData("{\"Coin\": 12")]
    public void A_broken_backup_never_stops_the_game(string backup)
    {
        // First half: the main file is good, so the broken backup must not even raise a notice.
        File.WriteAllBytes(BackupPath, Bytes(backup));
        File.WriteAllText(FilePath, "{\"Coin\": 40}");
        var withMain = Open();
        Assert.Equal(40, withMain.GetInt("Coin"));
        Assert.Empty(withMain.Notices);
        // Frees the folder so that the store opened next can write; its SetInt is checked on disk.
        withMain.Dispose();

        File.Delete(FilePath);
        // Plants the broken bytes again, so that the second half does not depend on what the first
        // store did with the backup.
        File.WriteAllBytes(BackupPath, Bytes(backup));
        var alone = Open();
        Assert.Equal(0, alone.GetInt("Coin"));
        // The notice tells this start from an ordinary first run, where there is no backup to be
        // unreadable.
        Assert.Contains(new PlayerNotice(PlayerNotice.AfreshBackupUnreadable), alone.PlayerNotices);
        alone.SetInt("Coin", 10);
        Assert.Equal(10, Parse(FilePath).GetProperty("Coin").GetInt32());
    }

    /// <summary>
    /// Here the main file is the only source, so it is used value by value: 2.5 is not a whole
    /// number and reads as the default 0, while 40 stays. With a good backup the same kind of
    /// fraction would make the whole file give way.
    /// </summary>
    [Fact]
    public void With_no_backup_a_damaged_value_is_dropped_and_the_rest_kept()
    {
        File.WriteAllText(FilePath, "{\"levelFinishMax\": 2.5, \"Coin\": 40, \"x\": [1]}");
        var b = Open();
        Assert.Equal(40, b.GetInt("Coin"));
        Assert.Equal(0, b.GetInt("levelFinishMax"));
        // The single notice must name the dropped key. The array under x adds no notice, because x
        // is not one of the game's keys.
        Assert.Contains("levelFinishMax", Assert.Single(b.Notices));
        // A file that is still used in part stays in its place.
        Assert.Empty(SetAside());
    }

    // A file is judged by what it says of the game's own keys: keys of other programs (or of a later
    // version) are kept as they stand, whatever they hold, and a whole number written with a point
    // or an exponent under one of the game's integer keys is that number. Such a file wins over an
    // older backup, and the keys that are not the game's are written back unchanged.
    [Theory]
    [InlineData("{\"levelFinishMax\":5,\"Coin\":777,\"foo\":1.5}", "\"foo\": 1.5")]
    [InlineData("{\"levelFinishMax\":5,\"Coin\":777,\"on\":true}", "\"on\": true")]
    [InlineData("{\"levelFinishMax\":5,\"Coin\":777,\"gone\":null}", "\"gone\": null")]
    [InlineData("{\"levelFinishMax\":5,\"Coin\":777,\"l\":[1,{\"a\":2}]}", "\"l\": [1,{\"a\":2}]")]
    [InlineData("{\"levelFinishMax\":5.0,\"Coin\":777}", null)]
    [InlineData("{\"levelFinishMax\":5e0,\"Coin\":7.77e2}", null)]
    [InlineData("{\"levelFinishMax\":5,\"Coin\":777,\"x\":1,\"x\":2.5}", "\"x\": 2.5")]
    public void A_file_is_judged_only_by_the_games_own_keys(string main, string? keptAs)
    {
        // The main file says 5 and 777, the backup 4 and 700, so the values read below show which
        // of the two won.
        File.WriteAllText(FilePath, main);
        File.WriteAllText(BackupPath, "{\"levelFinishMax\": 4, \"Coin\": 700}");
        var store = Open();
        Assert.Equal(5, store.GetInt("levelFinishMax"));
        Assert.Equal(777, store.GetInt("Coin"));
        Assert.Empty(store.Notices);
        Assert.Empty(SetAside());

        // Sets a key the file does not have, which forces the whole map to be written out again,
        // foreign keys included.
        store.SetInt("HELPGAME", 1);
        var written = File.ReadAllText(FilePath);
        // The raw text is compared because 5.0 and 5e0 must be written back as a plain 5, not
        // merely as an equal number.
        Assert.Equal("5", Parse(FilePath).GetProperty("levelFinishMax").GetRawText());
        // The expected text has a space after the colon that the planted file lacks, so it can
        // only match the rewritten file. Inside a foreign value the text is kept as it was, as in
        // [1,{"a":2}]. Of the two x keys the last, 2.5, is the one looked for.
        if (keptAs != null)
            Assert.Contains(keptAs, written);
        store.Dispose();
        // Reads the store's own output back: a foreign value that was written out must not cause a
        // notice at the next start.
        var again = Open();
        Assert.Equal(5, again.GetInt("levelFinishMax"));
        Assert.Empty(again.Notices);
    }

    /// <summary>
    /// The counterpart of the 2.5 case: 5.0 has a fraction of zero, so it counts as 5 and is not
    /// dropped, even with no backup to compare it with.
    /// </summary>
    [Fact]
    public void A_whole_number_with_a_point_is_kept_when_there_is_no_backup()
    {
        File.WriteAllText(FilePath, "{\"levelFinishMax\":5.0}");
        var store = Open();
        Assert.Equal(5, store.GetInt("levelFinishMax"));
        Assert.Empty(store.Notices);
    }

    /// <summary>
    /// The three leading bytes are the UTF-8 byte order mark, which some editors add on saving. The
    /// JSON reader does not accept them as part of the text, so they must be skipped for the file
    /// to count as readable.
    /// </summary>
    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodBackup)]);
        var b = Open();
        Assert.Equal(777, b.GetInt("Coin"));
        Assert.Empty(b.Notices);
    }

    /// <summary>
    /// The file would parse as Coin 1, so getting 777 shows that its size alone ruled it out. It is
    /// MaxFileBytes + 11 bytes long, since all its characters are ASCII, and it is moved aside at
    /// full length.
    /// </summary>
    [Fact]
    public void A_huge_file_is_set_aside_unread()
    {
        // Valid JSON, padded past the size any progress file has.
        var huge = "{\"Coin\": 1" + new string(' ', PreferenceStore.MaxFileBytes) + "}";
        File.WriteAllText(FilePath, huge);
        File.WriteAllText(BackupPath, GoodBackup);
        var b = Open();
        Assert.Equal(777, b.GetInt("Coin"));
        Assert.Contains(b.Notices, n => n.Contains("MB"));
        Assert.Equal(huge.Length, new FileInfo(Assert.Single(SetAside())).Length);
    }

    public static TheoryData<string> NotPlainFiles => new() { "fifo", "folder", "link" };

    // Only plain files of our own are read: a FIFO, a folder or a link in the main file's place is
    // set aside without blocking, the backup serves, and the next write makes a plain file again.
    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void Something_other_than_a_plain_file_is_never_read_nor_followed(string kind)
    {
        // The FIFO and the link need Unix; on Windows the test returns without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        // The link's target is valid progress with values unlike the backup's. Had the link been
        // followed, Coin would be 1 and not 777.
        var target = Path.Combine(outside, "elsewhere.json");
        File.WriteAllText(target, "{\"levelFinishMax\": 60, \"Coin\": 1}");
        switch (kind)
        {
            case "fifo":
                MakeFifo(FilePath);
                break;
            case "folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "link":
                File.CreateSymbolicLink(FilePath, target);
                break;
        }
        File.WriteAllText(BackupPath, GoodBackup);

        // Opening a FIFO for reading waits until someone opens it for writing, which nobody does
        // here, hence the time limit.
        var b = OpenWithin(TimeSpan.FromSeconds(60));
        Assert.Equal(777, b.GetInt("Coin"));
        // Accepts any of the notices for a restored backup, because the test does not fix which
        // reason is given for each kind.
        Assert.Contains(b.PlayerNotices, n => n.Key.StartsWith("Notice.Restored"));
        b.SetInt("Coin", 778);
        // The write must put a plain file at the name and not write into what stood there. The
        // target is compared at the end to show that nothing went through the link.
        Assert.Equal("file", OwnFiles.KindOf(FilePath));
        Assert.Equal(778, Parse(FilePath).GetProperty("Coin").GetInt32());
        Assert.Equal("{\"levelFinishMax\": 60, \"Coin\": 1}", File.ReadAllText(target));
    }

    // A link planted at the backup's, a temporary file's or the lock's name is replaced, never
    // written through.
    [Theory]
    [InlineData("progress.json.bak")]
    [InlineData("progress.json.tmp")]
    [InlineData("progress.lock")]
    public void A_link_at_one_of_our_names_is_replaced_not_written_through(string name)
    {
        // The victim lies outside the store's folder, and its text would change if any write
        // followed the link.
        var target = Path.Combine(outside, "victim.txt");
        File.WriteAllText(target, "not yours");
        File.CreateSymbolicLink(Path.Combine(dir, name), target);
        File.WriteAllText(FilePath, "{\"Coin\": 1}");

        var a = Open();
        // Writes 2, 3 and 4 over the planted 1, so the temporary, main and backup names are all
        // used. The backup must end one step behind, at 3.
        for (var i = 2; i <= 4; i++)
            a.SetInt("Coin", i);
        Assert.Equal("not yours", File.ReadAllText(target));
        Assert.Equal("file", OwnFiles.KindOf(BackupPath));
        Assert.Equal(3, Parse(BackupPath).GetProperty("Coin").GetInt32());
        // Looks at the whole folder, so a planted link that was merely renamed would fail too.
        Assert.DoesNotContain(
            Directory.GetFileSystemEntries(dir),
            e => OwnFiles.KindOf(e) == "link"
        );
    }

    /// <summary>
    /// The folder at the backup's name holds another folder, so it is not empty and a file cannot
    /// take its place. Three writes run into it, yet the main file reaches 3, saving counts as
    /// working, and the backup is mentioned in one notice only.
    /// </summary>
    [Fact]
    public void A_backup_that_cannot_be_written_never_stops_the_main_write()
    {
        // A folder at the backup's name cannot be renamed over, whoever runs the game (root included).
        Directory.CreateDirectory(Path.Combine(BackupPath, "inside"));
        var a = Open();
        a.SetInt("Coin", 1);
        a.SetInt("Coin", 2);
        a.SetInt("Coin", 3);
        Assert.Equal(3, Parse(FilePath).GetProperty("Coin").GetInt32());
        Assert.True(a.IsSaving);
        Assert.Single(a.Notices, n => n.Contains("backup"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_at_start()
    {
        // Temporary names of the main file and of the backup, with and without a suffix. They must
        // go whatever the suffix says.
        string[] stale =
        [
            "progress.json.tmp",
            "progress.json.tmp-41-3-0badf00d",
            "progress.json.bak.tmp-41-4-1",
        ];
        // A file set aside earlier may hold the player's only copy of some progress, and notes.txt
        // is not the store's. Neither may be swept up with the temporary files.
        string[] kept = ["progress.json.unreadable-20240101-000000", "notes.txt"];
        foreach (var name in stale.Concat(kept))
            File.WriteAllText(Path.Combine(dir, name), "x");
        // The result is not needed: the clean-up has to happen during opening, before any value is
        // set.
        Open();
        foreach (var name in stale)
            Assert.False(File.Exists(Path.Combine(dir, name)), name);
        foreach (var name in kept)
            Assert.True(File.Exists(Path.Combine(dir, name)), name);
    }

    /// <summary>
    /// Each store has its own map in memory, but only the first holds the folder. The second may
    /// read and change its map, and none of that may reach the disk.
    /// </summary>
    [Fact]
    public void A_second_copy_reads_the_folder_but_never_writes_it()
    {
        File.WriteAllText(FilePath, "{\"levelFinishMax\": 5, \"Coin\": 777}");
        var first = Open();
        first.SetInt("NumberBomb", 1);

        var second = Open();
        Assert.True(second.AlreadyRunning);
        Assert.False(second.IsSaving);
        Assert.Equal(777, second.GetInt("Coin"));
        Assert.Contains(new PlayerNotice(PlayerNotice.AlreadyRunning), second.PlayerNotices);

        // The second copy's stale map must not reach the disk, now or later.
        second.SetInt("Coin", 0);
        // The first copy writes between the second's two changes, so the file on disk must come
        // from the first copy's map alone: 777, 5 and 2.
        first.SetInt("NumberBomb", 2);
        second.SetInt("levelFinishMax", 0);
        var onDisk = Parse(FilePath);
        Assert.Equal(777, onDisk.GetProperty("Coin").GetInt32());
        Assert.Equal(5, onDisk.GetProperty("levelFinishMax").GetInt32());
        Assert.Equal(2, onDisk.GetProperty("NumberBomb").GetInt32());
        // The refused write still counts in memory, so the second copy can be played until it
        // ends.
        Assert.Equal(0, second.GetInt("Coin"));

        // Once the first copy is gone the folder is free again.
        first.Dispose();
        // Both are closed before the third opens, which must then get the folder and save to it.
        second.Dispose();
        var third = Open();
        Assert.False(third.AlreadyRunning);
        third.SetInt("Coin", 5);
        Assert.Equal(5, Parse(FilePath).GetProperty("Coin").GetInt32());
    }

    [Fact]
    public void A_second_copy_leaves_a_broken_file_where_it_is()
    {
        // Opened while the folder is still empty, so it holds the folder without having seen the
        // broken file. It is not in the opened list; the using statement releases it at the end of
        // the method, before Dispose deletes the folder.
        using var holder = PreferenceStore.Open(FilePath);
        File.WriteAllText(FilePath, "{ broken");
        File.WriteAllText(BackupPath, GoodBackup);
        var second = Open();
        Assert.Equal(777, second.GetInt("Coin"));
        // The second copy serves the backup's values but moves nothing, because setting a file
        // aside is also a change to a folder it does not hold.
        Assert.Equal("{ broken", File.ReadAllText(FilePath));
        Assert.Empty(SetAside());
    }

    /// <summary>
    /// Starting from defaults must not leave the store stuck: the first write puts a good file at
    /// the name, and the next start reads 10 from it.
    /// </summary>
    [Fact]
    public void With_no_backup_an_unreadable_file_starts_from_defaults()
    {
        File.WriteAllText(FilePath, "{ nope");
        var b = Open();
        Assert.Equal(0, b.GetInt("levelFinishMax"));
        Assert.Contains(b.Notices, n => n.Contains("fresh"));
        b.SetInt("Coin", 10);
        b.Dispose();
        Assert.Equal(10, Open().GetInt("Coin"));
    }

    /// <summary>
    /// TakeUnshownPlayerNotices hands over what has not been taken yet, so the second call is
    /// empty. PlayerNotices is the full record and still holds the same notice afterwards.
    /// </summary>
    [Fact]
    public void Each_player_notice_is_handed_out_once_and_kept()
    {
        File.WriteAllText(FilePath, "{ nope");
        File.WriteAllText(BackupPath, GoodBackup);
        var b = Open();
        var first = b.TakeUnshownPlayerNotices();
        Assert.Single(first);
        Assert.Empty(b.TakeUnshownPlayerNotices());
        Assert.Equal(first, b.PlayerNotices);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_for_the_run_and_names_the_reason_once()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Root writes through permissions, so a file stands in the folder's way for it instead; the
        // fault suite runs the read-only folder and the read-only disk as another user.
        var asRoot = Environment.UserName == "root";
        string folder;
        if (asRoot)
        {
            // A plain file cannot have a folder beneath it, so making blocker/sub fails even for
            // root.
            File.WriteAllText(Path.Combine(dir, "blocker"), "");
            folder = Path.Combine(dir, "blocker", "sub");
        }
        else
        {
            folder = Directory.CreateDirectory(Path.Combine(dir, "ro")).FullName;
            // Read and execute let the store look into the folder; without write permission it can
            // create nothing there, neither the lock nor a temporary file.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var store = Open(Path.Combine(folder, PreferenceStore.FileName));
        store.SetInt("Coin", 1);
        store.SetInt("Coin", 2);
        Assert.Equal(2, store.GetInt("Coin"));
        Assert.False(store.IsSaving);
        // Opening and two writes all meet the same obstacle, yet it is reported once, both here
        // and among the player's notices.
        Assert.Single(store.Notices);
        Assert.Equal(
            new PlayerNotice(
                PlayerNotice.NotSaving,
                asRoot ? FileFaults.FileInTheWay : FileFaults.Denied
            ),
            Assert.Single(store.PlayerNotices)
        );
        // Gives write permission back before Dispose runs, since entries in a folder without it
        // cannot be deleted by an ordinary user.
        if (!asRoot)
            File.SetUnixFileMode(
                folder,
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            );
    }

    // The folder the game holds is the one it writes to: moved or deleted under the running game,
    // it gets nothing more (nor does a folder made since in its place, nor the old path), the player
    // is told, and a second copy started on the old path knows the folder is held and never writes.
    [Theory]
    [InlineData("moved")]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_folder_taken_away_under_the_game_gets_no_more_writes(string how)
    {
        // The test needs OwnFiles.Native to be true and returns unchecked where it is not.
        if (!OwnFiles.Native)
            return;
        // A folder below dir, so that it can be moved or deleted while dir itself stays for the
        // clean-up.
        var folder = Path.Combine(dir, "data");
        var store = Open(Path.Combine(folder, PreferenceStore.FileName));
        // Creates the folder and the file while all is well. This 1 is what the moved copy must
        // still hold at the end.
        store.SetInt("Coin", 1);
        var elsewhere = Path.Combine(outside, "moved-data");
        switch (how)
        {
            case "moved":
                Directory.Move(folder, elsewhere);
                break;
            case "deleted":
                Directory.Delete(folder, true);
                break;
            case "replaced":
                Directory.Move(folder, elsewhere);
                Directory.CreateDirectory(folder);
                break;
        }
        store.SetInt("Coin", 2);
        // A second failed write, to show that the player is told once and not at each attempt. The
        // value 3 lives on in memory only.
        store.SetInt("Coin", 3);

        Assert.False(store.IsSaving);
        Assert.Equal(3, store.GetInt("Coin"));
        Assert.Equal(
            new PlayerNotice(PlayerNotice.NotSaving, FileFaults.FolderGone),
            Assert.Single(store.TakeUnshownPlayerNotices())
        );
        // Only the replaced case has a folder at the old path, the one the test made. In the other
        // two the store must not have made it anew.
        Assert.Equal(how == "replaced", Directory.Exists(folder));
        if (how == "replaced")
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        // The moved folder still holds 1, so the writes of 2 and 3 did not follow it to its new
        // place either.
        if (how != "deleted")
            Assert.Equal(
                1,
                Parse(Path.Combine(elsewhere, PreferenceStore.FileName))
                    .GetProperty("Coin")
                    .GetInt32()
            );

        // In all three cases the old path has no lock file left, so the second copy cannot learn
        // from one there that the folder is held.
        var second = Open(Path.Combine(folder, PreferenceStore.FileName));
        Assert.True(second.AlreadyRunning);
        second.SetInt("Coin", 9);
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
    }

    /// <summary>
    /// The very folder that was moved away comes back, so the store can go on with it. The write of
    /// 2 fails while it is gone; the write of 3 succeeds and is on disk at the end.
    /// </summary>
    [Fact]
    public void A_folder_put_back_takes_writes_again_and_the_player_is_told()
    {
        if (!OwnFiles.Native)
            return;
        var folder = Path.Combine(dir, "data");
        var store = Open(Path.Combine(folder, PreferenceStore.FileName));
        store.SetInt("Coin", 1);
        var elsewhere = Path.Combine(outside, "moved-data");
        Directory.Move(folder, elsewhere);
        store.SetInt("Coin", 2);
        Directory.Move(elsewhere, folder);
        store.SetInt("Coin", 3);
        Assert.True(store.IsSaving);
        // Compares the whole list in order: one notice for the loss, one for the recovery, and
        // none for opening or for the writes that worked.
        Assert.Equal(
            [
                new PlayerNotice(PlayerNotice.NotSaving, FileFaults.FolderGone),
                new PlayerNotice(PlayerNotice.SavingAgain),
            ],
            store.PlayerNotices
        );
        Assert.Equal(
            3,
            Parse(Path.Combine(folder, PreferenceStore.FileName)).GetProperty("Coin").GetInt32()
        );
    }

    [Fact]
    public void The_folder_and_every_file_in_it_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Neither made nor data exists yet, so the store creates two levels, and both must be
        // closed to other users.
        var folder = Path.Combine(dir, "made", "data");
        var store = Open(Path.Combine(folder, PreferenceStore.FileName));
        store.SetInt("Coin", 1);
        store.SetInt("Coin", 2);
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The comparison is exact: read, write and execute for the owner and nothing for group or
        // others, which is 0700. The files below must be 0600.
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(
            owner | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(folder)!)
        );
        foreach (var file in Directory.GetFiles(folder))
            Assert.True(File.GetUnixFileMode(file) == owner, file);
        // After two writes the folder holds the main file, the backup and the lock. The count
        // keeps the loop above from passing on an empty or partial folder.
        Assert.Equal(3, Directory.GetFiles(folder).Length);
    }

    /// <summary>
    /// The lock file is planted as 0644 and must be 0600 after opening alone, with no value set. An
    /// existing file keeps its mode when it is merely opened, so the store has to change it.
    /// </summary>
    [Fact]
    public void A_lock_file_left_with_other_permissions_is_made_the_owners_alone()
    {
        if (OperatingSystem.IsWindows())
            return;
        var lockPath = Path.Combine(dir, PreferenceStore.LockFileName);
        File.WriteAllText(lockPath, "");
        File.SetUnixFileMode(
            lockPath,
            UnixFileMode.UserRead
                | UnixFileMode.UserWrite
                | UnixFileMode.GroupRead
                | UnixFileMode.OtherRead
        );
        Assert.True(Open().IsSaving);
        Assert.Equal(
            UnixFileMode.UserRead | UnixFileMode.UserWrite,
            File.GetUnixFileMode(lockPath)
        );
    }

    [Fact]
    public void A_folder_in_the_place_of_the_lock_file_is_kept_aside_and_saving_goes_on()
    {
        var lockPath = Path.Combine(dir, PreferenceStore.LockFileName);
        // The inner folder makes the obstacle non-empty, and finding it again below shows that the
        // contents were moved and not deleted.
        Directory.CreateDirectory(Path.Combine(lockPath, "inside"));
        var store = Open();
        store.SetInt("Coin", 4);
        Assert.True(store.IsSaving);
        // Saving works, so the player is not troubled; the event appears only in Notices, which is
        // checked last.
        Assert.Empty(store.PlayerNotices);
        Assert.Equal("file", OwnFiles.KindOf(lockPath));
        var aside = Assert.Single(
            Directory.GetDirectories(dir, PreferenceStore.LockFileName + ".unreadable-*")
        );
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        Assert.Contains(store.Notices, n => n.Contains("A folder stood at the lock file's name"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_says_why_and_claims_no_file_was_read()
    {
        // Common file systems allow at most 255 bytes in one name, so a name of 300 characters
        // cannot be created.
        var store = Open(Path.Combine(dir, new string('x', 300), PreferenceStore.FileName));
        Assert.False(store.IsSaving);
        // A single notice: the failure to make the folder must not be joined by a second one about
        // an unreadable or missing file.
        Assert.Single(store.Notices);
        Assert.Equal(
            new PlayerNotice(PlayerNotice.NotSaving, FileFaults.NameTooLong),
            Assert.Single(store.PlayerNotices)
        );
    }

    [Fact]
    public void A_folder_name_that_lost_its_bytes_is_never_made_under_another_name()
    {
        // U+FFFD is what decoding puts in place of bytes that are not valid text, so the folder's
        // real name can no longer be known from this string.
        var store = Open(Path.Combine(dir, "bad\uFFFDname", PreferenceStore.FileName));
        Assert.False(store.IsSaving);
        Assert.Equal(
            new PlayerNotice(PlayerNotice.NotSaving, FileFaults.NameNotText),
            Assert.Single(store.PlayerNotices)
        );
        // Creating the folder would have worked, under a name the player never chose. The empty
        // listing shows that it was not tried.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void The_password_database_gives_the_home_of_the_user_running_the_game()
    {
        if (!OwnFiles.Native || !File.Exists("/etc/passwd"))
            return;
        var uid = LinuxCalls.GetUid().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A passwd line has seven fields divided by colons; the third is the user's number and the
        // sixth the home folder.
        var entry = File.ReadLines("/etc/passwd")
            .Select(l => l.Split(':'))
            .FirstOrDefault(f => f.Length >= 7 && f[2] == uid);
        // The user may be known to the system from another source than this file, and then there
        // is nothing to compare with.
        if (entry == null)
            return;
        Assert.Equal(entry[5], LinuxCalls.PasswordHome());
    }

    [Fact]
    public void Data_folder_override_comes_first()
    {
        // The argument wins without any look at the environment, and it comes back as a full path.
        Assert.Equal(Path.GetFullPath(dir), PreferenceStore.DefaultDirectory(dir));
    }

    // Where progress goes by default on Linux: XDG_CONFIG_HOME when it is absolute, else .config in
    // a home that is set, absolute and there, else in the password database's home; never under the
    // folder the game was started from.
    [Theory]
    [InlineData("/xdg", "/home/p", "/pw", "/xdg/pebblegrove")]
    [InlineData("relative/xdg", "HOME", "/pw", "HOME/.config/pebblegrove")]
    [InlineData(null, "HOME", "/pw", "HOME/.config/pebblegrove")]
    [InlineData(null, null, "PW", "PW/.config/pebblegrove")]
    [InlineData(null, "", "PW", "PW/.config/pebblegrove")]
    [InlineData(null, "relative/home", "PW", "PW/.config/pebblegrove")]
    [InlineData(null, "/nonexistent", "PW", "PW/.config/pebblegrove")]
    [InlineData(null, "/nonexistent", "/nonexistent", null)]
    [InlineData(null, null, null, null)]
    [InlineData("", "/nonexistent", "", null)]
    public void The_default_folder_follows_the_desktop_rules(
        string? xdg,
        string? home,
        string? passwordHome,
        string? expected
    )
    {
        if (!OperatingSystem.IsLinux())
            return;
        // HOME and PW stand for two folders that are there.
        var homeDir = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        // The folder rules ask whether a home is there, so these two must exist on disk, while
        // /nonexistent must not.
        var pwDir = Directory.CreateDirectory(Path.Combine(dir, "pw")).FullName;
        // Puts the real paths in place of the marks and leaves null as null, so unset variables
        // and the rows that expect no folder pass through unchanged.
        string? Real(string? s) =>
            s
                ?.Replace("HOME", homeDir, StringComparison.Ordinal)
                .Replace("PW", pwDir, StringComparison.Ordinal);
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = xdg,
            ["HOME"] = Real(home),
        };
        // The environment and the password database are passed in as functions, so the process's
        // own variables stay untouched. For a relative XDG path with HOME set, the path is ignored
        // and the result is homeDir/.config/pebblegrove; when neither home can be used, the result
        // is null.
        Assert.Equal(
            Real(expected),
            PreferenceStore.DefaultDirectory(
                null,
                k => env.GetValueOrDefault(k),
                () => Real(passwordHome)
            )
        );
    }
}
