namespace Pebblegrove.Game.Audio;

/// <summary>
/// The two background tunes, written out bar by bar and played by our own instruments in a room of
/// our own (<see cref="LoopMix"/>), round and round.
///
/// Home is a slow waltz in D: an electric piano rocking under a flute, strings behind, a celesta
/// joining later; it should feel like an open door. Play is a light groove in C: marimba, a bouncing
/// bass, soft drums and a whistled tune, with a calmer middle and a break, so that it keeps a level
/// moving without wearing on someone who is thinking. Each has an opening, a first strain, a second
/// in other chords, the first again varied, and a turn that leads back to the opening.
/// </summary>
public static class Tunes
{
    public const string MenuName = "music_menu";
    public const string PlayName = "music_play";

    /// <summary>
    /// The tunes are made at 32 kHz: nothing in them lies above its 16 kHz that anyone would miss
    /// under play, and they take under three quarters of the memory they would at 44.1 kHz.
    /// </summary>
    public const int Rate = 32000;

    /// <summary>Integrated loudness (LUFS) each tune is mixed to, before the music volume turns it down.</summary>
    public const double TargetLufs = -20;

    public static AudioClip Menu() => MenuTune.Make();

    public static AudioClip Play() => PlayTune.Make();

    /// <summary>A tune's form, by its clip's name: its time, its pace and its strains with their bars.</summary>
    public static string Form(string name)
    {
        var (score, beats, bpm) = name switch
        {
            MenuName => (MenuTune.Score, MenuTune.Beats, MenuTune.Bpm),
            PlayName => (PlayTune.Score, PlayTune.Beats, PlayTune.Bpm),
            _ => throw new ArgumentException($"no tune called {name}", nameof(name)),
        };
        var strains = new List<(string part, int bars)>();
        foreach (var bar in score)
            if (strains.Count > 0 && strains[^1].part == bar.part)
                strains[^1] = (bar.part, strains[^1].bars + 1);
            else
                strains.Add((bar.part, 1));
        return $"{score.Count} bars of {beats}/4 at {bpm} beats a minute: "
            + string.Join(", ", strains.Select(s => $"{s.part} {s.bars}"));
    }

    /// <summary>The length of one bar of a tune, by its clip's name.</summary>
    public static double BarSeconds(string name) =>
        name switch
        {
            MenuName => MenuTune.BarSeconds,
            PlayName => PlayTune.BarSeconds,
            _ => throw new ArgumentException($"no tune called {name}", nameof(name)),
        };

    /// <summary>One bar of a score: which strain it belongs to, its chord and its melody.</summary>
    internal readonly record struct Bar(string part, string chord, string melody);

    /// <summary>Places the notes of a score on its loop, in beats.</summary>
    internal sealed class Staff(LoopMix mix, double bpm, int beatsPerBar)
    {
        public readonly double beat = 60 / bpm;
        public double bar => beatsPerBar * beat;

        /// <summary>A note at beat <paramref name="at"/> of bar <paramref name="bar"/>, lasting <paramref name="length"/> beats.</summary>
        public void Note(
            int bar,
            double at,
            Voice voice,
            int note,
            double length,
            double amp,
            double send
        ) => mix.Note(bar * this.bar + at * beat, voice, Synth.Hz(note), length * beat, amp, send);

        public void Hit(int bar, double at, float[] sound, double amp, double send) =>
            mix.Hit(bar * this.bar + at * beat, sound, amp, send);

        /// <summary>
        /// The melody of one bar on <paramref name="voice"/>; each note is held for
        /// <paramref name="legato"/> of its written length plus <paramref name="overlap"/> seconds.
        /// </summary>
        public void Melody(
            int bar,
            string text,
            Voice voice,
            double amp,
            double send,
            double legato,
            double overlap
        )
        {
            var at = 0.0;
            foreach (var (note, length) in Phrase(text, beatsPerBar))
            {
                if (note is { } n)
                    mix.Note(
                        bar * this.bar + at * beat,
                        voice,
                        Synth.Hz(n),
                        length * beat * legato + overlap,
                        amp,
                        send
                    );
                at += length;
            }
        }
    }

    /// <summary>A bar of melody written as "F#5:2 E5:0.5 r:0.5": notes (or rests) and their beats.</summary>
    internal static List<(int? note, double beats)> Phrase(string bar, int beatsPerBar)
    {
        var total = 0.0;
        var notes = new List<(int?, double)>();
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            notes.Add((parts[0] == "r" ? null : Synth.NoteNumber(parts[0]), beats));
            total += beats;
        }
        if (Math.Abs(total - beatsPerBar) > 1e-9)
            throw new InvalidOperationException(
                $"a bar of the melody does not add up to {beatsPerBar} beats: {bar}"
            );
        return notes;
    }
}

/// <summary>A chord symbol such as "F#m7" or "Dmaj7/A": its root, its tones above the root, its bass.</summary>
internal readonly record struct Chord(int root, int[] steps, int bass)
{
    private static readonly Dictionary<string, int[]> qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["m6"] = [0, 3, 7, 9],
        ["m9"] = [0, 3, 7, 10, 14],
        ["sus4"] = [0, 5, 7],
        ["7sus4"] = [0, 5, 7, 10],
    };

    public static Chord Parse(string symbol)
    {
        var slash = symbol.IndexOf('/');
        var head = slash < 0 ? symbol : symbol[..slash];
        var rootLength = head.Length > 1 && head[1] is '#' or 'b' ? 2 : 1;
        var root = PitchClass(head[..rootLength]);
        if (!qualities.TryGetValue(head[rootLength..], out var steps))
            throw new FormatException($"not a chord: {symbol}");
        var bass = slash < 0 ? root : PitchClass(symbol[(slash + 1)..]);
        return new Chord(root, steps, bass);
    }

    private static int PitchClass(string name) => Synth.NoteNumber(name + "0") % 12;

    /// <summary><paramref name="count"/> of the chord's tones going up from <paramref name="lowest"/> (the first at or above it).</summary>
    public int[] Tones(int lowest, int count)
    {
        var from = root;
        var classes = steps.Select(s => (from + s) % 12).ToHashSet();
        var tones = new int[count];
        var found = 0;
        for (var n = lowest; found < count; n++)
            if (classes.Contains(n % 12))
                tones[found++] = n;
        return tones;
    }

    /// <summary>The bass note in the octave that starts at <paramref name="lowest"/>.</summary>
    public int Bass(int lowest) => lowest + ((bass - lowest) % 12 + 12) % 12;

    /// <summary>The root in the octave that starts at <paramref name="lowest"/>.</summary>
    public int Root(int lowest) => lowest + ((root - lowest) % 12 + 12) % 12;
}
