namespace Pebblegrove.Game.Audio;

/// <summary>The short effects, each built from a few tones and noise bursts. Each is set to the
/// loudness of its kind (<see cref="Balance"/>): the small, frequent sounds a little under the
/// board's events, and those under the few that end a level.</summary>
public static class Cues
{
    private static double N(string note) => Synth.NoteHz(note);

    // Sets the cue to the loudness the catalogue gives its name.
    private static AudioClip Finish(string name, float[] b) =>
        Synth.FinishCue(name, b, SoundCatalogue.Of(name).targetLufs);

    /// <summary>A light wooden tock for buttons: a bright knock over a short, round body.</summary>
    public static AudioClip Button()
    {
        var b = Synth.Buffer(0.2);
        var seed = 11u;
        Synth.Glide(b, 0, 0.19, 1900, 1500, 0.35, new Envelope(0.001, 0.05, 0.05));
        Synth.Glide(b, 0.0015, 0.19, 820, 760, 0.5, new Envelope(0.002, 0.09, 0.05));
        Synth.Glide(b, 0.004, 0.19, 1230, 1100, 0.3, new Envelope(0.002, 0.06, 0.05));
        Synth.Noise(
            b,
            0,
            0.03,
            0.2,
            new Envelope(0.0005, 0.006, 0.01),
            Synth.Filter.HighPass,
            3500,
            3500,
            1.2,
            ref seed
        );
        return Finish("button", b);
    }

    /// <summary>A soft rising blip: tiles popping away.</summary>
    public static AudioClip BlockClick()
    {
        var b = Synth.Buffer(0.17);
        var env = new Envelope(0.004, 0.05, 0.04);
        Synth.Glide(b, 0, 0.16, 520, 880, 1.0, env);
        Synth.Glide(b, 0, 0.16, 1040, 1760, 0.22, env with { decay = 0.03 });
        return Finish("block_click", b);
    }

    /// <summary>A dull thud: nothing to remove.</summary>
    public static AudioClip BlockClickFail()
    {
        var b = Synth.Buffer(0.24);
        var seed = 23u;
        Synth.Glide(b, 0, 0.22, 160, 82, 1.0, new Envelope(0.003, 0.06, 0.05));
        Synth.Noise(
            b,
            0,
            0.1,
            0.7,
            new Envelope(0.001, 0.025, 0.03),
            Synth.Filter.LowPass,
            420,
            220,
            1.4,
            ref seed
        );
        return Finish("block_fail", b);
    }

    /// <summary>A deep boom with a burst of rumble.</summary>
    public static AudioClip Bomb()
    {
        var b = Synth.Buffer(1.15);
        var seed = 31u;
        Synth.Glide(b, 0, 1.1, 120, 34, 1.0, new Envelope(0.004, 0.32, 0.25));
        Synth.Noise(
            b,
            0,
            0.9,
            2.2,
            new Envelope(0.002, 0.22, 0.3),
            Synth.Filter.LowPass,
            1400,
            140,
            1.1,
            ref seed
        );
        Synth.Noise(
            b,
            0,
            0.06,
            0.5,
            new Envelope(0.0008, 0.015, 0.02),
            Synth.Filter.HighPass,
            2500,
            2500,
            1.2,
            ref seed
        );
        return Finish("bomb", b);
    }

    /// <summary>A quick pop (spare slot).</summary>
    public static AudioClip Pop()
    {
        var b = Synth.Buffer(0.12);
        Synth.Glide(b, 0, 0.11, 320, 900, 1.0, new Envelope(0.003, 0.05, 0.03));
        return Finish("pop", b);
    }

    /// <summary>
    /// Tiles sliding over one another and settling: a brushed shuffle with two soft knocks (spare
    /// slot, kept for the left shift; nothing plays it yet).
    /// </summary>
    public static AudioClip Slide()
    {
        var b = Synth.Buffer(0.3);
        var seed = 17u;
        Synth.Noise(
            b,
            0,
            0.26,
            1.0,
            new Envelope(0.03, 0.12, 0.08),
            Synth.Filter.BandPass,
            900,
            450,
            1.2,
            ref seed
        );
        Synth.Glide(b, 0.13, 0.08, 620, 560, 0.25, new Envelope(0.001, 0.02, 0.03));
        Synth.Glide(b, 0.21, 0.08, 560, 500, 0.2, new Envelope(0.001, 0.02, 0.03));
        return Finish("slide", b);
    }

    /// <summary>A soft low pluck (spare slot).</summary>
    public static AudioClip Plink()
    {
        var b = Synth.Buffer(0.4);
        Instruments.Play(b, Instruments.Pluck, 0, 0.38, N("G4"), 1.0);
        return Finish("plink", b);
    }

