using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>The game's typeface: a rounded sans-serif found on the machine, else the built-in font.</summary>
public sealed class FontSet : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf",
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Rounded Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Pixel size the glyphs are rasterised at; text is drawn scaled from it.</summary>
    public const int BaseSize = 72;

    public Font Font { get; private set; }
    public bool IsBuiltIn { get; }
    public string Source { get; }

    private FontSet(Font font, bool builtIn, string source)
    {
        Font = font;
        IsBuiltIn = builtIn;
        Source = source;
    }

    public static string? FindFile()
    {
        var env = Environment.GetEnvironmentVariable("PEBBLEGROVE_FONT");
        if (!string.IsNullOrEmpty(env) && File.Exists(env))
            return env;
        return Candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Loads the font (after the window exists); says once when it falls back. Its glyphs are
    /// filtered plainly until <see cref="Smooth"/> gives them their smaller copies: making those
    /// is the first mipmap chain the GL driver makes, which costs a software renderer about 60 ms
    /// once, where the glyphs themselves take 2 or 3.
    /// </summary>
    public static FontSet Load(Action<string> log)
    {
        var path = FindFile();
        if (path != null)
        {
            var codepoints = Enumerable
                .Range(32, 95)
                .Concat(new[] { 0xD7, 0x2022, 0x2026, 0x2605, 0xB7 })
                .ToArray();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontSet(font, false, path);
            }
        }
        log(
            "No TrueType font was found (set PEBBLEGROVE_FONT to a .ttf file); using the built-in pixel font."
        );
        return new FontSet(Raylib.GetFontDefault(), true, "built-in");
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
}
