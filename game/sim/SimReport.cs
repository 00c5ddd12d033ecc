/*
 * Turns the state of a simulator at the moment of the call into a JSON object or a short text.
 * Json wraps Write around a memory stream; Write puts down the play state, the board, the log and
 * the audio events, then goes through the sections table. Text picks a few of the same values, and
 * both draw the board with BoardLines and CellCode. The board, the top bar and the booster bar can
 * be gone while the level's values remain, so their fields fall back to defaults, null or no
 * entry.
 */
using System.Text;
using System.Text.Json;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;
using Pebblegrove.Game.Scenes;

namespace Pebblegrove.Game.Sim;

/// <summary>
/// The report of a simulation, as JSON or as plain text. The board's state comes first, then a
/// section from each other part of the game.
/// </summary>
public static class SimReport
{
    // Process-wide on purpose: a fixed table, only read. Each section writes one JSON value.
    private static readonly (
        string name,
        Action<Utf8JsonWriter, LevelSimulator> write
    )[] sections =
    [
        ("boosters", BoosterSim.WriteSection),
        ("popups", PopupSim.WriteSection),
        ("showMeHow", ShowMeHowSim.WriteSection),
        ("services", ServicesSim.WriteSection),
        (
            "hud",
            (w, sim) => GamePlayController.WriteReport(w, Hud(sim.Run), sim.Run.poollingManager)
        ),
    ];

    /// <summary>One character per cell: colour initial (lower case when locked), # stone, 1 to 3 a rabbit, . empty.</summary>
    public static string CellCode(TileBlock? t)
    {
        // A destroyed tile can still be referenced by the grid, so it is shown as an empty cell
        // too.
        if (t == null || !t.IsAlive)
            return ".";
        // A rabbit's digit is its enum value added to '0', so value 2 gives '2'; this holds for
        // values of one digit. PURPLE_2 is M because P is taken by PURPLE_1.
        var ch = t.typeBlock switch
        {
            TileBlock.TypeBlock.OBSTACLE => '#',
            TileBlock.TypeBlock.RABBIT => (char)('0' + (int)t.typeRabbit),
            TileBlock.TypeBlock.BLUE => 'B',
            TileBlock.TypeBlock.GREEN => 'G',
            TileBlock.TypeBlock.ORANGE => 'O',
            TileBlock.TypeBlock.PURPLE_1 => 'P',
            TileBlock.TypeBlock.PURPLE_2 => 'M',
            TileBlock.TypeBlock.RED => 'R',
            TileBlock.TypeBlock.YELLOW => 'Y',
            _ => '?',
        };
        // Only letters change: a locked BLUE is 'b', while a locked stone or rabbit looks the same
        // as an unlocked one.
        return (t.isLock ? char.ToLowerInvariant(ch) : ch).ToString();
    }

