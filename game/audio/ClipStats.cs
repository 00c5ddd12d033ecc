namespace Pebblegrove.Game.Audio;

/// <summary>Measurements of one clip, for the sounds report and the tests.</summary>
public readonly record struct ClipStats(
    string name,
    double seconds,
    double peak,
    double mean,
    double rms,
    double first,
    double last,
    double seamJump,
    double typicalStep
)
{
    /// <summary>Peak level in decibels below full scale (minus infinity for silence).</summary>
    public double peakDb => peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;

    public double rmsDb => rms > 0 ? 20 * Math.Log10(rms) : double.NegativeInfinity;

    public static ClipStats Of(AudioClip clip)
    {
        var s = clip.samples;
        double peak = 0,
            sum = 0,
            sq = 0,
            stepSq = 0;
        for (var i = 0; i < s.Length; i++)
        {
            double v = s[i];
            peak = Math.Max(peak, Math.Abs(v));
            sum += v;
            sq += v * v;
            if (i > 0)
            {
                var d = v - s[i - 1];
                stepSq += d * d;
            }
        }
        var n = Math.Max(1, s.Length);
        return new ClipStats(
            clip.name,
            clip.length,
            peak,
            sum / n,
            Math.Sqrt(sq / n),
            s.Length > 0 ? s[0] : 0,
            s.Length > 0 ? s[^1] : 0,
            // Going round a loop, the last sample is followed by the first.
            s.Length > 0
                ? Math.Abs(s[0] - s[^1])
                : 0,
            Math.Sqrt(stepSq / Math.Max(1, s.Length - 1))
        );
    }
}
