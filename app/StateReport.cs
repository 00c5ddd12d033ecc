using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Pebblegrove.App;

/// <summary>
/// Writes what the game is doing, one JSON line each time it changes, so that a driver (the
/// end-to-end tests, a person) can wait for a state instead of sleeping: the scene, the level's
/// flags, which popup is open, where the board's cells and the active buttons are on the screen.
/// </summary>
public sealed class StateReport : IDisposable
{
    // Built about every third frame into kept buffers and compared as bytes, so the report itself makes
    // next to no garbage in the process it reports on (the benchmark runs with it).
    private readonly FileStream stream;
    private readonly ArrayBufferWriter<byte> buffer = new(8192);
    private Utf8JsonWriter? json;
    private byte[] last = [];
    private int lastLength;
    private readonly HashSet<string> seen = new();
    private char[] row = new char[32];
    private const double BuildSeconds = 0.045;
    private double lastBuilt;

    public StateReport(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
    }

    public void AfterFrame(GameEngine engine, long frame)
    {
        // About every third frame while frames come at the frame rate. A window that comes to
        // rest wakes once more for the state it rests in.
        var now = engine.Time.unscaledTime;
        if (frame > 0 && now - lastBuilt < BuildSeconds)
        {
            engine.Rest.WakeIn(BuildSeconds - (now - lastBuilt));
            return;
        }
        lastBuilt = now;
        var line = Build(engine);
        if (line.SequenceEqual(last.AsSpan(0, lastLength)))
            return;
        if (last.Length < line.Length)
            last = new byte[line.Length * 2];
        line.CopyTo(last);
        lastLength = line.Length;
        stream.Write(line);
        stream.Write("\n"u8);
        stream.Flush();
    }

