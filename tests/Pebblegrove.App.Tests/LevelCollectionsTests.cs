using Pebblegrove.App;

namespace Pebblegrove.App.Tests;

public class LevelCollectionsTests
{
    /// <summary>Collections made so far, by generation, as the test makes them.</summary>
    private sealed class Collector
    {
        public readonly int[] Made = new int[3];

        /// <summary>A full collection counts in every generation, as the runtime counts it.</summary>
        public void Full()
        {
            for (var g = 0; g < 3; g++)
                Made[g]++;
        }

        public int[] Counts() => (int[])Made.Clone();
    }

    private static (int gen0, int gen1, int gen2) Of(Dictionary<string, object> level) =>
        ((int)level["gen0"], (int)level["gen1"], (int)level["gen2"]);

    [Fact]
    public void A_retried_level_counts_from_its_new_board_opening_not_from_the_collections_behind_the_doors()
    {
        var gc = new Collector();
        var levels = new LevelCollections(gc.Counts);

        // The first try: the board opens, one young collection in play, then it is lost.
        levels.See(inPlay: true, startPlay: false, level: 3);
        levels.See(inPlay: true, startPlay: true, level: 3);
        gc.Made[0]++;
        levels.See(inPlay: true, startPlay: true, level: 3);

        // Retry: the scene is left (the host collects between the two scenes), the new play scene
        // is built while the last board's flag still says it is in play, and the host collects
        // again once it has arrived; only then does the new board reset the flag and open.
        levels.Close();
        gc.Full();
        levels.See(inPlay: true, startPlay: true, level: 3);
        gc.Full();
        levels.See(inPlay: true, startPlay: true, level: 3);
        levels.See(inPlay: true, startPlay: false, level: 3);
        levels.See(inPlay: true, startPlay: true, level: 3);
        levels.See(inPlay: true, startPlay: true, level: 3);
        levels.See(inPlay: false, startPlay: true, level: 3);

        Assert.Equal(2, levels.Levels.Count);
        Assert.Equal((1, 0, 0), Of(levels.Levels[0]));
        Assert.Equal((0, 0, 0), Of(levels.Levels[1]));
    }

    [Fact]
    public void A_level_opened_from_the_map_after_another_counts_only_its_own_play()
    {
        var gc = new Collector();
        var levels = new LevelCollections(gc.Counts);
        levels.See(inPlay: true, startPlay: false, level: 1);
        levels.See(inPlay: true, startPlay: true, level: 1);
        levels.Close();
        levels.See(inPlay: false, startPlay: true, level: 1);
        // The map's own collections, and the next level's before its board opens.
        gc.Full();
        levels.See(inPlay: true, startPlay: true, level: 2);
        gc.Full();
        levels.See(inPlay: true, startPlay: false, level: 2);
        levels.See(inPlay: true, startPlay: true, level: 2);
        // A collection in play is counted, in its generation.
        gc.Full();
        levels.Close();

        Assert.Equal(2, levels.Levels.Count);
        Assert.Equal(2, (int)levels.Levels[1]["level"]);
        Assert.Equal((1, 1, 1), Of(levels.Levels[1]));
    }
}
