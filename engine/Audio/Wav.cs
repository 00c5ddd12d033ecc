namespace Pebblegrove.Engine;

/// <summary>Writes clips as 16-bit PCM WAV bytes (for the audio device and for listening to clips).</summary>
public static class Wav
{
    public static byte[] Encode(AudioClip clip) => Encode(clip.samples, clip.frequency);

    public static byte[] Encode(ReadOnlySpan<float> samples, int frequency) =>
        Encode(samples, frequency, pinned: false);

    /// <summary>
    /// As <see cref="Encode(ReadOnlySpan{float}, int)"/>; <paramref name="pinned"/> puts the bytes
    /// where the collector never moves them, for native code that keeps reading them.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int frequency, bool pinned)
    {
        var dataBytes = samples.Length * 2;
        var bytes = pinned
            ? GC.AllocateArray<byte>(44 + dataBytes, pinned: true)
            : new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write(Sample16(s));
        return bytes;
    }

    /// <summary>A sample from -1 to 1 as 16-bit; out-of-range samples are held at full scale, not wrapped round.</summary>
    public static short Sample16(float s) =>
        (short)MathF.Round((float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f)) * 32767f);

    /// <summary>The samples of 16-bit mono WAV bytes as written by <see cref="Encode(ReadOnlySpan{float}, int)"/>.</summary>
    public static float[] DecodeSamples(byte[] wav)
    {
        var data = wav.AsSpan(44);
        var samples = new float[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(data[i * 2] | (data[i * 2 + 1] << 8)) / 32767f;
        return samples;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));
}
