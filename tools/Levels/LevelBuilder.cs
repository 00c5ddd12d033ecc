using Pebblegrove.Game;

namespace Pebblegrove.Tools.Levels;

/// <summary>Draws one board from a recipe. The same recipe and seed always give the same board.</summary>
public static class LevelBuilder
{
    public static LevelData Build(Recipe recipe, int seed, int click)
    {
        var rng = new Random(seed);
        var rows = Math.Max(10, recipe.Rows);
        var cells = new P_Block[rows * 9];
        var colours = Math.Clamp(recipe.Colours, 1, 7);

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                var code = rng.Next(1, colours + 1);
                if (rng.NextDouble() < recipe.Cluster)
                {
                    var below = r > 0 ? cells[(r - 1) * 9 + c]._ID : 0;
                    var left = c > 0 ? cells[r * 9 + c - 1]._ID : 0;
                    var pick = rng.Next(2) == 0 ? below : left;
                    if (pick is >= 1 and <= 7)
                        code = pick;
                }
                cells[r * 9 + c] = new P_Block(code, false, 0);
            }
        }

        // Stones stay off the bottom two rows and the top row, so every column can still be reached.
        var taken = new HashSet<int>();
        for (var i = 0; i < recipe.Ledges; i++)
        {
            for (var attempt = 0; attempt < 50; attempt++)
            {
                var len = rng.Next(2, 4);
                var r = rng.Next(2, rows - 2);
                var c = rng.Next(0, 9 - len + 1);
                var spots = Enumerable.Range(c, len).Select(x => r * 9 + x).ToList();
                if (
                    spots.Any(s =>
                        taken.Contains(s) || taken.Contains(s - 9) || taken.Contains(s + 9)
                    )
                )
                    continue;
                foreach (var s in spots)
                {
                    cells[s] = new P_Block(9, false, rng.Next(1, 6));
                    taken.Add(s);
                }
                break;
            }
        }
        for (var i = 0; i < recipe.Stones; i++)
        {
            for (var attempt = 0; attempt < 50; attempt++)
            {
                var s = rng.Next(2, rows - 1) * 9 + rng.Next(9);
                if (taken.Contains(s) || taken.Contains(s - 9) || taken.Contains(s + 9))
                    continue;
                cells[s] = new P_Block(9, false, rng.Next(1, 6));
                taken.Add(s);
                break;
            }
        }

        // Rabbits go high up, never directly on a stone, and the k-th in board order gets the k-th kind.
        var band = Math.Clamp(recipe.RabbitBand, 1, rows - 1);
        var rabbitCells = new List<int>();
        for (var i = 0; i < recipe.RabbitCount; i++)
        {
            for (var attempt = 0; attempt < 200; attempt++)
            {
                var r = rng.Next(rows - band, rows);
                var c = rng.Next(9);
                var s = r * 9 + c;
                if (taken.Contains(s) || taken.Contains(s - 9))
                    continue;
                cells[s] = new P_Block(8, false, 0);
                taken.Add(s);
                rabbitCells.Add(s);
                break;
            }
        }
        rabbitCells.Shuffle(rng);
        for (var i = 0; i < Math.Min(recipe.LockedRabbits, rabbitCells.Count); i++)
            cells[rabbitCells[i]] = cells[rabbitCells[i]] with { isLock = true };

        var free = Enumerable.Range(0, cells.Length).Where(s => !taken.Contains(s)).ToList();
        free.Shuffle(rng);
        for (var i = 0; i < Math.Min(recipe.Locks, free.Count); i++)
            cells[free[i]] = cells[free[i]] with { isLock = true };

        var placed = cells.Count(x => x._ID == 8);
        return new LevelData(placed, click, cells.ToList());
    }

    /// <summary>The goal entries of a level: the recipe's kinds in order, trimmed to the rabbits actually placed.</summary>
    public static Goal Goals(Recipe recipe, int placed, string name)
    {
        var goal = new Goal { name = name };
        var left = placed;
        for (var k = 0; k < 3 && left > 0; k++)
        {
            var n = Math.Min(recipe.Rabbits[k], left);
            if (n <= 0)
                continue;
            goal.listTarGet.Add(new PropertyGoal((Units.TypeRabit)(k + 1), n));
            left -= n;
        }
        return goal;
    }

    private static void Shuffle<T>(this IList<T> list, Random rng)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
