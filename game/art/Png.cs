/*
 * Builds a whole PNG in memory from a pixel buffer. Encode checks the input, writes the signature,
 * then sends the header, the compressed rows and the empty end chunk through WriteChunk in the
 * order the format demands. WriteChunk adds each chunk's length and checksum, using a table built
 * once and only read afterwards.
 */
using System.IO.Compression;

namespace Pebblegrove.Game.Artwork;

/// <summary>Writes straight-alpha RGBA pixels (row 0 at the top) as an 8-bit RGBA PNG.</summary>
public static class Png
{
    private static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException("a picture needs a positive size");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // This block must close before raw is read, because disposing the stream writes the last
        // compressed data and its checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 4;
            var line = new byte[stride + 1];
            // Starts as zeros, which is what the filter takes as the row above the first.
            var prev = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                // The "up" filter: cheap and shrinks smooth pictures a lot.
                line[0] = 2;
                for (var i = 0; i < stride; i++)
                {
                    var b = rgba[y * stride + i];
                    // The difference wraps modulo 256: 10 below 250 is stored as 16, and a reader
                    // gets 250 + 16 = 266, again 10.
                    line[i + 1] = (byte)(b - prev[i]);
                    prev[i] = b;
                }
                z.Write(line);
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Returns the running value without the final inversion, so a result can be passed back in to
    /// continue over more data.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFF)
    {
        foreach (var b in data)
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the last XOR finishes it. Empty
        // data leaves the type's value unchanged.
        var crc = Crc32(data, Crc32(typeBytes)) ^ 0xFFFFFFFF;
        var c = new byte[4];
        WriteBigEndian(c, 0, crc);
        s.Write(c);
    }

    /// <summary>
    /// PNG stores integers high byte first: 256 becomes 0, 0, 1, 0.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Works low bit first, one step per bit. For n = 128, seven shifts leave 1, and the
            // eighth step gives 0xEDB88320.
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
