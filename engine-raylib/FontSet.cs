using System.Runtime.InteropServices;
using System.Text;
using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The game's typeface, carried inside the program: Quicksand, with Noto Sans behind it for the
/// letters Quicksand lacks. One atlas holds the characters this run draws (the ASCII range, a few
/// symbols and every character of the texts of the player's language), each glyph taken from the
/// first font of <see cref="Chain"/> that has it. No font of the machine is looked at, so the game
/// looks the same on every desktop, with or without font packages.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>
    /// The bundled fonts, first choice first (resources of this assembly, named after their
    /// files; their licences are in THIRD-PARTY-NOTICES). A font for another script (a CJK subset)
    /// goes at the end.
    /// </summary>
    public static readonly string[] Chain =
    [
        "Quicksand-Bold.ttf",
        "NotoSans-Bold.ttf",
        "NotoSansCJKjp-Bold-subset.otf",
    ];

    /// <summary>Pixel size the glyphs are rasterised at; text is drawn scaled from it.</summary>
    public const int BaseSize = 72;

    /// <summary>Empty pixels round each glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 4;

    /// <summary>What every run can draw: printable ASCII and the few symbols the game's own texts use.</summary>
    public static readonly int[] BaseCodepoints =
    [
        .. Enumerable.Range(32, 95),
        0xB7, // ·
        0xD7, // ×
        0x2022, // •
        0x2026, // …
    ];

    public Font Font { get; private set; }
    public bool IsBuiltIn { get; }
    public string Source { get; }

    /// <summary>Characters asked for that no bundled font has (drawn as '?').</summary>
    public IReadOnlyList<int> Missing { get; }

    private FontSet(Font font, bool builtIn, string source, IReadOnlyList<int> missing)
    {
        Font = font;
        IsBuiltIn = builtIn;
        Source = source;
        Missing = missing;
    }

    /// <summary>
    /// The characters the atlas must hold for <paramref name="texts"/>: <see cref="BaseCodepoints"/>
    /// and every printable character of the texts, in order, each once.
    /// </summary>
    public static int[] CodepointsFor(IEnumerable<string>? texts)
    {
        var set = new SortedSet<int>(BaseCodepoints);
        foreach (var text in texts ?? [])
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune))
                set.Add(rune.Value);
        return [.. set];
    }

    /// <summary>
    /// For each font of the chain, the characters it gives the atlas (each goes to the first font
    /// that has it), and the characters none has.
    /// </summary>
    public static (int[][] perFont, int[] missing) Assign(
        IReadOnlyList<TrueTypeFile> fonts,
        IEnumerable<int> codepoints
    )
    {
        var perFont = fonts.Select(_ => new List<int>()).ToArray();
        var missing = new List<int>();
        foreach (var cp in codepoints)
        {
            var i = 0;
            while (i < fonts.Count && !fonts[i].Has(cp))
                i++;
            if (i < fonts.Count)
                perFont[i].Add(cp);
            else
                missing.Add(cp);
        }
        return ([.. perFont.Select(l => l.ToArray())], [.. missing]);
    }

    /// <summary>
    /// A line's width at size 1, measured as the window measures it, from the glyphs the bundled
    /// fonts make for <paramref name="codepoints"/> (no window is needed: the glyphs are made, not
    /// drawn). What the layout test lays every translation out with.
    /// </summary>
    public static unsafe Func<string, float> Measure(IReadOnlyCollection<int> codepoints)
    {
        var glyphs = new Dictionary<int, GlyphMetrics>();
        var (_, perFont, _, loaded) = Rasterise(
            codepoints.Append('?').Append('0').Append(' ').Distinct()
        );
        for (var f = 0; f < loaded.Length; f++)
        {
            if (loaded[f] == null)
                continue;
            for (var k = 0; k < perFont[f].Length; k++)
            {
                var g = loaded[f][k];
                glyphs[perFont[f][k]] = new GlyphMetrics(
                    g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width,
                    g.OffsetX,
                    g.Image.Width
                );
                Raylib.UnloadImage(g.Image);
            }
            Raylib.MemFree(loaded[f]);
        }
        var spaceAdvance = (int)glyphs[' '].advance;
        foreach (var cp in glyphs.Keys.ToArray())
            if (glyphs[cp] is { advance: 0 } blank)
                glyphs[cp] = blank with { advance = BlankAdvance(cp, spaceAdvance) };
        GlyphMetrics Glyph(int cp) => glyphs.TryGetValue(cp, out var g) ? g : glyphs['?'];
        return line =>
        {
            var cps = line.EnumerateRunes().Select(r => r.Value).ToArray();
            return TextLayout.Lay(cps, Glyph, new float[cps.Length]) / BaseSize;
        };
    }

    /// <summary>
    /// The advance of a glyph the loader made none for: the loader gives a blank glyph other than
    /// the space no width, so a no-break space (the digit group of French, Polish or Russian:
    /// "7 060") would close up. It is as wide as the space; the narrow one, about half.
    /// </summary>
    public static int BlankAdvance(int codepoint, int space) =>
        codepoint switch
        {
            0x202F or 0x2009 => space * 3 / 5,
            _ when Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint)) => space,
            _ => 0,
        };

    /// <summary>The bytes of a bundled font, in place in the program where the runtime allows.</summary>
    public static UnmanagedMemoryStream OpenBundled(string name)
    {
        var stream =
            typeof(FontSet).Assembly.GetManifestResourceStream("fonts/" + name)
            ?? throw new FileNotFoundException($"the program carries no font {name}");
        if (stream is UnmanagedMemoryStream mapped)
            return mapped;
        // A runtime that hands out a copy: kept as one, pinned for as long as it is read.
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        stream.Dispose();
        return new PinnedBytes(bytes);
    }

    /// <summary>
    /// Loads the bundled fonts into one atlas holding <paramref name="codepoints"/> (after the
    /// window exists; null: <see cref="BaseCodepoints"/>). Says once which characters none of the
    /// fonts has, and falls back to the built-in pixel font only if the bundled ones cannot be read.
    /// Its glyphs are filtered plainly until <see cref="Smooth"/> gives them their smaller copies:
    /// making those is the first mipmap chain the GL driver makes, which costs a software renderer
    /// about 60 ms once, where the glyphs themselves take a few.
    /// </summary>
    public static FontSet Load(Action<string> log, IReadOnlyCollection<int>? codepoints = null)
    {
        codepoints ??= BaseCodepoints;
        try
        {
            var font = Build(codepoints, out var missing);
            if (missing.Length > 0)
                log(
                    $"pebblegrove: the game's fonts have no glyph for {missing.Length} of the characters to draw ({string.Join(' ', missing.Take(8).Select(c => $"U+{c:X4}"))}); they are drawn as '?'."
                );
            return new FontSet(font, false, string.Join(", ", Chain), missing);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            log(
                $"pebblegrove: the game's fonts could not be read ({e.Message}); using the built-in pixel font."
            );
            return new FontSet(Raylib.GetFontDefault(), true, "built-in", []);
        }
    }

    /// <summary>
    /// Reads the chain's fonts and makes the glyphs of <paramref name="codepoints"/>, each from the
    /// first font that has it: per font, its codepoints and its glyphs (null for a font given none),
    /// which the caller frees. The fonts' bytes are let go before it returns.
    /// </summary>
    private static unsafe (
        TrueTypeFile[] files,
        int[][] perFont,
        int[] missing,
        GlyphInfo*[] loaded
    ) Rasterise(IEnumerable<int> codepoints)
    {
        var streams = Chain.Select(OpenBundled).ToArray();
        try
        {
            var files = streams
                .Select(s =>
                    TrueTypeFile.Read(new ReadOnlySpan<byte>(s.PositionPointer, (int)s.Length))
                )
                .ToArray();
            var (perFont, missing) = Assign(files, codepoints);
            var loaded = new GlyphInfo*[files.Length];
            for (var f = 0; f < files.Length; f++)
            {
                if (perFont[f].Length == 0)
                    continue;
                fixed (int* cps = perFont[f])
                    loaded[f] = Raylib.LoadFontData(
                        streams[f].PositionPointer,
                        (int)streams[f].Length,
                        BaseSize,
                        cps,
                        perFont[f].Length,
                        FontType.Default
                    );
                if (loaded[f] == null)
                {
                    for (var g = 0; g < f; g++)
                        FreeGlyphs(loaded[g], perFont[g].Length);
                    throw new InvalidDataException($"{Chain[f]} could not be rasterised");
                }
            }
            return (files, perFont, missing, loaded);
        }
        finally
        {
            foreach (var s in streams)
                s.Dispose();
        }
    }

    private static unsafe void FreeGlyphs(GlyphInfo* glyphs, int count)
    {
        if (glyphs == null)
            return;
        for (var k = 0; k < count; k++)
            Raylib.UnloadImage(glyphs[k].Image);
        Raylib.MemFree(glyphs);
    }

    private static unsafe Font Build(IReadOnlyCollection<int> codepoints, out int[] missing)
    {
        var (files, perFont, none, loaded) = Rasterise(codepoints);
        missing = none;
        var total = perFont.Sum(p => p.Length);
        if (total == 0 || perFont[0].Length == 0)
        {
            for (var f = 0; f < loaded.Length; f++)
                FreeGlyphs(loaded[f], perFont[f].Length);
            throw new InvalidDataException("no character to draw is in the first font");
        }
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var n = 0;
        // Glyphs of a later font sit on the first font's baseline.
        var baseline = files[0].BaselineAt(BaseSize);
        for (var f = 0; f < files.Length; f++)
        {
            if (loaded[f] == null)
                continue;
            var shift = baseline - files[f].BaselineAt(BaseSize);
            for (var k = 0; k < perFont[f].Length; k++)
            {
                loaded[f][k].OffsetY += shift;
                glyphs[n++] = loaded[f][k];
            }
            Raylib.MemFree(loaded[f]);
        }
        var space = 0;
        for (var k = 0; k < n; k++)
            if (glyphs[k].Value == ' ')
                space = glyphs[k].AdvanceX;
        for (var k = 0; k < n; k++)
            if (glyphs[k].AdvanceX == 0)
                glyphs[k].AdvanceX = BlankAdvance(glyphs[k].Value, space);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, BaseSize, Padding, 0);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = n,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        // Text is drawn from the atlas alone: the glyphs' own pictures are let go.
        for (var k = 0; k < n; k++)
        {
            Raylib.UnloadImage(glyphs[k].Image);
            glyphs[k].Image = default;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private bool smoothed;

    /// <summary>Gives the glyphs smaller copies, so small text is drawn smooth (once; later calls do nothing).</summary>
    public void Smooth()
    {
        if (smoothed || IsBuiltIn)
            return;
        smoothed = true;
        var font = Font;
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        Font = font;
    }

    public void Dispose()
    {
        if (!IsBuiltIn)
            Raylib.UnloadFont(Font);
    }

    /// <summary>A copy of a resource held still in memory, read through a pointer like a mapped one.</summary>
    private sealed unsafe class PinnedBytes : UnmanagedMemoryStream
    {
        private GCHandle handle;

        public PinnedBytes(byte[] bytes)
        {
            handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            Initialize(
                (byte*)handle.AddrOfPinnedObject(),
                bytes.Length,
                bytes.Length,
                FileAccess.Read
            );
        }

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (handle.IsAllocated)
                handle.Free();
        }
    }
}
