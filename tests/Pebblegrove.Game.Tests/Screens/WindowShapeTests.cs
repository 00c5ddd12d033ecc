/*
 * Opens the loading doors, the home screen, the map and the play screen at several window sizes
 * and looks for gaps in the backdrop. Each test sets the screen size first, loads its screen, and
 * names the pictures that count as backdrop through a predicate. AtRows picks three heights of the
 * view and passes each to AssertSpansTheView, which reads the draw list and sweeps it from left to
 * right.
 */
namespace Pebblegrove.Game.Tests.Screens;

/// <summary>Every screen's backdrop reaches both sides of the window, whatever its shape.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// Width then height: two upright windows and two lying ones, reaching from 0.45 to about 2.37
    /// times as wide as high.
    /// </summary>
    public static TheoryData<int, int> Shapes =>
        new()
        {
            { 540, 960 },
            { 960, 540 },
            { 1280, 540 },
            { 1080, 2400 },
        };

    /// <summary>
    /// Asserts that the drawn pictures among <paramref name="backdrop"/> that cross the height
    /// <paramref name="y"/> (world units) leave no gap from the left edge of the view to the right.
    /// </summary>
    static void AssertSpansTheView(GameEngine engine, Func<Picture, bool> backdrop, float y)
    {
        var cam = engine.MainCamera!;
        var half = cam.ViewSize.X / 2;
        // Keeps the backdrop sprites whose vertical extent crosses the row and turns each into its
        // left and right edge. Abs keeps the extents the right way round should a size be
        // negative. Sorting by left edge is what lets the sweep below find a gap in one pass.
        var spans = new DrawListBuilder()
            .Build(engine)
            .Where(d => d.Kind == DrawKind.Sprite && d.Picture != null && backdrop(d.Picture))
            .Where(d => MathF.Abs(d.Center.Y - y) <= MathF.Abs(d.Size.Y) / 2)
            .Select(d =>
                (
                    from: d.Center.X - MathF.Abs(d.Size.X) / 2,
                    to: d.Center.X + MathF.Abs(d.Size.X) / 2
                )
            )
            .OrderBy(s => s.from)
            .ToList();
        // Holds the right end of the stretch covered so far. With half = 5 and spans (-6, -1),
        // (-2, 3), (3, 6) it goes -5, -1, 3, 6 and passes; if the last span began at 4, the check
        // would fail with a gap from 3 to 4.
        var reached = -half;
        foreach (var (from, to) in spans)
        {
            Assert.True(
                from <= reached + 1e-3f,
                $"a gap from {reached} to {from} (the view spans ±{half})"
            );
            // Max, because a span lying inside an earlier one would otherwise pull the covered end
            // back.
            reached = MathF.Max(reached, to);
        }
        // Also catches a row with no backdrop at all, where the loop does not run and the covered
        // end is still the left edge.
        Assert.True(
            reached >= half - 1e-3f,
            $"the backdrop ends at {reached}; the view reaches {half}"
        );
    }

    static void AtRows(GameEngine engine, Func<Picture, bool> backdrop)
    {
        // The rows are fractions of the camera's half height around height 0, close to the bottom,
        // the middle and close to the top, so a camera centred elsewhere would need an offset.
        var h = engine.MainCamera!.orthographicSize;
        foreach (var k in new[] { -0.9f, 0f, 0.9f })
            AssertSpansTheView(engine, backdrop, k * h);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_doors_cover_the_whole_window_from_the_first_frame(int w, int h)
    {
        var f = new ScreensFixture();
        // Set before the game starts, since the doors have to fit the window in the very first
        // frame.
        f.engine.ScreenSize = new Vector2(w, h);
        GameBootstrap.Start(f.engine, new GameOptions { Seed = 1 });
        f.Step();
        AtRows(f.engine, p => p == Art.Door || p == Art.DoorWing);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Home_sky_and_hills_reach_both_sides(int w, int h)
    {
        var f = new ScreensFixture();
        f.engine.ScreenSize = new Vector2(w, h);
        f.Load<HomeControll>(Const.SCENE_HOME);
        f.Step();
        AssertSpansTheView(f.engine, p => p == Art.HomeBackground || p == Art.HomeWing, 0);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_meadow_of_the_map_reaches_both_sides(int w, int h)
    {
        var f = new ScreensFixture();
        f.engine.ScreenSize = new Vector2(w, h);
        f.Load<LevelController>(Const.SCENE_LEVEL);
        f.Step();
        // Every tile variant and its wing counts as meadow, so the check does not depend on which
        // variants lie along a row.
        var meadow = Enumerable
            .Range(0, Art.MapTileVariants)
            .SelectMany(i => new[] { Art.MapTile(i), Art.MapWing(i) })
            .ToHashSet();
        AtRows(f.engine, meadow.Contains);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_play_screens_meadow_reaches_both_sides(int w, int h)
    {
        var f = new ScreensFixture(realPlayScene: true);
        f.engine.ScreenSize = new Vector2(w, h);
        f.Choice.LEVEL = 1;
        f.Load<GameMannager>(Const.SCENE_GAMEPLAY);
        AtRows(f.engine, p => p == BoardArt.Meadow);
    }
}