    /// <summary>The board as text, top row first, one line per row, with a mark at the top of the play window.</summary>
    public static List<string> BoardLines(GameMannager board)
    {
        var lines = new List<string>();
        var grid = board._grid;
        // Before the first frame the cell store is not built yet (a script whose first step fails).
        var rows = Math.Min(board.Units.HIGHT, grid._grid.GetLength(0));
        // The smaller of the level's width and the store's own size keeps the loops inside the
        // array.
        var cols = Math.Min(board.Units.WIDTH, grid._grid.GetLength(1));
        // Row 0 is the bottom of the board, so counting down prints the top first.
        for (var r = rows - 1; r >= 0; r--)
        {
            var sb = new StringBuilder();
            // The play window is rowShow rows high and ends at grid.row. With grid.row 10 and
            // rowShow 9, row 10 gets " >", rows 2 to 9 get " |" and the others get blanks of the
            // same width, which keeps the columns aligned.
            sb.Append(r.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(3))
                .Append(
                    r == grid.row ? " >"
                    : r > grid.row - board.rowShow && r < grid.row ? " |"
                    : "  "
                );
            for (var c = 0; c < cols; c++)
                sb.Append(' ').Append(CellCode(grid.Get(r, c)));
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Null means there is no top bar to read, which the report keeps apart from a fill of 0.
    /// </summary>
    public static float? StarFill(GameRun run) => Hud(run)?.StarProgress;

    /// <summary>The top bar of the play scene on the screen; null once it has gone.</summary>
    public static GamePlayController? Hud(GameRun run) =>
        run.Play?.Hud is { IsAlive: true } hud ? hud : null;

    /// <summary>The booster bar of the play scene on the screen; null once it has gone.</summary>
    public static ControllerBooster? Bar(GameRun run) =>
        run.Play?.Bar is { IsAlive: true } bar ? bar : null;

    /// <summary>
    /// Null when the run has no sound player; the report then leaves out "sounds".
    /// </summary>
    public static IReadOnlyList<string>? SoundOperations(GameRun run) => run.sound?.Operations;

    public static string Json(LevelSimulator sim, string? scriptError = null)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is read, or
        // the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            Write(w, sim, scriptError);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes one whole JSON object, so the writer must be at a place where a value may stand. A
    /// play scene must have been built at some time, since sim.Units throws otherwise.
    /// </summary>
    public static void Write(Utf8JsonWriter w, LevelSimulator sim, string? scriptError)
    {
        var board = sim.Board;
        var run = sim.Run;
        var units = sim.Units;
        var hud = Hud(run);
        w.WriteStartObject();
        w.WriteNumber("level", run.Choice.LEVEL);
        // "scriptError" and "refused" appear only when there is something to say; a reader should
        // test for the key, not for null.
        if (scriptError != null)
            w.WriteString("scriptError", scriptError);
        if (board?.refusal != null)
            w.WriteString("refused", board.refusal);
        // Four decimals keep float noise out of the report: one frame of 1/60 s reads 0.0167.
        w.WriteNumber("time", Math.Round(sim.Time, 4));
        if (board != null)
        {
            for (var i = 1; i <= 7; i++)
                w.WriteString($"color{i}", ((TileBlock.TypeBlock)board.ColorOfSlot(i)).ToString());
        }
        w.WriteNumber("HIGHT", units.HIGHT);
        // -1 stands for no board, because 0 is a real row.
        w.WriteNumber("gridRow", board?._grid.row ?? -1);
        w.WriteNumber("yGrid", Math.Round(board?.yGrid ?? 0, 4));
        w.WriteNumber("MOVE", units.MOVE);
        w.WriteNumber("RABBIT", units.RABBIT);
        w.WriteNumber("countRabbit", board?.countRabbit ?? 0);
        w.WriteNumber("score", hud?.scoreNew ?? 0);
        if (StarFill(run) is float star)
            w.WriteNumber("starFill", Math.Round(star, 4));
        else
            w.WriteNull("starFill");
        w.WriteNumber("numberStar", hud?.numberStar ?? 0);
        // This is the fill amount of the bar's progressBooster itself, while "fill" in the
        // boosters section comes from bar.Fill.
        if (Bar(run)?.progressBooster is { } bar)
            w.WriteNumber("boosterFill", Math.Round(bar.fillAmount, 4));
        else
            w.WriteNull("boosterFill");
        w.WriteBoolean("startPlay", units.startPlay);
        w.WriteBoolean("GAME_WIN", units.GAME_WIN);
        w.WriteBoolean("GAME_LOSE", units.GAME_LOSE);
        w.WriteBoolean("GAME_LOSE_REWATCH", units.GAME_LOSE_REWATCH);
        w.WriteBoolean("quiet", sim.IsQuiet);
        if (board != null)
        {
            // The board writes the reason in its own form, and "loseLine" adds the sentence for
            // it, or null while no loss reason is set.
            board.WriteLoseReason(w, "loseReason");
            if (board.loseReason is { } lost)
                w.WriteString("loseLine", LoseReason.Of(lost).Line);
            else
                w.WriteNull("loseLine");
            board.WriteDanger(w, "danger");
        }
        // A refused level has no "board" or "cells" entry at all, not empty ones.
        if (board != null && board.refusal == null)
        {
            w.WriteStartArray("board");
            foreach (var line in BoardLines(board))
                w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("cells");
            // Cells go from row 0 upwards, the opposite of the lines in "board", with the same
            // limits as BoardLines.
            var cells = board._grid._grid;
            for (var r = 0; r < Math.Min(units.HIGHT, cells.GetLength(0)); r++)
            {
                for (var c = 0; c < Math.Min(units.WIDTH, cells.GetLength(1)); c++)
                {
                    var t = board._grid.Get(r, c);
                    // Empty cells are skipped, so each entry carries its own row and column and
                    // its place in the array says nothing.
                    if (t == null)
                        continue;
                    w.WriteStartObject();
                    w.WriteNumber("row", r);
                    w.WriteNumber("col", c);
                    w.WriteString("kind", t.typeBlock.ToString());
                    w.WriteBoolean("locked", t.isLock);
                    w.WriteString("rabbit", t.typeRabbit.ToString());
                    w.WriteEndObject();
                }
            }
            w.WriteEndArray();
        }
        w.WriteStartArray("log");
        foreach (var line in sim.Engine.Log.Lines)
            w.WriteStringValue(line);
        w.WriteEndArray();
        if (SoundOperations(run) is { } ops)
        {
            w.WriteStartArray("sounds");
            foreach (var op in ops)
                w.WriteStringValue(op);
            w.WriteEndArray();
        }
        w.WriteStartArray("audio");
        foreach (var e in sim.Audio.Events)
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(e.time, 4));
            w.WriteString("op", e.operation);
            w.WriteString("clip", e.clip);
            w.WriteBoolean("audible", e.audible);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // A property name must be followed by a value. A section that throws before writing
        // anything gets the error message as its value, and the sections after it are still
        // written.
        foreach (var (name, write) in sections)
        {
            w.WritePropertyName(name);
            try
            {
                write(w, sim);
            }
            catch (Exception e)
            {
                w.WriteStringValue($"section failed: {e.Message}");
            }
        }
        w.WriteEndObject();
    }

    /// <summary>A short human-readable summary.</summary>
    public static string Text(LevelSimulator sim, string? scriptError = null)
    {
        var board = sim.Board;
        var units = sim.Units;
        var sb = new StringBuilder();
        sb.AppendLine($"level {sim.Run.Choice.LEVEL} after {sim.Time:0.00} s");
        if (scriptError != null)
            sb.AppendLine($"script stopped: {scriptError}");
        // A refusal ends the summary here, so neither the board nor the log lines follow.
        if (board?.refusal != null)
        {
            sb.AppendLine($"refused: {board.refusal}");
            return sb.ToString();
        }
        var hud = Hud(sim.Run);
        // Rabbits read as the board's count over the level's RABBIT value, such as 2/3.
        sb.AppendLine(
            $"moves {units.MOVE}, score {hud?.scoreNew ?? 0}, stars {hud?.numberStar ?? 0}, rabbits {board?.countRabbit ?? 0}/{units.RABBIT}"
        );
        sb.AppendLine(
            $"won {units.GAME_WIN}, lost {units.GAME_LOSE}, lost by moves {units.GAME_LOSE_REWATCH}"
        );
        if (board?.loseReason is { } lost)
            sb.AppendLine($"lost because: {LoseReason.Of(lost).Line} ({LoseReason.Of(lost).Name})");
        // A negative dangerRow means no row is in danger; the pattern also fails when there is no
        // board.
        if (board is { dangerRow: >= 0 })
        {
            // Gives a list such as "(4, 2), (4, 5)"; with no rabbits the string is empty and the
            // line below prints "none".
            var rabbits = string.Join(
                ", ",
                board.RabbitsInDangerRow().Select(r => $"({r.row}, {r.column})")
            );
            sb.AppendLine(
                $"danger: no group in the window, row {board.dangerRow} goes next; rabbits in danger: {(rabbits.Length > 0 ? rabbits : "none")}"
            );
        }
        if (board != null)
        {
            foreach (var line in BoardLines(board))
                sb.AppendLine(line);
        }
        foreach (var line in sim.Engine.Log.Lines)
            sb.AppendLine("log: " + line);
        return sb.ToString();
    }
}
