using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Players;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Tools.Tests;

public class PanelPlayersTests
{
    // One pair sits right under the rabbit; the big group beside it does nothing for it.
    private static readonly string[] PairUnderRabbit =
    [
        "R........",
        "1........",
        "1...3333.",
        "2...3333.",
        "4.5.6.7.2",
        "5.6.7.4.5",
        "6.7.4.5.6",
        "7.4.5.6.7",
        "4.5.6.7.4",
        "5.6.7.4.5",
    ];

    private static (int Row, int Col) Pick(Board board, Player player, int seed) =>
        Playouts.Choose(board, board.Groups(), player, new Random(seed)) is var g
            ? (g.Row, g.Col)
            : default;

    [Theory]
    [InlineData(Player.RabbitFirst)]
    [InlineData(Player.Careful)]
    [InlineData(Player.Lookahead)]
    [InlineData(Player.Steady)]
    public void The_rabbit_aware_players_take_the_group_under_the_rabbit(Player player)
    {
        var board = BoardText.Board(9, PairUnderRabbit);
        Assert.Equal((8, 0), Pick(board, player, 1));
    }

    [Fact]
    public void The_casual_player_mostly_takes_the_group_under_the_rabbit_and_sometimes_does_not()
    {
        var board = BoardText.Board(9, PairUnderRabbit);
        var under = Enumerable
            .Range(0, 400)
            .Count(seed => Pick(board, Player.Casual, seed) == (8, 0));
        // By eye the pair under the rabbit weighs 7 to the big group's 4: it is picked about five
        // times in six, slips and a wavering hand taking the rest.
        Assert.InRange(under, 300, 380);
    }

    [Fact]
    public void The_largest_group_tapper_and_the_careless_player_ignore_the_rabbit()
    {
        var board = BoardText.Board(9, PairUnderRabbit);
        Assert.Equal((7, 4), Pick(board, Player.Greedy, 1));
        // The careless player takes a pair four times as often as a group of eight, and the groups
        // here are the rabbit's pair, the group of eight and none else: with a third of its taps it
        // looks under the rabbit first, so the pair comes up far more often than the eight.
        var pair = Enumerable
            .Range(0, 600)
            .Count(seed => Pick(board, Player.Careless, seed) == (8, 0));
        Assert.InRange(pair, 470, 560);
    }

    [Fact]
    public void The_rabbit_first_player_digs_under_the_lowest_rabbit_first()
    {
        // The rabbit on the right is lower: its pair goes before the big group under the left one.
        var board = BoardText.Board(
            9,
            "R........",
            "1........",
            "1........",
            "1.....R..",
            "1.....2..",
            "1.....2..",
            "3.4.5.6.7",
            "4.5.6.7.3",
            "5.6.7.3.4",
            "6.7.3.4.5"
        );
        Assert.Equal((5, 6), Pick(board, Player.RabbitFirst, 1));
    }

    [Fact]
    public void The_rabbit_first_player_breaks_the_lock_under_a_rabbit_and_clears_beside_one_on_a_stone()
    {
        // A lock under the rabbit: the pair beside the lock breaks it, the bigger group does nothing.
        var locked = BoardText.Board(
            9,
            "R........",
            "a22.3333.",
            "3.4.5.6.7",
            "4.5.6.7.3",
            "5.6.7.3.4",
            "6.7.3.4.5",
            "7.3.4.5.6",
            "3.4.5.6.7",
            "4.5.6.7.3",
            "5.6.7.3.4"
        );
        Assert.Equal((8, 1), Pick(locked, Player.RabbitFirst, 1));
        // A rabbit on a stone gets down only into the column to its left: the pair there goes first.
        var onStone = BoardText.Board(
            9,
            "....R....",
            "...1#....",
            "...1355..",
            "3.4.5.6.7",
            "4.5.6.7.3",
            "5.6.7.3.4",
            "6.7.3.4.5",
            "7.3.4.5.6",
            "3.4.5.6.7",
            "4.5.6.7.3"
        );
        Assert.Equal((8, 3), Pick(onStone, Player.RabbitFirst, 1));
    }

    [Fact]
    public void The_steady_player_takes_the_largest_group_under_any_rabbit_and_the_same_tap_on_every_seed()
    {
        // The group under the higher rabbit is the bigger: the steady player takes it, where the
        // rabbit-first player digs under the lower one first.
        var board = BoardText.Board(
            9,
            "R........",
            "1........",
            "1........",
            "1.....R..",
            "1.....2..",
            "1.....2..",
            "3.4.5.6.7",
            "4.5.6.7.3",
            "5.6.7.3.4",
            "6.7.3.4.5"
        );
        Assert.All(
            Enumerable.Range(0, 20),
            seed => Assert.Equal((8, 0), Pick(board, Player.Steady, seed))
        );
    }

