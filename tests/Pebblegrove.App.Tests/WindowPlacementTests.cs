/*
 * Covers how the window's place is fitted to the screens and how it is kept in a file between
 * runs. The fitting tests give WindowPlacement.Fit a remembered place and a list of screens and
 * compare the whole opening it returns. The file tests work in a temporary folder:
 * WindowPlacementFile is given the folder, the hold on it and a sink for messages, then Load and
 * Save are checked against what is on disk. Saving needs the hold on the folder, while loading
 * works without it.
 */
using System.Text;
using Pebblegrove.RaylibHost;
using Xunit;

namespace Pebblegrove.App.Tests;

/// <summary>The window's place kept between runs: fitted to the screens there are, written whole, read with care.</summary>
public class WindowPlacementTests
{
    private static readonly ScreenRect Wide = new(0, 0, 1920, 1080);
    /// <summary>
    /// Covers x from -1280 up to 0, so a window with a negative x can still be fully on a screen.
    /// </summary>
    private static readonly ScreenRect Left = new(-1280, 0, 1280, 1024);
    private static readonly ScreenRect Small = new(0, 0, 800, 600);

    /// <summary>
    /// The last number of an expected opening is the screen's index in the list. Off the right
    /// edge, x becomes 1920 - 600 = 1320. Centred, 540x960 on 1920x1080 gives x = (1920 - 540) / 2
    /// = 690 and y = (1080 - 960) / 2 = 60. On the 800x600 screen the height comes down to 540,
    /// nine tenths of 600; the width is 540 * 540 / 960 = 303.75, cut to 303, and the place is (800
    /// - 303) / 2 = 248.5, cut to 248, and (600 - 540) / 2 = 30.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, ScreenRect[], WindowOpening> Fits() =>
        new()
        {
            {
                "nothing remembered: the default size, placed by the desktop",
                null,
                [Wide],
                new(null, null, 540, 960, false, 0)
            },
            {
                "where it was, on the screen it was on",
                new(100, 50, 600, 900, false),
                [Wide],
                new(100, 50, 600, 900, false, 0)
            },
            {
                "partly off the right edge: moved back on",
                new(1500, 100, 600, 900, true),
                [Wide],
                new(1320, 100, 600, 900, true, 0)
            },
            {
                "on the second screen, left of the first",
                new(-1000, 40, 540, 960, false),
                [Wide, Left],
                new(-1000, 40, 540, 960, false, 1)
            },
            {
                "the second screen is gone: the middle of the one there is",
                new(-1000, 40, 540, 960, false),
                [Wide],
                new(690, 60, 540, 960, false, 0)
            },
            {
                "far off every screen: the middle of the screen",
                new(5000, 5000, 540, 960, false),
                [Wide],
                new(690, 60, 540, 960, false, 0)
            },
            {
                "a size that no longer fits: the default, shrunk in its shape to the screen",
                new(0, 0, 1000, 1000, false),
                [Small],
                new(248, 30, 303, 540, false, 0)
            },
        };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_window_opens_on_a_screen_there_is(
        string why,
        WindowPlacement? remembered,
        ScreenRect[] screens,
        WindowOpening expected
    )
    {
        Assert.True(
            expected == WindowPlacement.Fit(remembered, screens, 0, 540, 960),
            $"{why}: {WindowPlacement.Fit(remembered, screens, 0, 540, 960)}"
        );
    }

    /// <summary>
    /// The remembered 100, 50 is kept as the position, but the remembered size and fullscreen state
    /// both give way to the given 600x800.
    /// </summary>
    [Fact]
    public void A_size_from_the_command_line_wins_and_opens_windowed() =>
        Assert.Equal(
            new WindowOpening(100, 50, 600, 800, false, 0),
            WindowPlacement.Fit(new(100, 50, 540, 960, true), [Wide], 0, 600, 800, sizeGiven: true)
        );

    /// <summary>
    /// Each case pairs a file's text with a piece of the message it must cause. They go from text
    /// that is not JSON, through JSON of the wrong shape or with a missing or mistyped field, to
    /// well-formed numbers out of range and a second object after the first.
    /// </summary>
    [Theory]
    [InlineData("", "JSON")]
    [InlineData("garbage", "not valid JSON")]
    [InlineData("[1, 2]", "it does not hold a JSON object")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 600}", "it does not hold the window's")]
    [InlineData(
        "{\"x\": 1, \"y\": 2, \"width\": 600, \"height\": \"tall\", \"fullscreen\": false}",
        "it does not hold the window's"
    )]
    [InlineData(
        "{\"x\": 1, \"y\": 2, \"width\": 60, \"height\": 900, \"fullscreen\": false}",
        "its size 60x900 is not a window's"
    )]
    [InlineData(
        "{\"x\": 99999999, \"y\": 2, \"width\": 600, \"height\": 900, \"fullscreen\": false}",
        "farther out than any screen"
    )]
    [InlineData("{\"x\": 1} {\"y\": 2}", "not")]
    public void A_file_that_is_not_ours_gives_the_default_with_one_line_and_is_left_alone(
        string text,
        string said
    )
    {
        var dir = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowPlacementFile.FileName);
            File.WriteAllText(path, text);
            var lines = new List<string>();
            using var held = DataFolder.Open(dir);
            var file = new WindowPlacementFile(dir, held, lines.Add);
            Assert.Null(file.Load());
            // Exactly one message, naming the path, so that a player can find the file; the line
            // break check below keeps it to a single line of output.
            var line = Assert.Single(lines);
            Assert.Contains(said, line);
            Assert.Contains(path, line);
            Assert.DoesNotContain('\n', line);
            // Nothing is lost: the file stays as it was until a run writes its own.
            Assert.Equal(text, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_place_is_written_whole_in_one_rename_and_read_back_clamped_to_the_screens()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            var lines = new List<string>();
            var path = Path.Combine(dir, WindowPlacementFile.FileName);
            // A run killed between writing and renaming left its temporary file; another file is someone else's.
            File.WriteAllText(path + ".tmp-1-1-0", "{");
            // Stands for a file the game did not make: the cleaning up that removes the leftover
            // temporary file must not touch it.
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "mine");
            using var held = DataFolder.Open(dir);
            var file = new WindowPlacementFile(dir, held, lines.Add);
            Assert.Null(file.Load());
            Assert.Empty(lines);
            Assert.False(File.Exists(path + ".tmp-1-1-0"));

