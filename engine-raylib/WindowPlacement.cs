using System.Text;
using System.Text.Json;
using Pebblegrove.Engine;

namespace Pebblegrove.RaylibHost;

/// <summary>A screen's rectangle on the desktop, in pixels (a second screen may stand at negative x or y).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where the window was left: its place and size while windowed (the size it goes back to when
/// fullscreen is left), and whether it was fullscreen.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the game opens (its minimum size).</summary>
    public const int MinWidth = 180,
        MinHeight = 240;

    /// <summary>No screen is larger than this on a side; a size beyond it is not ours.</summary>
    public const int MaxSide = 16384;

    /// <summary>Farther from the desktop's origin than any screen stands.</summary>
    public const int MaxOffset = 1 << 20;

    /// <summary>Reads the settings file's text; null, with what is wrong, when it is not one.</summary>
    public static WindowPlacement? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        // A byte-order mark from a text editor is not an error.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        int? x = null,
            y = null,
            width = null,
            height = null;
        bool? fullscreen = null;
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "it does not hold a JSON object";
                return null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "x":
                        x = Whole(ref reader);
                        break;
                    case "y":
                        y = Whole(ref reader);
                        break;
                    case "width":
                        width = Whole(ref reader);
                        break;
                    case "height":
                        height = Whole(ref reader);
                        break;
                    case "fullscreen":
                        fullscreen = reader.TokenType switch
                        {
                            JsonTokenType.True => true,
                            JsonTokenType.False => false,
                            _ => null,
                        };
                        reader.Skip();
                        break;
                    default:
                        // Something added by a later version is no reason to forget the place.
                        reader.Skip();
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem = "it is not one JSON object";
                return null;
            }
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Bad UTF-8 and lone surrogates come out of the reader as other exceptions.
            problem = "its text cannot be decoded: " + e.Message;
            return null;
        }
        if (x == null || y == null || width == null || height == null || fullscreen == null)
        {
            problem =
                "it does not hold the window's x, y, width, height (whole numbers) and fullscreen (true or false)";
            return null;
        }
        if (width is < MinWidth or > MaxSide || height is < MinHeight or > MaxSide)
        {
            problem =
                $"its size {width}x{height} is not a window's ({MinWidth}x{MinHeight} to {MaxSide} a side)";
            return null;
        }
        if (Math.Abs((long)x.Value) > MaxOffset || Math.Abs((long)y.Value) > MaxOffset)
        {
            problem = $"its place {x},{y} is farther out than any screen";
            return null;
        }
        return new WindowPlacement(x.Value, y.Value, width.Value, height.Value, fullscreen.Value);
    }

    private static int? Whole(ref Utf8JsonReader reader)
    {
        int? value =
            reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : null;
        reader.Skip();
        return value;
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("x", X);
            w.WriteNumber("y", Y);
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());

    /// <summary>
    /// Where and how large the window opens, given what was remembered (null for nothing), the
    /// screens present now, the screen the window came up on, and the size to open at otherwise
    /// (or the size the command line asked for, which then wins and opens windowed). A remembered
    /// window goes back to the screen its middle was on, moved inside that screen; a window whose
    /// screen is gone, or that stood off every screen, opens in the middle of the current screen;
    /// a remembered size that no longer fits its screen opens at the default size.
    /// </summary>
    public static WindowOpening Fit(
        WindowPlacement? remembered,
        IReadOnlyList<ScreenRect> screens,
        int current,
        int width,
        int height,
        bool sizeGiven = false
    )
    {
        if (screens.Count == 0)
            return new WindowOpening(null, null, width, height, false, -1);
        var home =
            remembered == null
                ? -1
                : IndexOf(
                    screens,
                    remembered.X + remembered.Width / 2,
                    remembered.Y + remembered.Height / 2
                );
        var at =
            home >= 0 ? home
            : current >= 0 && current < screens.Count ? current
            : 0;
        var screen = screens[at];
        var keepSize =
            !sizeGiven
            && remembered != null
            && remembered.Width <= screen.Width
            && remembered.Height <= screen.Height;
        var (w, h) =
            sizeGiven ? (width, height)
            : keepSize ? (remembered!.Width, remembered.Height)
            : ShrinkToFit(width, height, screen);
        var fullscreen = remembered is { Fullscreen: true } && !sizeGiven;
        if (remembered == null)
            return new WindowOpening(null, null, w, h, false, at);
        int x,
            y;
        if (home >= 0 && (keepSize || sizeGiven))
        {
            x = Inside(remembered.X, w, screen.X, screen.Width);
            y = Inside(remembered.Y, h, screen.Y, screen.Height);
        }
        else
        {
            x = screen.X + (screen.Width - w) / 2;
            y = screen.Y + (screen.Height - h) / 2;
        }
        return new WindowOpening(x, y, w, h, fullscreen, at);
    }

    private static int IndexOf(IReadOnlyList<ScreenRect> screens, int x, int y)
    {
        for (var i = 0; i < screens.Count; i++)
        {
            if (screens[i].Contains(x, y))
                return i;
        }
        return -1;
    }

    // Moved so the window lies on the screen; one larger than the screen keeps its top left corner on it.
    private static int Inside(int pos, int size, int start, int length) =>
        size >= length ? start : Math.Clamp(pos, start, start + length - size);

    /// <summary>The default size, made smaller in its own shape when the screen cannot hold it.</summary>
    private static (int w, int h) ShrinkToFit(int width, int height, ScreenRect screen)
    {
        if (width <= screen.Width && height <= screen.Height)
            return (width, height);
        // A little room is left for the desktop's panels and the title bar.
        var k = Math.Min(screen.Width * 0.95 / width, screen.Height * 0.9 / height);
        return (
            Math.Max(MinWidth, (int)Math.Floor(width * k)),
            Math.Max(MinHeight, (int)Math.Floor(height * k))
        );
    }
}

