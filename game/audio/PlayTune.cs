namespace Pebblegrove.Game.Audio;

/// <summary>
/// The tune of a level: a light groove in C at 108 beats a minute. The flattened seventh (B flat)
/// gives its first strain a sunny, folk-like lilt; a marimba keeps a skipping figure going, a plucked
/// bass bounces, a soft kick, a rim snap and a shaker keep time without pushing, and a whistle
/// carries the tune. Opening (4 bars), first strain (8), the same chords varied with bells (8), a
/// calmer second strain in A minor with strings and half the drums (8), a break of marimba and bells
/// alone (4), the first strain again (8) and a turn back to the opening (4): 44 bars, 98 s.
/// </summary>
internal static class PlayTune
{
    public const double Bpm = 108;
    public const int Beats = 4;

    public const double BarSeconds = Beats * 60 / Bpm;

    public static IReadOnlyList<Tunes.Bar> Score => score;

    /// <summary>The tune's level in decibels: with it the mix measures <see cref="Tunes.TargetLufs"/>.</summary>
    private const double LevelDb = -2.5;

    private static readonly string[] firstStrain =
    [
        "E5:0.5 G5:0.5 r:0.5 G5:0.5 A5:0.5 G5:0.5 E5:1",
        "D5:0.5 F5:0.5 r:0.5 F5:0.5 G5:0.5 F5:0.5 D5:1",
        "C5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 C5:1",
        "E5:1.5 D5:0.5 C5:1 r:1",
        "E5:0.5 A5:0.5 r:0.5 A5:0.5 B5:0.5 A5:0.5 E5:1",
        "F5:0.5 A5:0.5 C6:1 A5:0.5 F5:0.5 C5:1",
        "D5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 D5:1",
    ];

    private static readonly Tunes.Bar[] score =
    [
        new("open", "C", "r:4"),
        new("open", "Bb", "r:4"),
        new("open", "F", "r:4"),
        new("open", "C", "r:4"),
        new("first", "C", firstStrain[0]),
        new("first", "Bb", firstStrain[1]),
        new("first", "F", firstStrain[2]),
        new("first", "C", firstStrain[3]),
        new("first", "Am", firstStrain[4]),
        new("first", "F", firstStrain[5]),
        new("first", "G", firstStrain[6]),
        new("first", "G7", "F5:1.5 E5:0.5 D5:1 r:1"),
        new("varied", "C", "G5:0.5 E5:0.5 r:0.5 E5:0.5 G5:0.5 C6:0.5 G5:1"),
        new("varied", "Bb", "F5:0.5 D5:0.5 r:0.5 D5:0.5 F5:0.5 Bb5:0.5 F5:1"),
        new("varied", "F", "A5:1 G5:0.5 F5:0.5 C5:1 F5:1"),
        new("varied", "C", "E5:2 r:2"),
        new("varied", "Dm7", "F5:0.5 A5:0.5 C6:0.5 A5:0.5 F5:1 D5:1"),
        new("varied", "F", "C5:0.5 F5:0.5 A5:0.5 F5:0.5 C6:1 A5:1"),
        new("varied", "Gsus4", "G5:1 C6:1 D6:1 C6:1"),
        new("varied", "G", "B5:2 r:2"),
        new("second", "Am", "C5:2 E5:2"),
        new("second", "Em", "B4:2 G4:1 B4:1"),
        new("second", "F", "A4:2 C5:1 F5:1"),
        new("second", "C", "E5:3 r:1"),
        new("second", "Dm", "F5:2 E5:1 D5:1"),
        new("second", "Am", "C5:2 A4:1 C5:1"),
        new("second", "Bb", "D5:2 F5:1 Bb4:1"),
        new("second", "G", "D5:3 r:1"),
        new("break", "F", "r:4"),
        new("break", "G", "r:4"),
        new("break", "Em", "r:4"),
        new("break", "Am", "r:4"),
        new("again", "C", firstStrain[0]),
        new("again", "Bb", firstStrain[1]),
        new("again", "F", firstStrain[2]),
        new("again", "C", firstStrain[3]),
        new("again", "Am", firstStrain[4]),
        new("again", "F", firstStrain[5]),
        new("again", "G", firstStrain[6]),
        new("again", "C", "C6:1.5 G5:0.5 E5:1 r:1"),
        new("turn", "F", "r:2 A5:0.5 G5:0.5 F5:1"),
        new("turn", "G", "D5:1 r:3"),
        new("turn", "Bb", "r:4"),
        new("turn", "Gsus4", "r:4"),
    ];

