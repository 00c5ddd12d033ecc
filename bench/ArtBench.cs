using BenchmarkDotNet.Attributes;

namespace Pebblegrove.Bench;

/// <summary>
/// Drawing the pictures from scratch (their kept pixels are left alone). The whole set is what a first
/// run of the game makes in total, one picture after another; the board set is what the play screen
/// needs before its first frame.
/// </summary>
[MemoryDiagnoser]
public class ArtBench
{
    private IReadOnlyList<Picture> all = [];
    private Picture[] board = [];

    [GlobalSetup]
    public void Setup()
    {
        all = Art.Catalog();
        board =
        [
            .. Art.TileKinds.Select(Art.Tile),
            .. Enumerable.Range(0, Art.StoneVariants).Select(Art.Stone),
            Art.LockCover,
            Art.Rabbit(Units.TypeRabit.RABBIT_1),
            Art.Rabbit(Units.TypeRabit.RABBIT_2),
            Art.Rabbit(Units.TypeRabit.RABBIT_3),
        ];
    }

    [Benchmark(Description = "whole set, one after another")]
    public int WholeSet() => all.Sum(p => Art.Redraw(p).Length);

    [Benchmark(Description = "board set: tiles, stones, lock, rabbits")]
    public int BoardSet() => board.Sum(p => Art.Redraw(p).Length);

    [Benchmark(Description = "one map tile")]
    public int MapTile() => Art.Redraw(Art.MapTile(0)).Length;
}
