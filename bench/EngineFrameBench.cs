using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Pebblegrove.Bench;

/// <summary>
/// One headless frame with 300 objects each running a tween and 50 timed sequences waiting and
/// resuming: the engine's own cost per frame, and whether a steady frame allocates.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private GameEngine engine = null!;

    private sealed class Host : Component { }

    private static IEnumerator Pulse(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        engine.Log.Sink = null;
        var root = new GameObject(engine, "root", null);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject(engine, $"o{i}", root.transform);
            var sr = go.AddComponent<SpriteRenderer>();
            if (i % 2 == 0)
                go.transform.DOLocalMoveY(1 + i * 0.01f, 0.5f + i * 0.001f)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetEase(Ease.InOutSine);
            else
                sr.DOFade(0.25f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        }
        var host = root.AddComponent<Host>();
        for (var i = 0; i < 50; i++)
            host.StartCoroutine(Pulse(new WaitForSeconds(0.1f + i * 0.01f)));
        // Settle into the steady state before measuring.
        for (var i = 0; i < 240; i++)
            engine.Step(1f / 60);
    }

    [Benchmark]
    public void Frame() => engine.Step(1f / 60);
}
