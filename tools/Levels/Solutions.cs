/*
 * Turns solved levels into solutions.json and reads them back. From builds an entry out of a
 * level's text and its solver stats, Write sorts and formats the entries through ToJson, and Parse
 * rebuilds them from that text. ToJson writes the JSON by hand while Parse looks properties up by
 * name, so a renamed property must change in both. A round trip is not exact, because rates are
 * rounded on the way out.
 */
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

    /// <param name="Rates">Each panel member's rate on the fitting games, by the member's name (the held-out figures are the report's).</param>
    public sealed record Entry(
        int Level,
        string Hash,
        int Seed,
        int RecipeSeed,
        int Moves,
        IReadOnlyList<Tap> Taps,
        IReadOnlyDictionary<string, double> Rates
    )
    {
        /// <summary>
        /// The hash is taken from the level text passed in, so that must be the very text the stats
        /// were solved on. Rates of members that are not fitted are dropped, and the rest are
        /// re-keyed from player to panel name.
        /// </summary>
        public static Entry From(int level, string text, int recipeSeed, LevelStats stats) =>
            new(
                level,
                HashOf(text),
                Generating.Generator.ColourSeed,
                recipeSeed,
                stats.Moves,
                stats.Taps,
                stats
                    .Rates.Where(r => Players.Panel.Of(r.Key).Fitted)
                    .ToDictionary(r => Players.Panel.Of(r.Key).Name, r => r.Value)
            );
    }

    public static string HashOf(string levelText) => WinningLines.HashOf(levelText);

    public static void Write(string folder, IReadOnlyList<Entry> entries) =>
        LevelSet.WriteAtomic(Path.Combine(folder, FileName), ToJson(entries));

    /// <summary>
    /// An empty list still gives a valid document, with an empty levels array.
    /// </summary>
    public static string ToJson(IReadOnlyList<Entry> entries)
    {
        var sb = new StringBuilder("{\"levels\": [\n");
        // Under a culture with a decimal comma a rate of 0.5 would print as 0,5 and break the
        // JSON.
        var ic = CultureInfo.InvariantCulture;
        // Sorting by level makes the text independent of the order in which the entries were
        // collected.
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
            // Walking the panel rather than the dictionary fixes the order of the names; a rate
            // whose name is not in the panel is left out. Three decimals are kept, so 0.12345 is
            // written as 0.123.
            var rates = string.Join(
                ", ",
                Players
                    .Panel.Members.Where(m => e.Rates.ContainsKey(m.Name))
                    .Select(m => string.Create(ic, $"\"{m.Name}\": {e.Rates[m.Name]:0.###}"))
            );
            sb.Append(ic, $"\"fitted\": {{{rates}}},\n   \"taps\": [{taps}]}}");
            // The last entry takes no comma, since the parser rejects a trailing one by default.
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
            // The list is filled here, while the document is still open; a lazy query read after
            // the return would touch a disposed document.
            var taps = e.GetProperty("taps")
                .EnumerateArray()
                .Select(t => new Tap(t[0].GetInt32(), t[1].GetInt32()))
                .ToList();
            var rates = new Dictionary<string, double>();
            // Only the rates may be missing, which leaves them empty; any other absent property
            // throws.
            if (e.TryGetProperty("fitted", out var r))
                foreach (var p in r.EnumerateObject())
                    rates[p.Name] = p.Value.GetDouble();
            list.Add(
                new Entry(
                    e.GetProperty("level").GetInt32(),
                    e.GetProperty("hash").GetString() ?? "",
                    e.GetProperty("seed").GetInt32(),
                    e.GetProperty("recipeSeed").GetInt32(),
                    e.GetProperty("moves").GetInt32(),
                    taps,
                    rates
                )
            );
        }
        return list;
    }
}
