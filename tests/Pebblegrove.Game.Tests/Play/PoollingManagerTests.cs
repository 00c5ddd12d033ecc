/*
 * Checks how tile bursts, lock, collect and star effects and score numbers are lent out, taken
 * back after a delay and lent again. Most tests take effects from a HudFixture's pools, run the
 * clock to just before or after the return time, then compare the pool's list with the objects in
 * the scene. createdCount tells reuse from creation, since it rises only when a pool had nothing
 * to give. Scene changes are tested too, because the pools outlive the scene while an effect still
 * showing does not. The last tests keep score numbers within the board's edges.
 */
namespace Pebblegrove.Game.Tests.Play;

public class PoollingManagerTests
{
    /// <summary>
    /// The builder makes nothing, so after loading such a scene the objects left are those that
    /// outlived the old one.
    /// </summary>
    private static void RegisterEmptyScene(HudFixture f, string name) =>
        f.engine.Scenes.Register(name, _ => { });

    [Fact]
    public void Twelve_red_removals_come_back_after_a_second_and_are_reused_oldest_first()
    {
        var f = new HudFixture();
        var red = f.pools.ListEffect_Red;
        // No frame passes between the twelve calls, so none can be back in time for the next and
        // each must be created.
        for (var i = 0; i < 12; i++)
            f.pools.GetToPool(TileBlock.TypeBlock.RED, new Vector3(i * 0.69f, -2, 1));

        Assert.Equal(12, f.pools.createdCount);
        Assert.Empty(red);
        var made = f.SceneObjects("Effect_RED");
        Assert.Equal(12, made.Count);
        Assert.Equal(new Vector3(3 * 0.69f, -2, 1), made[3].transform.position);

        // Stops 0.05 s short of the one-second return; the next run ends as far beyond it.
        f.Run(0.95f);
        Assert.Empty(red);
        f.Run(0.1f);
        // The pool holds the same objects in the order they were taken, which makes reuse from the
        // front oldest first.
        Assert.Equal(made, red);
        // A returned effect is switched off, moved under the pools' own object and set to its
        // origin; that parent is what carries it over a scene change.
        Assert.All(red, e => Assert.False(e.ActiveSelf));
        Assert.All(red, e => Assert.Same(f.pools.transform, e.transform.parent));
        Assert.All(red, e => Assert.Equal(Vector3.Zero, e.transform.localPosition));

        f.pools.GetToPool(TileBlock.TypeBlock.RED, new Vector3(1, 1, 1));
        f.pools.GetToPool(TileBlock.TypeBlock.RED, new Vector3(2, 1, 1));

        Assert.Equal(12, f.pools.createdCount);
        // The first two left from the front and the other ten kept their order.
        Assert.Equal(made.Skip(2), red);
        Assert.True(made[0].ActiveSelf);
        // A lent effect is taken out from under the pools, so it belongs to the scene again and
        // its position is a world position.
        Assert.Null(made[0].transform.parent);
        Assert.Equal(new Vector3(1, 1, 1), made[0].transform.position);
        Assert.Equal(new Vector3(2, 1, 1), made[1].transform.position);
    }

    /// <summary>
    /// Two kinds with no burst, and a value cast from -1, must be ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(TileBlock.TypeBlock.OBSTACLE)]
    [InlineData(TileBlock.TypeBlock.RABBIT)]
    [InlineData((TileBlock.TypeBlock)(-1))]
    public void Kinds_that_are_never_removed_as_tiles_show_nothing(TileBlock.TypeBlock kind)
    {
        var f = new HudFixture();
        f.pools.GetToPool(kind, Vector3.Zero);
        // Runs past the one-second return, so a return started for nothing would also have come
        // due.
        f.Run(1.1f);

        Assert.Equal(0, f.pools.createdCount);
    }

    public static TheoryData<string, float> PutBackTimes =>
        new()
        {
            { "colour", 1f },
            { "lock", 1.5f },
            { "collect", 1f },
            { "star", 1f },
        };

    [Theory]
    [MemberData(nameof(PutBackTimes))]
    public void Each_effect_comes_back_after_its_own_time(string effect, float seconds)
    {
        var f = new HudFixture();
        var pm = f.pools;
        // Pairs the call that takes an effect with the list it must come back to, so one test body
        // serves all four. The last arm stands for "star".
        var (take, pool) = effect switch
        {
            "colour" => (
                (Action)(() => pm.GetToPool(TileBlock.TypeBlock.GREEN, Vector3.One)),
                pm.ListEffect_Green
            ),
            "lock" => (() => pm.GetPoolEffectLock(Vector2.One), pm.ListEffect_Lock),
            "collect" => (
                () => pm.GetPoolEffectCollectItem(Vector2.One),
                pm.ListEffect_CollectItem
            ),
            _ => (() => pm.GetPoolEffectStarTop(Vector2.One), pm.ListEffect_StarStop),
        };

        take();
        var shown = FirstTaken(f, effect);
        // The two-dimensional takers place their effect at depth 0.
        Assert.Equal(effect == "colour" ? 1f : 0f, shown.transform.position.Z);

        // For the lock this checks at 1.45 s and then 1.55 s, for the others at 0.95 s and 1.05 s,
        // so a wrong delay fails on one side.
        f.Run(seconds - 0.05f);
        Assert.Empty(pool);
        f.Run(0.1f);
        Assert.Equal(new[] { shown }, pool);
    }

