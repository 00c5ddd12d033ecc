namespace Pebblegrove.Game.Tests.Audio;

public class ClipTests
{
    private static readonly double MinusOneDb = Math.Pow(10, -1 / 20.0);

    public static TheoryData<string> Cues() => [.. CueSet().Select(c => c.name)];

    public static TheoryData<string> TuneNames() => [Tunes.MenuName, Tunes.PlayName];

    private static IEnumerable<AudioClip> CueSet()
    {
        var set = SoundBank.Shared;
        return set.effects.Concat(set.stars).Concat(set.popups);
    }

    private static AudioClip Cue(string name) => CueSet().First(c => c.name == name);

    private static AudioClip Tune(string name) => SoundBank.Shared.All.First(c => c.name == name);

    // The cues as synthesized, before they are kept compressed.
    private static readonly Lazy<AudioClip[]> freshCues = new(() =>
        [
            .. SoundBank.BuildEffects(),
            Game.Audio.Cues.Star(0),
            Game.Audio.Cues.Star(1),
            Game.Audio.Cues.Star(2),
            .. SoundBank.BuildPopups(),
        ]
    );

    [Fact]
    public void Every_slot_holds_a_clip_of_its_own()
    {
        var set = SoundBank.Shared;
        Assert.True(set.effects.Length >= 16);
        Assert.Equal(3, set.stars.Length);
        Assert.Equal(3, set.popups.Length);
        Assert.All(CueSet(), c => Assert.Equal(Synth.Rate, c.frequency));
        Assert.All(set.tunes, t => Assert.Equal(Tunes.Rate, t.Result.frequency));
        // No two slots hold the same sound, spare slots included.
        var clips = set.All.ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.name).Distinct().Count());
        Assert.Equal(
            clips.Count,
            clips.Select(c => Convert.ToHexString(c.Compressed)).Distinct().Count()
        );
        Assert.All(clips, c => SoundCatalogue.Of(c.name));
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Cue_is_short_clean_and_audible(string name)
    {
        // As made: no offset, silent ends.
        var made = ClipStats.Of(freshCues.Value.Single(c => c.name == name));
        Assert.True(Math.Abs(made.mean) < 1e-4, $"mean {made.mean}");
        Assert.True(
            Math.Abs(made.first) < 1e-3 && Math.Abs(made.last) < 1e-3,
            $"ends {made.first} {made.last}"
        );
        // As kept and played: short, under full scale, and still silent at the ends.
        var kept = Cue(name);
        var stats = ClipStats.Of(kept);
        Assert.InRange(stats.seconds, 0.03, 2.0);
        Assert.True(stats.peak < MinusOneDb, $"peak {stats.peakDb:0.00} dBFS");
        Assert.True(
            Math.Abs(stats.first) < 1e-3 && Math.Abs(stats.last) < 1e-3,
            $"ends {stats.first} {stats.last}"
        );
        Assert.All(kept.samples, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void Effects_sit_over_the_music_bed_and_close_to_one_another()
    {
        var measured = SoundBank.Shared.All.Select(SoundMeasures.Of).ToList();
        var bed = SoundMeasures.Bed(measured);
        var effects = measured.Where(m => m.kind != SoundKind.Tune).ToList();
        // Each effect reaches the loudness set for it, at its volume.
        Assert.All(effects, m => Assert.InRange(m.lufs - m.targetLufs, -0.5, 0.5));
        // None under the bed, the music at its starting volume.
        Assert.All(
            effects,
            m => Assert.True(m.lufs > bed, $"{m.name} {m.lufs:0.0} LUFS under the bed {bed:0.0}")
        );
        // Apart from the few set to cut through, within 6 LU of one another...
        var ordinary = effects.Where(m => m.kind != SoundKind.CutThrough).ToList();
        Assert.True(ordinary.Max(m => m.lufs) - ordinary.Min(m => m.lufs) <= 6);
        // ...and none of them more than 6 LU over the median.
        var sorted = effects.Select(m => m.lufs).Order().ToArray();
        var median = (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
        Assert.All(
            effects,
            m =>
                Assert.True(
                    m.lufs - median <= 6,
                    $"{m.name} {m.lufs - median:0.0} LU over the median"
                )
        );
    }

    [Theory]
    [MemberData(nameof(TuneNames))]
    public void Tune_is_long_clean_and_at_its_loudness(string name)
    {
        var tune = Tune(name);
        var stats = ClipStats.Of(tune);
        var loop = new Loudness.Loop(tune.samples, tune.frequency);
        Assert.InRange(stats.seconds, 60, 120);
        Assert.True(stats.peak < MinusOneDb, $"peak {stats.peakDb:0.00} dBFS");
        Assert.True(Math.Abs(stats.mean) < 1e-4, $"mean {stats.mean}");
        Assert.InRange(loop.Integrated() - Tunes.TargetLufs, -0.5, 0.5);
        // Started afresh, the tune begins on a sample next to silence: no click.
        Assert.True(Math.Abs(stats.first) < 2e-3, $"first sample {stats.first}");

        // No stretch of a second anywhere in the loop falls silent.
        var curve = loop.Curve(1, 0.5);
        Assert.True(curve.Min() > -40, $"a second at {curve.Min():0.0} LUFS");
    }

    [Theory]
    [MemberData(nameof(TuneNames))]
    public void Going_round_the_loop_is_like_going_on_anywhere_else(string name)
    {
        var tune = Tune(name);
        var seam = SoundMeasures.Seam(tune);
        // The last sample leads into the first as any sample leads into the next.
        var stats = ClipStats.Of(tune);
        Assert.True(
            stats.seamJump <= 3 * stats.typicalStep,
            $"{stats.seamJump} against {stats.typicalStep}"
        );
        // Across the seam the level moves no more than it does at the tune's other bar lines (short
        // windows, which hear a note start or a hole), nor than it does anywhere (3 s windows).
        Assert.True(
            seam.step50ms <= seam.barLines50ms,
            $"50 ms: {seam.step50ms:0.0} dB against {seam.barLines50ms:0.0}"
        );
        Assert.True(
            seam.step400ms <= seam.barLines400ms,
            $"400 ms: {seam.step400ms:0.0} dB against {seam.barLines400ms:0.0}"
        );
        Assert.True(
            seam.step3s <= seam.elsewhere3s,
            $"3 s: {seam.step3s:0.00} LU against {seam.elsewhere3s:0.00}"
        );
    }

    [Fact]
    public void Tunes_do_not_repeat_within_their_loop_nor_sound_alike()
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
        // Each in its own key: the menu tune is in D (F sharp and C sharp, not F and C), the play
        // tune in C (F and C, not F sharp and C sharp).
        var menu = PitchClasses(Tune(Tunes.MenuName));
        var play = PitchClasses(Tune(Tunes.PlayName));
        Assert.True(menu[6] > menu[5] && menu[1] > menu[0], string.Join(" ", menu));
        Assert.True(play[5] > play[6] && play[0] > play[1], string.Join(" ", play));
    }

    /// <summary>How much of each of the twelve pitch classes (C first) sounds through octaves 3 to 5.</summary>
    private static double[] PitchClasses(AudioClip clip)
    {
        var s = clip.samples;
        var classes = new double[12];
        const int length = 8192;
        for (var start = 0; start + length <= s.Length; start += 4 * length)
        for (var note = 48; note < 84; note++)
        {
            // Goertzel: the power at one frequency over the stretch.
            var w = 2 * Math.PI * Synth.Hz(note) / clip.frequency;
            var c = 2 * Math.Cos(w);
            double a = 0,
                b = 0;
            for (var i = 0; i < length; i++)
                (a, b) = (s[start + i] + c * a - b, a);
            classes[note % 12] += a * a + b * b - c * a * b;
        }
        return classes;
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
