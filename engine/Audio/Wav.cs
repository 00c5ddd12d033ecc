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
        {
            // Out-of-range samples are held at full scale, not wrapped round.
            var x = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
            w.Write((short)MathF.Round(x * 32767f));
        }
        return bytes;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));
}
