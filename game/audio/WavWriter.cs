/*
 * Builds the complete WAV in memory, a 44-byte header followed by the samples, and can save it to
 * a path, replacing any file there.
 */
namespace Pebblegrove.Game;

/// <summary>Writes a clip as a mono 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    public static byte[] ToBytes(AudioClip clip)
    {
        var samples = clip.samples;
        var dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for the copy
        // below.
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Counts all bytes after this field: 44 + dataBytes - 8.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(clip.frequency);
            w.Write(clip.frequency * 2); // bytes per second
            w.Write((short)2); // bytes per frame
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var v in samples)
            {
                // Clamp would pass NaN through, so it becomes silence; 1.5 clips to 1 and is
                // stored as 32767.
                var x = float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);
                w.Write((short)Math.Round(x * 32767));
            }
        }
        return stream.ToArray();
    }

    public static void Write(string path, AudioClip clip) =>
        File.WriteAllBytes(path, ToBytes(clip));
}
