using System.Collections.Frozen;

namespace Pebblegrove.Game.Sim;

/// <summary>
/// The little language of a simulation: steps separated by ";", each a verb and its arguments
/// ("tap 9 4; wait; wait 0.5"). The board's verbs are here; the boosters, the popups and the
/// services bring their own.
/// </summary>
public static class SimScript
{
    /// <summary>Runs one step; returns null when it went well, else a message saying what was wrong.</summary>
    public delegate string? Verb(LevelSimulator sim, string[] args);

    /// <summary>
    /// A verb, what it runs, its usage line (shown by the simulate command's help) and, for a verb
    /// that lets time pass, the most game time it can take with the given arguments.
    /// </summary>
    public sealed record Step(
        string Name,
        Verb Run,
        string Usage,
        Func<string[], double>? MostSeconds = null
    );

    /// <summary>The most game time a whole script may let pass: an hour, a few seconds to run.</summary>
    public const double MaxScriptSeconds = 3600;

    /// <summary>The most game time a waiting step takes: <paramref name="limit"/> without an argument, else its seconds.</summary>
    internal static double WaitsAtMost(string[] args, double limit) =>
        args.Length == 0 ? limit
        : Seconds(args, out var s) ? s
        : 0;

    private static readonly Step[] BoardSteps =
    [
        new(
            "tap",
            Tap,
            "tap R C        press the pointer over board row R, column C (released next frame)"
        ),
        new(
            "wait",
            Wait,
            "wait [S]       wait until the board is quiet (at most 60 s), or S seconds",
            args => WaitsAtMost(args, LevelSimulator.QuietLimit)
        ),
        new("hover", Hover, "hover R C      move the pointer over board row R, column C"),
        new(
            "key",
            KeyVerb,
            "key NAME       press a key: up, down, left, right, enter, space, h, back"
        ),
        new(
            "pad",
            PadVerb,
            "pad NAME       press a pad button: up, down, left, right, a, b, x, y, lb, rb, start, select"
        ),
    ];

    // Process-wide on purpose: built once from fixed tables and only read after.
    private static readonly FrozenDictionary<string, Step> verbs = BoardSteps
        .Concat(BoosterSim.Steps)
        .Concat(PopupSim.Steps)
        .Concat(ShowMeHowSim.Steps)
        .Concat(ServicesSim.Steps)
        .ToFrozenDictionary(s => s.Name, StringComparer.OrdinalIgnoreCase);

    public static IEnumerable<string> Usage =>
        verbs.Values.Select(v => v.Usage).OrderBy(u => u, StringComparer.Ordinal);

    /// <summary>Splits a script into steps; a step is its words.</summary>
    public static List<string[]> Parse(string script) =>
        script
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            .Where(w => w.Length > 0)
            .ToList();

    /// <summary>
    /// Checks, before anything is played, that every step names a known verb and that the steps
    /// together let no more than <see cref="MaxScriptSeconds"/> of game time pass.
    /// </summary>
    public static string? Check(List<string[]> steps)
    {
        var seconds = 0.0;
        foreach (var s in steps)
        {
            if (!verbs.TryGetValue(s[0], out var v))
                return $"unknown step \"{string.Join(' ', s)}\"";
            seconds += v.MostSeconds?.Invoke(s[1..]) ?? 0;
        }
        if (seconds > MaxScriptSeconds)
            return string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"the script's steps wait {seconds:0.##} s in all; a script waits at most {MaxScriptSeconds:0} s"
            );
        return null;
    }

    /// <summary>Runs the steps in order; stops at the first that fails and returns its message.</summary>
    public static string? Run(LevelSimulator sim, List<string[]> steps)
    {
        foreach (var s in steps)
        {
            if (!verbs.TryGetValue(s[0], out var v))
                return $"unknown step \"{string.Join(' ', s)}\"";
            var error = v.Run(sim, s[1..]);
            if (error != null)
                return $"step \"{string.Join(' ', s)}\": {error}";
        }
        return null;
    }

    public static bool TryInt(string s, out int v) =>
        int.TryParse(
            s,
            System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture,
            out v
        );

    private static string? Cell(LevelSimulator sim, string[] args, out int row, out int col)
    {
        row = col = 0;
        if (args.Length != 2 || !TryInt(args[0], out row) || !TryInt(args[1], out col))
            return "expected a row and a column";
        if (sim.Board == null || sim.Board.refusal != null)
            return "there is no board to play on";
        var units = sim.Units;
        if (row < 0 || row >= units.HIGHT || col < 0 || col >= units.WIDTH)
            return $"cell ({row}, {col}) is outside the board of {units.HIGHT} rows and {units.WIDTH} columns";
        return null;
    }

    private static string? Tap(LevelSimulator sim, string[] args)
    {
        var error = Cell(sim, args, out var row, out var col);
        if (error == null)
            sim.Tap(row, col);
        return error;
    }

    private static string? Hover(LevelSimulator sim, string[] args)
    {
        var error = Cell(sim, args, out var row, out var col);
        if (error == null)
            sim.Hover(row, col);
        return error;
    }

    private static string? Wait(LevelSimulator sim, string[] args)
    {
        if (args.Length == 0)
        {
            sim.WaitQuiet();
            return null;
        }
        if (Seconds(args, out var s))
        {
            sim.RunSeconds(s);
            return null;
        }
        return SecondsExpected;
    }

    /// <summary>What a step that waits says when its argument is not a time it takes.</summary>
    internal const string SecondsExpected =
        "expected nothing or a number of seconds from 0 to 3600";

    /// <summary>A step's one argument read as seconds to wait, from 0 to an hour.</summary>
    internal static bool Seconds(string[] args, out double seconds)
    {
        seconds = 0;
        return args.Length == 1
            && double.TryParse(
                args[0],
                System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture,
                out seconds
            )
            && seconds >= 0
            && seconds <= 3600;
    }

    private static string? PadVerb(LevelSimulator sim, string[] args)
    {
        if (args.Length != 1)
            return "expected one pad button name";
        PadButton? button = args[0].ToLowerInvariant() switch
        {
            "up" => PadButton.Up,
            "down" => PadButton.Down,
            "left" => PadButton.Left,
            "right" => PadButton.Right,
            "a" => PadButton.A,
            "b" => PadButton.B,
            "x" => PadButton.X,
            "y" => PadButton.Y,
            "lb" => PadButton.LeftShoulder,
            "rb" => PadButton.RightShoulder,
            "start" => PadButton.Start,
            "select" => PadButton.Select,
            _ => null,
        };
        if (button == null)
            return $"unknown pad button \"{args[0]}\"";
        sim.Pad(button.Value);
        return null;
    }

    private static string? KeyVerb(LevelSimulator sim, string[] args)
    {
        if (args.Length != 1)
            return "expected one key name";
        Key? key = args[0].ToLowerInvariant() switch
        {
            "up" => Key.Up,
            "down" => Key.Down,
            "left" => Key.Left,
            "right" => Key.Right,
            "enter" => Key.Enter,
            "space" => Key.Space,
            "h" => Key.H,
            "back" or "escape" => Key.Escape,
            _ => null,
        };
        if (key == null)
            return $"unknown key \"{args[0]}\"";
        sim.Key(key.Value);
        return null;
    }
}
