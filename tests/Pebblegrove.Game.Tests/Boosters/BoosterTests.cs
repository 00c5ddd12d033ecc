using System.Globalization;
using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.Boosters;

/// <summary>Boosters dragged from the bar and let go over the board, through the same pointer events as in the window.</summary>
public class BoosterTests
{
    // Ten full rows, no two touching tiles alike except the pair of 7s top right, which keeps a move
    // on the board so it is not lost while a booster settles.
    private static readonly string[] Full =
    {
        "3 4 5 6 1 2 3 7 7",
        "7 1 2 3 4 5 6 1 2",
        "4 5 6 7 1 2 3 4 5",
        "1 2 3 4 5 6 7 1 2",
        "5 6 7 1 2 3 4 5 6",
        "2 3 4 5 6 7 1 2 3",
        "6 7 1 2 3 4 5 6 7",
        "3 4 5 6 7 1 2 3 4",
        "7 1 2 3 4 5 6 7 1",
        "4 5 6 7 1 2 3 4 5",
    };

    private static ControllerBooster Bar(BoardFixture f) => f.Bar;

    private static void Drag(BoardFixture f, Units.TypeBooster type, int row, int col) =>
        Assert.Null(BoosterSim.Drag(f.Sim, type, row, col));

    private static int ColourTiles(BoardFixture f)
    {
        var n = 0;
        for (var r = 0; r < f.Units.HIGHT; r++)
        for (var c = 0; c < f.Units.WIDTH; c++)
            n += f.At(r, c) is { isHit: true } ? 1 : 0;
        return n;
    }

    private static (int moves, int score, float? star) Play(BoardFixture f) =>
        (f.Units.MOVE, f.Hud.scoreNew, SimReport.StarFill(f.GameRun));

    [Theory]
    [InlineData(Units.TypeBooster.HAMMER, 0.05f)]
    [InlineData(Units.TypeBooster.COLUMN, 0f)]
    [InlineData(Units.TypeBooster.BOMB, 0f)]
    [InlineData(Units.TypeBooster.SPECIAL_COLOR, 0f)]
    public void At_a_bar_of_030_every_booster_applies_and_spends_no_move_score_or_star(
        Units.TypeBooster type,
        float fillAfter
    )
    {
        var f = BoardFixture.Start(Full);
        Bar(f).SetFill(0.30f);
        var target = f.At(4, 4)!;
        var sameColour = 0;
        for (var r = 0; r < 10; r++)
        for (var c = 0; c < 9; c++)
            sameColour += f.At(r, c)!.typeBlock == target.typeBlock ? 1 : 0;
        var expectedGone = type switch
        {
            Units.TypeBooster.HAMMER => 1,
            Units.TypeBooster.COLUMN => 10,
            Units.TypeBooster.BOMB => 9,
            _ => sameColour,
        };
        var before = Play(f);
        var tiles = ColourTiles(f);

        Drag(f, type, 4, 4);
        // Paid on release, before the sequence has done anything.
        Assert.Equal(fillAfter, Bar(f).Fill, 4);
        f.Settle();

        Assert.False(target.IsAlive);
        Assert.Equal(tiles - expectedGone, ColourTiles(f));
        Assert.Equal(before, Play(f));
        Assert.False(f.Units.USE_BOOSTER);
    }

    // What the shop sells for each booster of the bar.
    private static string BoughtKey(Units.TypeBooster type) =>
        type switch
        {
            Units.TypeBooster.HAMMER => PrefKeys.NumberThunderH,
            Units.TypeBooster.COLUMN => PrefKeys.NumberThunderV,
            Units.TypeBooster.BOMB => PrefKeys.NumberBomb,
            _ => PrefKeys.NumberSpecial,
        };

    private static string? BoughtOnIcon(Booster icon) =>
        icon.transform.Find("Bought")?.Find("BoughtText")?.gameObject.GetComponent<Text>()?.text;

