namespace Pebblegrove.Engine;

/// <summary>Writes clips as 16-bit PCM WAV bytes (for the audio device and for listening to clips).</summary>
public static class Wav
{
    public static byte[] Encode(AudioClip clip) => Encode(clip.samples, clip.frequency);

    public static byte[] Encode(ReadOnlySpan<float> samples, int frequency)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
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
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        return bytes;
    }
}
