using System.Buffers.Binary;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The little of a TrueType file that choosing between fonts needs: which characters it has a
/// glyph for (its Unicode character map) and its ascent and descent, from which the window
/// library's glyph loader places the baseline.
/// </summary>
public sealed class TrueTypeFile
{
    // Runs of characters the file has glyphs for, as [first, last] pairs in order.
    private readonly int[] firsts;
    private readonly int[] lasts;

    /// <summary>Font units above the baseline (hhea ascender).</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline, negative (hhea descender).</summary>
    public int Descent { get; }

    private TrueTypeFile(List<(int first, int last)> runs, int ascent, int descent)
    {
        firsts = [.. runs.Select(r => r.first)];
        lasts = [.. runs.Select(r => r.last)];
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>Whether the file has a glyph of its own for the character (not the missing-glyph box).</summary>
    public bool Has(int codepoint)
    {
        var i = Array.BinarySearch(firsts, codepoint);
        if (i >= 0)
            return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= lasts[i];
    }

    /// <summary>How many characters the file has glyphs for.</summary>
    public int CharacterCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < firsts.Length; i++)
                n += lasts[i] - firsts[i] + 1;
            return n;
        }
    }

    /// <summary>
    /// Where the baseline falls below the top of a line, in pixels, when the glyphs are made at
    /// <paramref name="pixelHeight"/>: the loader scales ascent minus descent to that height.
    /// </summary>
    public int BaselineAt(int pixelHeight) =>
        (int)(Ascent * (pixelHeight / (float)(Ascent - Descent)));

    /// <summary>Reads the character map and the line metrics; throws <see cref="InvalidDataException"/> on a file that is not a TrueType font.</summary>
    public static TrueTypeFile Read(ReadOnlySpan<byte> file)
    {
        try
        {
            var cmap = Table(file, "cmap");
            var hhea = Table(file, "hhea");
            var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            var descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            return new TrueTypeFile(Runs(cmap), ascent, descent);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the font file is cut short");
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (var i = 0; i < count; i++)
        {
            var entry = file.Slice(12 + 16 * i, 16);
            if (
                entry[0] == tag[0]
                && entry[1] == tag[1]
                && entry[2] == tag[2]
                && entry[3] == tag[3]
            )
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
                return file.Slice(offset, length);
            }
        }
        throw new InvalidDataException($"the font file has no '{tag}' table");
    }

    // The Unicode map the glyph loader itself would take: a full-range one (format 12) where
    // there is one, else the basic-plane one (format 4).
    private static List<(int, int)> Runs(ReadOnlySpan<byte> cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int full = -1,
            basic = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            if (format == 12 && full < 0)
                full = offset;
            else if (format == 4 && basic < 0)
                basic = offset;
        }
        if (full >= 0)
            return Format12(cmap[full..]);
        if (basic >= 0)
            return Format4(cmap[basic..]);
        throw new InvalidDataException("the font file has no Unicode character map");
    }

    private static List<(int, int)> Format12(ReadOnlySpan<byte> table)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        var runs = new List<(int, int)>();
        for (var g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + 12 * g, 12);
            var first = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var last = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            // Glyph 0 is the missing-glyph box.
            if (glyph == 0)
                first++;
            if (first <= last)
                Add(runs, first, last);
        }
        return runs;
    }

    private static List<(int, int)> Format4(ReadOnlySpan<byte> table)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var ends = table[14..];
        var starts = ends[(2 * segments + 2)..];
        var deltas = starts[(2 * segments)..];
        var rangeOffsets = deltas[(2 * segments)..];
        var runs = new List<(int, int)>();
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(2 * s)..]);
            if (start == 0xFFFF)
                continue;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the segment's own entry in the range offsets.
                    var at = 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    Add(runs, c, c);
            }
        }
        return runs;
    }

    private static void Add(List<(int first, int last)> runs, int first, int last)
    {
        if (runs.Count > 0 && runs[^1].last + 1 >= first)
        {
            var prev = runs[^1];
            runs[^1] = (prev.first, Math.Max(prev.last, last));
            return;
        }
        runs.Add((first, last));
    }
}
