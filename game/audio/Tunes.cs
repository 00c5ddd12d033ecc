namespace Pebblegrove.Game;

/// <summary>
/// The two background tunes: a chord progression played as a plucked arpeggio over a soft pad and
/// a light bass, with a bell melody on top. Each loop is a whole number of bars, and every note is
/// released before the loop ends, so the tune comes round again without a seam.
/// </summary>
public static class Tunes
{
    public const string MenuName = "music_menu";
    public const string PlayName = "music_play";

    private sealed record Score(
        string name,
        double bpm,
        string[] chords,
        string[] melody,
        bool lively,
        int echoes
    );

    // Calm, in F: I-vi-IV-V twice, the second time answering the first.
    private static readonly Score MenuScore = new(
        MenuName,
        76,
        [
            "F3 A3 C4",
            "D3 F3 A3",
            "Bb2 D3 F3",
            "C3 E3 G3",
            "F3 A3 C4",
            "D3 F3 A3",
            "Bb2 D3 F3",
            "C3 E3 G3",
        ],
        [
            "A4:1.5 C5:0.5 D5:1 C5:1",
            "A4:2 G4:1 F4:1",
            "D5:1.5 C5:0.5 A4:1 F4:1",
            "G4:3 r:1",
            "C5:1 D5:0.5 C5:0.5 A4:1 C5:1",
            "D5:1.5 F5:0.5 D5:1 C5:1",
            "D5:1 C5:1 A4:1 G4:1",
            "G4:2 r:2",
        ],
        false,
        2
    );

    // Livelier, in G: two rounds of I-vi-IV-V, then a turn through vi-IV-I-V back home.
    private static readonly Score PlayScore = new(
        PlayName,
        112,
        [
            "G3 B3 D4",
            "E3 G3 B3",
            "C3 E3 G3",
            "D3 F#3 A3",
            "G3 B3 D4",
            "E3 G3 B3",
            "C3 E3 G3",
            "D3 F#3 A3",
            "E3 G3 B3",
            "C3 E3 G3",
            "G3 B3 D4",
            "D3 F#3 A3",
        ],
        [
            "B4:0.5 D5:0.5 E5:1 D5:0.5 B4:0.5 A4:1",
            "G4:0.5 A4:0.5 B4:1 E5:1.5 D5:0.5",
            "E5:1 G5:0.5 E5:0.5 D5:1 B4:1",
            "A4:1.5 B4:0.5 A4:1 r:1",
            "D5:0.5 D5:0.5 E5:0.5 G5:0.5 E5:1 D5:1",
            "B4:1 D5:0.5 B4:0.5 G4:1 E4:1",
            "G4:0.5 A4:0.5 B4:0.5 D5:0.5 E5:1 G5:1",
            "D5:2 A4:1 r:1",
            "B4:1.5 A4:0.5 G4:1 E4:1",
            "G4:1 A4:0.5 B4:0.5 E5:1 D5:1",
            "D5:0.5 B4:0.5 G4:1 B4:0.5 D5:0.5 G5:1",
            "A4:1 D5:1 A4:1 r:1",
        ],
        true,
        1
    );

    public static AudioClip Menu() => Render(MenuScore);

    public static AudioClip Play() => Render(PlayScore);

    private static double LoopSeconds(Score s) => s.chords.Length * 4 * 60 / s.bpm;

    private static AudioClip Render(Score s)
    {
        var beat = 60 / s.bpm;
        var bar = 4 * beat;
        var end = LoopSeconds(s);
        var buf = new float[(int)Math.Round(end * Synth.Rate)];
        var seed = 0x5EED1234u;
        var cache = new NoteCache();
        var kick = Instruments.KickNote();
        void Note(Voice v, double t, double dur, double f, double amp) =>
            Instruments.Play(buf, v, t, Fit(t, dur), f, amp, cache);

        // Every note is cut to end with the loop: its release then lands inside it.
        double Fit(double t, double dur) => Math.Min(dur, end - t);

        for (var b = 0; b < s.chords.Length; b++)
        {
            var t0 = b * bar;
            var chord = s.chords[b].Split(' ').Select(Synth.NoteHz).ToArray();
            var tones = new[] { chord[0], chord[1], chord[2], chord[0] * 2 };

            foreach (var f in chord)
                Note(Instruments.Pad, t0, bar + 0.35, f * 2, 0.035);

            if (s.lively)
            {
                int[] pattern = [0, 2, 1, 2, 3, 2, 1, 2];
                for (var i = 0; i < 8; i++)
                {
                    var t = t0 + i * beat / 2;
                    Note(
                        Instruments.Pluck,
                        t,
                        beat * 0.9,
                        tones[pattern[i]],
                        i % 2 == 0 ? 0.15 : 0.11
                    );
                    // The shaker leans on the off-beats, which is most of what makes the tune skip along.
                    Instruments.Shaker(buf, t, i % 2 == 0 ? 0.025 : 0.055, ref seed);
                }
                var root = chord[0] / 2;
                Note(Instruments.Bass, t0, beat * 1.4, root, 0.34);
                Note(Instruments.Bass, t0 + 1.5 * beat, beat * 0.45, root, 0.26);
                Note(Instruments.Bass, t0 + 2 * beat, beat * 0.95, chord[2] / 2, 0.3);
                Note(Instruments.Bass, t0 + 3 * beat, beat * 0.95, root, 0.28);
                Synth.Mix(buf, t0, kick, 0.3);
                Synth.Mix(buf, t0 + 2 * beat, kick, 0.24);
            }
            else
            {
                int[] pattern = [0, 2, 3, 1];
                for (var i = 0; i < 4; i++)
                {
                    var t = t0 + i * beat;
                    Note(Instruments.Pluck, t, beat * 1.6, tones[pattern[i]], 0.17);
                }
                Note(Instruments.Bass, t0, beat * 1.9, chord[0] / 2, 0.3);
                Note(Instruments.Bass, t0 + 2 * beat, beat * 1.9, chord[2] / 2, 0.22);
            }

            var at = t0;
            foreach (var (note, beats) in ParseBar(s.melody[b]))
            {
                if (note != null)
                {
                    var f = Synth.NoteHz(note);
                    // Each bell rings a little past its written length (longer in the calm tune) so the line sings.
                    var len = beats * beat + (s.lively ? 0.02 : 0.12);
                    Note(Instruments.Bell, at, len, f, 0.3);
                    // Soft echoes a dotted eighth apart give the bells a room to ring in; an echo
                    // that would spill past the loop's end is left out, so the seam stays clean.
                    for (var e = 1; e <= s.echoes; e++)
                    {
                        var te = at + e * 0.75 * beat;
                        if (te + 0.1 < end)
                            Note(Instruments.Bell, te, len, f, 0.3 * Math.Pow(0.32, e));
                    }
                }
                at += beats * beat;
            }
        }
        return Synth.FinishLoop(s.name, buf, -3);
    }

    private static IEnumerable<(string? note, double beats)> ParseBar(string bar)
    {
        var total = 0.0;
        var notes = new List<(string?, double)>();
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            notes.Add((parts[0] == "r" ? null : parts[0], beats));
            total += beats;
        }
        if (Math.Abs(total - 4) > 1e-9)
            throw new InvalidOperationException(
                $"a bar of the melody does not add up to four beats: {bar}"
            );
        return notes;
    }
}
