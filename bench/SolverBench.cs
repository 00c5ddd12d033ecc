using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Model;
using Pebblegrove.Tools.Solving;

namespace Pebblegrove.Bench;

/// <summary>
/// The solver's search rate: one beam search of a fixed width over shipped-sized boards. The search
/// is deterministic, so the boards it tries are counted once beforehand and the "Boards/s" column
/// divides that count by the measured mean time.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RateConfig))]
public class SolverBench
{
    private LevelData level = null!;
    private int moves;

    /// <summary>Boards one call of <see cref="Beam"/> searches, by level.</summary>
    internal static readonly ConcurrentDictionary<int, long> BoardsPerCall = new();

    [Params(12, 40)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelBuilder.Build(Plan.For(Level), 4242, 99);
        moves = 99;
        BoardsPerCall[Level] = Beam();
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

    private sealed class RateConfig : ManualConfig
    {
        public RateConfig() => AddColumn(new BoardsPerSecondColumn());
    }

    /// <summary>Boards per second of the beam search.</summary>
    private sealed class BoardsPerSecondColumn : IColumn
    {
        public string Id => nameof(BoardsPerSecondColumn);
        public string ColumnName => "Boards/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend =>
            "Boards the beam search tries per second (boards per call / mean time)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(Beam))
                return "-";
            var report = summary[benchmarkCase];
            var mean = report?.ResultStatistics?.Mean;
            var levelParam = benchmarkCase.Parameters["Level"];
            if (mean is not > 0 || levelParam is not int lvl)
                return "?";
            // The count is made again here: the measured runs happen in a child process.
            var boards = BoardsPerCall.GetOrAdd(lvl, Count);
            return (boards / (mean.Value / 1e9)).ToString(
                "N0",
                System.Globalization.CultureInfo.InvariantCulture
            );
        }

        private static long Count(int lvl)
        {
            var b = new SolverBench { Level = lvl };
            b.Setup();
            return BoardsPerCall[lvl];
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            GetValue(summary, benchmarkCase);

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
