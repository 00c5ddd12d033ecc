using System.CommandLine;
using Pebblegrove.Tools.Levels;

namespace Pebblegrove.App;

/// <summary>
/// Plays many levels headless through the game's own flow (home, play, the popups, the map, play
/// again) and checks that nothing goes wrong on the way: no error line, no exception, and no
/// growth of live objects or pooled effects from one level to the next.
/// </summary>
public static class SoakCommand
{
    public sealed class Result
    {
        /// <summary>
        /// Counts levels played to an end; one broken off by an exception is left out.
        /// </summary>
        public int Levels;
        public int Wins;
        public int Losses;
        /// <summary>
        /// Goes up by two for each finished level, once on the way in and once on the way out. A
        /// retry after a loss adds nothing.
        /// </summary>
        public int SceneChanges;
        public List<string> Errors = [];
        public int MaxObjectsOnMap;
        public int FirstObjectsOnMap;
        public int MaxPooled;
        public int FirstPooled;
        public int FirstPersistent;
        public int MaxPersistent;

        /// <summary>Boosters dropped on the board in the random levels, by their word, in the bar's order.</summary>
        public Dictionary<string, int> Drops = [];
    }

    private const int LastLevel = PrefKeys.LevelCount;

    /// <summary>Random levels a soak may be asked for: about an hour of play at its pace.</summary>
    private const int MaxRandom = 100_000;

    public static Command Create()
    {
        var command = new Command(
            "soak",
            "Plays the levels by their stored solutions, then random ones, headless through the real flow."
        );
        var levels = Cli.Whole(
            "--levels",
            "N",
            $"play levels 1 to N in order, each by its stored solution (0 to {LastLevel}, default {LastLevel})",
            $"--levels takes a number of levels from 0 to {LastLevel}",
            0,
            LastLevel
        );
        var random = Cli.Whole(
            "--random",
            "N",
            $"then N random levels with random taps and boosters (0 to {MaxRandom}, default 200)",
            $"--random takes a number of levels from 0 to {MaxRandom}",
            0,
            MaxRandom
        );
        var seed = Cli.Whole(
            "--seed",
            "N",
            "seed of the random choices and of the game (default 1)",
            "--seed takes a whole number"
        );
        command.Options.Add(levels);
        command.Options.Add(random);
        command.Options.Add(seed);
        command.SetAction(r =>
            Run(r.GetValue(levels) ?? LastLevel, r.GetValue(random) ?? 200, r.GetValue(seed) ?? 1)
        );
        return command;
    }

