using BenchmarkDotNet.Attributes;
using Pebblegrove.Game;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Bench;

/// <summary>
/// The solver's search rate: one beam search of a fixed width over shipped-sized boards. Boards
/// searched per second = the Nodes column / the mean time.
/// </summary>
[MemoryDiagnoser]
public class SolverBench
{
    private LevelData level = null!;
    private int moves;

    [Params(12, 40)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelBuilder.Build(Curve.For(Level), 4242, 99);
        moves = 99;
    }

    [Benchmark]
    public long Beam()
    {
        long nodes = 0;
        Solver.Beam(level, moves, 64, 1, ref nodes);
        return nodes;
    }

    /// <summary>One tap settled to rest on a fresh copy: the unit of work the search repeats.</summary>
    [Benchmark]
    public int TapAndSettle()
    {
        var board = new Board(level, moves);
        var groups = board.Groups();
        var n = 0;
        foreach (var (r, c, _) in groups)
        {
            var child = board.Clone();
            child.Tap(r, c);
            n += child.GridRow;
        }
        return n;
    }
}
