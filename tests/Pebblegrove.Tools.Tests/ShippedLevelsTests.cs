using Pebblegrove.Game;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

/// <summary>Every shipped level is played through the real game with its stored line and must be won.</summary>
public class ShippedLevelsTests
{
    private static readonly TextResources Shipped = Load();

    private static TextResources Load()
    {
        var r = new TextResources();
        GameResources.Install(r);
        return r;
    }

    private static string LevelText(int level) =>
        Shipped.Load(level.ToString(System.Globalization.CultureInfo.InvariantCulture))
        ?? throw new InvalidOperationException($"level {level} is not shipped");

    private static List<Solutions.Entry> StoredSolutions() =>
        Solutions.Parse(
            Shipped.Load(Solutions.ResourceName)
                ?? throw new InvalidOperationException("no stored solutions")
        );

    public static IEnumerable<object[]> AllLevels() =>
        Enumerable.Range(1, Plan.Levels).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_stored_line_wins_the_level_in_the_game(int level)
    {
        var entry = StoredSolutions().SingleOrDefault(e => e.Level == level);
        Assert.NotNull(entry);
        // A level edited after it was solved must be solved again (pebblegrove generate).
        Assert.Equal(entry.Hash, Solutions.HashOf(LevelText(level)));
        var replay = Replayer.Replay(level, entry.Taps, entry.Seed);
        Assert.True(replay.Won, $"level {level}: {replay.Describe()}");
        Assert.Equal(entry.Moves - entry.Taps.Count, replay.MovesLeft);
    }

    [Fact]
    public void Every_level_matches_its_goals_and_the_curve_rules()
    {
        var goals = GoalTable.Parse(Shipped.Load(GoalTable.ResourceName)!);
        Assert.Equal(Plan.Levels, goals.Count);
        for (var level = 1; level <= Plan.Levels; level++)
        {
            var data = LevelSet.LoadChecked(
                LevelText(level),
                level,
                goals[level - 1].listTarGet,
                $"level {level}"
            );
            var kinds = goals[level - 1].listTarGet;
            Assert.InRange(kinds.Count, 1, 3);
            Assert.Equal(kinds.Count, kinds.Select(k => k.type).Distinct().Count());
            var rabbitCells = data.Cells.Count(c => c._ID == 8);
            Assert.Equal(rabbitCells, kinds.Sum(k => k.count));
            Assert.Equal(rabbitCells, data.Rabbit);
            Assert.True(data.Rows >= 12, $"level {level} has {data.Rows} rows");
            Assert.Equal(0, data.Cells.Count % 9);
        }
    }

    [Fact]
    public void Random_tapping_almost_never_wins_the_later_levels()
    {
        var later = StoredSolutions().Where(e => e.Level > 20).ToList();
        Assert.All(
            later,
            e =>
                Assert.True(
                    e.Random <= 0.2,
                    $"level {e.Level}: the random player wins {e.Random:P0}"
                )
        );
        Assert.True(
            later.Average(e => e.Random) < 0.03,
            $"the random player wins {later.Average(e => e.Random):P1} of the later levels"
        );
    }
}