    /// <summary>
    /// Finds the effect by its object name. Single also fails if one call made two, or if the name
    /// does not match.
    /// </summary>
    private static GameObject FirstTaken(HudFixture f, string effect) =>
        f.SceneObjects(
                effect switch
                {
                    "colour" => "Effect_GREEN",
                    "lock" => "Effect_Lock",
                    "collect" => "Effect_CollectItem",
                    _ => "Effect_StarTop",
                }
            )
            .Single();

    [Fact]
    public void An_effect_whose_scene_ended_is_dropped_quietly()
    {
        var f = new HudFixture();
        RegisterEmptyScene(f, "Next");
        f.pools.GetPoolEffectLock(Vector2.Zero);
        f.pools.GetPoolEffectStarTop(Vector2.One);
        // The star is due back after 1 s and the lock after 1.5 s, so at 1.05 s one is parked and
        // the other still out.
        f.Run(1.05f);
        Assert.Single(f.pools.ListEffect_StarStop);

        // The star effect is back in its pool, the lock effect is still showing when the scene goes.
        f.engine.Scenes.LoadScene("Next");
        // Brings the clock to about 2.05 s, past the lock's return time, so a return left pending
        // would meet an object that is gone.
        f.Run(1f);

        Assert.Same(f.pools, f.GameRun.poollingManager);
        Assert.True(f.pools.IsAlive);
        Assert.Empty(f.pools.ListEffect_Lock);
        Assert.Single(f.pools.ListEffect_StarStop);
        Assert.DoesNotContain(
            f.engine.Log.Lines,
            l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("failed")
        );

        // The next lock break makes a new one; the pooled star is reused.
        f.pools.GetPoolEffectLock(Vector2.Zero);
        f.pools.GetPoolEffectStarTop(Vector2.Zero);
        // One lock and one star at first, then a second lock in place of the lost one; a fourth
        // would mean the star was not reused.
        Assert.Equal(3, f.pools.createdCount);
    }

    [Fact]
    public void A_later_play_scene_keeps_the_first_pools_and_their_objects()
    {
        var f = new HudFixture();
        f.pools.GetToPool(TileBlock.TypeBlock.BLUE, Vector3.Zero);
        // Lets the burst return first: parked under the pools it survives the load, whereas one
        // still showing would be lost.
        f.Run(1.05f);

        RegisterEmptyScene(f, "Again");
        f.engine.Scenes.LoadScene("Again");
        // A second session on the same engine must find the run's existing pools instead of adding
        // another manager.
        var later = GamePlayScene.NewSession(f.engine);
        f.Step();

        Assert.Same(f.pools, later.Pools);
        Assert.Single(f.engine.AllComponents.OfType<PoollingManager>());
        later.Pools.GetToPool(TileBlock.TypeBlock.BLUE, Vector3.One);
        // The count stays at one and the list is empty, so the burst handed out is the one made in
        // the first scene.
        Assert.Equal(1, f.pools.createdCount);
        Assert.Empty(f.pools.ListEffect_Blue);
    }

    [Fact]
    public void The_score_number_floats_away_and_is_reused()
    {
        var f = new HudFixture();
        var at = new Vector3(0.5f, -1, 1);
        f.pools.GetEffectScore(at, 40);

        var number = f.SceneObjects("Effect_Score").Single();
        var text = number.GetComponent<OrderText>()!;
        Assert.Equal("40", text.txt!.text);
        Assert.Equal(at, number.transform.position);
        // The drawing layer is checked only after a frame, unlike the text and position, which are
        // right at once.
        f.Step();
        Assert.Equal("item", text.render!.sortingLayerName);

        f.Run(OrderText.RiseTime + 0.05f);
        Assert.True(number.transform.position.Y > at.Y + 0.5f);
        // Text and outline have separate colours, and both must have faded, or an outline would
        // stay on screen without its text.
        Assert.Equal((0f, 0f), (text.txt.color.a, text.txt.outline.a));
        f.Run(PoollingManager.TimeBack);
        // This pool lists the OrderText components, not their game objects as the effect pools do.
        Assert.Equal(new[] { text }, f.pools.ListEffect_Score);
        Assert.False(number.ActiveSelf);

        f.pools.GetEffectScore(new Vector3(2, 2, 1), 810);
        Assert.Empty(f.pools.ListEffect_Score);
        Assert.True(number.ActiveSelf);
        // Reuse has to undo the fade on both colours; otherwise the second number would be
        // invisible.
        Assert.Equal(("810", 1f, 1f), (text.txt.text, text.txt.color.a, text.txt.outline.a));
        Assert.Equal(1, f.pools.createdCount);
    }