    public static AudioClip Make()
    {
        var mix = new LoopMix(Tunes.Rate, score.Length * BarSeconds);
        var staff = new Tunes.Staff(mix, Bpm, Beats);
        var drums = new Drums(
            Instruments.KickNote(Tunes.Rate),
            [Instruments.SnapNote(7, Tunes.Rate), Instruments.SnapNote(8, Tunes.Rate)],
            [
                Instruments.ShakerNote(11, Tunes.Rate),
                Instruments.ShakerNote(12, Tunes.Rate),
                Instruments.ShakerNote(13, Tunes.Rate),
                Instruments.ShakerNote(14, Tunes.Rate),
            ]
        );
        for (var b = 0; b < score.Length; b++)
            PlayBar(staff, drums, b, score[b]);
        // A small, lively room.
        return mix.Render(
            Tunes.PlayName,
            new Reverb(Tunes.Rate, 1.3, 6000),
            0.4,
            Math.Pow(10, LevelDb / 20)
        );
    }

    private sealed record Drums(float[] kick, float[][] snaps, float[][] shakers);

    private static void PlayBar(Tunes.Staff staff, Drums drums, int b, Tunes.Bar bar)
    {
        var chord = Chord.Parse(bar.chord);
        var part = bar.part;
        var groove = part is "open" or "first" or "varied" or "again" or "turn";

        // Marimba: a skipping figure of quavers with gaps, sparser in the second strain, kept in
        // the octave under the melody so the two do not crowd each other.
        int[] figure = part == "second" ? [0, -1, 1, -1, 2, -1, 1, -1] : [0, -1, 2, 1, -1, 2, 3, 2];
        var marimba = chord.Tones(60, 4);
        for (var i = 0; i < figure.Length; i++)
            if (figure[i] >= 0)
                staff.Note(
                    b,
                    i * 0.5,
                    Instruments.Marimba,
                    marimba[figure[i]],
                    0.9,
                    i == 0 ? 0.14
                        : part == "second" ? 0.1
                        : 0.11,
                    0.15
                );

        // Bass: bouncing on and off the beat; long notes in the second strain and the break.
        var root = chord.Bass(36);
        var fifth = chord.Root(36) + 7;
        if (groove)
        {
            staff.Note(b, 0, Instruments.PluckBass, root, 0.9, 0.26, 0.05);
            staff.Note(b, 1.5, Instruments.PluckBass, root, 0.4, 0.17, 0.05);
            staff.Note(b, 2, Instruments.PluckBass, fifth, 0.9, 0.22, 0.05);
            staff.Note(b, 3.5, Instruments.PluckBass, root + 12, 0.4, 0.16, 0.05);
        }
        else if (part == "second")
        {
            staff.Note(b, 0, Instruments.PluckBass, root, 1.8, 0.26, 0.05);
            staff.Note(b, 2, Instruments.PluckBass, fifth, 1.8, 0.2, 0.05);
        }
        else
            staff.Note(b, 0, Instruments.PluckBass, root, 3.8, 0.22, 0.05);

        // Drums: kick on one and three, snap on two and four, shaker on every quaver, the off-beats
        // leaning; the opening and the second strain keep only the first kick.
        if (part != "break")
        {
            staff.Hit(b, 0, drums.kick, 0.32, 0);
            if (part is "first" or "varied" or "again" or "turn")
            {
                staff.Hit(b, 2, drums.kick, 0.28, 0);
                staff.Hit(b, 1, drums.snaps[0], 0.1, 0.2);
                staff.Hit(b, 3, drums.snaps[1], 0.1, 0.2);
            }
            else if (part == "second")
                staff.Hit(b, 3, drums.snaps[b % 2], 0.08, 0.2);
        }
        for (var i = 0; i < 8; i++)
        {
            var off = i % 2 == 1;
            if (part == "break" && !off)
                continue;
            var amp =
                part == "break" ? 0.03
                : off ? 0.045
                : 0.02;
            staff.Hit(b, i * 0.5, drums.shakers[(b * 8 + i) % 4], amp, 0.1);
        }

        // Bells: a held answer in the varied strain and the return, the tune itself in the break.
        if (part is "varied" or "again")
            staff.Note(b, 2, Instruments.Bell, chord.Tones(84, 2)[b % 2], 2, 0.05, 0.4);
        else if (part == "break")
        {
            var up = chord.Tones(76, 4);
            for (var i = 0; i < up.Length; i++)
                staff.Note(b, i, Instruments.Bell, up[i], 1.5, 0.08, 0.4);
        }

        // Strings under the calmer strain and the break, faintly under the return.
        var strings = part switch
        {
            "second" => 0.02,
            "break" => 0.025,
            "again" => 0.014,
            _ => 0.0,
        };
        if (strings > 0)
            foreach (var n in chord.Tones(64, 3))
                staff.Note(b, 0, Instruments.Strings, n, Beats + 0.6, strings, 0.5);

        // The whistled melody, slightly detached.
        staff.Melody(b, bar.melody, Instruments.Whistle, 0.2, 0.25, 0.92, 0.02);
    }
}
