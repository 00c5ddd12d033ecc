using System.Reflection;
using System.Text.Json;

namespace Pebblegrove.Tools.Levels;

/// <summary>A level's part in the rhythm of the set.</summary>
public enum Role
{
    Teach,
    Practise,
    Combine,
    Rest,
    SetPiece,
    Boss,
}

/// <summary>A difficulty band: what the typical player should win at most levels of it.</summary>
public sealed record Band(int Number, string Name, double Aim);

/// <summary>
/// One level of the plan: what it is about and the dials it is built with. A board is either a
/// named shape drawn by the builder (<see cref="Shapes"/>) or a hand-drawn set piece
/// ("piece:NAME", <see cref="SetPieces"/>).
/// </summary>
public sealed record PlanEntry
{
    public int Level { get; init; }
    public string Idea { get; init; } = "";
    public Role Role { get; init; }
    public int Band { get; init; }
    public IReadOnlyList<string> Elements { get; init; } = [];
    public string Board { get; init; } = "plain";
    public int Rows { get; init; } = 12;
    public int Colours { get; init; } = 3;

    /// <summary>Chance that a drawn tile copies the colour below or to its left: higher makes bigger groups.</summary>
    public double Cluster { get; init; } = 0.35;

    /// <summary>
    /// Of the drawn tiles that copy a neighbour, the share that copy the one below rather than the one
    /// to the left: 0.5 draws patches, more draws columns of one colour, less rows.
    /// </summary>
    public double Grain { get; init; } = 0.5;

    /// <summary>Rabbits of kinds 1, 2 and 3.</summary>
    public int[] Rabbits { get; init; } = [1, 0, 0];

    /// <summary>Where each rabbit goes (top, high, mid, low: far down the opening window, deep: below it, onstone, understone: under a stone or on a cave's floor, col0), in turn; the last repeats.</summary>
    public IReadOnlyList<string> Place { get; init; } = ["high"];
    public int Stones { get; init; }
    public int Ledges { get; init; }

    /// <summary>Locked tiles on the rabbits' paths: in their columns, below them.</summary>
    public int Guard { get; init; }

    /// <summary>Locked tiles anywhere else.</summary>
    public int Locks { get; init; }

    /// <summary>What a teaching level must show its player (drop: careless play sometimes loses a rabbit off the top).</summary>
    public string Lesson { get; init; } = "";

    public int RabbitCount => Rabbits.Sum();
    public bool IsPiece => Board.StartsWith("piece:", StringComparison.Ordinal);
    public string PieceName => IsPiece ? Board["piece:".Length..] : "";
}

/// <summary>The level plan (plan.json beside this file, built into the tools): every level's idea, role, band and dials.</summary>
public static class Plan
{
    public const int Levels = 64;

    private static readonly Lazy<(
        IReadOnlyList<PlanEntry> Entries,
        IReadOnlyList<Band> Bands,
        IReadOnlyDictionary<string, double> Skills
    )> Loaded = new(() => Parse(ReadResource()));

    public static IReadOnlyList<PlanEntry> Entries => Loaded.Value.Entries;
    public static IReadOnlyList<Band> Bands => Loaded.Value.Bands;

    /// <summary>
    /// How much better or worse than the typical player a panel member plays, in log-odds: where the
    /// typical player wins a level at its aim a, the member is expected to win 1 / (1 + e^-(logit a + skill)).
    /// </summary>
    public static double Skill(string member) =>
        Loaded.Value.Skills.TryGetValue(member, out var s)
            ? s
            : throw new InvalidOperationException(
                $"the level plan gives no skill for the {member} player"
            );

    public static PlanEntry For(int level)
    {
        if (level < 1 || level > Levels)
            throw new ArgumentOutOfRangeException(nameof(level), level, "levels go from 1 to 64");
        return Entries[level - 1];
    }

    public static Band BandOf(int level) => Bands.First(b => b.Number == For(level).Band);

    /// <summary>The typical player's aim on a level: its band's.</summary>
    public static double Aim(int level) => BandOf(level).Aim;

