namespace Pebblegrove.Engine;

/// <summary>
/// Decides which one-shot copies of the clips sound, for the window's device and the recording one
/// alike. Every copy that starts plays to its end: a voice is only ever given to a new copy once the
/// one before it has finished, and a copy that finds no voice is simply not played; nothing already
/// sounding is stopped for it. The voices are shared fairly: all clips together have
/// <see cref="TotalVoices"/>, and no clip may hold more than <see cref="VoicesPerClip"/> of them, so
/// a burst of one effect never leaves the others without a voice.
/// </summary>
public sealed class VoicePool
{
    /// <summary>Copies that may sound at once, all clips together.</summary>
    public const int TotalVoices = 32;

    /// <summary>Copies of one clip that may sound at once: a quarter of the voices.</summary>
    public const int VoicesPerClip = TotalVoices / 4;

    private readonly Dictionary<int, List<double>> endsAt = new();
    private readonly Func<int, int, bool>? stillSounding;

    /// <param name="stillSounding">
    /// The device's own word on a voice (clip id, voice) whose time is up: a mixer running a little
    /// behind the clock may still be playing its last samples, and those are not cut either.
    /// </param>
    public VoicePool(Func<int, int, bool>? stillSounding = null) =>
        this.stillSounding = stillSounding;

    /// <summary>
    /// Takes a voice for a copy of a clip of <paramref name="length"/> seconds starting at
    /// <paramref name="now"/>: the index of a finished voice of that clip to use again, or the next
    /// new one (the device makes it), or -1 when the copy may not sound.
    /// </summary>
    public int Acquire(int clip, float length, double now)
    {
        if (!endsAt.TryGetValue(clip, out var voices))
            endsAt[clip] = voices = new List<double>();
        var voice = -1;
        for (var i = 0; i < voices.Count && voice < 0; i++)
        {
            if (!Sounding(clip, i, voices[i], now))
                voice = i;
        }
        if (voice < 0)
        {
            if (voices.Count >= VoicesPerClip || SoundingCount(now) >= TotalVoices)
                return -1;
            voices.Add(0);
            voice = voices.Count - 1;
        }
        voices[voice] = now + Math.Max(0, length);
        return voice;
    }

    /// <summary>How many copies sound at <paramref name="now"/>, of one clip or of all.</summary>
    public int SoundingCount(double now, int? clip = null)
    {
        var n = 0;
        foreach (var (id, voices) in endsAt)
        {
            if (clip != null && id != clip)
                continue;
            for (var i = 0; i < voices.Count; i++)
            {
                if (Sounding(id, i, voices[i], now))
                    n++;
            }
        }
        return n;
    }

    /// <summary>Voices made for a clip so far (each a copy the device keeps).</summary>
    public int VoicesOf(int clip) => endsAt.TryGetValue(clip, out var v) ? v.Count : 0;

    private bool Sounding(int clip, int voice, double end, double now) =>
        now < end || (stillSounding?.Invoke(clip, voice) ?? false);
}
