/*
 * Takes each level of the curve in turn, builds and writes its board at once, and gathers the
 * goals to write together after the loop.
 */
using Pebblegrove.Game;
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.Tools.Generating;

/// <summary>Levels straight from the curve, without asking the solver: a first playable set.</summary>
public static class QuickSet
{
    public static void Write(string folder, int seed)
    {
        var goals = new List<Goal>();
        for (var level = 1; level <= Curve.Levels; level++)
        {
            var recipe = Curve.For(level);
            var budget = recipe.Rows * 2 + recipe.RabbitCount * 2;
            // Level 1 has 12 rows, so with a RabbitCount of 1 it gets 24 + 2 - 15 = 11 clicks.
            var click = budget - (level <= 9 ? 15 : 10);
            // Levels stay below 1000, so neighbouring seeds never share a board seed: seed 2,
            // level 5 gives 2005.
            var data = LevelBuilder.Build(recipe, seed * 1000 + level, click);
            LevelSet.WriteLevel(folder, level, data);
            // Counts the rabbits on the built board, so the goals match what was placed.
            goals.Add(
                LevelBuilder.Goals(
                    recipe,
                    data.Rabbit,
                    level.ToString(System.Globalization.CultureInfo.InvariantCulture)
                )
            );
        }
        LevelSet.WriteGoals(folder, goals);
    }
}
