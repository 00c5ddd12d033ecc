namespace Pebblegrove.Engine.Tests;

/// <summary>One-shot copies of clips on the recording device, which takes its voices as the window's does.</summary>
public class VoicePoolTests
{
    private const float Frame = 1f / 100;

    private static AudioClip Clip(string name, float seconds) =>
        new(name, new float[(int)(seconds * 1000)], 1000);

    private static (GameEngine engine, RecordingAudioDevice device, AudioSource source) Rig()
    {
        var device = new RecordingAudioDevice();
        var engine = new GameEngine(device);
        var source = new GameObject(engine, "Effects").AddComponent<AudioSource>();
        return (engine, device, source);
    }

    private static void Run(GameEngine engine, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
            engine.Step(Frame);
    }

    private static int Count(RecordingAudioDevice device, string operation) =>
        device.Events.Count(e => e.operation == operation);

    [Theory]
    [InlineData(5, 0.1f)] // the fifth copy of a clip used to cut off the first
    [InlineData(VoicePool.VoicesPerClip, 0.05f)]
    [InlineData(VoicePool.VoicesPerClip, 0f)] // all in one frame
    public void Overlapping_copies_of_a_clip_all_play_to_their_end(int copies, float gap)
    {
        var (engine, device, source) = Rig();
        var bomb = Clip("bomb", 1.15f);

        for (var i = 0; i < copies; i++)
        {
            source.PlayOneShot(bomb);
            Run(engine, gap);
        }

        Assert.Equal(copies, device.Sounding(bomb));
        Assert.Equal(0, Count(device, "cut off"));
        Assert.Equal(0, Count(device, "oneshot dropped"));
        // the first copy rings out its whole length, then its voice is free again
        Run(engine, 1.15f - copies * gap + 0.02f);
        Assert.Equal(copies > 1 && gap > 0 ? copies - 1 : 0, device.Sounding(bomb));
    }

    [Fact]
    public void A_burst_of_one_clip_takes_only_its_share_and_leaves_voices_for_the_others()
    {
        var (engine, device, source) = Rig();
        var click = Clip("click", 2f);
        var others = Enumerable.Range(0, 3).Select(i => Clip($"other{i}", 2f)).ToArray();

        for (var i = 0; i < 20; i++)
            source.PlayOneShot(click);
        // beyond its share a copy is not played, and nothing that sounds is stopped for it
        Assert.Equal(VoicePool.VoicesPerClip, device.Sounding(click));
        Assert.Equal(20 - VoicePool.VoicesPerClip, Count(device, "oneshot dropped"));

        foreach (var other in others)
            for (var i = 0; i < VoicePool.VoicesPerClip; i++)
                source.PlayOneShot(other);
        Assert.All(others, o => Assert.Equal(VoicePool.VoicesPerClip, device.Sounding(o)));
        Assert.Equal(VoicePool.TotalVoices, device.Sounding());
        // every voice is taken: one more clip waits its turn rather than cutting another short
        source.PlayOneShot(Clip("late", 1f));
        Assert.Equal(VoicePool.TotalVoices, device.Sounding());
        Assert.Equal(0, Count(device, "cut off"));

        // once the copies have rung out, the clip has its voices again
        Run(engine, 2.05f);
        source.PlayOneShot(click);
        Assert.Equal(1, device.Sounding(click));
        Assert.Equal(0, Count(device, "cut off"));
    }

    [Fact]
    public void A_silent_copy_takes_no_voice()
    {
        var (engine, device, source) = Rig();
        var click = Clip("click", 1f);
        source.volume = 0;
        for (var i = 0; i < 20; i++)
            source.PlayOneShot(click);
        source.volume = 1;
        source.PlayOneShot(click);

        Assert.Equal(1, device.Sounding(click));
        Assert.Equal(0, Count(device, "oneshot dropped"));
        Assert.Equal(21, Count(device, "oneshot"));
    }
}
