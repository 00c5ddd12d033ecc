/*
 * Checks the keyboard focus frame twice: first as a picture, by reading its pixels, then as drawn
 * in a running board, by rebuilding the draw list after each step. Both tests find it through
 * BoardArt.FocusFrame, so the draw check relies on the board using that same picture object.
 */
namespace Pebblegrove.Game.Tests.Board;

public class FocusFrameTests
{
    /// <summary>
    /// Weighted brightness from 0 to 1 of the pixel whose red byte is at i; a grey of 200 gives
    /// about 0.78.
    /// </summary>
    static float Luma(byte[] px, int i) =>
        (0.3f * px[i] + 0.59f * px[i + 1] + 0.11f * px[i + 2]) / 255f;

    [Fact]
    public void The_frame_is_a_thick_bright_band_between_dark_rims()
    {
        // Across the middle row, from the left edge inward: glow or nothing, a dark rim, the
        // bright band, a dark rim, then the see-through middle where the tile shows.
        var frame = BoardArt.FocusFrame;
        var px = frame.Pixels;
        var y = frame.Height / 2;
        var runs = new List<(char kind, int length)>();
        for (var x = 0; x < frame.Width / 2; x++)
        {
            var i = (y * frame.Width + x) * 4;
            // Opacity is tested first, so the colour of a see-through pixel never counts; a
            // mid-tone becomes '?' and splits a run.
            var kind =
                px[i + 3] < 200 ? 'o'
                : Luma(px, i) > 0.75f ? 'b'
                : Luma(px, i) < 0.3f ? 'd'
                : '?';
            if (runs.Count > 0 && runs[^1].kind == kind)
                runs[^1] = (kind, runs[^1].length + 1);
            else
                runs.Add((kind, 1));
        }
        var band = runs.FindIndex(r => r.kind == 'b' && r.length >= 10);
        // Index 0 is refused as well as -1, since a dark rim has to come before the band.
        Assert.True(band > 0, $"no bright band 10 pixels thick: {string.Join(" ", runs)}");
        Assert.Contains(runs.Take(band), r => r.kind == 'd' && r.length >= 2);
        Assert.Contains(runs.Skip(band + 1), r => r.kind == 'd' && r.length >= 2);
        Assert.Equal('o', runs[^1].kind);
    }

    /// <summary>
    /// Climbs the parents from t, counting root itself as within.
    /// </summary>
    static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }

    [Fact]
    public void The_frame_is_drawn_round_a_rabbit_over_its_edge_and_breathes()
    {
        var f = BoardFixture.Start(
            BoardFixture.Stack(
                BoardFixture.Empty(8),
                new[] { "1 1 2 3 4 5 6 2 3", "8 2 3 4 5 6 2 3 4" }
            )
        );
        // The first arrow only places the focus at row 9, column 4; nine more downs and four lefts
        // reach (0, 0).
        f.Sim.Key(Key.Down);
        for (var i = 0; i < 9; i++)
            f.Sim.Key(Key.Down);
        for (var i = 0; i < 4; i++)
            f.Sim.Key(Key.Left);
        Assert.Equal(new Index(0, 0), f.Board.focus);
        var rabbit = f.At(0, 0)!;
        Assert.Equal(TileBlock.TypeBlock.RABBIT, rabbit.typeBlock);

        var sizes = new List<float>();
        // Seventy frames, about 1.2 seconds, gather enough widths to compare the smallest with the
        // largest.
        for (var k = 0; k < 70; k++)
        {
            f.Engine.Step(1f / 60);
            var drawn = new DrawListBuilder().Build(f.Engine).ToList();
            var frameAt = drawn.FindIndex(d => d.Picture == BoardArt.FocusFrame);
            Assert.True(frameAt >= 0, "the focus frame is not drawn");
            var frame = drawn[frameAt];
            // Drawn after (over) everything of the rabbit's cell.
            Assert.DoesNotContain(
                drawn.Skip(frameAt + 1),
                d => Within(d.Source.transform, rabbit.transform)
            );
            Assert.Equal(rabbit.transform.position.X, frame.Center.X, 3);
            sizes.Add(frame.Size.X);
        }
        var cell = f.Board.mapScale;
        // It stands beyond the cell's edge, and grows and shrinks a little as it breathes.
        Assert.True(
            sizes.Min() >= 1.2f * cell,
            $"the frame is {sizes.Min()} wide for a {cell} cell"
        );
        Assert.True(sizes.Max() / sizes.Min() >= 1.05f, "the frame does not move");
    }
}