    private static string ReadResource()
    {
        using var s =
            Assembly.GetExecutingAssembly().GetManifestResourceStream("plan.json")
            ?? throw new InvalidOperationException("the level plan is not built into the tools");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public static (
        IReadOnlyList<PlanEntry>,
        IReadOnlyList<Band>,
        IReadOnlyDictionary<string, double>
    ) Parse(string json)
    {
        using var doc = JsonDocument.Parse(
            json,
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }
        );
        var root = doc.RootElement;
        var bands = root.GetProperty("bands")
            .EnumerateArray()
            .Select(b => new Band(
                b.GetProperty("band").GetInt32(),
                b.GetProperty("name").GetString() ?? "",
                b.GetProperty("aim").GetDouble()
            ))
            .ToList();
        var entries = new List<PlanEntry>();
        foreach (var e in root.GetProperty("levels").EnumerateArray())
        {
            var entry = new PlanEntry
            {
                Level = e.GetProperty("level").GetInt32(),
                Idea = e.GetProperty("idea").GetString() ?? "",
                Role = ParseRole(e.GetProperty("role").GetString()),
                Band = e.GetProperty("band").GetInt32(),
                Elements = Strings(e, "elements"),
                Board = Text(e, "board") ?? "plain",
                Rows = Int(e, "rows") ?? 12,
                Colours = Int(e, "colours") ?? 3,
                Cluster = e.TryGetProperty("cluster", out var cl) ? cl.GetDouble() : 0.35,
                Grain = e.TryGetProperty("grain", out var gr) ? gr.GetDouble() : 0.5,
                Rabbits = e.TryGetProperty("rabbits", out var rb)
                    ? rb.EnumerateArray().Select(x => x.GetInt32()).ToArray()
                    : [1, 0, 0],
                Place = e.TryGetProperty("place", out _) ? Strings(e, "place") : ["high"],
                Stones = Int(e, "stones") ?? 0,
                Ledges = Int(e, "ledges") ?? 0,
                Guard = Int(e, "guard") ?? 0,
                Locks = Int(e, "locks") ?? 0,
                Lesson = Text(e, "lesson") ?? "",
            };
            entries.Add(entry);
        }
        var fault = Check(entries, bands);
        if (fault != null)
            throw new InvalidOperationException("The level plan is not sound: " + fault);
        var skills = new Dictionary<string, double>();
        if (root.TryGetProperty("skills", out var sk))
            foreach (var p in sk.EnumerateObject())
                skills[p.Name] = p.Value.GetDouble();
        return (entries, bands, skills);
    }

    /// <summary>What makes a plan unusable: levels missing or out of order, unknown bands, bad dials.</summary>
    public static string? Check(IReadOnlyList<PlanEntry> entries, IReadOnlyList<Band> bands)
    {
        if (entries.Count != Levels)
            return $"it has {entries.Count} levels, not {Levels}";
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Level != i + 1)
                return $"entry {i + 1} is level {e.Level}";
            if (bands.All(b => b.Number != e.Band))
                return $"level {e.Level} has band {e.Band}, which the plan does not define";
            if (e.Rabbits.Length != 3 || e.RabbitCount is < 1 or > 5)
                return $"level {e.Level} needs one to five rabbits of three kinds";
            if (e.Colours is < 2 or > 7)
                return $"level {e.Level} has {e.Colours} colours";
            if (e.Grain is < 0 or > 1 || e.Cluster is < 0 or > 1)
                return $"level {e.Level} draws its colours with a cluster or grain outside 0 to 1";
            if (!e.IsPiece && !Shapes.Names.Contains(e.Board))
                return $"level {e.Level} has an unknown board \"{e.Board}\"";
            if (e.IsPiece && !SetPieces.All.ContainsKey(e.PieceName))
                return $"level {e.Level} names a set piece \"{e.PieceName}\" that is not drawn";
            if (e.Elements.Count == 0 || e.Idea.Length == 0)
                return $"level {e.Level} says neither its idea nor its elements";
        }
        // Nothing is used before it is taught.
        if (Elements.Check(entries) is [var early, ..])
            return early;
        return null;
    }

    private static Role ParseRole(string? s) =>
        s switch
        {
            "teach" => Role.Teach,
            "practise" => Role.Practise,
            "combine" => Role.Combine,
            "rest" => Role.Rest,
            "set piece" => Role.SetPiece,
            "boss" => Role.Boss,
            _ => throw new InvalidOperationException($"unknown role \"{s}\" in the level plan"),
        };

    public static string Name(Role role) =>
        role switch
        {
            Role.SetPiece => "set piece",
            _ => role.ToString().ToLowerInvariant(),
        };

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.GetString() : null;

    private static int? Int(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.GetInt32() : null;

    private static List<string> Strings(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v)
            ? v.EnumerateArray().Select(x => x.GetString() ?? "").ToList()
            : [];
}
