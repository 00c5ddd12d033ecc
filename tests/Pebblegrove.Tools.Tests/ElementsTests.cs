using Pebblegrove.Tools.Levels;

namespace Pebblegrove.Tools.Tests;

public class ElementsTests
{
    // Ten rows of plain tiles under the rows given, so every fixture is a whole board.
    private static LevelData Board(params string[] top) =>
        BoardText.Level(top.Concat(Enumerable.Repeat("123123123", 10)).ToArray());

    private static List<string> Seen(LevelData d) =>
        Elements.OnBoards.Where(s => s.On(d)).Select(s => s.Name).ToList();

    [Theory]
    [InlineData("stones", "121#21212")]
    [InlineData("holes", "1.1212121")]
    [InlineData("locks", "12a212121")]
    [InlineData("ledges", "12##21212")]
    [InlineData("pockets", "121#21212", "121.21212")]
    [InlineData("passage", "###1####2")]
    [InlineData("passage", "..##2##..")]
    [InlineData("guarded", "1R1212121", "1a1212121", "1b1212121")]
    [InlineData("column0", "R21212121")]
    public void An_element_is_seen_on_a_board_that_shows_it(string element, params string[] top)
    {
        Assert.Contains(element, Seen(Board(top)));
    }

    [Theory]
    // One lock under a rabbit is a lock, not a guard; a stone under it ends its column.
    [InlineData("guarded", "1R1212121", "1a1212121", "121212121")]
    [InlineData("guarded", "1R1212121", "1a1212121", "1#1212121", "1b1212121")]
    // A hole at the top of a column is no cave; three tiles in a row of stones are no narrow way.
    [InlineData("pockets", "1.1212121", "1#1212121")]
    [InlineData("passage", "###111###")]
    [InlineData("ledges", "1#1#1#1#1")]
    public void What_only_looks_like_an_element_is_not_one(string element, params string[] top)
    {
        Assert.DoesNotContain(element, Seen(Board(top)));
    }

    [Fact]
    public void The_plan_and_the_shipped_boards_teach_every_element_before_it_is_used()
    {
        Assert.Empty(Elements.Check(Plan.Entries));
        var goals = GoalTable.Parse(ShippedLevelsTests.Load(GoalTable.ResourceName));
        var boards = Enumerable
            .Range(1, Plan.Levels)
            .ToDictionary(
                l => l,
                l =>
                    LevelSet.LoadChecked(
                        ShippedLevelsTests.Load(
                            l.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        ),
                        l,
                        goals[l - 1].listTarGet,
                        $"level {l}"
                    )
            );
        Assert.Empty(Elements.Check(Plan.Entries, boards));
    }

    [Fact]
    public void A_plan_that_names_an_element_before_its_teaching_level_is_refused()
    {
        var pockets = Elements.TaughtAt(Plan.Entries)["pockets"];
        var entries = Plan.Entries.ToList();
        var early = pockets - 7;
        entries[early - 1] = entries[early - 1] with
        {
            Elements = [.. entries[early - 1].Elements, "pockets"],
        };
        Assert.Equal(
            $"level {early} names pockets, which level {pockets} teaches",
            Plan.Check(entries, Plan.Bands)
        );
    }

    [Fact]
    public void A_board_that_shows_an_element_early_or_lacks_one_it_names_is_refused()
    {
        var guarded = Elements.TaughtAt(Plan.Entries)["guarded"];
        var before = guarded - 1;
        // A rabbit on two locks, a level before locks under rabbits are taught.
        var onLocks = Board("1R1212121", "1a1212121", "1b1212121");
        var faults = Elements.Check(
            Plan.Entries,
            new Dictionary<int, LevelData> { [before] = onLocks }
        );
        Assert.Contains(
            $"level {before} shows guarded (two locked tiles under a rabbit in its column) before level {guarded} teaches it",
            faults
        );
        // A level about rabbits below the window, with its one rabbit at the top.
        var deep = Plan.Entries.First(e => e.Elements.Contains("deep")).Level;
        var atTop = Board("1R1212121");
        Assert.Contains(
            Elements.Check(Plan.Entries, new Dictionary<int, LevelData> { [deep] = atTop }),
            f => f.StartsWith($"level {deep} names deep, but its board shows no")
        );
    }
}