    [Fact]
    public void Score_numbers_left_in_an_ended_scene_are_not_handed_out()
    {
        var f = new HudFixture();
        RegisterEmptyScene(f, "Next");
        f.pools.GetEffectScore(Vector3.Zero, 90);
        f.Run(2f);
        Assert.Single(f.pools.ListEffect_Score);

        f.engine.Scenes.LoadScene("Next");
        // The parked number went with its scene, unlike a parked burst, so the pool must pass over
        // its dead entry and make a second one.
        f.pools.GetEffectScore(Vector3.One, 160);

        var shown = f.SceneObjects("Effect_Score").Single();
        Assert.Equal("160", shown.GetComponent<OrderText>()!.txt!.text);
        Assert.Equal(2, f.pools.createdCount);
    }

    [Fact]
    public void Bursts_draw_in_their_layer_and_fade_out()
    {
        var f = new HudFixture();
        f.pools.GetToPool(TileBlock.TypeBlock.YELLOW, Vector3.Zero);
        var burst = f.SceneObjects("Effect_YELLOW").Single().GetComponent<EffectBurst>()!;
        // Six frames are 0.1 s, long enough for the burst to have pieces to draw and well before
        // they fade.
        f.Step(6);

        // The pieces are drawn by children of the burst, so they are picked out by their parent.
        var drawn = new DrawListBuilder()
            .Build(f.engine)
            .Where(d => d.Source.transform.parent == burst.transform)
            .ToList();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, d => Assert.Equal(SortingLayers.IndexOf("Effect"), d.Layer));
        Assert.Contains(drawn, d => d.Color.r == Art.TileColor(TileBlock.TypeBlock.YELLOW).r);

        // At about 0.7 s nothing is drawn any more, so the burst has faded before it is switched
        // off and pooled at 1 s.
        f.Run(0.6f);
        Assert.DoesNotContain(
            new DrawListBuilder().Build(f.engine),
            d => d.Source.transform.parent == burst.transform
        );
    }

    [Theory]
    [InlineData(-2.9f, 4410, -1.8f)] // over column 0: moved in until its left edge meets the board's
    [InlineData(2.9f, 4410, 1.8f)] // over column 8: the same from the right
    [InlineData(0.5f, 4410, 0.5f)] // over the middle: left where it is
    [InlineData(-2.5f, 40, -2.5f)] // a short number that fits is left where it is
    public void Keep_inside_moves_a_number_in_from_the_edge_only(float x, int score, float expected)
    {
        // A board 6.21 units wide, numbers 0.55 units tall.
        var half = OrderText.HalfWidth(score, 0.55f);
        var at = OrderText.KeepInside(x, half, -3.105f, 3.105f);
        // Equal values mark a row that must not move, compared exactly. For a moved row only the
        // sign of the expected value is used; the place is worked out as 3.105 less half the
        // number's width.
        if (x == expected)
            Assert.Equal(expected, at);
        else
            Assert.Equal(Math.Sign(expected) * (3.105f - half), at, 4);
        Assert.InRange(at - half, -3.105f - 1e-4f, 3.105f + 1e-4f);
        Assert.InRange(at + half, -3.105f - 1e-4f, 3.105f + 1e-4f);
        // Too wide for the board: centred over it.
        Assert.Equal(0, OrderText.KeepInside(x, 4, -3.105f, 3.105f));
    }

    [Fact]
    public void The_score_of_a_group_in_the_left_column_stays_over_the_board()
    {
        // The ones in the two left columns form a group of 1 + 5 × 2 = 11 tiles, worth 11 × 11 ×
        // 10 = 1,210 points, wide enough to cross the edge if centred on column 0.
        var rows = Board.BoardFixture.Stack(
            Board.BoardFixture.Empty(4),
            new[]
            {
                "1 2 3 4 5 6 2 3 4",
                "1 1 3 4 5 6 2 3 4",
                "1 1 2 5 6 2 3 4 5",
                "1 1 2 3 4 5 6 2 3",
                "1 1 4 5 6 2 3 4 5",
                "1 1 2 3 4 5 6 2 3",
            }
        );
        var f = Board.BoardFixture.Start(rows);
        f.Tap(0, 0);
        f.Engine.Step(1f / 60);

        var grid = f.Board.gridContainer.transform;
        // The grid is centred on its nine columns and its scale is one column's width: the edge
        // lies 4.5 columns left of centre, the middle of column 0 four.
        var left = grid.position.X - 4.5f * grid.lossyScale.X;
        var tapped = grid.position.X - 4 * grid.lossyScale.X;
        OrderText? shown = null;
        // Keeps the first active object that has an OrderText and passes over the rest.
        f.Engine.ForEachObject(go => shown ??= go.ActiveSelf ? go.GetComponent<OrderText>() : null);
        Assert.NotNull(shown);
        Assert.Equal("1210", shown.txt!.text);
        var x = shown.transform.position.X;
        // Being right of the tapped column's middle proves the shift; the check below proves that
        // it was far enough.
        Assert.True(x > tapped, "the number was not moved in from the edge");
        Assert.True(
            x - OrderText.HalfWidth(1210, shown.LineHeight) >= left - 1e-4f,
            $"the number starts at {x - OrderText.HalfWidth(1210, shown.LineHeight)}, left of the board at {left}"
        );
    }
}
