namespace Pebblegrove.Tools.Levels;

/// <summary>
/// The difficulty curve of the 64 levels. The first ten bring in one element each; after them every
/// dial turns up slowly, with an easier level every eighth so the player gets a breather. The move
/// budget is not set here: the generator fits it to the greedy player's aim for the level.
/// </summary>
public static class Curve
{
    public const int Levels = 64;

    public static Recipe For(int level)
    {
        if (level < 1 || level > Levels)
            throw new ArgumentOutOfRangeException(nameof(level), level, "levels go from 1 to 64");
        return level switch
        {
            1 => new Recipe
            {
                Rows = 12,
                Colours = 3,
                Cluster = 0.45,
                Rabbits = [1, 0, 0],
                RabbitBand = 4,
                Slack = 14,
                Idea = "tap groups",
            },
            2 => new Recipe
            {
                Rows = 12,
                Colours = 3,
                Cluster = 0.4,
                Rabbits = [2, 0, 0],
                RabbitBand = 2,
                Slack = 13,
                Idea = "rabbits come down",
            },
            3 => new Recipe
            {
                Rows = 12,
                Colours = 3,
                Cluster = 0.4,
                Stones = 3,
                Rabbits = [2, 0, 0],
                RabbitBand = 3,
                Slack = 12,
                Idea = "stones",
            },
            4 => new Recipe
            {
                Rows = 12,
                Colours = 3,
                Cluster = 0.35,
                Stones = 2,
                Locks = 5,
                Rabbits = [2, 0, 0],
                RabbitBand = 3,
                Slack = 11,
                Idea = "locks",
            },
            5 => new Recipe
            {
                Rows = 13,
                Colours = 4,
                Cluster = 0.4,
                Stones = 2,
                Locks = 3,
                Rabbits = [2, 0, 0],
                RabbitBand = 3,
                Slack = 11,
                Idea = "a fourth colour",
            },
            6 => new Recipe
            {
                Rows = 13,
                Colours = 4,
                Cluster = 0.4,
                Stones = 1,
                Ledges = 1,
                Locks = 3,
                Rabbits = [2, 0, 0],
                RabbitBand = 3,
                Slack = 10,
                Idea = "ledges",
            },
            7 => new Recipe
            {
                Rows = 13,
                Colours = 4,
                Cluster = 0.35,
                Stones = 2,
                Ledges = 1,
                Locks = 4,
                Rabbits = [1, 2, 0],
                RabbitBand = 3,
                Slack = 10,
                Idea = "two rabbit kinds",
            },
            8 => new Recipe
            {
                Rows = 15,
                Colours = 4,
                Cluster = 0.35,
                Stones = 2,
                Ledges = 1,
                Locks = 4,
                Rabbits = [2, 1, 0],
                RabbitBand = 3,
                Slack = 9,
                Idea = "a taller board",
            },
            9 => new Recipe
            {
                Rows = 14,
                Colours = 4,
                Cluster = 0.35,
                Stones = 3,
                Ledges = 1,
                Locks = 5,
                LockedRabbits = 1,
                Rabbits = [2, 1, 0],
                RabbitBand = 3,
                Slack = 9,
                Idea = "a locked rabbit",
            },
            10 => new Recipe
            {
                Rows = 14,
                Colours = 4,
                Cluster = 0.35,
                Stones = 3,
                Ledges = 1,
                Locks = 5,
                Rabbits = [1, 1, 1],
                RabbitBand = 3,
                Slack = 8,
                Idea = "three rabbit kinds",
            },
            _ => Ramp(level),
        };
    }

    private static Recipe Ramp(int level)
    {
        var t = (level - 11) / 53.0;
        // Every eighth level steps back a little.
        var ease = level % 8 == 0 ? 0.15 : 0.0;
        var d = Math.Clamp(t - ease, 0, 1);
        // Three rabbits and four colours throughout: more of either made the later levels long and
        // nearly unwinnable rather than harder to think about; the rest of the dials carry the slope.
        var rabbits = 3;
        var kinds = level % 3 == 1 ? 2 : 3;
        var split = Split(rabbits, kinds, level);
        return new Recipe
        {
            Rows = 14 + (int)Math.Round(d * 5),
            Colours = 4,
            Cluster = 0.36 - 0.08 * d,
            Stones = 3 + (int)Math.Round(d * 4),
            Ledges = 1 + (int)Math.Round(d * 2),
            Locks = 5 + (int)Math.Round(d * 6),
            LockedRabbits = d < 0.4 ? level % 2 : 1 + level % 2,
            Rabbits = split,
            RabbitBand = 3 + (int)Math.Round(d * 2),
            // The least margin over the solver's line; the generator adds what the curve's aim asks.
            Slack = 8 - (int)Math.Round(d * 2),
            Idea = "",
        };
    }

    private static int[] Split(int total, int kinds, int level)
    {
        var split = new int[3];
        for (var i = 0; i < total; i++)
            split[(i + level) % kinds]++;
        return split;
    }
}
