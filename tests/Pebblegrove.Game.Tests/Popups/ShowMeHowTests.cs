namespace Pebblegrove.Game.Tests.Popups;

/// <summary>"Show me how" in the whole play scene: offered after a second loss, the line shown on the board, nothing kept.</summary>
public class ShowMeHowTests
{
    private static string? Run(LevelSimulator sim, string script) =>
        SimScript.Run(sim, SimScript.Parse(script));

    private static LevelSimulator Start(int level, int seed, string? levelText = null)
    {
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = level,
                Seed = seed,
                LevelText = levelText,
            }
        );
        Assert.True(sim.WaitForStart());
        return sim;
    }

    /// <summary>
    /// Loses the level on the board as it stands: one move left, spent on the first group found,
    /// and the out-of-moves loss is declared when the board comes to rest.
    /// </summary>
    private static void LoseOnce(LevelSimulator sim)
    {
        Assert.True(sim.WaitForStart());
        Assert.True(sim.WaitQuiet());
        var board = sim.Board!;
        sim.Units.MOVE = 1;
        var cell = FirstGroup(board) ?? throw new InvalidOperationException("no group to tap");
        sim.Tap(cell.row, cell.col);
        sim.WaitQuiet();
        Assert.True(sim.Units.GAME_LOSE);
        Assert.False(sim.Units.GAME_WIN);
        var end = sim.Time + 10;
        while (sim.Popups!.showPopup != PopupGame.ShowPopup.Popup_Lose && sim.Time < end)
            sim.Step();
        Assert.Equal(PopupGame.ShowPopup.Popup_Lose, sim.Popups.showPopup);
    }

    private static Index? FirstGroup(GameMannager board)
    {
        for (var r = board._grid.row; r > board._grid.row - board.rowShow; r--)
        {
            for (var c = 0; c < board.Units.WIDTH; c++)
            {
                if (board.GroupAt(new Index(r, c)).Count >= 2)
                    return new Index(r, c);
            }
        }
        return null;
    }

    /// <summary>Presses a button that starts the play scene again and waits for the new board to open.</summary>
    private static void Reload(LevelSimulator sim, string button)
    {
        var old = sim.Board;
        Assert.Null(Run(sim, $"button {button}"));
        var end = sim.Time + 10;
        // The run's flags are the old board's until the new one has started.
        while ((sim.Board == old || sim.Board == null || sim.Units.startPlay) && sim.Time < end)
            sim.Step();
        Assert.NotSame(old, sim.Board);
        Assert.True(sim.WaitForStart());
    }

    private static bool Offered(LevelSimulator sim) =>
        PopupSim.FindButton(sim.Engine, "Btn_ShowMeHow") != null;

    /// <summary>Two losses of the level, then the line asked for; returns the colours of the board lost.</summary>
    private static int[] LoseTwiceAndWatch(LevelSimulator sim)
    {
        LoseOnce(sim);
        Reload(sim, "Btn_Yes_GameOver");
        LoseOnce(sim);
        Assert.True(Offered(sim));
        var colours = sim.Board!.DealtColours();
        Reload(sim, "Btn_ShowMeHow");
        Assert.NotNull(ShowMeHowSim.Shown(sim));
        return colours;
    }

    [Fact]
    public void The_offer_comes_with_the_second_loss_of_the_same_level_in_a_run()
    {
        var sim = Start(4, 1);

        LoseOnce(sim);
        Assert.False(Offered(sim));
        Assert.Equal(1, sim.Run.Choice.LevelLosses[4]);

        // A loss of another level counts for that level only.
        sim.Run.Choice.LEVEL = 5;
        Reload(sim, "Btn_Yes_GameOver");
        LoseOnce(sim);
        Assert.False(Offered(sim));

        sim.Run.Choice.LEVEL = 4;
        Reload(sim, "Btn_Yes_GameOver");
        LoseOnce(sim);
        Assert.True(Offered(sim));
        Assert.Equal(2, sim.Run.Choice.LevelLosses[4]);
        Assert.Equal(1, sim.Run.Choice.LevelLosses[5]);
        // Nothing of it is stored: the count is the run's own.
        Assert.DoesNotContain(sim.Engine.Prefs.Ints.Keys, k => k.Contains("oss"));
    }

    [Fact]
    public void A_level_whose_file_differs_from_the_one_its_line_was_found_on_gets_no_offer()
    {
        var shipped = new TextResources();
        GameResources.Install(shipped);
        // The same level with a space more: it plays alike, but it is not the file the line was proven on.
        var text = shipped.Load("4")!.Replace("{\"objectgroup\": {", "{\"objectgroup\":  {");
        Assert.NotEqual(shipped.Load("4"), text);
        var sim = Start(4, 1, text);

        LoseOnce(sim);
        Reload(sim, "Btn_Yes_GameOver");
        LoseOnce(sim);

        Assert.Equal(2, sim.Run.Choice.LevelLosses[4]);
        Assert.False(Offered(sim));
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(4, 7)]
    [InlineData(4, 31)]
    [InlineData(9, 5)]
    [InlineData(9, 12345)]
    public void The_line_wins_on_the_colours_the_player_was_dealt_and_records_nothing(
        int level,
        int seed
    )
    {
        var sim = Start(level, seed);
        var prefs = sim.Engine.Prefs;
        var line = WinningLines.For(sim.Engine.Resources, level)!;

        LoseOnce(sim);
        Reload(sim, "Btn_Yes_GameOver");
        LoseOnce(sim);
        var dealt = sim.Board!.DealtColours();
        // Not the colours the line was found with.
        Assert.NotEqual(DrawOf(level, line.Seed), dealt);
        var ints = prefs.Ints.ToDictionary();
        var texts = prefs.Texts.ToDictionary();
        var countRate = sim.Run.Choice.countRate;
        var old = sim.Board;
        Assert.Null(Run(sim, "button Btn_ShowMeHow"));
        while (sim.Board == old || sim.Board == null)
            sim.Step();

        var show = ShowMeHowSim.Shown(sim);
        Assert.NotNull(show);
        Assert.True(sim.Board!.showingLine);
        Assert.Equal(dealt, sim.Board.DealtColours());

        // Before each tap its group glows and the hand is on it; the tap comes after the highlight.
        var lit = new List<int>();
        var end = sim.Time + 300;
        while (!show.finished && sim.Time < end)
        {
            // The board lights the group on the frame after the line picks it.
            var glowing = sim.Board.HoveredGroup;
            if (show.pointing && lit.Count == show.tapsShown && glowing.Count > 0)
            {
                Assert.Equal(sim.Board.lineGroup!.Count, glowing.Count);
                Assert.All(glowing, t => Assert.True(t.glow!.enabled));
                Assert.True(show.hand!.gameObject.ActiveSelf);
                lit.Add(glowing.Count);
            }
            // Once it has glided in, the fingertip rests on the cell about to be tapped.
            if (show.handOn)
            {
                var tap = line.Taps[show.tapsShown];
                var tip = show.hand!.transform.localPosition + ShowMeHow.FingerTip;
                Assert.Equal(tap.col - 4, tip.X, 0.01f);
                Assert.Equal(tap.row - 4, tip.Y, 0.01f);
                Assert.Contains(
                    sim.Board.HoveredGroup,
                    t => t.row == tap.row && t.column == tap.col
                );
            }
            sim.Step();
        }

        Assert.True(show.finished);
        Assert.True(show.won);
        Assert.True(sim.Units.GAME_WIN);
        Assert.Equal(line.Taps.Count, show.tapsShown);
        Assert.Equal(line.Taps.Count, lit.Count);
        Assert.All(lit, n => Assert.True(n >= 2));
        Assert.Equal(Model.Words.English[ShowMeHow.WonTitle], show.cardTitle!.text);
        sim.RunSeconds(5);
        // No win banner, no win popup, no star, no count towards the rate prompt, nothing stored.
        var popups = sim.Popups!;
        Assert.False(popups.rtSuccessWin!.gameObject.ActiveSelf);
        Assert.False(popups.popupWin!.ActiveSelf);
        Assert.Equal(PopupGame.ShowPopup.none, popups.showPopup);
        Assert.Equal(countRate, sim.Run.Choice.countRate);
        Assert.Equal(ints, prefs.Ints.ToDictionary());
        Assert.Equal(texts, prefs.Texts.ToDictionary());

        // Retry starts the level afresh, played by the player.
        Reload(sim, "Btn_Retry_ShowMeHow");
        Assert.Null(ShowMeHowSim.Shown(sim));
        Assert.False(sim.Board!.showingLine);
        Assert.False(sim.Units.GAME_WIN);
        var movesBefore = sim.Units.MOVE;
        var first = FirstGroup(sim.Board)!.Value;
        sim.Tap(first.row, first.col);
        Assert.Equal(movesBefore - 1, sim.Units.MOVE);
    }

    private static int[] DrawOf(int level, int seed)
    {
        var sim = new LevelSimulator(new SimOptions { Level = level, Seed = seed });
        sim.Step();
        return sim.Board!.DealtColours();
    }

    [Fact]
    public void The_player_only_watches_and_can_stop_the_line()
    {
        var sim = Start(4, 3);
        LoseTwiceAndWatch(sim);
        var show = ShowMeHowSim.Shown(sim)!;
        var board = sim.Board!;
        Assert.True(sim.WaitForStart());
        Assert.True(sim.WaitQuiet());

        // A click on a group, the keyboard's tap and the hint change nothing, and spend no move.
        var cells = SimReport.BoardLines(board);
        var moves = sim.Units.MOVE;
        var cell = FirstGroup(board)!.Value;
        Assert.Null(Run(sim, $"tap {cell.row} {cell.col}; key right; key enter; key h"));
        Assert.Equal(moves, sim.Units.MOVE);
        Assert.Equal(cells, SimReport.BoardLines(board));
        Assert.Empty(board.listHelp);
        Assert.False(board.focusFrame!.ActiveSelf);
        Assert.True(sim.Engine.UI.IsPointerOverUI);
        // The pause button is under the veil too.
        var pause = PopupSim.FindButton(sim.Engine, "BtnPause")!;
        var at = sim.Engine.MainCamera!.WorldToScreenPoint(pause.transform.position);
        sim.Engine.Input.PointerDown(new Vector2(at.X, at.Y));
        sim.Step();
        sim.Engine.Input.PointerUp(new Vector2(at.X, at.Y));
        sim.RunSeconds(1);
        Assert.False(sim.Units.GAME_PAUSE);

        Assert.Null(Run(sim, "key back"));
        Assert.True(show.finished);
        Assert.True(show.stopped);
        Assert.False(show.won);
        Assert.Equal(Model.Words.English[ShowMeHow.StoppedTitle], show.cardTitle!.text);
        var shown = show.tapsShown;
        sim.RunSeconds(5);
        Assert.Equal(shown, show.tapsShown);
        Assert.Null(board.lineGroup);

        Assert.Null(Run(sim, "wait 1; key back; wait 2"));
        Assert.Equal(Const.SCENE_LEVEL, sim.Engine.Scenes.ActiveScene.name);
    }
}