    private static int Run(int levels, int random, int seed)
    {
        var r = Soak(levels, random, seed, line => Console.WriteLine(line));
        Console.WriteLine(
            $"soak: {r.Levels} levels ({r.Wins} won, {r.Losses} lost), {r.SceneChanges} scene changes; "
                + $"objects on the map {r.FirstObjectsOnMap} at first, {r.MaxObjectsOnMap} at most; "
                + $"kept across scenes {r.FirstPersistent} at first, {r.MaxPersistent} at most; "
                + $"pooled effects {r.FirstPooled} at first, {r.MaxPooled} at most; "
                + $"boosters dropped: {string.Join(", ", r.Drops.Select(d => $"{d.Key} {d.Value}"))}; "
                + $"{r.Errors.Count} errors"
        );
        foreach (var e in r.Errors.Take(20))
            Console.WriteLine("soak: error: " + e);
        return r.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The first two texts must match in case, while "failed" matches in any case. A harmless log
    /// line holding one of these would fail the soak, so the wording of the game's log matters
    /// here.
    /// </summary>
    public static bool IsErrorLine(string line) =>
        line.Contains("An error occurred", StringComparison.Ordinal)
        || line.Contains("Exception", StringComparison.Ordinal)
        || line.Contains("failed", StringComparison.OrdinalIgnoreCase);

    /// <summary>The whole run; also called by the short soak test.</summary>
    public static Result Soak(int levels, int random, int seed, Action<string>? progress = null)
    {
        var result = new Result();
        var rng = new Random(seed);
        var engine = new GameEngine(new RecordingAudioDevice(), PreferenceStore.InMemory());
        var logged = 0;
        engine.Log.Sink = null;
        GameBootstrap.Start(engine, new GameOptions { Seed = seed, Ads = "off" });
        var solutions = Solutions
            .Parse(
                engine.Resources.Load(Solutions.ResourceName)
                    ?? throw new InvalidOperationException("the stored solutions are not shipped")
            )
            .ToDictionary(e => e.Level);
        var run = GameRun.Of(engine);
        foreach (var booster in run.Boosters)
            result.Drops[booster.Word] = 0;
        var driver = new FlowDriver(engine, run, rng, solutions, seed);
        var total = levels + random;
        var lastScene = "";
        for (var played = 0; played < total; played++)
        {
            var randomPhase = played >= levels;
            // The random phase plays any level: every level is open to it.
            var level = randomPhase ? rng.Next(1, LastLevel + 1) : played + 1;
            try
            {
                level = driver.Choose(level, randomPhase);
                var outcome = driver.PlayThrough(level, randomPhase, ref lastScene, result);
                if (outcome)
                    result.Wins++;
                else
                    result.Losses++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                result.Errors.Add($"level {level}: {e.GetType().Name}: {e.Message}");
                break;
            }
            result.Levels++;
            foreach (var line in engine.Log.Lines.Skip(logged))
                if (IsErrorLine(line))
                    result.Errors.Add($"level {level}: log: {line}");
            logged = engine.Log.Lines.Count;
            if (played % 16 == 15)
                progress?.Invoke(
                    $"soak: {played + 1}/{total} levels, {engine.CountObjects()} objects, {driver.Pooled()} pooled effects"
                );
        }
        // What outlives a scene (besides the pools, which grow to what the busiest level needs)
        // must not grow with the levels played; the map itself shows more stars as levels are won.
        if (result.MaxPersistent > result.FirstPersistent + 20)
            result.Errors.Add(
                $"objects kept across scenes grew from {result.FirstPersistent} to {result.MaxPersistent}"
            );
        if (result.MaxObjectsOnMap > result.FirstObjectsOnMap * 2)
            result.Errors.Add(
                $"live objects on the map grew from {result.FirstObjectsOnMap} to {result.MaxObjectsOnMap}"
            );
        if (result.MaxPooled > Math.Max(300, result.FirstPooled * 3))
            result.Errors.Add(
                $"pooled effects grew from {result.FirstPooled} to {result.MaxPooled}"
            );
        return result;
    }

    /// <summary>Presses the game's own buttons and taps its board, headless.</summary>
    private sealed class FlowDriver(
        GameEngine engine,
        GameRun run,
        Random rng,
        IReadOnlyDictionary<int, Solutions.Entry> solutions,
        int seed
    )
    {
        // The stored line of the level being played in order.
        private Queue<Tools.Solving.Tap>? line;

        private const float Frame = 1f / 30;

        /// <summary>Objects that outlive scene changes: the overlay, the sound players, the services, the pools.</summary>
        public int Persistent()
        {
            var n = 0;
            void Visit(Transform t)
            {
                n++;
                foreach (var child in t.Children)
                    Visit(child);
            }
            var pools = run.poollingManager?.transform;
            foreach (var root in engine.Scenes.Persistent.Roots.ToArray())
                if (root.transform != pools && !IsPooled(root))
                    Visit(root.transform);
            return n;
        }

        /// <summary>Live objects less the pooled effects and what hangs under them: those grow with the busiest level and are checked on their own.</summary>
        public int ObjectsBesidesPools()
        {
            var pooled = 0;
            void Visit(Transform t)
            {
                pooled++;
                foreach (var child in t.Children)
                    Visit(child);
            }
            var pools = run.poollingManager?.transform;
            foreach (var root in engine.Scenes.Persistent.Roots.ToArray())
                if (root.transform == pools || IsPooled(root))
                    Visit(root.transform);
            return engine.CountObjects() - pooled;
        }

        private bool IsPooled(GameObject go)
        {
            var p = run.poollingManager;
            return p != null
                && (
                    p.ListEffect_Blue.Contains(go)
                    || p.ListEffect_Green.Contains(go)
                    || p.ListEffect_Orange.Contains(go)
                    || p.ListEffect_Purple1.Contains(go)
                    || p.ListEffect_Purple2.Contains(go)
                    || p.ListEffect_Red.Contains(go)
                    || p.ListEffect_Yellow.Contains(go)
                    || p.ListEffect_Lock.Contains(go)
                    || p.ListEffect_CollectItem.Contains(go)
                    || p.ListEffect_StarStop.Contains(go)
                    || p.ListEffect_Score.Any(o => o.gameObject == go)
                );
        }

        public int Pooled()
        {
            var p = run.poollingManager;
            if (p == null || !p.IsAlive)
                return 0;
            return p.ListEffect_Blue.Count
                + p.ListEffect_Green.Count
                + p.ListEffect_Orange.Count
                + p.ListEffect_Purple1.Count
                + p.ListEffect_Purple2.Count
                + p.ListEffect_Red.Count
                + p.ListEffect_Yellow.Count
                + p.ListEffect_Score.Count
                + p.ListEffect_Lock.Count
                + p.ListEffect_CollectItem.Count
                + p.ListEffect_StarStop.Count;
        }

        private Button? FindButton(string name)
        {
            foreach (var c in engine.AllComponents)
                if (
                    c is Button b
                    && b.IsAlive
                    && b.interactable
                    && b.gameObject.activeInHierarchy
                    && b.gameObject.name == name
                )
                    return b;
            return null;
        }

        private bool WaitFor(Func<bool> ok, double seconds)
        {
            var end = engine.Time.time + seconds;
            while (engine.Time.time < end)
            {
                if (ok())
                    return true;
                engine.Step(Frame);
            }
            return ok();
        }

        private void Press(string name, double seconds = 20)
        {
            // Popups ease in; a button counts once it has been shown a moment.
            // The rate prompt may come up first after a win; a player says no and goes on.
            bool Ready()
            {
                if (name != "Btn_No_Rate" && FindButton("Btn_No_Rate") is { } no)
                    no.Click();
                return FindButton(name) != null;
            }
            if (!WaitFor(Ready, seconds))
                throw new InvalidOperationException(
                    $"no button {name} in scene {engine.Scenes.ActiveScene.name}"
                );
            for (var i = 0; i < 20; i++)
                engine.Step(Frame);
            (FindButton(name) ?? throw new InvalidOperationException($"{name} went away")).Click();
        }

        private string Scene => engine.Scenes.ActiveScene.name;

        /// <summary>The values of the level on the screen (or of the last one); a fresh start's before any.</summary>
        private Units Units => run.Play?.Units ?? NoLevel;

        private static readonly Units NoLevel = new(0);

        private GameMannager? Board => run.Play?.Board is { IsAlive: true } gm ? gm : null;

        private bool Quiet()
        {
            var gm = Board;
            return gm != null
                && Units.startPlay
                && !gm.moveLeft
                && LevelSimulator.IsBoardQuiet(engine, gm);
        }

        /// <summary>
        /// Waits for the home screen or the map, and says which level will be played: the one
        /// wanted, or on the home screen a random level is whichever its Play opens (the level
        /// after the highest won one; once all are won it opens the map, where any can be chosen).
        /// </summary>
        public int Choose(int wanted, bool random)
        {
            if (!WaitFor(() => Scene is "Home" or "Level" && !engine.Scenes.IsLoading, 30))
                throw new InvalidOperationException($"stuck in scene {Scene}");
            if (Scene != "Home")
                return wanted;
            var next = Progress.LevelFinishMax(engine.Prefs) + 1;
            if (next > LastLevel)
            {
                Press("BtnPlay");
                if (!WaitFor(() => Scene == "Level" && !engine.Scenes.IsLoading, 30))
                    throw new InvalidOperationException("the home screen did not open the map");
                return wanted;
            }
            if (!random && wanted != next)
                throw new InvalidOperationException(
                    $"the home screen opens level {next}, not level {wanted}"
                );
            return next;
        }

        /// <summary>Gets to the level's popup on the map and plays it; true for a win.</summary>
        public bool PlayThrough(int level, bool random, ref string lastScene, Result result)
        {
            // The play scene deals the level's colours from the options' seed as it is built: a
            // stored line is for the colours of the seed it was found with.
            line = null;
            run.Options.Seed = seed;
            if (!random)
            {
                if (!solutions.TryGetValue(level, out var stored))
                    throw new InvalidOperationException($"level {level} has no stored solution");
                line = new Queue<Tools.Solving.Tap>(stored.Taps);
                run.Options.Seed = stored.Seed;
            }
            if (Scene == "Home")
            {
                run.Choice.LEVEL = level;
                Press("BtnPlay");
            }
            else
            {
                var map = engine.AllComponents.OfType<LevelController>().First(m => m.IsAlive);
                // Every level open to the soak, so the map's level buttons all answer.
                engine.Prefs.SetInt(
                    PrefKeys.LevelFinishMax,
                    Math.Max(engine.Prefs.GetInt(PrefKeys.LevelFinishMax), 63)
                );
                if (map.showPopup != LevelController.ShowPopup.none)
                {
                    engine.Input.KeyDown(Key.Escape);
                    engine.Step(Frame);
                    engine.Input.KeyUp(Key.Escape);
                    WaitFor(() => map.showPopup == LevelController.ShowPopup.none, 5);
                }
                var objects = ObjectsBesidesPools();
                var persistent = Persistent();
                if (result.FirstPersistent == 0)
                    result.FirstPersistent = persistent;
                result.MaxPersistent = Math.Max(result.MaxPersistent, persistent);
                if (result.FirstObjectsOnMap == 0)
                    result.FirstObjectsOnMap = objects;
                result.MaxObjectsOnMap = Math.Max(result.MaxObjectsOnMap, objects);
                Press($"Level {level}");
                Press("BtnPlay");
            }
            result.SceneChanges++;
            if (!WaitFor(() => Scene == "GamePlay" && Units.LEVEL == level && !Units.startPlay, 30))
                throw new InvalidOperationException($"level {level} did not start to load");
            if (!WaitFor(() => Units.startPlay, 30))
                throw new InvalidOperationException($"level {level} did not open for play");
            var pooled = Pooled();
            if (result.FirstPooled == 0)
                result.FirstPooled = pooled;
            result.MaxPooled = Math.Max(result.MaxPooled, pooled);

            var taps = 0;
            while (!Units.GAME_WIN && !Units.GAME_LOSE)
            {
                if (!WaitFor(() => Quiet() || Units.GAME_WIN || Units.GAME_LOSE, 60))
                    throw new InvalidOperationException(
                        $"level {level}: the board never came to rest"
                    );
                if (Units.GAME_WIN || Units.GAME_LOSE)
                    break;
                if (++taps > 3000)
                    throw new InvalidOperationException($"level {level}: no end after 3000 taps");
                Act(random, result);
                // The left shift starts 0.2 s after a tap; give it time to begin before looking again.
                for (var i = 0; i < 12; i++)
                    engine.Step(Frame);
            }
            var won = Units.GAME_WIN;
            if (!random && !won)
                result.Errors.Add($"level {level}: its stored solution did not win it");
            result.SceneChanges++;
            if (won)
                Press("Btn_Next", 40);
            else
            {
                if (
                    !WaitFor(
                        () =>
                            FindButton("Btn_No_GameOver") != null
                            || FindButton("Btn_Yes_GameOver") != null,
                        40
                    )
                )
                    throw new InvalidOperationException($"level {level}: no lose popup");
                if (random && rng.Next(3) == 0)
                {
                    Press("Btn_Yes_GameOver");
                    WaitFor(() => Scene == "GamePlay" && !Units.startPlay, 20);
                    // The retried level is left again through the pause popup.
                    WaitFor(() => Units.startPlay, 30);
                    Press("BtnPause");
                    Press("Btn_Home");
                }
                else
                    Press("Btn_No_GameOver");
            }
            lastScene = Scene;
            return won;
        }

        private void Act(bool random, Result result)
        {
            var gm = Board!;
            var bar = run.Play?.Bar is { IsAlive: true } b ? b : null;
            if (random && bar != null && rng.Next(4) == 0)
            {
                // Any of the game's boosters, each as likely as the others; drawn so that a seed
                // drops the column, the bomb and the special colour where it always did, and the
                // hammer (the first in the bar) on the draws that once dropped nothing.
                var n = run.Boosters.Count;
                var booster = run.Boosters[rng.Next(1, n + 1) % n];
                if (bar.Fill >= booster.Cost)
                {
                    // The same tiles a dragged booster may land on.
                    var tiles = Tiles(gm).Where(t => t.isHit).ToList();
                    if (tiles.Count > 0)
                    {
                        gm.ApplyBooster(booster.Kind, tiles[rng.Next(tiles.Count)]);
                        result.Drops[booster.Word]++;
                        return;
                    }
                }
            }
            (int Row, int Col) pick;
            if (line is { Count: > 0 })
            {
                var next = line.Dequeue();
                pick = (next.Row, next.Col);
            }
            else
            {
                var groups = Groups(gm);
                if (groups.Count == 0)
                {
                    // Nothing to clear: a tap anywhere lets the game discard its row or end the level.
                    pick = (gm._grid.row - rng.Next(10), rng.Next(9));
                }
                else if (random)
                    pick =
                        rng.Next(5) == 0
                            ? (gm._grid.row - rng.Next(10), rng.Next(9))
                            : groups[rng.Next(groups.Count)].First;
                else
                    pick = groups.OrderByDescending(g => g.Help + g.Size).First().First;
            }
            var cam = engine.MainCamera!;
            var p = cam.WorldToScreenPoint(
                gm.gridContainer.transform.TransformPoint(
                    new Vector3(pick.Col - 4, pick.Row - 4, 1)
                )
            );
            var screen = new Vector2(p.X, p.Y);
            engine.Input.PointerDown(screen);
            engine.Step(Frame);
            engine.Input.PointerUp(screen);
            engine.Step(Frame);
        }

        private static IEnumerable<TileBlock> Tiles(GameMannager gm)
        {
            var g = gm._grid;
            for (var r = Math.Max(0, g.row - 9); r <= g.row && r < g._grid.GetLength(0); r++)
            for (var c = 0; c < g._grid.GetLength(1); c++)
                if (g.Get(r, c) is { IsAlive: true } t)
                    yield return t;
        }

        private readonly record struct Group((int Row, int Col) First, int Size, int Help);

        /// <summary>Groups of the play window, each with how much clearing it lowers the rabbits above it.</summary>
        private static List<Group> Groups(GameMannager gm)
        {
            var g = gm._grid;
            var bottom = Math.Max(0, g.row - 9);
            var top = Math.Min(g.row, g._grid.GetLength(0) - 1);
            var seen = new HashSet<(int, int)>();
            var rabbits = Tiles(gm)
                .Where(t => t.typeBlock == TileBlock.TypeBlock.RABBIT)
                .Select(t => (t.row, t.column))
                .ToList();
            var list = new List<Group>();
            TileBlock? At(int r, int c) =>
                r >= bottom && r <= top && c >= 0 && c < 9
                    ? g.Get(r, c) is { IsAlive: true } t
                        ? t
                        : null
                    : null;
            for (var r = bottom; r <= top; r++)
            for (var c = 0; c < 9; c++)
            {
                var t = At(r, c);
                if (
                    t == null
                    || t.isLock
                    || t.typeBlock >= TileBlock.TypeBlock.OBSTACLE
                    || !seen.Add((r, c))
                )
                    continue;
                var size = 0;
                var help = 0;
                var queue = new Queue<(int R, int C)>();
                queue.Enqueue((r, c));
                while (queue.Count > 0)
                {
                    var (qr, qc) = queue.Dequeue();
                    size++;
                    foreach (var (rr, rc) in rabbits)
                        if (qr < rr && Math.Abs(qc - rc) <= 1)
                            help += qc == rc ? 10 : 2;
                    foreach (
                        var (nr, nc) in new[]
                        {
                            (qr + 1, qc),
                            (qr - 1, qc),
                            (qr, qc + 1),
                            (qr, qc - 1),
                        }
                    )
                    {
                        var n = At(nr, nc);
                        if (
                            n != null
                            && !n.isLock
                            && n.typeBlock == t.typeBlock
                            && seen.Add((nr, nc))
                        )
                            queue.Enqueue((nr, nc));
                    }
                }
                if (size >= 2)
                    list.Add(new Group((r, c), size, help));
            }
            return list;
        }
    }
}
