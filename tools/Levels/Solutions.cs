using System.Globalization;
using System.Text;
using System.Text.Json;
using Pebblegrove.Tools.Solving;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Levels;

/// <summary>
/// The stored winning line of every shipped level (solutions.json beside the levels): the taps as
/// row and column pairs, the colour seed they were replayed with, and a hash of the level file they
/// belong to, so a level that changes without being solved again is caught.
/// </summary>
public static class Solutions
{
    public const string FileName = "solutions.json";
    public const string ResourceName = WinningLines.ResourceName;

    public sealed record Entry(
        int Level,
        string Hash,
        int Seed,
        int RecipeSeed,
        int Moves,
        IReadOnlyList<Tap> Taps,
        double Greedy,
        double Random,
        double Careful = 0,
        double Lookahead = 0,
        double BestOf = 0
    )
    {
        public static Entry From(int level, string text, int recipeSeed, LevelStats stats) =>
            new(
                level,
                HashOf(text),
                Generating.Generator.ColourSeed,
                recipeSeed,
                stats.Moves,
                stats.Taps,
                stats.Greedy,
                stats.Random,
                stats.Careful,
                stats.Lookahead,
                stats.BestOf
            );
    }

    public static string HashOf(string levelText) => WinningLines.HashOf(levelText);

    public static void Write(string folder, IReadOnlyList<Entry> entries) =>
        LevelSet.WriteAtomic(Path.Combine(folder, FileName), ToJson(entries));

    public static string ToJson(IReadOnlyList<Entry> entries)
    {
        var sb = new StringBuilder("{\"levels\": [\n");
        var ic = CultureInfo.InvariantCulture;
        var ordered = entries.OrderBy(e => e.Level).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var e = ordered[i];
            var taps = string.Join(
                ", ",
                e.Taps.Select(t => string.Create(ic, $"[{t.Row}, {t.Col}]"))
            );
            sb.Append(
                ic,
                $"  {{\"level\": {e.Level}, \"hash\": \"{e.Hash}\", \"seed\": {e.Seed}, \"recipeSeed\": {e.RecipeSeed}, \"moves\": {e.Moves}, "
            );
            sb.Append(
                ic,
                $"\"careful\": {e.Careful:0.###}, \"best\": {e.BestOf:0.###}, \"lookahead\": {e.Lookahead:0.###}, \"greedy\": {e.Greedy:0.###}, \"random\": {e.Random:0.###},\n   \"taps\": [{taps}]}}"
            );
            sb.Append(i < ordered.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    public static List<Entry> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<Entry>();
        foreach (var e in doc.RootElement.GetProperty("levels").EnumerateArray())
        {
            var taps = e.GetProperty("taps")
                .EnumerateArray()
                .Select(t => new Tap(t[0].GetInt32(), t[1].GetInt32()))
                .ToList();
            list.Add(
                new Entry(
                    e.GetProperty("level").GetInt32(),
                    e.GetProperty("hash").GetString() ?? "",
                    e.GetProperty("seed").GetInt32(),
                    e.GetProperty("recipeSeed").GetInt32(),
                    e.GetProperty("moves").GetInt32(),
                    taps,
                    e.GetProperty("greedy").GetDouble(),
                    e.GetProperty("random").GetDouble(),
                    Number(e, "careful"),
                    Number(e, "lookahead"),
                    Number(e, "best")
                )
            );
        }
        return list;
    }

    // Figures added after the first sets were written read as 0 where a file lacks them.
    private static double Number(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.GetDouble() : 0;
}