/// <summary>
/// How the window opens: its place (null where the desktop chooses), its size, whether it goes
/// fullscreen, and on which screen (an index into the screens given; -1 when there were none).
/// </summary>
public readonly record struct WindowOpening(
    int? X,
    int? Y,
    int Width,
    int Height,
    bool Fullscreen,
    int Screen
);

/// <summary>
/// The window's settings file beside the progress file (window.json). It is read only when it is
/// our own small plain file, and anything wrong with it costs one line and the remembered place,
/// nothing more. It is written the way progress is, whole and in one rename, only by the copy of
/// the game that holds the data folder, and only into that folder while it is still where it was.
/// </summary>
public sealed class WindowPlacementFile
{
    public const string FileName = "window.json";

    /// <summary>A window's settings are a hundred bytes; anything past this is not ours.</summary>
    public const int MaxFileBytes = 4096;

    private readonly Action<string> log;
    private readonly DataFolder? held;
    private int tempSerial;
    private bool saveFailed;

    public string FilePath { get; }

    /// <summary>This copy of the game holds the data folder: it writes the file at the end of a run.</summary>
    public bool CanWrite => held != null;

    /// <param name="folder">The data folder's path (the file is read from there).</param>
    /// <param name="held">The data folder as this copy holds it, or null when it holds none (then nothing is written).</param>
    public WindowPlacementFile(string folder, DataFolder? held, Action<string> log)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        this.held = held;
        this.log = log;
    }

    /// <summary>The place remembered, or null (having said why once, when there was a file that could not be used).</summary>
    public WindowPlacement? Load()
    {
        held?.RemoveStaleTemporaries(FileName);
        var outcome =
            held != null
                ? held.TryRead(FileName, MaxFileBytes, out var bytes, out var problem)
                : OwnFiles.TryRead(FilePath, MaxFileBytes, out bytes, out problem);
        if (outcome == OwnFiles.ReadOutcome.Absent)
            return null;
        var placement =
            outcome == OwnFiles.ReadOutcome.Read ? WindowPlacement.Parse(bytes, out problem) : null;
        if (placement == null)
            log(
                $"The window's settings in {FilePath} were not used ({problem}); the window opens at its default size."
            );
        return placement;
    }

    /// <summary>Keeps the place for the next run; false (having said why once) when it could not be written.</summary>
    public bool Save(WindowPlacement placement)
    {
        if (held == null)
            return false;
        var tmp = OwnFiles.TempName(FileName, ++tempSerial);
        try
        {
            held.Replace(FileName, placement.Serialize(), tmp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailed)
                log($"The window's place could not be kept in {FilePath} ({e.Message}).");
            saveFailed = true;
            return false;
        }
    }
}
