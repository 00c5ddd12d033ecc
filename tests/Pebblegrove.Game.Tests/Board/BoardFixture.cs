using System.Text;

namespace Pebblegrove.Game.Tests.Board;

/// <summary>
/// A level made of rows of codes, top row first, played headless through the real play scene.
/// A row is nine tokens: 0 or "." empty, 1 to 7 a colour slot, 8 a rabbit, 9 a stone; a trailing "L" locks the cell.
/// </summary>
public sealed class BoardFixture
{
    public LevelSimulator Sim { get; }
    public GameMannager Board => Sim.Board!;
    public GameEngine Engine => Sim.Engine;
    public GameRun GameRun => Sim.Run;
    public Units Units => Sim.Units;
    public PlaySession Session => Sim.Play;
    public LevelChoice Choice => Sim.Run.Choice;
    public GamePlayController Hud => Sim.Hud!;
    public ControllerBooster Bar => Sim.Bar!;
    public PopupGame Popups => Sim.Popups!;
    public ShopControll Shop => Sim.Shop!;

    private BoardFixture(LevelSimulator sim) => Sim = sim;

    public static string LevelJson(
        IReadOnlyList<string> rowsTopFirst,
        int click = 20,
        int? rabbits = null
    )
    {
        var cells = new List<string>();
        var rabbitCells = 0;
        for (var r = rowsTopFirst.Count - 1; r >= 0; r--)
        {
            var tokens = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != 9)
                throw new ArgumentException(
                    $"row \"{rowsTopFirst[r]}\" has {tokens.Length} cells, not 9"
                );
            foreach (var token in tokens)
            {
                var locked = token.EndsWith('L');
                var code = token.TrimEnd('L') is "."
                    ? 0
                    : int.Parse(
                        token.TrimEnd('L'),
                        System.Globalization.CultureInfo.InvariantCulture
                    );
                if (code == 8)
                    rabbitCells++;
                cells.Add(
                    locked
                        ? "{\"_name\":"
                            + code
                            + ",\"properties\":{\"property\":{\"_name\":\"islocked\",\"_value\":1}}}"
                        : "{\"_name\":" + code + "}"
                );
            }
        }
        return "{\"objectgroup\":{\"_rabbit\":"
            + (rabbits ?? rabbitCells)
            + ",\"_click\":"
            + click
            + ",\"object\":["
            + string.Join(",", cells)
            + "]}}";
    }

    /// <summary>
    /// Builds the level and runs its opening. A repeat visit by default, so the board rests at its play
    /// position; <paramref name="firstVisit"/> keeps the first-visit scroll.
    /// </summary>
    public static BoardFixture Start(
        string[] rowsTopFirst,
        int click = 20,
        int? rabbits = null,
        List<PropertyGoal>? goals = null,
        bool firstVisit = false,
        Vector2? screen = null,
        int seed = 1,
        bool runOpening = true,
        PreferenceStore? prefs = null,
        BoosterTable? boosters = null
    )
    {
        var rabbitCells = rowsTopFirst.Sum(r =>
            r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Count(t => t.TrimEnd('L') == "8")
        );
        prefs ??= PreferenceStore.InMemory();
        if (!firstVisit)
            prefs.SetInt("LevelLoaded_13", 1);
        var sim = new LevelSimulator(
            new SimOptions
            {
                Level = 13,
                LevelText = LevelJson(rowsTopFirst, click, rabbits),
                Goals =
                    goals ?? new List<PropertyGoal> { new(Units.TypeRabit.RABBIT_1, rabbitCells) },
                Prefs = prefs,
                Seed = seed,
                ScreenSize = screen ?? new Vector2(540, 960),
                Boosters = boosters,
            }
        );
        var f = new BoardFixture(sim);
        if (runOpening)
            Assert.True(sim.WaitForStart(), "the opening never ended");
        return f;
    }

    /// <summary>The colour slot a kind was drawn for.</summary>
    public int SlotOf(TileBlock.TypeBlock kind)
    {
        for (var s = 1; s <= 7; s++)
        {
            if (Board.ColorOfSlot(s) == (int)kind)
                return s;
        }
        return 0;
    }

    public TileBlock? At(int row, int col) => Board._grid.Get(row, col);

    /// <summary>One row in the fixture's own notation (slots, not colours), so it compares with the rows given.</summary>
    public string Row(int row)
    {
        var sb = new StringBuilder();
        for (var c = 0; c < 9; c++)
        {
            if (c > 0)
                sb.Append(' ');
            var t = At(row, c);
            if (t == null)
                sb.Append('.');
            else
            {
                sb.Append(
                    t.typeBlock switch
                    {
                        TileBlock.TypeBlock.OBSTACLE => "9",
                        TileBlock.TypeBlock.RABBIT => "8",
                        _ => SlotOf(t.typeBlock)
                            .ToString(System.Globalization.CultureInfo.InvariantCulture),
                    }
                );
                if (t.isLock)
                    sb.Append('L');
            }
        }
        return sb.ToString();
    }

    /// <summary>The rows from <paramref name="top"/> down to 0, top first.</summary>
    public string[] Rows(int top)
    {
        var rows = new string[top + 1];
        for (var r = top; r >= 0; r--)
            rows[top - r] = Row(r);
        return rows;
    }

    /// <summary>Tiles of the play window that hang over an empty cell (a tile on a stone is held, not hanging).</summary>
    public List<(int row, int col)> FloatingTiles()
    {
        var hanging = new List<(int, int)>();
        var bottom = Board._grid.row - Board.rowShow + 1;
        for (var r = Board._grid.row; r > Math.Max(bottom, 0); r--)
        for (var c = 0; c < Units.WIDTH; c++)
        {
            if (
                At(r, c) is { } t
                && t.typeBlock != TileBlock.TypeBlock.OBSTACLE
                && At(r - 1, c) == null
            )
                hanging.Add((r, c));
        }
        return hanging;
    }

    public void Tap(int row, int col) => Sim.Tap(row, col);

    public void Settle() => Assert.True(Sim.WaitQuiet(), "the board never came to rest");

    public void TapAndSettle(int row, int col)
    {
        Tap(row, col);
        Settle();
    }

    public IReadOnlyList<string> SoundOps =>
        SimReport.SoundOperations(GameRun) ?? Array.Empty<string>();

    public int CountSound(string op) => SoundOps.Count(o => o == op);

    /// <summary>Ten empty rows to put above or below a small picture.</summary>
    public static string[] Empty(int n) => Enumerable.Repeat(". . . . . . . . .", n).ToArray();

    public static string[] Stack(params string[][] parts) => parts.SelectMany(p => p).ToArray();
}
