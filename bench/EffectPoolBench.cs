using BenchmarkDotNet.Attributes;

namespace Pebblegrove.Bench;

/// <summary>
/// The pools in steady play: a group of 20 tiles removed (20 colour effects and a score number),
/// then frames until everything is back. Once the pools are warm nothing new is made; what a cycle
/// still allocates is the put-back sequences and the score number's tweens.
/// </summary>
[MemoryDiagnoser]
public class EffectPoolBench
{
    private const float Frame = 1f / 60;
    private GameEngine engine = null!;
    private PoollingManager pools = null!;
    private readonly Vector3[] cells = new Vector3[20];

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        engine.Log.Sink = null;
        pools = new GameObject(engine, "PoollingManager", null).AddComponent<PoollingManager>();
        pools.UseDefaultTemplates();
        for (var i = 0; i < cells.Length; i++)
            cells[i] = new Vector3(i % 9 * 0.69f, i / 9 * 0.69f, 1);
        engine.Step(Frame);
        // Warm the pools so the measured cycles only reuse.
        RemoveGroupAndSettle();
        RemoveGroupAndSettle();
    }

    [Benchmark]
    public int RemoveGroupAndSettle()
    {
        foreach (var p in cells)
            pools.GetToPool(TileBlock.TypeBlock.RED, p);
        pools.GetEffectScore(cells[0], 4000);
        // 1.9 s: the colour effects come back after 1 s, the score number after its float and 1 s more.
        for (var f = 0; f < 114; f++)
            engine.Step(Frame);
        return pools.createdCount;
    }
}
