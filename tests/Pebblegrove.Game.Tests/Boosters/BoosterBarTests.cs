using System.Text.Json;
using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.Boosters;

/// <summary>The bar's level-skip controls, its layout on the play screen and the simulation steps.</summary>
public class BoosterBarTests
{
    /// <summary>
    /// Two 7s lie on top of columns 0 and 1, and no other equal tiles touch, so it is easy to see
    /// what a booster moved.
    /// </summary>
    private static readonly string[] Small = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "7 7 . . . . . . .", "1 2 3 . . . . . .", "2 3 4 . . . . . ." }
    );

    [Theory]
    [InlineData(5, 10, 6, 11)]
    [InlineData(0, 1, 1, 2)]
    public void Next_counts_the_level_as_finished_and_plays_the_one_after(
        int storedMax,
        int level,
        int storedAfter,
        int levelAfter
    )
    {
        var f = BoardFixture.Start(Small);
        f.Engine.Prefs.SetInt(PrefKeys.LevelFinishMax, storedMax);
        f.Choice.LEVEL = level;
        f.Bar.ButtonNext();

        Assert.Equal(storedAfter, f.Engine.Prefs.GetInt(PrefKeys.LevelFinishMax));
        Assert.Equal(levelAfter, f.Choice.LEVEL);
        Assert.True(f.Engine.Scenes.IsLoading);
    }

    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(int.MaxValue)]
    public void Next_after_the_last_level_plays_a_late_one_and_stores_no_level_past_the_last(
        int storedMax
    )
    {
        var f = BoardFixture.Start(Small);
        var levels = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            f.Engine.Prefs.SetInt(PrefKeys.LevelFinishMax, storedMax);
            f.Bar.ButtonNext();
            Assert.Equal(64, f.Engine.Prefs.GetInt(PrefKeys.LevelFinishMax));
            Assert.InRange(f.Choice.LEVEL, 30, 63);
            levels.Add(f.Choice.LEVEL);
        }
        Assert.True(levels.Count > 1, "the late level is drawn, not fixed");
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 1)]
    public void Previous_replays_the_level_before_but_never_goes_below_the_first(
        int level,
        int after
    )
    {
        var f = BoardFixture.Start(Small);
        f.Choice.LEVEL = level;
        f.Bar.ButtnPre();
        Assert.Equal(after, f.Choice.LEVEL);
        Assert.True(f.Engine.Scenes.IsLoading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_strip_sits_between_the_banner_and_the_board_and_offers_skips_only_to_developers(
        bool dev
    )
    {
        var f = BoardFixture.Start(Small);
        var canvas = SceneKit.CreateCanvas(f.Engine, "Probe", "UI", 5);
        f.GameRun.Options.DevMode = dev;
        GamePlayScene.CreateBoosterBar(canvas.transform, f.Session);
        var names = canvas.transform.Children.Select(c => c.gameObject.name).ToList();
        Assert.Equal(dev, names.Contains("BtnNext") && names.Contains("BtnPre"));
        Assert.Contains("BtnHint", names);

        // Every piece keeps inside the strip, clear of the banner below and the board above; only
        // the panel behind them reaches up to the board's edge and down under the banner, and the
        // once-only hint stands on the bar, below the board's edge, to point down at a booster.
        foreach (var child in canvas.transform.Children)
        {
            var rt = child.gameObject.GetComponent<RectTransform>()!;
            var (top, bottom) = child.gameObject.name switch
            {
                "BoosterStrip" => (GamePlayScene.StripPanelTop, GamePlayScene.StripPanelBottom),
                "BoosterHint" => (GamePlayScene.StripPanelTop, GamePlayScene.BoosterStripBottom),
                _ => (GamePlayScene.BoosterStripTop, GamePlayScene.BoosterStripBottom),
            };
            var y = rt.anchoredPosition.Y;
            Assert.InRange(y - rt.sizeDelta.Y / 2, bottom - 0.01f, top);
            Assert.InRange(y + rt.sizeDelta.Y / 2, bottom, top + 0.01f);
        }
        // The panel goes on past the screen's bottom edge (-640), rounded corners and all, so the
        // rows below the window never show where no banner is drawn.
        Assert.True(GamePlayScene.StripPanelBottom <= -640f - 30f);
        // The panel's top edge runs in the gap between the lowest row of the play window and the
        // hidden row below it: the one shows whole, nothing of the other peeks out. A tile's body
        // spans pixels 4 to 122 of its 128 (its shadow a few more below).
        var board = f.Board;
        var cam = f.Engine.MainCamera!;
        float CanvasY(float localY) =>
            (
                board.gridContainer.transform.TransformPoint(new Vector3(0, localY, 1)).Y
                - cam.transform.position.Y
            )
            * Canvas.ReferenceHeight
            / (2 * cam.orthographicSize);
        var lowestRowBottom = CanvasY(-4 - (126 - 64) / 128f);
        var hiddenRowTop = CanvasY(-5 + (64 - 4) / 128f);
        Assert.InRange(GamePlayScene.StripPanelTop, hiddenRowTop + 0.5f, lowestRowBottom - 0.5f);
        // The shop button sits in the strip's row of buttons.
        Assert.Equal(GamePlayScene.BoosterIconsY, GamePlayScene.ShopButtonPosition.Y);
    }

    /// <summary>
    /// Runs a script on the Small board and returns the report's boosters section, the error (null
    /// on success) and the simulator for a closer look. The report is built even when a step
    /// failed.
    /// </summary>
    private static (JsonElement section, string? error, LevelSimulator sim) Simulate(string script)
    {
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = 13,
                LevelText = BoardFixture.LevelJson(Small),
                Goals = new List<PropertyGoal> { new(Units.TypeRabit.RABBIT_1, 0) },
            }
        );
        var error = SimScript.Run(sim, SimScript.Parse(script));
        using var doc = JsonDocument.Parse(SimReport.Json(sim, error));
        // The document is disposed on return and its elements become unusable, so the section is
        // cloned to outlive it.
        return (doc.RootElement.GetProperty("boosters").Clone(), error, sim);
    }

    [Fact]
    public void Simulate_drags_a_booster_and_reports_the_bar_and_its_marks()
    {
        var (s, error, sim) = Simulate("wait; fill 0.8; booster hammer 1 0; wait");
        Assert.Null(error);
        // The hammer costs a quarter of the bar: 0.8 - 0.25 = 0.55.
        Assert.Equal(0.55, s.GetProperty("fill").GetDouble(), 4);
        Assert.Equal(
            new[] { "bom", "cyl_bom", "roi", "cyl_roi" },
            s.GetProperty("marks").EnumerateArray().Select(m => m.GetString())
        );
        // After the drop the booster is no longer in use, but BOOSTER_SELECTED still names the
        // last one chosen.
        Assert.False(s.GetProperty("USE_BOOSTER").GetBoolean());
        Assert.Equal("HAMMER", s.GetProperty("BOOSTER_SELECTED").GetString());
        Assert.Null(sim.Board!._grid.Get(2, 0)); // the 7 above fell into its place
    }

    /// <summary>
    /// The cases cover an unknown kind, a missing column, a row off the board, a fill above 1 and a
    /// fill that is not a number. Each must come back as an error text and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("wait; booster axe 1 1", "expected a kind")]
    [InlineData("wait; booster bomb 1", "expected a kind")]
    [InlineData("wait; booster bomb 40 1", "outside the board")]
    [InlineData("wait; fill 1.5", "expected a fill")]
    [InlineData("wait; fill half", "expected a fill")]
    public void Bad_booster_steps_say_what_was_wrong(string script, string message)
    {
        var (_, error, _) = Simulate(script);
        Assert.Contains(message, error);
    }
}