    /// <summary>A wind-chime sparkle climbing a major chord.</summary>
    public static AudioClip Special()
    {
        var b = Synth.Buffer(0.8);
        var seed = 47u;
        string[] notes = ["C6", "E6", "G6", "C7", "E7", "G7"];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = N(notes[i]);
            var env = new Envelope(0.002, 0.22, 0.08);
            Synth.Sine(b, i * 0.05, 0.45, f, 1.0 - i * 0.08, env);
            Synth.Sine(b, i * 0.05, 0.45, f * 2.01, 0.25, env with { decay = 0.1 });
        }
        Synth.Noise(
            b,
            0.02,
            0.6,
            0.25,
            new Envelope(0.05, 0.2, 0.2),
            Synth.Filter.HighPass,
            6500,
            6500,
            1.0,
            ref seed
        );
        return Finish("special", b);
    }

    /// <summary>A falling phrase that droops and wavers at its end.</summary>
    public static AudioClip GameLoss()
    {
        var b = Synth.Buffer(1.75);
        string[] notes = ["A4", "G4", "E4"];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = N(notes[i]);
            var env = new Envelope(0.02, 0.6, 0.06);
            Synth.Sine(b, i * 0.3, 0.32, f, 1.0, env);
            Synth.Sine(b, i * 0.3, 0.32, 2 * f, 0.3, env);
            Synth.Sine(b, i * 0.3, 0.32, 3 * f, 0.12, env);
        }
        var last = N("D4");
        var tail = new Envelope(0.03, 0.7, 0.35);
        Synth.Glide(b, 0.9, 0.82, last, last * 0.94, 1.0, tail, 5.5, 0.012);
        Synth.Glide(b, 0.9, 0.82, 2 * last, 2 * last * 0.94, 0.3, tail, 5.5, 0.012);
        Synth.Glide(b, 0.9, 0.82, 3 * last, 3 * last * 0.94, 0.1, tail, 5.5, 0.012);
        return Finish("game_loss", b);
    }

    /// <summary>A short fanfare: a rising triad that lands on a held, bright chord.</summary>
    public static AudioClip GameWin()
    {
        var b = Synth.Buffer(1.65);
        var seed = 53u;
        string[] run = ["C5", "E5", "G5"];
        for (var i = 0; i < run.Length; i++)
            Instruments.Play(b, Instruments.Brass, i * 0.12, 0.13, N(run[i]), 0.8);
        foreach (var note in new[] { "C5", "E5", "G5" })
            Instruments.Play(b, Instruments.Brass, 0.36, 1.2, N(note), 0.4);
        Instruments.Play(b, Instruments.Brass, 0.36, 1.25, N("C6"), 0.7);
        Synth.Noise(
            b,
            0.36,
            1.0,
            0.12,
            new Envelope(0.08, 0.4, 0.3),
            Synth.Filter.HighPass,
            6500,
            6500,
            1.0,
            ref seed
        );
        return Finish("game_win", b);
    }

    /// <summary>A quick upward squeak with a flutter.</summary>
    public static AudioClip Rabbit()
    {
        var b = Synth.Buffer(0.24);
        var env = new Envelope(0.012, 0, 0.06);
        Synth.Glide(b, 0, 0.22, 1400, 2400, 1.0, env, 32, 0.03);
        Synth.Glide(b, 0, 0.22, 2800, 4800, 0.15, env, 32, 0.03);
        return Finish("rabbit", b);
    }

    /// <summary>Ice cracking: a dull crunch under a few sharp grains, and a glassy tink.</summary>
    public static AudioClip BlockLock()
    {
        var b = Synth.Buffer(0.36);
        var seed = 61u;
        double[] at = [0, 0.028, 0.065, 0.11, 0.17, 0.24];
        for (var i = 0; i < at.Length; i++)
        {
            var f = 2600 + 420 * (i % 3);
            Synth.Noise(
                b,
                at[i],
                0.05,
                1.0 - i * 0.12,
                new Envelope(0.0005, 0.014, 0.014),
                Synth.Filter.BandPass,
                f,
                f,
                0.45,
                ref seed
            );
        }
        Synth.Noise(
            b,
            0,
            0.12,
            1.2,
            new Envelope(0.001, 0.03, 0.04),
            Synth.Filter.BandPass,
            900,
            600,
            0.9,
            ref seed
        );
        Synth.Sine(b, 0.005, 0.3, 3520, 0.25, new Envelope(0.001, 0.08, 0.06));
        Synth.Sine(b, 0.005, 0.3, 5280, 0.1, new Envelope(0.001, 0.05, 0.06));
        return Finish("block_lock", b);
    }

    /// <summary>Two hollow notes, high then lower: a gentle warning.</summary>
    public static AudioClip FiveMove()
    {
        var b = Synth.Buffer(0.48);
        Instruments.Play(b, Instruments.Hollow, 0, 0.17, N("C6"), 1.0);
        Instruments.Play(b, Instruments.Hollow, 0.21, 0.24, N("G5"), 1.0);
        return Finish("five_move", b);
    }

    /// <summary>A whoosh that rises into a two-note chime.</summary>
    public static AudioClip CollectItem()
    {
        var b = Synth.Buffer(0.62);
        var seed = 71u;
        Synth.Noise(
            b,
            0,
            0.32,
            1.0,
            new Envelope(0.14, 0, 0.14),
            Synth.Filter.BandPass,
            400,
            5000,
            0.7,
            ref seed
        );
        var env = new Envelope(0.003, 0.2, 0.08);
        Synth.Sine(b, 0.22, 0.38, N("E6"), 0.35, env);
        Synth.Sine(b, 0.27, 0.33, N("B6"), 0.28, env);
        return Finish("collect", b);
    }

    /// <summary>An electric zap falling down the column.</summary>
    public static AudioClip Column()
    {
        var b = Synth.Buffer(0.46);
        var seed = 83u;
        var env = new Envelope(0.003, 0.16, 0.06);
        Synth.Glide(b, 0, 0.44, 1800, 150, 1.0, env, 60, 0.08);
        Synth.Glide(b, 0, 0.44, 3600, 300, 0.35, env, 60, 0.08);
        Synth.Glide(b, 0, 0.44, 5400, 450, 0.18, env, 60, 0.08);
        Synth.Noise(
            b,
            0,
            0.3,
            0.3,
            new Envelope(0.002, 0.08, 0.05),
            Synth.Filter.HighPass,
            3000,
            3000,
            1.0,
            ref seed
        );
        return Finish("column", b);
    }

    /// <summary>A clear two-note ding: a rabbit home.</summary>
    public static AudioClip Target()
    {
        var b = Synth.Buffer(0.75);
        var env = new Envelope(0.002, 0.3, 0.1);
        Synth.Sine(b, 0, 0.6, N("A5"), 0.6, env);
        Synth.Sine(b, 0, 0.6, N("E6"), 0.3, env with { decay = 0.2 });
        Synth.Sine(b, 0.09, 0.64, N("A6"), 0.7, env);
        Synth.Sine(b, 0.09, 0.64, N("A6") * 2.0, 0.12, env with { decay = 0.1 });
        return Finish("target", b);
    }

    /// <summary>One star of the win popup: each a bell higher than the last.</summary>
    public static AudioClip Star(int index)
    {
        string[] notes = ["C6", "E6", "G6"];
        var b = Synth.Buffer(0.85);
        var seed = 97u + (uint)index;
        var f = N(notes[index]);
        Instruments.Play(b, Instruments.Bell, 0, 0.8, f, 1.0);
        Synth.Sine(b, 0.03, 0.4, f * 2, 0.2, new Envelope(0.002, 0.12, 0.1));
        Synth.Noise(
            b,
            0,
            0.5,
            0.12,
            new Envelope(0.02, 0.15, 0.15),
            Synth.Filter.HighPass,
            7000,
            7000,
            1.0,
            ref seed
        );
        return Finish($"star_{index + 1}", b);
    }

    /// <summary>A swish: a breath of noise sweeping down (closing) or up (opening), with a soft tone.</summary>
    public static AudioClip Swish(bool opening)
    {
        var b = Synth.Buffer(0.26);
        var seed = opening ? 101u : 103u;
        var (from, to) = opening ? (500.0, 3200.0) : (3200.0, 500.0);
        Synth.Noise(
            b,
            0,
            0.24,
            1.0,
            new Envelope(0.05, 0, 0.12),
            Synth.Filter.BandPass,
            from,
            to,
            0.8,
            ref seed
        );
        var (t0, t1) = opening ? (420.0, 700.0) : (700.0, 420.0);
        Synth.Glide(b, 0, 0.22, t0, t1, 0.12, new Envelope(0.03, 0, 0.1));
        return Finish(opening ? "popup_open" : "popup_close", b);
    }

    /// <summary>Bells tumbling up two octaves, then a shimmering chord.</summary>
    public static AudioClip Celebration()
    {
        var b = Synth.Buffer(1.5);
        var seed = 107u;
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        for (var i = 0; i < run.Length; i++)
            Instruments.Play(b, Instruments.Bell, i * 0.06, 0.5, N(run[i]), 0.55);
        foreach (var note in new[] { "C5", "G5", "E6" })
            Instruments.Play(b, Instruments.Bell, 0.45, 1.0, N(note), 0.4);
        // Scattered high twinkles, placed by a fixed seed so the cue is the same every run.
        for (var i = 0; i < 10; i++)
        {
            var t = 0.4 + 0.08 * i + 0.03 * Synth.NextNoise(ref seed);
            var f = 2600 + 1400 * (0.5 + 0.5 * Synth.NextNoise(ref seed));
            Synth.Sine(b, t, 0.2, f, 0.09, new Envelope(0.002, 0.05, 0.05));
        }
        return Finish("celebration", b);
    }
}