    [Theory]
    // The bar short of the cost: a bought one pays, and the bar keeps its fill.
    [InlineData(0.00f, Units.TypeBooster.BOMB, 2, 0.00f, 1)]
    [InlineData(0.30f, Units.TypeBooster.SPECIAL_COLOR, 1, 0.30f, 0)]
    [InlineData(0.24f, Units.TypeBooster.HAMMER, 1, 0.24f, 0)]
    // The bar holds the cost: it pays as ever, and the bought one is kept.
    [InlineData(0.30f, Units.TypeBooster.HAMMER, 1, 0.05f, 1)]
    [InlineData(0.50f, Units.TypeBooster.COLUMN, 3, 0.15f, 3)]
    // Nothing bought: the bar's own rules, a cost above the fill leaving it empty.
    [InlineData(0.30f, Units.TypeBooster.SPECIAL_COLOR, 0, 0.00f, 0)]
    public void A_bought_booster_pays_when_the_bar_is_short_of_its_cost(
        float fill,
        Units.TypeBooster type,
        int bought,
        float fillAfter,
        int boughtAfter
    )
    {
        var f = BoardFixture.Start(Full);
        var key = BoughtKey(type);
        f.Session.Bought.Set(type, bought);
        Bar(f).SetFill(fill);
        f.Sim.Step();
        var icon = BoosterSim.IconOf(f.Engine, type)!;
        Assert.Equal(bought.ToString(CultureInfo.InvariantCulture), BoughtOnIcon(icon));
        var target = f.At(4, 4)!;
        var saves = f.Engine.Prefs.SaveCount;

        Drag(f, type, 4, 4);

        Assert.Equal(fillAfter, Bar(f).Fill, 4);
        Assert.Equal(boughtAfter, f.Engine.Prefs.GetInt(key));
        // stored at once, before the booster's sequence has run
        Assert.Equal(saves + (boughtAfter < bought ? 1 : 0), f.Engine.Prefs.SaveCount);
        f.Settle();
        Assert.False(target.IsAlive);
        Assert.Equal(boughtAfter.ToString(CultureInfo.InvariantCulture), BoughtOnIcon(icon));
    }

    [Fact]
    public void With_the_bar_low_and_nothing_bought_a_drag_does_nothing_and_the_icon_stays_veiled()
    {
        var f = BoardFixture.Start(Full);
        f.Session.Bought.Set(Units.TypeBooster.COLUMN, 1);
        Bar(f).SetFill(0.2f);
        f.Sim.Step();
        var rows = f.Rows(9);

        Drag(f, Units.TypeBooster.BOMB, 4, 4);
        f.Sim.RunSeconds(1.5);

        Assert.Equal(rows, f.Rows(9));
        Assert.True(
            BoosterSim.IconOf(f.Engine, Units.TypeBooster.BOMB)!.dim!.gameObject.ActiveSelf
        );
        // the bought column booster can be picked up with the same bar
        Assert.False(
            BoosterSim.IconOf(f.Engine, Units.TypeBooster.COLUMN)!.dim!.gameObject.ActiveSelf
        );
    }

    // An eleven-row board: its top row of stones keeps the window on rows 10 to 1, so row 0 lies below it.
    private static readonly string[] Targets =
    {
        "9 9 9 9 9 9 9 9 9",
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        ". . . . . . . . .",
        "3 4 . . . . . . .",
        "8 9 . . . . . . .",
        "1 2 3 4 5 6 7 1 2",
        "2 3 4 5 6 7 1 2 3",
    };

    [Theory]
    [InlineData(0.20f, 1, 3, false)] // a colour tile, but the bar is too low
    [InlineData(0.90f, 2, 1, false)] // a stone
    [InlineData(0.90f, 2, 0, false)] // a rabbit
    [InlineData(0.90f, 6, 5, false)] // an empty place
    [InlineData(0.90f, 0, 4, false)] // a tile below the play window
    [InlineData(0.90f, 1, 3, true)] // a colour tile, but the game is paused
    public void A_release_that_hits_no_usable_tile_does_nothing_and_costs_nothing(
        float fill,
        int row,
        int col,
        bool paused
    )
    {
        var f = BoardFixture.Start(Targets, rabbits: 1);
        Assert.Equal(1, f.Board._grid.row - f.Board.rowShow + 1);
        Bar(f).SetFill(fill);
        var rows = f.Rows(10);
        f.Units.GAME_PAUSE = paused;
        foreach (var type in Enum.GetValues<Units.TypeBooster>())
        {
            Drag(f, type, row, col);
            f.Sim.RunSeconds(1.5);
        }

        Assert.Equal(rows, f.Rows(10));
        Assert.Equal(fill, Bar(f).Fill, 4);
        Assert.DoesNotContain(
            f.SoundOps,
            o => o is "Bomb" or "Special" or "Column" or "BlockClick"
        );
        Assert.False(f.Units.USE_BOOSTER);
    }

