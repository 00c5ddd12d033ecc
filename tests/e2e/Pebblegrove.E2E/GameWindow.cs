using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pebblegrove.E2E;

/// <summary>A step that did not reach the state it waited for.</summary>
public sealed class StepFailed(string message) : Exception(message);

/// <summary>
/// The game running in its window: started the way a player starts it, watched through its state
/// report and played with held clicks and keys through xdotool.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Process process;
    private readonly string display;
    private readonly string reportPath;
    private readonly StreamWriter log;
    private long offset;
    private string pending = "";
    private readonly Stopwatch started;
    private readonly Stopwatch sinceChange = Stopwatch.StartNew();

    public string WindowId { get; }
    public int OriginX { get; }
    public int OriginY { get; }
    public JsonElement Last { get; private set; }
    public int Pid => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>Seconds from the start of the process to the first report line that satisfied a wait.</summary>
    public double Elapsed => started.Elapsed.TotalSeconds;

    public GameWindow(
        string app,
        string display,
        string outDir,
        string name,
        IEnumerable<string> gameArgs,
        IReadOnlyDictionary<string, string>? environment = null
    )
    {
        this.display = display;
        reportPath = Path.Combine(outDir, name + "-report.jsonl");
        File.Delete(reportPath);
        log = new StreamWriter(Path.Combine(outDir, name + "-game.log")) { AutoFlush = true };
        var psi = new ProcessStartInfo(
            app.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : app
        )
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (app.EndsWith(".dll", StringComparison.Ordinal))
            psi.ArgumentList.Add(app);
        foreach (var a in gameArgs)
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--report");
        psi.ArgumentList.Add(reportPath);
        psi.Environment["DISPLAY"] = display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            psi.Environment[key] = value;
        started = Stopwatch.StartNew();
        process = Process.Start(psi) ?? throw new StepFailed("the game did not start");
        process.OutputDataReceived += (_, e) => Log(e.Data);
        process.ErrorDataReceived += (_, e) => Log(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var search = Shell.Run(
            "xdotool",
            ["search", "--sync", "--onlyvisible", "--name", "^Pebblegrove$"],
            display,
            TimeSpan.FromSeconds(30)
        );
        var id = search.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (search.Code != 0 || id == null)
            throw new StepFailed($"no window named Pebblegrove appeared ({search.Err.Trim()})");
        WindowId = id.Trim();
        var geo = Shell.Run("xdotool", ["getwindowgeometry", "--shell", WindowId], display);
        foreach (var line in geo.Out.Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal))
                OriginX = int.Parse(line[2..], CultureInfo.InvariantCulture);
            else if (line.StartsWith("Y=", StringComparison.Ordinal))
                OriginY = int.Parse(line[2..], CultureInfo.InvariantCulture);
        }
    }

    private readonly object logLock = new();

    private void Log(string? line)
    {
        if (line == null)
            return;
        lock (logLock)
            log.WriteLine(line);
        lock (Lines)
            Lines.Add(line);
    }

    /// <summary>Everything the game wrote to its console so far.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Reads report lines written since the last look; true when there was a new one.</summary>
    public bool Poll()
    {
        if (!File.Exists(reportPath))
            return false;
        using var fs = new FileStream(
            reportPath,
            FileMode.Open,
            FileAccess.Read,
            FileShare.ReadWrite
        );
        if (fs.Length <= offset)
            return false;
        fs.Seek(offset, SeekOrigin.Begin);
        var buffer = new byte[fs.Length - offset];
        var read = fs.Read(buffer, 0, buffer.Length);
        offset += read;
        pending += Encoding.UTF8.GetString(buffer, 0, read);
        var cut = pending.LastIndexOf('\n');
        if (cut < 0)
            return false;
        var complete = pending[..cut];
        pending = pending[(cut + 1)..];
        var lines = complete.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0)
            return false;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Last = doc.RootElement.Clone();
            // Every line is read for the interstitials, so one that came and went between two
            // looks is counted too.
            var up = InterstitialUp(Last);
            if (up && !interstitialUp)
                InterstitialsShown.Add(Elapsed);
            interstitialUp = up;
        }
        sinceChange.Restart();
        return true;
    }

    private bool interstitialUp;

    /// <summary>Seconds from the start of the process at which each interstitial came up.</summary>
    public List<double> InterstitialsShown { get; } = [];

    /// <summary>Closes every interstitial that comes up while a step waits, as a player closes it (with Escape).</summary>
    public bool CloseInterstitials { get; set; }

    private static bool InterstitialUp(JsonElement s) =>
        s.ValueKind == JsonValueKind.Object
        && s.TryGetProperty("ads", out var a)
        && a.GetProperty("interstitial").GetBoolean();

    private void CloseInterstitialIfUp()
    {
        if (!CloseInterstitials || !InterstitialUp(Last))
            return;
        Key("Escape");
        var sw = Stopwatch.StartNew();
        while (InterstitialUp(Last) && sw.Elapsed.TotalSeconds < 10 && !process.HasExited)
        {
            Thread.Sleep(30);
            Poll();
        }
        if (InterstitialUp(Last))
            throw new StepFailed("Escape did not close the interstitial");
    }

    /// <summary>Waits until the latest report satisfies the predicate; fails the step on timeout or exit.</summary>
    public JsonElement WaitFor(string what, Func<JsonElement, bool> ok, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Poll();
            CloseInterstitialIfUp();
            if (Last.ValueKind == JsonValueKind.Object && ok(Last))
                return Last;
            if (process.HasExited)
                throw new StepFailed(
                    $"the game exited (code {process.ExitCode}) while waiting for {what}"
                );
            if (sw.Elapsed.TotalSeconds > seconds)
                throw new StepFailed(
                    $"timed out after {seconds:0} s waiting for {what}; last state: {Last}"
                );
            Thread.Sleep(30);
        }
    }

    /// <summary>
    /// Waits until the state satisfies the predicate and has not changed for a while: the report
    /// only writes changes, so a quiet spell means the board really came to rest.
    /// </summary>
    public JsonElement WaitStable(
        string what,
        Func<JsonElement, bool> ok,
        double stableSeconds,
        double seconds = 15
    )
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var s = WaitFor(what, ok, Math.Max(0.1, seconds - sw.Elapsed.TotalSeconds));
            if (sinceChange.Elapsed.TotalSeconds >= stableSeconds)
                return s;
            if (sw.Elapsed.TotalSeconds > seconds)
                throw new StepFailed(
                    $"timed out after {seconds:0} s waiting for {what} to hold still; last state: {Last}"
                );
            Thread.Sleep(30);
        }
    }

    public static bool HasButton(JsonElement s, string name) =>
        s.TryGetProperty("buttons", out var b) && b.TryGetProperty(name, out _);

    public (int X, int Y) ButtonAt(string name)
    {
        if (!Last.TryGetProperty("buttons", out var b) || !b.TryGetProperty(name, out var p))
            throw new StepFailed($"no active button {name}; last state: {Last}");
        return ((int)p[0].GetDouble(), (int)p[1].GetDouble());
    }

    /// <summary>A press held across frames, so the game sees both the press and the release.</summary>
    public void Click(double x, double y) =>
        ClickWith(x, y, ["mousedown", "1", "sleep", "0.1", "mouseup", "1"]);

    /// <summary>
    /// A click whose press and release come at once, as a touchpad's tap sends them: the window
    /// may read both in one poll. The pointer rests a moment first, so the move is a frame of its own.
    /// </summary>
    public void QuickClick(double x, double y) => ClickWith(x, y, ["sleep", "0.3", "click", "1"]);

    private void ClickWith(double x, double y, string[] press)
    {
        var sx = OriginX + (int)Math.Round(x);
        var sy = OriginY + (int)Math.Round(y);
        string[] move =
        [
            "mousemove",
            sx.ToString(CultureInfo.InvariantCulture),
            sy.ToString(CultureInfo.InvariantCulture),
        ];
        var r = Shell.Run("xdotool", [.. move, .. press], display);
        if (r.Code != 0)
            throw new StepFailed($"xdotool click failed: {r.Err.Trim()}");
    }

    /// <summary>Presses at one point, moves there to another over several frames and lets go, as a finger drags.</summary>
    public void Drag(double x0, double y0, double x1, double y1)
    {
        string X(double x) => (OriginX + (int)Math.Round(x)).ToString(CultureInfo.InvariantCulture);
        string Y(double y) => (OriginY + (int)Math.Round(y)).ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", X(x0), Y(y0), "mousedown", "1", "sleep", "0.1" };
        const int steps = 10;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (double)steps;
            args.AddRange([
                "mousemove",
                X(x0 + (x1 - x0) * t),
                Y(y0 + (y1 - y0) * t),
                "sleep",
                "0.05",
            ]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        var r = Shell.Run("xdotool", args, display);
        if (r.Code != 0)
            throw new StepFailed($"xdotool drag failed: {r.Err.Trim()}");
    }

    /// <summary>Clicks a button once it has stopped moving (popups and the shop slide in).</summary>
    public void ClickButton(string name)
    {
        WaitStable($"button {name} to hold still", s => HasButton(s, name), 0.35, 15);
        var (x, y) = ButtonAt(name);
        Click(x, y);
    }

    /// <summary>A key pressed and let go at once (xdotool's own tap).</summary>
    public void QuickKey(string key)
    {
        var r = Shell.Run("xdotool", ["key", key], display);
        if (r.Code != 0)
            throw new StepFailed($"xdotool key {key} failed: {r.Err.Trim()}");
    }

    public void Key(string key)
    {
        var r = Shell.Run("xdotool", ["keydown", key, "sleep", "0.1", "keyup", key], display);
        if (r.Code != 0)
            throw new StepFailed($"xdotool key {key} failed: {r.Err.Trim()}");
    }

    /// <summary>Rolls the mouse wheel over a point: positive is up.</summary>
    public void Wheel(double x, double y, int notches)
    {
        var button = notches > 0 ? "4" : "5";
        var args = new List<string>
        {
            "mousemove",
            (OriginX + (int)x).ToString(CultureInfo.InvariantCulture),
            (OriginY + (int)y).ToString(CultureInfo.InvariantCulture),
        };
        for (var i = 0; i < Math.Abs(notches); i++)
            args.AddRange(["click", button, "sleep", "0.05"]);
        Shell.Run("xdotool", args, display);
    }

    /// <summary>Gives the keyboard focus to the display's root window, or back to the game's.</summary>
    public void Focus(bool game)
    {
        var target = WindowId;
        if (!game)
        {
            var root = Shell.Run("xwininfo", ["-root"], display);
            target =
                root.Out.Split('\n')
                    .Select(l => l.Trim())
                    .FirstOrDefault(l =>
                        l.StartsWith("xwininfo: Window id:", StringComparison.Ordinal)
                    )
                    ?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]
                ?? throw new StepFailed(
                    $"xwininfo did not name the root window ({root.Err.Trim()})"
                );
        }
        var r = Shell.Run("xdotool", ["windowfocus", target], display);
        if (r.Code != 0)
            throw new StepFailed($"xdotool windowfocus failed: {r.Err.Trim()}");
    }

    public void Resize(int width, int height)
    {
        var r = Shell.Run(
            "xdotool",
            [
                "windowsize",
                WindowId,
                width.ToString(CultureInfo.InvariantCulture),
                height.ToString(CultureInfo.InvariantCulture),
            ],
            display
        );
        if (r.Code != 0)
            throw new StepFailed($"xdotool windowsize failed: {r.Err.Trim()}");
    }

    public bool Screenshot(string path)
    {
        var r = Shell.Run("import", ["-window", WindowId, path], display, TimeSpan.FromSeconds(20));
        return r.Code == 0 && File.Exists(path);
    }

    /// <summary>Asks the game to stop (as its exit button does) and waits for the process to end.</summary>
    public int Close()
    {
        if (!process.HasExited)
        {
            Shell.Run("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)], null);
            if (!process.WaitForExit(8000))
            {
                process.Kill(true);
                process.WaitForExit();
            }
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }
        process.Dispose();
        log.Dispose();
    }
}
