using Pebblegrove.Game;

namespace Pebblegrove.Game.Tests.Audio;

public class ClipTests
{
    private static readonly double MinusOneDb = Math.Pow(10, -1 / 20.0);

    public static TheoryData<string> Cues() => [.. CueSet().Select(c => c.name)];

    public static TheoryData<string> TuneNames() => [Tunes.MenuName, Tunes.PlayName];

    private static IEnumerable<AudioClip> CueSet()
    {
        var set = SoundBank.Shared;
        return set.effects.Concat(set.stars).Concat(set.popups).DistinctBy(c => c.name);
    }

    private static AudioClip Cue(string name) => CueSet().First(c => c.name == name);

    private static AudioClip Tune(string name) => SoundBank.Shared.All.First(c => c.name == name);

    [Fact]
    public void Every_slot_holds_a_clip_at_the_game_rate()
    {
        var set = SoundBank.Shared;
        Assert.True(set.effects.Length >= 16);
        Assert.Equal(3, set.stars.Length);
        Assert.Equal(3, set.popups.Length);
        Assert.All(set.All, c => Assert.Equal(44100, c.frequency));
        // Distinct cues for distinct events, apart from the spare slots.
        var played = new[] { 0, 1, 2, 3, 6, 7, 8, 10, 11, 12, 13, 14, 15 }.Select(i =>
            set.effects[i].name
        );
        Assert.Equal(13, played.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Cue_is_short_clean_and_audible(string name)
    {
        var stats = ClipStats.Of(Cue(name));
        Assert.InRange(stats.seconds, 0.03, 2.0);
        Assert.True(stats.peak < MinusOneDb, $"peak {stats.peakDb:0.00} dBFS");
        Assert.True(stats.rmsDb > -40, $"rms {stats.rmsDb:0.0} dBFS");
        Assert.True(Math.Abs(stats.mean) < 1e-4, $"mean {stats.mean}");
        // Starting or stopping on a non-zero sample is a click.
        Assert.True(
            Math.Abs(stats.first) < 1e-3 && Math.Abs(stats.last) < 1e-3,
            $"ends {stats.first} {stats.last}"
        );
        Assert.All(Cue(name).samples, v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [MemberData(nameof(TuneNames))]
    public void Tune_is_long_clean_and_loops_without_a_click(string name)
    {
        var tune = Tune(name);
        var stats = ClipStats.Of(tune);
        Assert.True(stats.seconds >= 20, $"{stats.seconds} s");
        Assert.True(stats.peak < MinusOneDb, $"peak {stats.peakDb:0.00} dBFS");
        Assert.True(stats.rmsDb > -30, $"rms {stats.rmsDb:0.0} dBFS");
        Assert.True(Math.Abs(stats.mean) < 1e-4, $"mean {stats.mean}");
        Assert.True(
            stats.seamJump <= stats.typicalStep,
            $"seam {stats.seamJump} against a typical step of {stats.typicalStep}"
        );
        // The tune starts from silence, so starting it afresh does not click either. It is kept
        // compressed, whose first step on the tune's quick attack may be some tens of 16-bit
        // steps (under -50 dBFS).
        Assert.True(Math.Abs(stats.first) < 2e-3, $"first sample {stats.first}");

        // No stretch of a second anywhere in the loop falls silent.
        var s = tune.samples;
        for (var start = 0; start + 44100 <= s.Length; start += 22050)
        {
            double sq = 0;
            for (var i = start; i < start + 44100; i++)
                sq += s[i] * s[i];
            Assert.True(Math.Sqrt(sq / 44100) > 0.01, $"quiet second at {start / 44100.0:0.0} s");
        }
    }

    [Fact]
    public void Tunes_do_not_repeat_within_their_loop()
    {
        foreach (var name in new[] { Tunes.MenuName, Tunes.PlayName })
        {
            var s = Tune(name).samples;
            var half = s.Length / 2;
            double diff = 0,
                energy = 0;
            for (var i = 0; i < half; i++)
            {
                diff += Math.Abs(s[i] - s[i + half]);
                energy += Math.Abs(s[i]);
            }
            Assert.True(diff > 0.3 * energy, $"{name}: its second half repeats its first");
        }
    }

    [Fact]
    public void Stars_rise_and_the_loss_phrase_falls()
    {
        var stars = SoundBank.Shared.stars.Select(c => DominantHz(c.samples, 0, 4096)).ToArray();
        Assert.True(stars[0] < stars[1] && stars[1] < stars[2], string.Join(", ", stars));

        var loss = SoundBank.Shared.effects[SoundSlots.GameLoss].samples;
        var opening = DominantHz(loss, 0, 8192);
        var close = DominantHz(loss, (int)(1.0 * 44100), 8192);
        Assert.True(opening > close, $"{opening} Hz then {close} Hz");
    }

    /// <summary>The strongest frequency between 100 Hz and 4 kHz in a Hann-windowed stretch.</summary>
    private static double DominantHz(float[] s, int start, int length)
    {
        length = Math.Min(length, s.Length - start);
        double best = 0,
            bestHz = 0;
        for (var hz = 100.0; hz <= 4000; hz *= 1.005)
        {
            double re = 0,
                im = 0;
            var w = 2 * Math.PI * hz / 44100;
            for (var i = 0; i < length; i++)
            {
                var v = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (length - 1)));
                re += v * Math.Cos(w * i);
                im += v * Math.Sin(w * i);
            }
            var p = re * re + im * im;
            if (p > best)
            {
                best = p;
                bestHz = hz;
            }
        }
        return bestHz;
    }

    [Fact]
    public void WAV_file_carries_the_clip_as_sixteen_bit_mono_PCM()
    {
        var clip = new AudioClip("probe", [0f, 0.5f, -0.5f, 1.5f, -2f, float.NaN], 22050);
        var bytes = Wav.Encode(clip);

        Assert.Equal(44 + 2 * 6, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20)); // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 28));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
        var pcm = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i));
        // Out-of-range samples are held at full scale, not wrapped round.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 0 }, pcm);
    }
}
