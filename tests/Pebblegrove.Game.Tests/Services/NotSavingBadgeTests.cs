/*
 * Checks that the badge shown by DesktopNotice agrees with whether the preference store can write.
 * Start builds an engine around a given store, creates the notice and runs one frame, after which
 * badgeShown can be read. A change of state shows only after a write has been tried and another
 * frame has run.
 */
namespace Pebblegrove.Game.Tests.Services;

/// <summary>The "Not saving" badge over every screen follows what becomes of the progress folder.</summary>
public sealed class NotSavingBadgeTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance for each test, so each has its own folder, removed in
    /// Dispose.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("badge-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static (GameEngine engine, DesktopNotice notice) Start(PreferenceStore prefs)
    {
        var engine = new GameEngine(prefs: prefs);
        engine.Log.Sink = null;
        SceneKit.CreateCamera(engine);
        var notice = DesktopNotice.Create(engine);
        engine.Step(1f / 60);
        return (engine, notice);
    }

    [Fact]
    public void A_folder_moved_away_raises_the_badge_and_putting_it_back_lowers_it()
    {
        // Where this is false the test returns early and counts as passed.
        if (!OwnFiles.Native)
            return;
        var folder = Path.Combine(dir, "data");
        using var prefs = PreferenceStore.Open(Path.Combine(folder, PreferenceStore.FileName));
        var (engine, notice) = Start(prefs);
        Assert.False(notice.badgeShown);

        Directory.Move(folder, folder + "-moved");
        // Moving the folder alone changes nothing the store has noticed; this write is what fails
        // and raises the badge on the next frame.
        prefs.SetInt("Coin", 1);
        engine.Step(1f / 60);
        Assert.True(notice.badgeShown);

        Directory.Move(folder + "-moved", folder);
        // The badge comes down the same way, through a write that succeeds, and not through the
        // folder merely being back.
        prefs.SetInt("Coin", 2);
        engine.Step(1f / 60);
        Assert.False(notice.badgeShown);
    }

    [Fact]
    public void A_game_with_no_folder_to_keep_progress_in_wears_the_badge_and_says_why()
    {
        var prefs = PreferenceStore.WithoutFolder(FileFaults.NoHome, "no home");
        Assert.True(Start(prefs).notice.badgeShown);
        // An in-memory store has no file either, yet it wears no badge: keeping nothing is what it
        // was made for, not a failure.
        Assert.False(Start(PreferenceStore.InMemory()).notice.badgeShown);
        Assert.Equal(
            "Progress is not being saved: there is no home folder to keep it in.",
            Words.English.Notice(Assert.Single(prefs.PlayerNotices))
        );
    }
}
