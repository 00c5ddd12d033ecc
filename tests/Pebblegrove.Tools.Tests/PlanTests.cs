/*
 * Tests the level plan from two sides: one class ties it to the hand-drawn boards, the other holds
 * the sequence of levels to its difficulty rhythm. Both read the shared Plan.Entries, and boards
 * are matched to entries by piece name. Because levels are compared with their neighbours and
 * elements are followed through the whole plan, changing one entry can fail a check reported
 * against another level.
 */
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

public class PlanTests
{
    public static IEnumerable<object[]> PieceNames() =>
        SetPieces.All.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(PieceNames))]
    public void Every_set_piece_keeps_its_shape_and_every_rabbit_can_get_down(string name)
    {
        var layout = SetPieces.Get(name);
        // First throws when no entry names the piece, so an unplanned piece fails here too; if
        // several entries name it, only the first is built.
        var entry = Plan.Entries.First(e => e.PieceName == name);
        var data = LevelBuilder.Build(entry, 1, 0);
        Assert.Null(ShapeCheck.Static(data));
        Assert.True(layout.Rows >= 12, $"{name} has {layout.Rows} rows");
        for (var r = 0; r < layout.Rows; r++)
        for (var c = 0; c < Layout.W; c++)
            if (layout[r, c] == 'R')
                Assert.True(
                    LevelBuilder.CanEscape(layout, r, c),
                    $"{name}: the rabbit at row {r}, column {c} can never get down"
                );
    }

    [Fact]
    public void Every_set_piece_is_used_by_the_plan()
    {
        var used = Plan.Entries.Where(e => e.IsPiece).Select(e => e.PieceName).ToHashSet();
        // Fails both for a piece that no entry uses and for an entry naming an unknown piece; the
        // set drops repeats, so reusing a piece is allowed.
        Assert.Equal(SetPieces.All.Keys.Order(), used.Order());
    }
}

public class PlanRhythmTests
{
    [Fact]
    public void Rests_sit_below_both_neighbours_and_bosses_above_them()
    {
        foreach (var e in Plan.Entries.Where(e => e.Role is Role.Rest or Role.Boss))
        {
            // A level at either end of the plan has just one neighbour. The comparison is strict,
            // so a rest in band 2 needs neighbours in band 3 or higher.
            var around = Plan.Entries.Where(x => Math.Abs(x.Level - e.Level) == 1).ToList();
            Assert.All(
                around,
                x =>
                    Assert.True(
                        e.Role == Role.Rest ? e.Band < x.Band : e.Band > x.Band,
                        $"level {e.Level} ({Plan.Name(e.Role)}, band {e.Band}) beside level {x.Level} (band {x.Band})"
                    )
            );
        }
    }

    [Fact]
    public void Neighbours_bosses_aside_are_at_most_one_band_apart()
    {
        // Two bands apart is a step of 30 points for the typical player, and more for a weaker one.
        for (var level = 2; level <= Plan.Levels; level++)
        {
            var (a, b) = (Plan.For(level - 1), Plan.For(level));
            // Together with the rest rule above, this puts a rest exactly one band below any
            // neighbour that is not a boss.
            if (a.Role != Role.Boss && b.Role != Role.Boss)
                Assert.True(
                    Math.Abs(a.Band - b.Band) <= 1,
                    $"levels {a.Level} and {b.Level} are bands {a.Band} and {b.Band}"
                );
        }
    }

    [Fact]
    public void Every_element_is_taught_before_it_is_combined_and_comes_back_later()
    {
        foreach (var element in Plan.Entries.SelectMany(e => e.Elements).Distinct())
        {
            var at = Plan.Entries.Where(e => e.Elements.Contains(element)).ToList();
            var first = at[0];
            Assert.True(
                first.Role is Role.Teach or Role.Practise or Role.SetPiece || first.Level <= 12,
                $"{element} first appears in a {Plan.Name(first.Role)} level ({first.Level})"
            );
            // Still needed after the check above, which lets any role through up to level 12,
            // Combine included.
            Assert.DoesNotContain(at, e => e.Role == Role.Combine && e.Level == first.Level);
            if (element != "boosters")
                Assert.True(at.Count >= 2, $"{element} never comes back after level {first.Level}");
        }
    }

    [Theory]
    [InlineData(63, "it has 63 levels")]
    [InlineData(-1, "band 9")]
    public void A_plan_that_cannot_be_built_from_says_why(int count, string fault)
    {
        // A negative count marks the case that keeps the full plan and spoils one entry's band;
        // the list and the with-copy leave the shared plan untouched.
        var entries = Plan.Entries.Take(count < 0 ? Plan.Levels : count).ToList();
        if (count < 0)
            entries[4] = entries[4] with { Band = 9 };
        Assert.Contains(fault, Plan.Check(entries, Plan.Bands));
    }
}
