using System.Diagnostics;
using System.Runtime.InteropServices;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

/// <summary>
/// A tune streamed through a real audio device (ALSA's null device, which needs no sound card):
/// played over its loop point again and again it keeps playing, the samples it is fed go on from
/// the tune's first sample after its last, and the feeds are timed on the device's clock.
/// </summary>
public class TuneStreamTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static float[] Tone(int n)
    {
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = 0.5f * MathF.Sin(i * 0.06f);
        return s;
    }

    [Fact]
    public void A_looping_tune_plays_on_over_its_loop_point_many_times()
    {
        var conf = Path.Combine(
            Path.GetTempPath(),
            $"pebblegrove-alsa-null-{Environment.ProcessId}.conf"
        );
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // The sound library reads its configuration from the process's own environment.
        SetEnv("ALSA_CONFIG_PATH", conf, 1);
        var now = 0.0;
        var device = RaylibAudioDevice.TryOpen(out var why, () => now);
        Assert.True(device != null, $"no audio device came up on ALSA's null device: {why}");
        try
        {
            // A fifth of a second, a frame and a short last one of the compressed format: ten
            // loops of it go over its loop point in the middle of a stream buffer.
            var tune = new AudioClip("tune", Tone(Qoa.FrameLength + 1500), 32000);
            var whole = Qoa.Decode(tune.Compressed, out _);
            var fed = new List<short>();
            device.TuneFed = samples => fed.AddRange(samples);
            var source = new AudioSource();
            Assert.True(double.IsPositiveInfinity(device.FeedWithinSeconds), "nothing to feed yet");

            device.Play(source, tune, loop: true);
            var buffer = device.StreamBufferSeconds;
            Assert.Equal(RaylibAudioDevice.StreamBufferFrames / 32000.0, buffer, 9);
            // The window wakes to feed a resting screen within half a buffer.
            Assert.Equal(buffer / 2, device.FeedWithinSeconds, 9);

            // The null device plays as fast as it is fed: each feed hands over the buffers it has
            // played. The clock moves by the wake the window would make; the watch only guards
            // against a device that stopped taking sound.
            var feeds = 0;
            var watch = Stopwatch.StartNew();
            while (fed.Count < whole.Length * 10)
            {
                Assert.True(
                    watch.Elapsed < TimeSpan.FromMinutes(2),
                    $"the device took only {fed.Count} samples"
                );
                now += device.FeedWithinSeconds;
                device.Update();
                feeds++;
                Assert.True(
                    device.IsPlaying(source),
                    $"the tune stopped after {fed.Count} samples"
                );
                Thread.Sleep(1);
            }

            for (var i = 0; i < fed.Count; i++)
                Assert.True(fed[i] == whole[i % whole.Length], $"sample {i} of the looped tune");
            Assert.Equal(feeds, device.Feeds);
            Assert.Equal(buffer / 2, device.LongestFeedGap, 9);
            Assert.Equal(buffer / 2, device.LastFeedGap, 9);

            device.Stop(source);
            Assert.False(device.IsPlaying(source));
            now += 5;
            device.Update();
            Assert.Equal(0, device.LastFeedGap);
            Assert.True(double.IsPositiveInfinity(device.FeedWithinSeconds), "nothing to feed now");
        }
        finally
        {
            device?.Dispose();
            File.Delete(conf);
        }
    }
}
