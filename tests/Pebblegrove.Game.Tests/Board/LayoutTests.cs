/*
 * Checks how a level is laid out before play: where the board scrolls to and when input opens, how
 * it fits the screen shape, the drawing order of tiles, and the draw of colours for the slots.
 * Each test starts its own board through BoardFixture with the opening left unplayed. The layout
 * tests then step the simulator one frame before reading positions or orders, while the two
 * opening tests go on to WaitForStart to time when play begins.
 */
namespace Pebblegrove.Game.Tests.Board;

public class LayoutTests
{
    /// <summary>
    /// Neighbours along a row or column always differ, so no group exists anywhere, whatever the
    /// row count.
    /// </summary>
    private static string[] Checker(int rows) =>
        Enumerable
            .Range(0, rows)
            .Select(r => r % 2 == 0 ? "2 3 2 3 2 3 2 3 2" : "3 2 3 2 3 2 3 2 3")
            .ToArray();

    [Theory]
    [InlineData(12, -1.38, 0.3)]
    [InlineData(10, 0.0, 0.1)]
    public void A_first_visit_scrolls_from_the_bottom_to_the_top_rows(
        int rows,
        double yGrid,
        double scroll
    )
    {
        var f = BoardFixture.Start(Checker(rows), firstVisit: true, runOpening: false);
        f.Sim.Step();
        // The target is known after one frame, before the scroll has run. Twelve rows are two more
        // than the ten-row window, at 0.69 a row: -2 * 0.69 = -1.38.
        Assert.Equal(yGrid, f.Board.yGrid, 3);
        Assert.Equal(1, f.Engine.Prefs.GetInt("LevelLoaded_13"));
        Assert.True(f.Sim.WaitForStart());
        // Input opens after the 0.3 s and 3 s waits plus the scroll, to within a frame.
        Assert.InRange(f.Sim.Time, 3.3 + scroll - 1e-3, 3.3 + scroll + 2.5 * LevelSimulator.Frame);
        Assert.Equal(yGrid, f.Board.gridContainer.transform.localPosition.Y, 3);
    }

    [Fact]
    public void A_repeat_visit_starts_at_the_play_position_and_opens_after_3_3_s()
    {
        var f = BoardFixture.Start(Checker(12), runOpening: false);
        f.Sim.Step();
        // Unlike a first visit, the container itself is already in place after one frame, so no
        // scroll time is added to the 3.3 s below.
        Assert.Equal(-1.38, f.Board.gridContainer.transform.localPosition.Y, 3);
        Assert.True(f.Sim.WaitForStart());
        Assert.InRange(f.Sim.Time, 3.3 - 1e-3, 3.3 + 1.5 * LevelSimulator.Frame);
    }

    [Theory]
    [InlineData(480, 1056, true, true, false)] // 2.2: the top bar moves down too
    [InlineData(480, 1008, true, false, false)] // exactly 2.1
    [InlineData(480, 960, true, false, false)] // exactly 2.0
    [InlineData(540, 960, true, false, true)] // 16:9
    [InlineData(480, 768, false, false, true)] // exactly 1.6
    public void The_board_fits_the_screen_shape(
        int width,
        int height,
        bool scaled,
        bool topMoved,
        bool counterMoved
    )
    {
        var f = BoardFixture.Start(
            Checker(10),
            screen: new Vector2(width, height),
            runOpening: false
        );
        f.Sim.Step();
        // The cast comes before the division, as whole numbers would give 0. 480 x 960 gives 0.5 /
        // 0.5625 = 0.889; 480 x 768 would give 1.11 but stays at 1.
        var expectedScale = scaled ? (float)width / height / 0.5625f : 1f;
        Assert.Equal(expectedScale, f.Board.transform.localScale.X, 4);
        Assert.Equal(topMoved, f.Board.rtTop!.anchoredPosition == new Vector2(0, -100));
        Assert.Equal(counterMoved, f.Board.rtMove!.anchoredPosition == new Vector2(-275, -11));
        Assert.Equal(counterMoved, f.Board.rtBtnPause!.anchoredPosition == new Vector2(300, 15));
    }

    [Fact]
    public void Drawing_orders_count_up_from_the_bottom_row_with_two_for_a_locked_cell()
    {
        // The last string is row 0, so numbering starts at its locked 1, which takes orders 0 and
        // 1.
        var rows = BoardFixture.Stack(
            BoardFixture.Empty(7),
            new[] { ". 8 . . . . . . .", ". 9L 2 . . . . . .", ". 1L 3 . . . . . 2" }
        );
        var f = BoardFixture.Start(rows, runOpening: false);
        f.Sim.Step();
        Assert.Equal(0, f.At(0, 1)!.spriteRender.sortingOrder);
        Assert.Equal(1, f.At(0, 1)!.spriteRenderLock.sortingOrder);
        Assert.Equal(2, f.At(0, 2)!.spriteRender.sortingOrder);
        Assert.Equal(3, f.At(0, 8)!.spriteRender.sortingOrder);
        // A stone marked locked in the file is not locked, though it still takes two orders.
        Assert.False(f.At(1, 1)!.isLock);
        Assert.Equal(4, f.At(1, 1)!.spriteRender.sortingOrder);
        Assert.Equal(6, f.At(1, 2)!.spriteRender.sortingOrder);
        Assert.Equal(7, f.At(2, 1)!.spriteRender.sortingOrder);

        // Renumbering skips nothing but the rabbit, which keeps its order.
        f.Board._grid.Remove(new Index(0, 1));
        f.Board.SetLayerBlock();
        Assert.Equal(0, f.At(0, 2)!.spriteRender.sortingOrder);
        Assert.Equal(1, f.At(0, 8)!.spriteRender.sortingOrder);
        Assert.Equal(2, f.At(1, 1)!.spriteRender.sortingOrder);
        // Had the rabbit been renumbered with the others, its order would have dropped below 7.
        Assert.Equal(7, f.At(2, 1)!.spriteRender.sortingOrder);
    }

    [Fact]
    public void The_colour_draw_keeps_yellow_for_slot_7_and_orders_the_other_six_evenly()
    {
        var f = BoardFixture.Start(Checker(10), runOpening: false);
        var counts = new Dictionary<string, int>();
        const int draws = 72000;
        for (var i = 0; i < draws; i++)
        {
            f.Board.RandomBlock();
            Assert.Equal((int)TileBlock.TypeBlock.YELLOW, f.Board.color7);
            var order = string.Concat(Enumerable.Range(1, 6).Select(s => f.Board.ColorOfSlot(s)));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }
        // Six colours have 6! = 720 orders. The sum below covers only orders that were seen, so a
        // missing one must be caught here.
        Assert.Equal(720, counts.Count);
        Assert.All(counts.Keys, k => Assert.Equal("012345", string.Concat(k.Order())));
        // 100 expected per order: a chi-square far above 720 degrees of freedom would mean a biased draw.
        var chi = counts.Values.Sum(n => (n - 100.0) * (n - 100.0) / 100.0);
        // An even draw gives about 719 with a standard deviation near 38, so both bounds lie over
        // four deviations away; the lower one catches a draw that is too regular.
        Assert.InRange(chi, 550, 900);
    }
}
