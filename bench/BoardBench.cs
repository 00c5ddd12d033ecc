using BenchmarkDotNet.Attributes;

namespace Pebblegrove.Bench;

/// <summary>
/// The board under a manual clock of 1/60 s frames, headless: one tap and the whole settle after it on a
/// 40-row level, and a whole level of 30 taps (target: under 50 ms).
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private static readonly string Level40 = MakeLevel(40);
    private LevelSimulator sim = null!;

    private static string MakeLevel(int rows)
    {
        // A fixed pseudo-random fill of five slots with a few stones: groups everywhere, nothing random at run time.
        var cells = new List<string>();
        var x = 12345u;
        for (var k = 0; k < rows * 9; k++)
        {
            x = x * 1103515245 + 12345;
            var v = (int)(x >> 16) % 23;
            var code = v == 0 ? 9 : 1 + v % 5;
            cells.Add("{\"_name\":" + code + "}");
        }
        return "{\"objectgroup\":{\"_rabbit\":0,\"_click\":80,\"object\":["
            + string.Join(",", cells)
            + "]}}";
    }

    private LevelSimulator Fresh()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.LevelLoaded(13), 1);
        var s = new LevelSimulator(
            new SimOptions
            {
                Level = 13,
                LevelText = Level40,
                Goals = new List<PropertyGoal> { new(Units.TypeRabit.RABBIT_1, 0) },
                Prefs = prefs,
                Seed = 5,
                WithSound = false,
            }
        );
        s.WaitForStart();
        return s;
    }

    /// <summary>The first cell of the window that starts a group (top row first).</summary>
    private static (int row, int col)? FirstGroup(GameMannager board)
    {
        for (var r = board._grid.row; r > board._grid.row - board.rowShow; r--)
        {
            for (var c = 0; c < board.Units.WIDTH; c++)
            {
                var t = board._grid.Get(r, c);
                if (
                    t != null
                    && t.isHit
                    && !t.isLock
                    && board.GetChain(new Pebblegrove.Game.Model.Index(r, c), t.typeBlock).Count
                        >= 2
                )
                    return (r, c);
            }
        }
        return null;
    }

    [IterationSetup(Target = nameof(TapAndSettle))]
    public void SetUpOne() => sim = Fresh();

    [Benchmark]
    public bool TapAndSettle()
    {
        var cell = FirstGroup(sim.Board!) ?? throw new InvalidOperationException("no group to tap");
        sim.Tap(cell.row, cell.col);
        return sim.WaitQuiet();
    }

    [IterationSetup(Target = nameof(LevelOf30Taps))]
    public void SetUpLevel() => sim = Fresh();

    [Benchmark]
    public int LevelOf30Taps()
    {
        var taps = 0;
        while (taps < 30 && !sim.Units.GAME_LOSE && !sim.Units.GAME_WIN)
        {
            if (FirstGroup(sim.Board!) is not { } cell)
                break;
            sim.Tap(cell.row, cell.col);
            sim.WaitQuiet();
            taps++;
        }
        return taps;
    }
}
