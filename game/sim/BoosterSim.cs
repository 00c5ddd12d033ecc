using System.Globalization;
using System.Text.Json;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Sim;

/// <summary>
/// What the boosters add to a simulation: "booster KIND R C" drags a booster icon from its place and
/// lets go over a board cell, with the same pointer events and ray cast as a player's drag in the
/// window; "fill F" sets the booster bar. The report gains the bar's fill and its lit marks.
/// </summary>
public static class BoosterSim
{
    /// <summary>Frames the pointer takes to travel from the icon to the cell.</summary>
    public const int DragFrames = 8;

    internal static readonly SimScript.Step[] Steps =
    [
        new(
            "booster",
            BoosterVerb,
            $"booster KIND R C  drag a booster ({string.Join(", ", BoosterTable.Standard.Select(b => b.Word))}) onto row R, column C"
        ),
        new("fill", Fill, "fill F         set the booster bar to F (0 to 1)"),
    ];

    /// <summary>The live icon of a booster in the current scene.</summary>
    public static Booster? IconOf(GameEngine engine, Units.TypeBooster type)
    {
        foreach (var c in engine.AllComponents)
        {
            if (c is Booster b && b.IsAlive && b.type == type && b.gameObject.activeInHierarchy)
                return b;
        }
        return null;
    }

    /// <summary>
    /// Presses the pointer on the icon, moves it to the cell over several frames and lets go there.
    /// The booster's own sequence is left to run on the frames after.
    /// </summary>
    public static string? Drag(LevelSimulator sim, Units.TypeBooster type, int row, int col)
    {
        var engine = sim.Engine;
        var cam = engine.MainCamera;
        if (cam == null)
            return "there is no camera";
        var icon = IconOf(engine, type);
        if (icon == null)
            return "the play screen has no icon for that booster";
        var from = cam.WorldToScreenPoint(icon.transform.position);
        var to = sim.ScreenPointOf(row, col);
        var input = engine.Input;
        input.PointerDown(from);
        sim.Step();
        for (var i = 1; i <= DragFrames; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, (float)i / DragFrames));
            sim.Step();
        }
        input.PointerUp(to);
        sim.Step();
        return null;
    }

    private static string? BoosterVerb(LevelSimulator sim, string[] args)
    {
        var boosters = sim.Run.Boosters;
        if (
            args.Length != 3
            || boosters.ByWord(args[0]) is not { } booster
            || !SimScript.TryInt(args[1], out var row)
            || !SimScript.TryInt(args[2], out var col)
        )
            return $"expected a kind ({boosters.Words()}), a row and a column";
        if (sim.Board == null || sim.Board.refusal != null)
            return "there is no board to play on";
        var units = sim.Units;
        if (row < 0 || row >= units.HIGHT || col < 0 || col >= units.WIDTH)
            return $"cell ({row}, {col}) is outside the board of {units.HIGHT} rows and {units.WIDTH} columns";
        return Drag(sim, booster.Kind, row, col);
    }

    private static string? Fill(LevelSimulator sim, string[] args)
    {
        if (
            args.Length != 1
            || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            || !(f >= 0 && f <= 1)
        )
            return "expected a fill from 0 to 1";
        var bar = SimReport.Bar(sim.Run);
        if (bar?.progressBooster == null)
            return "the play screen has no booster bar";
        bar.SetFill(f);
        return null;
    }

    public static void WriteSection(Utf8JsonWriter w, LevelSimulator sim)
    {
        var bar = SimReport.Bar(sim.Run);
        w.WriteStartObject();
        if (bar?.progressBooster != null)
            w.WriteNumber("fill", Math.Round(bar.Fill, 4));
        else
            w.WriteNull("fill");
        w.WriteStartArray("marks");
        foreach (var m in bar?.LitMarks() ?? Enumerable.Empty<string>())
            w.WriteStringValue(m);
        w.WriteEndArray();
        w.WriteBoolean("USE_BOOSTER", sim.Units.USE_BOOSTER);
        w.WriteString("BOOSTER_SELECTED", sim.Units.BOOSTER_SELECTED.ToString());
        w.WriteEndObject();
    }
}
