using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>Named steps over one game window: each waits for a reported state and leaves a screenshot.</summary>
public sealed class Suite(
    string app,
    string display,
    string outDir,
    Dictionary<int, StoredSolution> solutions,
    string mainAds = "off"
)
{
    /// <summary>The ads the main flow plays with; with any but "off" it closes each interstitial it meets.</summary>
    public string MainAds => mainAds;

    private int number;
    public GameWindow? Game { get; private set; }
    public string OutDir => outDir;
    public string Display => display;
    public string App => app;
    public Dictionary<int, StoredSolution> Solutions => solutions;
    public string Prefix { get; private set; } = "";

    public GameWindow Launch(string name, params string[] args) => LaunchWith(null, name, args);

    /// <summary>Progress put in the next game's data folder before it starts (the player's file, as JSON).</summary>
    public string? SeedProgress { get; set; }

    /// <summary>Starts the game with extra environment variables (an audio configuration).</summary>
    public GameWindow LaunchWith(
        IReadOnlyDictionary<string, string>? environment,
        string name,
        params string[] args
    )
    {
        Prefix = name;
        number = 0;
        var data = Path.Combine(outDir, name + "-data");
        if (Directory.Exists(data))
            Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        if (SeedProgress != null)
            File.WriteAllText(Path.Combine(data, "progress.json"), SeedProgress);
        SeedProgress = null;
        var all = new List<string> { "--data-dir", data };
        all.AddRange(args);
        Game = new GameWindow(app, display, outDir, name, all, environment);
        return Game;
    }

    public void Step(string name, Action<GameWindow> act)
    {
        var game = Game ?? throw new StepFailed("no game window");
        number++;
        var shot = Path.Combine(outDir, $"{Prefix}-{number:00}-{name}.png");
        var sw = Stopwatch.StartNew();
        CpuMeter? cpu = null;
        try
        {
            cpu = new CpuMeter(game.Pid);
        }
        catch (IOException) { }
        try
        {
            act(game);
        }
        catch (Exception e)
            when (e
                    is StepFailed
                        or JsonException
                        or InvalidOperationException
                        or KeyNotFoundException
            )
        {
            game.Screenshot(Path.ChangeExtension(shot, ".FAILED.png"));
            throw new StepFailed($"step {Prefix}/{name}: {e.Message}");
        }
        if (!game.Screenshot(shot))
            throw new StepFailed($"step {Prefix}/{name}: no screenshot could be taken");
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"e2e: ok  {Prefix}/{name} ({sw.Elapsed.TotalSeconds:0.0} s{(cpu != null ? $", {cpu.Share() * 100:0} % of a core" : "")})"
            )
        );
    }

    public static bool Playing(JsonElement s) =>
        s.GetProperty("scene").GetString() == "GamePlay"
        && s.GetProperty("startPlay").GetBoolean()
        && !s.GetProperty("win").GetBoolean()
        && !s.GetProperty("lose").GetBoolean()
        && s.TryGetProperty("board", out var b)
        && b.GetProperty("quiet").GetBoolean();

    public static bool Over(JsonElement s) =>
        s.GetProperty("win").GetBoolean() || s.GetProperty("lose").GetBoolean();

    /// <summary>
    /// Plays the open level to a win or a loss: first the stored winning taps (when the level has
    /// them and they fit the board shown), then taps chosen from the reported cells.
    /// </summary>
    public static void PlayLevel(
        GameWindow game,
        bool toWin,
        StoredSolution? stored,
        double seconds = 90
    )
    {
        var sw = Stopwatch.StartNew();
        var queue = new Queue<(int Row, int Col)>(toWin && stored != null ? stored.Taps : []);
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var s = game.WaitStable(
                "the board to come to rest",
                st => Playing(st) || Over(st),
                0.6,
                25
            );
            if (Over(s))
                return;
            var cells = BoardPlayer.Cells(s);
            var top = s.GetProperty("board").GetProperty("top").GetInt32();
            var movesBefore = s.GetProperty("moves").GetInt32();
            (double X, double Y)? point = null;
            while (queue.Count > 0 && point == null)
            {
                var (row, col) = queue.Dequeue();
                var wr = top - row;
                var groups = BoardPlayer.Groups(cells);
                // A stored tap only counts when it lands on a group of the board as drawn here.
                if (wr >= 0 && wr < cells.Count && InGroup(cells, wr, col))
                    point = BoardPlayer.ScreenOf(s, wr, col);
                else
                    queue.Clear();
            }
            if (point == null)
            {
                if (BoardPlayer.Choose(cells, toWin) is not { } g)
                {
                    // No group left: the game discards rows or ends the level on its own.
                    var before = string.Join("/", cells);
                    game.WaitFor(
                        "the game to move on from a board with no group",
                        st => Over(st) || string.Join("/", BoardPlayer.Cells(st)) != before,
                        20
                    );
                    continue;
                }
                point = BoardPlayer.ScreenOf(s, g.Row, g.Col);
            }
            game.Click(point.Value.X, point.Value.Y);
            game.WaitFor(
                "the tap to spend a move",
                st => Over(st) || st.GetProperty("moves").GetInt32() != movesBefore,
                10
            );
        }
        throw new StepFailed($"the level was neither won nor lost within {seconds:0} s");
    }

    /// <summary>Plays the first <paramref name="count"/> taps of a stored line and lets the board come to rest; returns the taps played.</summary>
    public static int PlayTaps(GameWindow game, StoredSolution stored, int count)
    {
        var played = 0;
        foreach (var (row, col) in stored.Taps.Take(count))
        {
            var s = game.WaitStable(
                "the board to come to rest",
                st => Playing(st) || Over(st),
                0.6,
                25
            );
            if (Over(s))
                break;
            var cells = BoardPlayer.Cells(s);
            var top = s.GetProperty("board").GetProperty("top").GetInt32();
            var wr = top - row;
            if (wr < 0 || wr >= cells.Count || !InGroup(cells, wr, col))
                break;
            var movesBefore = s.GetProperty("moves").GetInt32();
            var point = BoardPlayer.ScreenOf(s, wr, col);
            game.Click(point.X, point.Y);
            game.WaitFor(
                "the tap to spend a move",
                st => Over(st) || st.GetProperty("moves").GetInt32() != movesBefore,
                10
            );
            played++;
        }
        game.WaitStable("the board to come to rest", st => Playing(st) || Over(st), 0.6, 25);
        return played;
    }

    private static bool InGroup(List<string> cells, int r, int c)
    {
        if (c < 0 || c >= 9 || c >= cells[r].Length)
            return false;
        var ch = cells[r][c];
        if (ch is < 'A' or > 'Z')
            return false;
        bool Same(int rr, int cc) =>
            rr >= 0 && rr < cells.Count && cc >= 0 && cc < cells[rr].Length && cells[rr][cc] == ch;
        return Same(r - 1, c) || Same(r + 1, c) || Same(r, c - 1) || Same(r, c + 1);
    }
}
