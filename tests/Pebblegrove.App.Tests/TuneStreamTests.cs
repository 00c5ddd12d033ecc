using System.Diagnostics;
using System.Runtime.InteropServices;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

/// <summary>
/// A tune streamed through a real audio device (ALSA's null device, which needs no sound card):
/// played over its loop point again and again it keeps playing, and the game does not crash there.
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
        var device = RaylibAudioDevice.TryOpen(out var why);
        Assert.True(device != null, $"no audio device came up on ALSA's null device: {why}");
        try
        {
            // A fifth of a second, a frame and a short last one of the compressed format: two
            // seconds of feeding go over its loop point ten times at least.
            var tune = new AudioClip("tune", Tone(Qoa.FrameLength + 1500), 32000);
            var source = new AudioSource();
            device.Play(source, tune, loop: true);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(2))
            {
                device.Update();
                Assert.True(device.IsPlaying(source), $"the tune stopped after {clock.Elapsed}");
                Thread.Sleep(10);
            }
            Assert.True(device.Feeds > 100, $"fed {device.Feeds} times");
            Assert.True(
                device.LongestFeedGap < device.StreamBufferSeconds,
                $"a gap of {device.LongestFeedGap} s against {device.StreamBufferSeconds} s a buffer"
            );

            device.Stop(source);
            Assert.False(device.IsPlaying(source));
        }
        finally
        {
            device.Dispose();
            File.Delete(conf);
        }
    }
}
