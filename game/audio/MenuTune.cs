namespace Pebblegrove.Game.Audio;

/// <summary>
/// The home screen's and the map's tune: a slow waltz in D major. Major sevenths and a borrowed
/// minor chord (G minor in D) keep it warm rather than bright; the flute sings, the electric piano
/// rocks in quavers, strings hold the chords, a soft bass gives each bar its first beat.
/// Opening (2 bars), first strain (8), second strain around B minor with a harp and a celesta
/// answering (8), the first strain an octave up with the celesta (8), and a close in which the
/// flute rests and the celesta steps down into the opening (4): 30 bars, 71 s.
/// </summary>
internal static class MenuTune
{
    public const double Bpm = 76;
    public const int Beats = 3;

    public const double BarSeconds = Beats * 60 / Bpm;

    public static IReadOnlyList<Tunes.Bar> Score => score;

    /// <summary>The tune's level in decibels: with it the mix measures <see cref="Tunes.TargetLufs"/>.</summary>
    private const double LevelDb = -4.3;

    private static readonly Tunes.Bar[] score =
    [
        new("open", "Dmaj7", "r:3"),
        new("open", "Gmaj7", "r:3"),
        new("first", "Dmaj7", "F#5:2 E5:0.5 D5:0.5"),
        new("first", "F#m7", "C#5:1.5 A4:0.5 E5:1"),
        new("first", "Gmaj7", "D5:2 B4:1"),
        new("first", "Gm6", "Bb4:2 G4:1"),
        new("first", "Dmaj7/A", "A4:1 D5:1 F#5:1"),
        new("first", "Bm7", "A5:2 F#5:0.5 E5:0.5"),
        new("first", "Em9", "D5:1.5 E5:0.5 F#5:1"),
        new("first", "A7sus4", "E5:3"),
        new("second", "Bm7", "D5:1 C#5:1 B4:1"),
        new("second", "Gmaj7", "B4:2 A4:0.5 B4:0.5"),
        new("second", "Em7", "G4:1 B4:1 E5:1"),
        new("second", "F#7", "A#4:2 C#5:1"),
        new("second", "Bm7", "D5:1.5 C#5:0.5 B4:1"),
        new("second", "Gmaj7", "F#5:2 D5:1"),
        new("second", "Em7", "E5:1 D5:1 B4:1"),
        new("second", "A7sus4", "A4:3"),
        new("again", "Dmaj7", "A5:2 F#5:0.5 A5:0.5"),
        new("again", "F#m7", "C#6:1.5 B5:0.5 A5:1"),
        new("again", "Gmaj7", "B5:1 A5:1 F#5:1"),
        new("again", "Gm6", "G5:1.5 E5:0.5 D5:1"),
        new("again", "F#m7", "C#5:1 E5:1 A5:1"),
        new("again", "Bm7", "F#5:1.5 E5:0.5 D5:1"),
        new("again", "Em7", "E5:1 G5:1 B5:1"),
        new("again", "A7", "A5:1 G5:1 E5:1"),
        new("close", "Dmaj7", "F#5:3"),
        new("close", "Bm7", "r:3"),
        new("close", "Em9", "r:3"),
        new("close", "A7sus4", "r:3"),
    ];

    public static AudioClip Make()
    {
        var mix = new LoopMix(Tunes.Rate, score.Length * BarSeconds);
        var staff = new Tunes.Staff(mix, Bpm, Beats);
        for (var b = 0; b < score.Length; b++)
            PlayBar(staff, b, score[b]);
        // A large, soft room: the tune should seem to come from somewhere open.
        return mix.Render(
            Tunes.MenuName,
            new Reverb(Tunes.Rate, 2.6, 5000),
            0.5,
            Math.Pow(10, LevelDb / 20)
        );
    }

    private static void PlayBar(Tunes.Staff staff, int b, Tunes.Bar bar)
    {
        var chord = Chord.Parse(bar.chord);
        var part = bar.part;

        // Bass: the first beat, held; in the second strain and the return, the fifth on the third.
        var bass = chord.Bass(38);
        var moving = part is "second" or "again";
        staff.Note(
            b,
            0,
            Instruments.SoftBass,
            bass,
            moving ? 2 : 2.9,
            part == "open" ? 0.18 : 0.23,
            0.08
        );
        if (moving)
            staff.Note(b, 2, Instruments.SoftBass, chord.Root(38) + 7, 1, 0.13, 0.08);

        // Strings: the chord held over the bar line, so one swells out as the next swells in.
        var strings = part switch
        {
            "first" => 0.018,
            "again" => 0.022,
            _ => 0.028,
        };
        foreach (var n in chord.Tones(57, 4))
            staff.Note(b, 0, Instruments.Strings, n, Beats + 0.6, strings, 0.6);

        // Electric piano: a rocking figure in quavers, or in the second strain a chord and its echo.
        var piano = chord.Tones(62, 4);
        if (part == "second")
        {
            foreach (var n in piano)
                staff.Note(b, 0, Instruments.EPiano, n, 2.2, 0.055, 0.35);
            staff.Note(b, 1.5, Instruments.EPiano, piano[2], 1, 0.05, 0.35);
            staff.Note(b, 2, Instruments.EPiano, piano[3], 1, 0.05, 0.35);
        }
        else
        {
            int[] figure = [0, 1, 2, 3, 2, 1];
            for (var i = 0; i < figure.Length; i++)
                staff.Note(
                    b,
                    i * 0.5,
                    Instruments.EPiano,
                    piano[figure[i]],
                    1.3,
                    i == 0 ? 0.1
                        : i % 2 == 0 ? 0.08
                        : 0.07,
                    0.35
                );
        }

        // Harp in the second strain: the chord climbing two octaves.
        if (part == "second")
        {
            var harp = chord.Tones(50, 6);
            for (var i = 0; i < harp.Length; i++)
                staff.Note(b, i * 0.5, Instruments.Pluck, harp[i], 1.4, 0.06, 0.5);
        }

        // Celesta: an answer on the second beat, a glint on the third, or steps down in the close.
        switch (part)
        {
            case "second":
                staff.Note(b, 1, Instruments.Celesta, chord.Tones(81, 3)[b % 3], 2, 0.06, 0.6);
                break;
            case "again":
                staff.Note(b, 2, Instruments.Celesta, chord.Tones(86, 2)[b % 2], 1.2, 0.045, 0.6);
                break;
            case "close":
                var down = chord.Tones(79, 3).Reverse().ToArray();
                for (var i = 0; i < down.Length; i++)
                    staff.Note(b, i, Instruments.Celesta, down[i], 1.5, 0.06, 0.6);
                break;
            case "open" when b == 1:
                staff.Note(b, 2, Instruments.Celesta, chord.Tones(86, 1)[0], 1.5, 0.05, 0.6);
                break;
        }

        // The flute's melody, each note a breath longer than written.
        staff.Melody(b, bar.melody, Instruments.Flute, 0.2, 0.4, 1, 0.06);
    }
}
