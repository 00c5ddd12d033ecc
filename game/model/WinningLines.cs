using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.Game.Model;

/// <summary>
/// A level's proven winning line: the cells to tap in order, each once the board has come to rest,
/// and the seed of the colour draw it was found on. The cells name places on the board, never
/// colours, so the line plays the same on any colour draw.
/// </summary>
public sealed record WinningLine(int Level, IReadOnlyList<Index> Taps, int Seed);

/// <summary>
/// The winning lines the game carries beside its levels ("solutions"), as the level tools found and
/// replayed them. Each is kept with a hash of the level file it was found on, and a line is handed
/// out only for that very file: a level changed since would get a line that may no longer win.
/// </summary>
public static class WinningLines
{
    public const string ResourceName = "solutions";

    /// <summary>The hash a stored line keeps of its level's text (line endings do not count).</summary>
    public static string HashOf(string levelText) =>
        Convert.ToHexStringLower(
            SHA256.HashData(Encoding.UTF8.GetBytes(levelText.ReplaceLineEndings("\n")))
        );

    /// <summary>
    /// The proven line of <paramref name="level"/>, or null when none is stored, the stored lines
    /// cannot be read (said once in <paramref name="log"/>), or the line belongs to another version
    /// of the level's file.
    /// </summary>
    public static WinningLine? For(TextResources resources, int level, Log? log = null)
    {
        var stored = resources.Load(ResourceName);
        var levelText = resources.Load(level.ToString(CultureInfo.InvariantCulture));
        if (stored == null || levelText == null)
            return null;
        try
        {
            using var doc = JsonDocument.Parse(stored);
            foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
            {
                if (e.GetProperty("level").GetInt32() != level)
                    continue;
                if (e.GetProperty("hash").GetString() != HashOf(levelText))
                    return null;
                var taps = new List<Index>();
                foreach (var t in e.GetProperty("taps").EnumerateArray())
                {
                    if (t.GetArrayLength() != 2)
                        throw new FormatException("a tap is not a row and a column");
                    taps.Add(new Index(t[0].GetInt32(), t[1].GetInt32()));
                }
                var seed = e.GetProperty("seed").GetInt32();
                return taps.Count > 0 ? new WinningLine(level, taps, seed) : null;
            }
        }
        catch (Exception e)
            when (e
                    is JsonException
                        or KeyNotFoundException
                        or InvalidOperationException
                        or FormatException
            )
        {
            log?.Write($"The stored winning lines cannot be read ({e.Message}); none is offered.");
        }
        return null;
    }
}