    [Theory]
    // Won within the budget, won only later, lost before the budget ran out, and still playing at it.
    [InlineData(12, Outcome.Won, 12, 15, Outcome.Won)]
    [InlineData(20, Outcome.Won, 20, 15, Outcome.OutOfMoves)]
    [InlineData(-1, Outcome.StuckAtBottom, 9, 15, Outcome.StuckAtBottom)]
    [InlineData(-1, Outcome.RabbitPushedOff, 30, 15, Outcome.OutOfMoves)]
    [InlineData(-1, Outcome.RabbitPushedOff, 15, 15, Outcome.OutOfMoves)]
    public void A_game_played_with_moves_to_spare_ends_within_a_budget_as_it_would_have(
        int movesToWin,
        Outcome ending,
        int taps,
        int budget,
        Outcome within
    )
    {
        var games = new Games([movesToWin], [ending], [taps]);
        Assert.Equal(within, games.EndingWithin(0, budget));
    }
}

public class PanelFitTests
{
    private static Games Wins(params int[] movesToWin) =>
        new(
            movesToWin,
            movesToWin.Select(m => m >= 0 ? Outcome.Won : Outcome.StuckAtBottom).ToArray(),
            movesToWin.Select(m => Math.Max(m, 5)).ToArray()
        );

    // Every member wins half its games in 20 moves and the other half in 30, except the careless
    // player, who wins only in 40 and only half the time.
    private static PanelFit Fit() =>
        PanelFit.Of(
            Panel.Members.ToDictionary(
                m => m.Player,
                m => m.Player == Player.Careless ? Wins(40, -1) : Wins(20, 30)
            )
        );

    [Theory]
    // At 20 moves five members win half their games: 5 / 12 on average.
    [InlineData(12, 0.42, 20)]
    // From 30 five members win all: 5 / 6.
    [InlineData(12, 0.8, 30)]
    // The careless player's wins come at 40: all six average 11 / 12.
    [InlineData(12, 0.95, 40)]
    // Never under the solver's line, nor under the game's ten.
    [InlineData(33, 0.42, 33)]
    [InlineData(3, 0.0, 10)]
    public void The_budget_brings_the_typical_player_nearest_the_aim(
        int least,
        double aim,
        int budget
    )
    {
        Assert.Equal(budget, Fit().Budget(least, aim));
    }

    [Fact]
    public void The_typical_player_is_the_panels_average()
    {
        var fit = Fit();
        Assert.Equal(5.0 / 12, fit.Typical(25), 9);
        Assert.Equal(0.5, fit.Ceilings()[Player.Careless]);
    }
}

public class SeedsTests
{
    [Fact]
    public void Fitting_never_plays_a_held_out_seed()
    {
        // The largest recipe seed of the shipped set, and the last game of both rounds of fitting.
        var recipes = Pebblegrove
            .Tools.Levels.Solutions.Parse(
                ShippedLevelsTests.Load(Pebblegrove.Tools.Levels.Solutions.ResourceName)
            )
            .Select(e => e.RecipeSeed)
            .ToList();
        foreach (var recipe in recipes)
        foreach (
            var first in new[]
            {
                recipe,
                recipe + Pebblegrove.Tools.Generating.Generator.ConfirmOffset,
            }
        )
        {
            Assert.False(Seeds.IsHeldOut(Seeds.Fitting(first, 0)));
            Assert.False(
                Seeds.IsHeldOut(
                    Seeds.Fitting(first, Pebblegrove.Tools.Generating.Generator.FitGames - 1)
                )
            );
        }
        Assert.True(Seeds.IsHeldOut(Seeds.HeldOut(64, Seeds.MostHeldOut - 1)));
    }

    [Fact]
    public void Games_a_seed_apart_do_not_start_alike()
    {
        // Straight from the seed, the first draws of seeds two apart lie within a few hundredths of
        // each other every time; mixed first, about as often as chance has it (one time in ten).
        static double First(int seed) => new Random(seed).NextDouble();
        var close = Enumerable
            .Range(0, 1000)
            .Select(g => Seeds.HeldOut(30, g))
            .Count(s => Math.Abs(First(Seeds.Draws(s)) - First(Seeds.Draws(s + 2))) < 0.05);
        Assert.InRange(close, 60, 140);
    }
}