    [Fact]
    public void A_hammer_on_a_locked_tile_only_unlocks_it()
    {
        // Column 0 is open at the bottom: any left-shift pass would move the 2 of column 1 into it.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { ". . 5 . . . . 7 7", ". 3 4 . . . . 1 2", ". 2 3L 4 . . . 2 1" }
        );
        var f = BoardFixture.Start(rows);
        Bar(f).SetFill(0.5f);
        var locked = f.At(0, 2)!;
        Drag(f, Units.TypeBooster.HAMMER, 0, 2);
        f.Settle();

        Assert.True(locked.IsAlive);
        Assert.False(locked.isLock);
        Assert.True(locked.childLock!.IsDestroyed);
        Assert.Equal(". 2 3 4 . . . 2 1", f.Row(0));
        Assert.Equal(". 3 4 . . . . 1 2", f.Row(1));
        Assert.Equal(1, f.CountSound("BlockLock"));
        Assert.Equal(0, f.CountSound("BlockClick"));
        Assert.Equal(0.25f, Bar(f).Fill, 4);
    }

    [Theory]
    [InlineData(5, 4, 9)]
    [InlineData(5, 0, 6)] // column 0: nothing to its left
    [InlineData(10, 4, 6)] // the top row of the window: nothing above it
    [InlineData(10, 8, 4)] // the top right corner
    [InlineData(1, 0, 4)] // the bottom left corner of the window: row 0 lies outside it
    [InlineData(1, 4, 6)]
    public void The_bomb_square_keeps_only_cells_inside_the_columns_and_the_window(
        int row,
        int col,
        int count
    )
    {
        // Eleven full rows: the window is rows 10 to 1, so row 0 is outside it.
        var f = BoardFixture.Start(BoardFixture.Stack(new[] { "7 7 1 2 3 4 5 6 1" }, Full));
        var board = f.Board;
        Assert.Equal(10, board._grid.row);
        var area = board.GetChainBom(new Index(row, col));

        Assert.Equal(count, area.Count);
        Assert.All(area, i => Assert.True(board.IsIndexValid(i)));
        Assert.All(
            area,
            i => Assert.True(Math.Abs(i.row - row) <= 1 && Math.Abs(i.col - col) <= 1)
        );
        // The order: the row below first, each row from the right.
        Assert.Equal(area.OrderBy(i => i.row).ThenByDescending(i => i.col), area);
    }

    [Fact]
    public void A_bomb_in_the_corner_clears_only_the_four_cells_inside()
    {
        var f = BoardFixture.Start(Full);
        Bar(f).SetFill(1f);
        Drag(f, Units.TypeBooster.BOMB, 9, 0);
        // Before the falls: exactly (9,0), (9,1), (8,0), (8,1) are gone.
        f.Sim.RunSeconds(0.2);
        Assert.Equal(". . 5 6 1 2 3 7 7", f.Row(9));
        Assert.Equal(". . 2 3 4 5 6 1 2", f.Row(8));
        Assert.Equal("4 5 6 7 1 2 3 4 5", f.Row(7));
        Assert.Equal(1, f.CountSound("Bomb"));
        Assert.Equal(1, f.CountSound("BlockClick"));
        f.Settle();
        Assert.Equal(Full.Length * 9 - 4, ColourTiles(f));
    }

    [Fact]
    public void A_bomb_over_only_locked_tiles_unlocks_them_and_ends()
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { ". . . . . . . 7 7", "1L 2L . . . . . 5 6", "2L 1L . . . . . 6 5" }
        );
        var f = BoardFixture.Start(rows);
        Bar(f).SetFill(0.5f);
        Drag(f, Units.TypeBooster.BOMB, 0, 0);
        f.Settle();

        Assert.Equal("1 2 . . . . . 5 6", f.Row(1));
        Assert.Equal("2 1 . . . . . 6 5", f.Row(0));
        Assert.Equal(4, f.CountSound("BlockLock"));
        Assert.Equal(0, f.CountSound("BlockClick"));
        Assert.Equal(0.05f, Bar(f).Fill, 4);
    }

    [Fact]
    public void The_column_goes_from_the_bottom_up_one_tile_every_005_s_with_a_zap_each()
    {
        var rows = (string[])Full.Clone();
        rows[6] = "6 7 1 2 3L 4 5 6 7"; // (3, 4) is locked: unlocked, not removed
        var f = BoardFixture.Start(rows);
        Bar(f).SetFill(0.35f);
        var tiles = Enumerable.Range(0, 10).Select(r => f.At(r, 4)!).ToArray();
        var goneAt = new double?[10];

        Drag(f, Units.TypeBooster.COLUMN, 5, 4);
        var released = f.Sim.Time;
        while (f.Sim.Time < released + 1)
        {
            f.Sim.Step();
            for (var r = 0; r < 10; r++)
                goneAt[r] ??= tiles[r].IsAlive ? null : f.Sim.Time - released;
        }

        Assert.True(tiles[3].IsAlive);
        Assert.False(tiles[3].isLock);
        var removed = Enumerable.Range(0, 10).Where(r => r != 3).ToArray();
        // One cell every 0.05 s, after the first wait of 0.05 s; the locked cell keeps its turn.
        foreach (var r in removed)
            Assert.InRange(goneAt[r]!.Value, 0.05 + 0.05 * r - 0.001, 0.05 + 0.05 * r + 0.034);
        Assert.Equal(9, f.CountSound("Thunder_V"));
        Assert.Equal(1, f.CountSound("Column"));
        f.Settle();
        // The unlocked tile fell to the bottom of the emptied column.
        Assert.Same(tiles[3], f.At(0, 4));
        Assert.Equal(0f, Bar(f).Fill, 4);
    }

    [Fact]
    public void The_special_colour_on_a_locked_tile_clears_its_colour_and_unlocks_the_locked_ones()
    {
        // The 1s: two free in the window, two locked in it (the target among them), one below it.
        var rows = new[]
        {
            "9 9 9 9 9 9 9 9 9",
            ". . . . . . . . .",
            ". . . . . . . . .",
            ". . . . . . . . .",
            ". . . . . . . . .",
            ". . . . . . . . .",
            ". . . . . . . . .",
            "1 3 5 6 7 6 7 7 .",
            "2 1L 4 2 1L 5 4 3 .",
            "3 2 1 3 2 4 3 2 .",
            "4 5 6 4 5 1 2 6 .",
        };
        var f = BoardFixture.Start(rows);
        Bar(f).SetFill(0.55f);
        var target = f.At(2, 1)!;
        var below = f.At(0, 5)!;
        var free = new[] { f.At(3, 0)!, f.At(1, 2)! };
        Drag(f, Units.TypeBooster.SPECIAL_COLOR, 2, 1);
        f.Sim.RunSeconds(0.2);

        Assert.True(target.IsAlive);
        Assert.False(target.isLock);
        Assert.False(f.At(2, 4)!.isLock);
        Assert.All(free, t => Assert.False(t.IsAlive));
        Assert.True(below.IsAlive);
        Assert.Equal(1, f.CountSound("Special"));
        Assert.Equal(1, f.CountSound("BlockClick"));
        Assert.Equal(0f, Bar(f).Fill, 4);
    }

    [Theory]
    [InlineData(Units.TypeBooster.HAMMER)]
    [InlineData(Units.TypeBooster.COLUMN)]
    [InlineData(Units.TypeBooster.BOMB)]
    public void A_rabbit_a_booster_brings_to_row_0_is_freed(Units.TypeBooster type)
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { "7 7 . . . . . . .", "8 3 . . . . . . .", "5 4 . . . . . . ." }
        );
        var f = BoardFixture.Start(rows);
        Bar(f).SetFill(1f);
        Drag(f, type, 0, 0);
        f.Settle();

        Assert.Equal(1, f.Board.countRabbit);
        Assert.True(f.Units.GAME_WIN);
    }

    [Theory]
    [InlineData(0.5f, new[] { "bom", "cyl_bom", "roi", "cyl_roi" })]
    [InlineData(0.49f, new[] { "bom", "cyl_bom" })]
    [InlineData(0.25f, new[] { "bom", "cyl_bom" })]
    [InlineData(0.2499f, new string[0])]
    [InlineData(0.75f, new[] { "bom", "cyl_bom", "roi", "cyl_roi", "thanhgia", "cyl_thanhgia" })]
    [InlineData(
        3f,
        new[] { "bom", "cyl_bom", "roi", "cyl_roi", "thanhgia", "cyl_thanhgia", "nhan", "cyl_nhan" }
    )]
    public void The_marks_light_from_their_quarter_on(float added, string[] lit)
    {
        var f = BoardFixture.Start(Full, runOpening: false);
        f.Sim.Step();
        Bar(f).UpdateProgressBooster(added);
        Assert.Equal(lit, Bar(f).LitMarks());
        Assert.Equal(Math.Min(added, 1f), Bar(f).Fill, 4);
        // Taking more than is there leaves the bar empty and every mark off.
        Bar(f).UpdateProgressBooster(-5);
        Assert.Equal(0f, Bar(f).Fill);
        Assert.Empty(Bar(f).LitMarks());
    }

    [Fact]
    public void A_group_tap_fills_the_bar_by_n_over_150()
    {
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(8),
            new[] { "1 1 1 . . . . 7 7", "1 1 2 . . . . 2 1" }
        );
        var f = BoardFixture.Start(rows);
        f.TapAndSettle(0, 0);
        Assert.Equal(5 / 150f, Bar(f).Fill, 5);
    }

    [Fact]
    public void The_icon_follows_the_pointer_and_returns_01_s_after_the_release()
    {
        var f = BoardFixture.Start(Full);
        Bar(f).SetFill(0.3f);
        var icon = BoosterSim.IconOf(f.Engine, Units.TypeBooster.BOMB)!;
        var rest = icon.transform.position;
        var cam = f.Engine.MainCamera!;
        var input = f.Engine.Input;
        var from = cam.WorldToScreenPoint(rest);
        var over = new Vector2(from.X - 40, from.Y - 300);

        input.PointerDown(from);
        f.Sim.Step();
        input.PointerMove(over);
        f.Sim.Step();
        input.PointerMove(over + new Vector2(5, 5));
        f.Sim.Step();
        Assert.True(f.Units.USE_BOOSTER);
        Assert.Equal(Units.TypeBooster.BOMB, f.Units.BOOSTER_SELECTED);
        var expected = cam.ScreenToWorldPoint(new Vector3(over + new Vector2(5, 5), 5));
        Assert.Equal(expected.X, icon.transform.position.X, 3);
        Assert.Equal(expected.Y, icon.transform.position.Y, 3);

        input.PointerUp(over);
        f.Sim.Step();
        Assert.True(f.Units.USE_BOOSTER);
        f.Sim.RunSeconds(0.12);
        Assert.False(f.Units.USE_BOOSTER);
        Assert.Equal(rest.X, icon.transform.position.X, 3);
        Assert.Equal(rest.Y, icon.transform.position.Y, 3);
    }

    [Fact]
    public void A_drag_below_a_quarter_moves_the_icon_but_picks_nothing_up()
    {
        var f = BoardFixture.Start(Full);
        Bar(f).SetFill(0.24f);
        var icon = BoosterSim.IconOf(f.Engine, Units.TypeBooster.HAMMER)!;
        var rest = icon.transform.position;
        var input = f.Engine.Input;
        var from = f.Engine.MainCamera!.WorldToScreenPoint(rest);
        input.PointerDown(from);
        f.Sim.Step();
        for (var i = 1; i <= 4; i++)
        {
            input.PointerMove(from - new Vector2(0, 50 * i));
            f.Sim.Step();
        }
        Assert.NotEqual(rest.Y, icon.transform.position.Y);
        Assert.False(f.Units.USE_BOOSTER);
    }

    [Theory]
    [InlineData(Units.TypeBooster.HAMMER, "EffectHammer", 0.4, -0.25, 0.25)]
    [InlineData(Units.TypeBooster.COLUMN, "EffectThunder_V", 1.0, 0, float.NaN)]
    [InlineData(Units.TypeBooster.BOMB, "EffectBomb", 2.0, 0, 0)]
    public void Each_effect_shows_over_its_target_for_its_time(
        Units.TypeBooster type,
        string name,
        double life,
        float dx,
        float dy
    )
    {
        var f = BoardFixture.Start(Full);
        Bar(f).SetFill(1f);
        var at = f.At(4, 4)!.transform.position;
        Drag(f, type, 4, 4);
        f.Sim.RunSeconds(0.07);
        var effect = f.Engine.Scenes.AllRoots().SingleOrDefault(g => g.name == name);
        Assert.NotNull(effect);
        var p = effect.transform.position;
        Assert.Equal(at.X + dx, p.X, 3);
        // The bolt stands over the whole column, centred on the screen's middle height.
        Assert.Equal(float.IsNaN(dy) ? 0 : at.Y + dy, p.Y, 3);
        f.Sim.RunSeconds(life - 0.1);
        Assert.False(effect.IsDestroyed);
        f.Sim.RunSeconds(0.1);
        Assert.True(effect.IsDestroyed);
    }
}
