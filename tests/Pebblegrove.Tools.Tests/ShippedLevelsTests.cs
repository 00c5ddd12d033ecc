using Pebblegrove.Tools.Generating;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Players;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

/// <summary>Every shipped level is played through the real game with its stored line and must be won.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// The initializer also installs the resources into GameResources. That step matters because
    /// Replayer.Replay is handed a level number and no text.
    /// </summary>
    private static readonly TextResources Shipped = Load();

    private static TextResources Load()
    {
        var r = new TextResources();
        GameResources.Install(r);
        return r;
    }

    /// <summary>A text the game carries, by its resource name.</summary>
    internal static string Load(string name) =>
        Shipped.Load(name) ?? throw new InvalidOperationException($"the game carries no {name}");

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
        // A missing entry gives null and fails the next assertion, while two entries for one level
        // make SingleOrDefault throw.
        var entry = StoredSolutions().SingleOrDefault(e => e.Level == level);
        Assert.NotNull(entry);
        // A level edited after it was solved must be solved again (pebblegrove generate).
        Assert.Equal(entry.Hash, Solutions.HashOf(LevelText(level)));
        var replay = Replayer.Replay(level, entry.Taps, entry.Seed);
        Assert.True(replay.Won, $"level {level}: {replay.Describe()}");
        // Winning is not enough: the taps must cost exactly one move each. With a budget of 24 and
        // 20 stored taps, 4 moves must be left.
        Assert.Equal(entry.Moves - entry.Taps.Count, replay.MovesLeft);
    }

    /// <summary>
    /// A line names cells, not colours, and a colour draw only permutes the slots, so the stored line
    /// wins on whatever colours a player is dealt: here on two draws other than the one it was found on.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_stored_line_wins_on_other_colour_draws(int level)
    {
        var entry = StoredSolutions().Single(e => e.Level == level);
        // Both offsets are above zero and differ from each other for any level from 1 up, so
        // neither draw repeats the stored seed. Level 1 adds 1 and 7922.
        foreach (var seed in new[] { entry.Seed + level, entry.Seed + 7919 * level + 3 })
        {
            var replay = Replayer.Replay(level, entry.Taps, seed);
            Assert.True(replay.Won, $"level {level}, seed {seed}: {replay.Describe()}");
        }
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
            // Each rabbit type may appear in one goal at most, so that the counts summed below
            // belong to different types.
            Assert.Equal(kinds.Count, kinds.Select(k => k.type).Distinct().Count());
            var rabbitCells = data.Cells.Count(c => c._ID == 8);
            // Goals, cells and the level's own rabbit number must agree: goals of 2 and 1 need
            // three rabbit cells and a Rabbit value of 3.
            Assert.Equal(rabbitCells, kinds.Sum(k => k.count));
            Assert.Equal(rabbitCells, data.Rabbit);
            Assert.True(data.Rows >= 12, $"level {level} has {data.Rows} rows");
            Assert.Equal(0, data.Cells.Count % 9);
        }
    }

    private static PanelLevel Panel(int level, List<Goal> goals)
    {
        var text = LevelText(level);
        var data = LevelSet.LoadChecked(text, level, goals[level - 1].listTarGet, $"level {level}");
        return new PanelLevel(
            level,
            data,
            LevelFile.MoveBudget(data.Click, level),
            text,
            goals[level - 1].listTarGet
        );
    }

    /// <summary>
    /// What the curve holds for the panel on the held-out seeds (games the budgets were never fitted
    /// on): every fitted player's rates rank the levels as the plan's aims do; every boss is harder than both
    /// its neighbours for every player who plays for the rabbits and for the largest-group tapper; the
    /// opening stays open to rabbit-first play; and tapping the largest group never beats playing for
    /// the rabbits by much. (docs/levels.md lists everything the curve still misses, player by player.)
    /// </summary>
    [Fact]
    public void The_panel_sees_the_curve_on_the_held_out_seeds()
    {
        var goals = GoalTable.Parse(Shipped.Load(GoalTable.ResourceName)!);
        var levels = Enumerable.Range(1, Plan.Levels).Select(l => Panel(l, goals)).ToList();
        var rates = PanelRun.RatesByPlayer(PanelRun.AllOnModel(levels, 500));
        var aims = Enumerable.Range(1, Plan.Levels).Select(Plan.Aim).ToList();
        var faults = new List<string>(Curve.CrossFaults(rates));
        foreach (var (player, r) in rates)
        {
            var member = Pebblegrove.Tools.Players.Panel.Of(player);
            var name = member.Name;
            var rho = Curve.RankCorrelation(aims, r);
            // A member that wins a level always or never ranks the levels in two heaps only.
            if (member.Fitted && rho < Curve.LeastRankCorrelation)
                faults.Add($"{name} ranks the levels at {rho:0.00}");
            if (player == Player.Careless)
                continue;
            faults.AddRange(
                Curve
                    .Faults(name, r)
                    .Where(f => f.StartsWith($"{name}: boss", StringComparison.Ordinal))
            );
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The panel's games on the model go as they go in the game itself, tap for tap: a sample of levels with locks, stones, shelves and deep rabbits.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(19)]
    [InlineData(33)]
    [InlineData(44)]
    public void The_model_plays_the_panels_games_as_the_game_does(int level)
    {
        var goals = GoalTable.Parse(Shipped.Load(GoalTable.ResourceName)!);
        var (_, same, played, parted) = PanelRun.InGame(Panel(level, goals), 2);
        Assert.True(same == played, string.Join("\n", parted));
    }

    /// <summary>
    /// Loading goes through LoadChecked, so a level that cannot be built stops the calling test
    /// with an exception naming it. The result is in level order, with level 1 at index 0.
    /// </summary>
    private static List<LevelData> AllLevels(List<Goal> goals) =>
        Enumerable
            .Range(1, Plan.Levels)
            .Select(l =>
                LevelSet.LoadChecked(LevelText(l), l, goals[l - 1].listTarGet, $"level {l}")
            )
            .ToList();

    [Fact]
    public void The_set_uses_its_dials_and_its_shapes()
    {
        var levels = AllLevels(GoalTable.Parse(Shipped.Load(GoalTable.ResourceName)!));
        Assert.All(
            levels,
            (l, i) =>
                Assert.True(ShapeCheck.Static(l) == null, $"level {i + 1}: {ShapeCheck.Static(l)}")
        );
        Assert.True(
            levels.Count(l => l.Cells.Count(c => c._ID == 0) >= 3) >= 24,
            "fewer than 24 shaped levels"
        );
        Assert.True(
            levels.Count(l =>
                l.Cells.Where(c => c._ID is >= 1 and <= 7).Select(c => c._ID).Distinct().Count()
                == 5
            ) >= 8,
            "fewer than eight levels in five colours"
        );
        // Skipping ten leaves level 11 as the first one counted.
        Assert.True(
            levels.Skip(10).Select(l => l.Rabbit).Distinct().Count() >= 3,
            "levels 11 to 64 use fewer than three rabbit counts"
        );
        // Cells run from the bottom row up, so k / 9 is the row and the expression counts the rows
        // above it. In a 12-row level a rabbit in row 5 has 6 rows above and counts; one in row 6
        // has 5 and does not.
        Assert.True(
            levels.Count(l =>
                Enumerable
                    .Range(0, l.Rows * 9)
                    .Any(k => l.Cells[k]._ID == 8 && l.Rows - 1 - k / 9 >= 6)
            ) >= 16,
            "fewer than 16 levels start a rabbit below the top six rows"
        );
        // Beyond the first two plain boards, every level has an architecture of its own.
        var keys = levels.Select(Layout.ArchitectureKey).ToList();
        // IndexOf finds the first level with the same key, so a repeat gives an index below i. The
        // search starts at level 1, so later levels may not copy the two plain boards either,
        // though those two may match each other.
        for (var i = 2; i < keys.Count; i++)
            Assert.True(
                keys.IndexOf(keys[i]) == i,
                $"level {i + 1} has the stones and holes of level {keys.IndexOf(keys[i]) + 1}"
            );
    }

    [Fact]
    public void Every_level_follows_the_plan_it_was_made_from()
    {
        var goals = GoalTable.Parse(Shipped.Load(GoalTable.ResourceName)!);
        var levels = AllLevels(goals);
        for (var i = 0; i < levels.Count; i++)
        {
            var entry = Plan.For(i + 1);
            // Locked tiles carry the same codes 1 to 7, so a colour present only under locks still
            // counts.
            var colours = levels[i]
                .Cells.Where(c => c._ID is >= 1 and <= 7)
                .Select(c => c._ID)
                .Distinct()
                .Count();
            Assert.True(
                colours == entry.Colours,
                $"level {i + 1} has {colours} colours, the plan {entry.Colours}"
            );
            // A set piece takes its rabbits from the picture, so it is compared cell by cell
            // instead of by the plan's count.
            if (!entry.IsPiece)
                Assert.True(
                    levels[i].Rabbit == entry.RabbitCount,
                    $"level {i + 1} has {levels[i].Rabbit} rabbits, the plan {entry.RabbitCount}"
                );
            else
            {
                // A hand-drawn board ships with exactly the stones, holes and rabbits of its picture.
                var piece = SetPieces.Get(entry.PieceName);
                for (var k = 0; k < levels[i].Rows * 9; k++)
                {
                    var drawn = piece[k / 9, k % 9];
                    var code = levels[i].Cells[k]._ID;
                    // Each pair must agree in both directions: a drawn stone needs code 9, and a
                    // code 9 needs a drawn stone. Any other picture character must therefore have
                    // become something that is not a stone, hole or rabbit; which colour it got is
                    // left open.
                    Assert.True(
                        (drawn == '#') == (code == 9)
                            && (drawn == '.') == (code == 0)
                            && (drawn == 'R') == (code == 8),
                        $"level {i + 1} differs from its picture at row {k / 9}, column {k % 9}"
                    );
                }
            }
        }
    }
}