    private ReadOnlySpan<byte> Build(GameEngine engine)
    {
        buffer.ResetWrittenCount();
        if (json == null)
            json = new Utf8JsonWriter(buffer);
        else
            json.Reset(buffer);
        var w = json;
        var run = GameRun.Of(engine);
        // The level on the screen, or the last one played; a fresh start's values before any.
        var play = run.Play;
        var units = play?.Units ?? NoLevel;
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.ActiveScene.name);
        w.WriteBoolean("loadingScene", engine.Scenes.IsLoading);
        w.WriteBoolean("doors", run.loading is { IsAlive: true } overlay && overlay.IsCovering);
        w.WriteNumber("level", run.Choice.LEVEL);
        w.WriteNumber("moves", units.MOVE);
        w.WriteBoolean("startPlay", units.startPlay);
        w.WriteBoolean("win", units.GAME_WIN);
        w.WriteBoolean("lose", units.GAME_LOSE);
        w.WriteBoolean("pause", units.GAME_PAUSE);
        // The window is in front of the player (it lost focus or was minimised when false).
        w.WriteBoolean("focused", !engine.Platform.IsPaused);
        // What keeps the picture moving ("tween", "input", "picture" ...), "none" when it rests.
        w.WriteString(
            "moving",
            engine.Rest.Cause ?? (engine.Rest.PictureChanged ? "picture" : "none")
        );
        w.WriteBoolean("nextLevel", run.Choice.NextLevel);
        w.WriteString(
            "shop",
            (play?.Shop?.dialogState ?? ShopControll.StateShop.NOTHING).ToString()
        );
        w.WriteNumber("levelFinishMax", engine.Prefs.GetInt(PrefKeys.LevelFinishMax));
        w.WriteNumber("coin", engine.Prefs.GetInt(PrefKeys.Coin));
        // What the player was told about their progress file, and whether it is being saved.
        w.WriteBoolean("saving", engine.Prefs.IsSaving);
        w.WriteStartArray("notices");
        foreach (var notice in engine.Prefs.PlayerNotices)
            w.WriteStringValue(Words.Of(engine).Notice(notice));
        w.WriteEndArray();
        if (play?.Popups is { IsAlive: true } popups)
            w.WriteString("popup", popups.showPopup.ToString());
        // A winning line being shown: how far it is, whether a group is lit, how it ended.
        if (play?.ShowMeHow is { IsAlive: true } show)
        {
            w.WriteStartObject("showMeHow");
            w.WriteNumber("taps", show.line?.Taps.Count ?? 0);
            w.WriteNumber("shown", show.tapsShown);
            w.WriteBoolean("pointing", show.pointing);
            w.WriteBoolean("handOn", show.handOn);
            w.WriteBoolean("finished", show.finished);
            w.WriteBoolean("won", show.won);
            w.WriteBoolean("stopped", show.stopped);
            w.WriteEndObject();
        }
        var all = engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive)
                continue;
            // Each part of a screen that a driver may wait on says how it stands.
            if (c is IReportsState part)
                part.WriteState(w);
        }
        var gm = play?.Board;
        var cam = engine.MainCamera;
        if (gm is { IsAlive: true } && cam != null && gm.gridContainer != null && gm._grid != null)
        {
            var quiet = !engine.Tweens.IsTweening(gm.gridContainer.transform) && !gm.moveLeft;
            w.WriteStartObject("board");
            w.WriteNumber("top", gm._grid.row);
            w.WriteBoolean("quiet", quiet);
            gm.WriteLoseReason(w, "loseReason");
            gm.WriteDanger(w, "danger");
            w.WriteNumber("score", play!.Hud is { IsAlive: true } hud ? hud.scoreNew : 0);
            var container = gm.gridContainer.transform;
            var a = cam.WorldToScreenPoint(
                container.TransformPoint(new Vector3(-4, gm._grid.row - 4, 0))
            );
            var b = cam.WorldToScreenPoint(
                container.TransformPoint(new Vector3(-3, gm._grid.row - 5, 0))
            );
            w.WriteNumber("x0", Math.Round(a.X, 1));
            w.WriteNumber("y0", Math.Round(a.Y, 1));
            w.WriteNumber("dx", Math.Round(b.X - a.X, 2));
            w.WriteNumber("dy", Math.Round(b.Y - a.Y, 2));
            // The play window's cells, top row first, so a driver can choose its own taps.
            w.WriteStartArray("cells");
            var top = gm._grid.row;
            var cells = gm._grid._grid;
            // While a level is being built the store and its top row can disagree for a frame.
            for (var r = Math.Min(top, cells.GetLength(0) - 1); r > top - gm.rowShow && r >= 0; r--)
            {
                var n = 0;
                for (var c = 0; c < Math.Min(units.WIDTH, cells.GetLength(1)); c++)
                {
                    var code = SimReport.CellCode(gm._grid.Get(r, c));
                    if (n + code.Length > row.Length)
                        Array.Resize(ref row, (n + code.Length) * 2);
                    code.CopyTo(row.AsSpan(n));
                    n += code.Length;
                }
                w.WriteStringValue(row.AsSpan(0, n));
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        if (cam != null && play?.Bar is { IsAlive: true } bar)
        {
            // The booster bar: its fill, and each icon where it rests with how many are bought.
            w.WriteStartObject("boosters");
            w.WriteNumber("fill", Math.Round(bar.Fill, 4));
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i] is not Booster { IsAlive: true } icon || icon.pos == null)
                    continue;
                var p = cam.WorldToScreenPoint(icon.pos.transform.position);
                w.WriteStartArray(icon.type.ToString());
                w.WriteNumberValue(Math.Round(p.X));
                w.WriteNumberValue(Math.Round(p.Y));
                w.WriteNumberValue(bar.Bought(icon.type));
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        if (cam != null)
        {
            w.WriteStartObject("buttons");
            seen.Clear();
            for (var i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (
                    c is not Button btn
                    || !btn.IsAlive
                    || !btn.gameObject.activeInHierarchy
                    || !btn.interactable
                )
                    continue;
                var s = btn.transform.lossyScale;
                if (MathF.Abs(s.X) < 1e-4f || MathF.Abs(s.Y) < 1e-4f)
                    continue;
                var p = cam.WorldToScreenPoint(btn.transform.position);
                var size = engine.ScreenSize;
                if (p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y)
                    continue;
                var name = btn.gameObject.name;
                if (!seen.Add(name))
                    continue;
                w.WriteStartArray(name);
                w.WriteNumberValue(Math.Round(p.X));
                w.WriteNumberValue(Math.Round(p.Y));
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return buffer.WrittenSpan;
    }

    private static readonly Units NoLevel = new(0);

    public void Dispose()
    {
        json?.Dispose();
        stream.Dispose();
    }
}
