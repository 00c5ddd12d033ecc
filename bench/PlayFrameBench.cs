using BenchmarkDotNet.Attributes;

namespace Pebblegrove.Bench;

/// <summary>
/// A steady frame of the play screen (level 3, its board idle after the opening animations): the
/// engine's update and the building of the drawing list, each on its own, with their allocations.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private GameEngine engine = null!;
    private readonly DrawListBuilder builder = new();

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new RecordingAudioDevice(), PreferenceStore.InMemory());
        engine.Log.Sink = null;
        GameBootstrap.Start(
            engine,
            new GameOptions
            {
                StartLevel = 3,
                Seed = 7,
                Ads = "off",
            }
        );
        // The loading sequence, the doors and the board's entrance, then idle play.
        for (var i = 0; i < 600; i++)
        {
            engine.Step(1f / 60);
            builder.Build(engine);
        }
    }

    [Benchmark]
    public void Update() => engine.Step(1f / 60);

    [Benchmark]
    public int DrawList() => builder.Build(engine).Count;
}