            // Left fullscreen on the second screen.
            var left = new WindowPlacement(-700, 20, 540, 960, true);
            // The file in place is never written over: the new one is renamed over it, so a second
            // name of the old file still holds the old place, whole.
            var old = new WindowPlacement(1, 2, 540, 960, false).ToString();
            // Written directly, not through Save, so that there is an old file whose fate can be
            // followed through its second name.
            File.WriteAllText(path, old);
            var oldName = Path.Combine(dir, "old-link");
            Assert.True(OwnFiles.TryLink(path, oldName));
            Assert.True(file.Save(left));
            Assert.Equal(left.Serialize(), File.ReadAllBytes(path));
            // A rename only points the name at the new file, so the old contents live on under the
            // link. Writing in place would have changed what both names show.
            Assert.Equal(old, File.ReadAllText(oldName));
            File.Delete(oldName);
            // The full listing shows that Save left no temporary file of its own. It is sorted
            // because GetFiles promises no order.
            Assert.Equal(
                new[] { "notes.txt", DataFolder.LockFileName, WindowPlacementFile.FileName },
                Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)
            );

            // A new object has nothing remembered from the Save above, so the place can only come
            // from the disk.
            var read = new WindowPlacementFile(dir, held, lines.Add).Load();
            // In the fit below, the second screen covers y from 64 to 1064, so the window's y of
            // 20 is raised to 64 and its bottom edge lands at 1024, still inside. Its x span of
            // -700 to -160 already fits and stays.
            Assert.Equal(left, read);
            // That screen stands lower now: the window is pulled down onto it, still fullscreen.
            Assert.Equal(
                new WindowOpening(-700, 64, 540, 960, true, 1),
                WindowPlacement.Fit(read, [Wide, Left with { Y = 64, Height = 1000 }], 0, 540, 960)
            );
            Assert.Empty(lines);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_second_copy_of_the_game_reads_the_place_but_never_writes_it()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            using var first = PreferenceStore.Open(Path.Combine(dir, "progress.json"));
            // The second open succeeds although the first still holds the folder; it just does not
            // own it, and the HeldFolder it passes on makes Save refuse.
            using var second = PreferenceStore.Open(Path.Combine(dir, "progress.json"));
            Assert.True(first.OwnsFolder);
            Assert.False(second.OwnsFolder);
            var kept = new WindowPlacement(10, 20, 540, 960, false);
            Assert.True(new WindowPlacementFile(dir, first.HeldFolder, _ => { }).Save(kept));
            var other = new WindowPlacementFile(dir, second.HeldFolder, _ => { });
            Assert.Equal(kept, other.Load());
            // Save reports the refusal by returning false rather than throwing, and the load after
            // it shows that the file kept its old place.
            Assert.False(other.Save(kept with { X = 500 }));
            Assert.Equal(kept, other.Load());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_symlink_in_the_place_of_the_file_is_replaced_not_followed()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-window-").FullName;
        try
        {
            var target = Path.Combine(dir, "elsewhere.txt");
            File.WriteAllText(target, "not the game's");
            var path = Path.Combine(dir, WindowPlacementFile.FileName);
            File.CreateSymbolicLink(path, target);
            var lines = new List<string>();
            using var held = DataFolder.Open(dir);
            var file = new WindowPlacementFile(dir, held, lines.Add);
            Assert.Null(file.Load());
            // Save renames a finished file over the name, which replaces the link itself; opening
            // the path for writing would have followed it into the target.
            Assert.True(file.Save(new WindowPlacement(1, 2, 540, 960, false)));
            Assert.Equal("not the game's", File.ReadAllText(target));
            // LinkTarget is null for an ordinary file, so the name no longer leads to
            // elsewhere.txt.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(
                Encoding.UTF8.GetString(new WindowPlacement(1, 2, 540, 960, false).Serialize()),
                File.ReadAllText(path)
            );
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
