/*
 * Builds one good level as JSON, breaks it in a single way per table entry, and checks that each
 * break is refused with its exact message. The table is read by three theories: one steps a board
 * in a simulator, the other two run the program's `simulate` and `solve` commands on a file.
 * Messages hold a {name} mark, which the board test fills with the level number and the command
 * tests with the file path. A last test plays the unbroken level by all three routes, so a refusal
 * can be put down to the one change made.
 */
using System.Text.Json.Nodes;
using Pebblegrove.App;

namespace Pebblegrove.App.Tests;

/// <summary>
/// One table of level files that are not what a level is, each with the line that refuses it. The
/// same table runs against the game's board (which names the level), `simulate --level-file` and
/// `solve --level-file` (which name the file): all three read levels with one reader.
/// </summary>
public sealed class MalformedLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one gets its own folder and
    /// the fixed names level.json and goals.json cannot collide between cases.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("malformed-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // Twelve rows, bottom first: a rabbit on a column of pairs (five taps win it), two full rows at the
    // bottom, nothing else.
    private static JsonObject Good()
    {
        // Column 0 holds 1,1,2,2,3,3,4,4,5,5 from the bottom (1 + r / 2), then the rabbit, code 8,
        // in row 10 and an empty cell above it. In the two full rows the other columns cycle
        // through 2 to 5, and the shift of 3 per row keeps equal codes from touching: row 0 runs
        // 3,4,5,2 from column 1, row 1 runs 2,3,4,5.
        static int Code(int r, int c) =>
            c == 0
                ? (
                    r == 10 ? 8
                    : r == 11 ? 0
                    : 1 + r / 2
                )
            : r < 2 ? 2 + (c + 3 * r) % 4
            : 0;
        var cells = new JsonArray();
        // The cells are one flat list, row by row from the bottom, so index k is row k / 9, column
        // k % 9. The table relies on this: index 99 is reported as row 11, column 0, and index 30
        // as row 3, column 3.
        for (var k = 0; k < 12 * 9; k++)
            cells.Add(new JsonObject { ["_name"] = Code(k / 9, k % 9) });
        // "_rabbit" has to equal the number of cells with code 8, here the single one in row 10.
        // Changing that cell in Code without this number would make the good level a refused one.
        return new JsonObject
        {
            ["objectgroup"] = new JsonObject
            {
                ["_rabbit"] = 1,
                ["_click"] = 20,
                ["object"] = cells,
            },
        };
    }

    private static JsonNode Group(JsonObject level) => level["objectgroup"]!;

    /// <summary>
    /// Gives the level's own array and not a copy, so what a case removes or replaces through it
    /// ends up in the level's text.
    /// </summary>
    private static JsonArray Cells(JsonObject level) => Group(level)["object"]!.AsArray();

    /// <summary>
    /// Each call starts from a fresh Good(), so one case's change never reaches another. The change
    /// is made on the tree and the result handed over as text, the form in which all three routes
    /// take a level.
    /// </summary>
    private static string With(Action<JsonObject> change)
    {
        var level = Good();
        change(level);
        return level.ToJsonString();
    }

    /// <summary>What is wrong, the level text, and the line that refuses it ({name}: the level or the file).</summary>
    public static TheoryData<string, string, string> Cases =>
        new()
        {
            {
                "not whole rows",
                With(l => Cells(l).RemoveRange(104, 4)),
                "{name} has 104 cells; a board is whole rows of 9 cells (11 rows and 5 over)."
            },
            {
                "a word for a code",
                With(l => Cells(l)[99] = new JsonObject { ["_name"] = "abc" }),
                "{name} has the cell code \"abc\" at row 11, column 0; codes are whole numbers from 0 to 9."
            },
            {
                "null for a code",
                With(l => Cells(l)[99] = new JsonObject { ["_name"] = null }),
                "{name} has the cell code null at row 11, column 0; codes are whole numbers from 0 to 9."
            },
            {
                "a fraction for a code",
                With(l => Cells(l)[100] = new JsonObject { ["_name"] = 3.5 }),
                "{name} has the cell code 3.5 at row 11, column 1; codes are whole numbers from 0 to 9."
            },
            {
                "a number for a cell",
                With(l => Cells(l)[20] = 7),
                "{name} has 7 at row 2, column 2, where a cell object belongs."
            },
            {
                "a code past 9",
                With(l => Cells(l)[30] = new JsonObject { ["_name"] = 12 }),
                "{name} has the cell code 12 at row 3, column 3; codes go from 0 to 9."
            },
            {
                "a tile over a hole",
                With(l => Cells(l)[0] = new JsonObject { ["_name"] = 0 }),
                "{name} cannot be played as drawn: the tile at row 1, column 0 rests over an empty cell."
            },
            {
                "more rabbits asked for than stand on the board",
                With(l => Group(l)["_rabbit"] = 3),
                "{name} asks for 3 rabbits (\"_rabbit\") but its board holds 1."
            },
            {
                "fewer rabbits asked for than stand on the board",
                With(l => Group(l)["_rabbit"] = 0),
                "{name} asks for 0 rabbits (\"_rabbit\") but its board holds 1."
            },
            {
                "a negative rabbit count",
                With(l => Group(l)["_rabbit"] = -5),
                "{name} asks for -5 rabbits (\"_rabbit\"); it must ask for the 1 on its board."
            },
            {
                "a word for the rabbit count",
                With(l => Group(l)["_rabbit"] = "many"),
                "{name} has \"_rabbit\": \"many\", which is not a whole number."
            },
            {
                "a word for the move count",
                With(l => Group(l)["_click"] = true),
                "{name} has \"_click\": true, which is not a whole number."
            },
            {
                "too few rows",
                With(l => Cells(l).RemoveRange(81, 27)),
                "{name} has 9 rows; a level needs at least 10."
            },
            {
                "more rabbits than the goals hand out",
                With(l =>
                {
                    // Index 10 is row 1, column 1, a filled cell with a filled one below it, so
                    // the second rabbit leaves no tile hanging over a hole.
                    Cells(l)[10] = new JsonObject { ["_name"] = 8 };
                    // The asked count is raised along with the board's; left at 1 it would
                    // disagree with the two rabbits there, and the case would no longer be about
                    // the goals.
                    Group(l)["_rabbit"] = 2;
                }),
                "{name} has 2 rabbit cells but its goals name only 1 rabbits."
            },
            {
                "no level at all",
                "{\"objectgroup\": [1, 2, 3]}",
                "{name} has no \"objectgroup\" object."
            },
        };

    private const int Level = 13;
    /// <summary>
    /// The same single goal that the command tests give as "1:1" and as type 1, count 1 in
    /// goals.json. The case with two rabbits needs it to be one on every route, as its message says
    /// "only 1".
    /// </summary>
    private static readonly List<PropertyGoal> OneRabbit = [new(Units.TypeRabit.RABBIT_1, 1)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_board_refuses_it_naming_the_level(string what, string text, string refusal)
    {
        // The level's text is passed in directly, so the number 13 serves here to name the level
        // in the refusal.
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = Level,
                LevelText = text,
                Goals = OneRabbit,
                WithSound = false,
            }
        );
        sim.Step();
        // Checked apart from the text below so that a level wrongly let through is reported by the
        // case's own words.
        Assert.True(sim.Board!.refusal != null, what);
        Assert.Equal(refusal.Replace("{name}", $"Level {Level}"), sim.Board.refusal);
        // A refused level must leave no rabbits on the board, even where the text held a valid
        // one.
        Assert.Empty(sim.Board.listRabits);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Simulate_refuses_it_in_one_line_naming_the_file(
        string what,
        string text,
        string refusal
    )
    {
        var file = Path.Combine(dir, "level.json");
        File.WriteAllText(file, text);
        var (code, output, errors) = ConsoleCapture.Run(() =>
            Program.Main(["simulate", "--level-file", file, "--goals", "1:1", "--script", "wait"])
        );
        // The exit code is checked first, with the case's words as its message, since the
        // comparisons after it do not say which case failed.
        Assert.True(code == 3, what);
        Assert.Equal("", output);
        // The whole error output is compared, so a second line or a stack trace fails too. For
        // nine rows it is the command's name, the file, then "has 9 rows; a level needs at least
        // 10" without the stop.
        Assert.Equal($"pebblegrove simulate: {Line(refusal, file)}\n", errors);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Solve_refuses_it_in_one_line_naming_the_file(
        string what,
        string text,
        string refusal
    )
    {
        var file = Path.Combine(dir, "level.json");
        var goals = Path.Combine(dir, "goals.json");
        File.WriteAllText(file, text);
        File.WriteAllText(goals, "{\"levels\": [{\"goals\": [{\"type\": 1, \"count\": 1}]}]}");
        var (code, output, errors) = ConsoleCapture.Run(() =>
            Program.Main([
                "solve",
                "--level-file",
                file,
                "--goals",
                goals,
                "--level",
                "13",
                "--games",
                "0",
            ])
        );
        Assert.True(code == Cli.WrongOptions, what);
        Assert.Equal("", output);
        Assert.Equal($"pebblegrove solve: {Line(refusal, file)}\n", errors);
    }

    /// <summary>
    /// Guards the table itself: if Good() were refused for some reason of its own, the cases above
    /// would no longer test the change they name.
    /// </summary>
    [Fact]
    public void The_good_level_of_the_table_is_played_by_all_three()
    {
        var file = Path.Combine(dir, "level.json");
        File.WriteAllText(file, Good().ToJsonString());
        var (code, _, errors) = ConsoleCapture.Run(() =>
            Program.Main(["simulate", "--level-file", file, "--goals", "1:1", "--script", "wait"])
        );
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var goals = Path.Combine(dir, "goals.json");
        File.WriteAllText(goals, "{\"levels\": [{\"goals\": [{\"type\": 1, \"count\": 1}]}]}");
        (code, var output, errors) = ConsoleCapture.Run(() =>
            Program.Main([
                "solve",
                "--level-file",
                file,
                "--goals",
                goals,
                "--level",
                "13",
                "--games",
                "0",
            ])
        );
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        // Ten tiles lie under the rabbit in five pairs; each tap takes a pair and lowers it two
        // rows, 10, 8, 6, 4, 2, 0.
        Assert.Contains("won after 5 taps", output);
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = Level,
                LevelText = Good().ToJsonString(),
                Goals = OneRabbit,
            }
        );
        sim.Step();
        Assert.Null(sim.Board!.refusal);
    }

    // The command line's form of a refusal: the file named, on one line, without the closing stop.
    private static string Line(string refusal, string file) =>
        refusal.Replace("{name}", file).TrimEnd('.');
}
