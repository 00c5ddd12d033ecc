namespace Pebblegrove.Engine;

/// <summary>Mono PCM made in code; samples from -1 to 1.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }

    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public float length => frequency == 0 ? 0 : samples.Length / (float)frequency;

    public override string ToString() => name;
}
