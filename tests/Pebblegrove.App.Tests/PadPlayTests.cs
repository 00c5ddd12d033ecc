using Pebblegrove.Tools.Levels;
using Xunit;

namespace Pebblegrove.App.Tests;

/// <summary>The whole game played with a pad and nothing else: no pointer, no key, no button pressed by hand.</summary>
public class PadPlayTests
{
    private const float Frame = 1f / 30;

    private sealed class Player
    {
        public readonly GameEngine Engine = new(
            new RecordingAudioDevice(),
            PreferenceStore.InMemory()
        );
        public readonly GameRun Run;

        public Player()
        {
            Engine.ScreenSize = new Vector2(720, 1280);
            Engine.Log.Sink = null;
            GameBootstrap.Start(Engine, new GameOptions { Seed = 3, Ads = "off" });
            Run = GameRun.Of(Engine);
        }

        public string Scene => Engine.Scenes.ActiveScene.name;

        /// <summary>The level on the screen (or the last one).</summary>
        public Units Units => Run.Play!.Units;

        public GameMannager? Board => Run.Play?.Board is { IsAlive: true } gm ? gm : null;

        public void Wait(Func<bool> until, double seconds, string what)
        {
            var end = Engine.Time.time + seconds;
            while (!until())
            {
                Assert.True(Engine.Time.time < end, $"waited {seconds} s for {what} in {Scene}");
                Engine.Step(Frame);
            }
        }

        public void Press(PadButton button)
        {
            Engine.Input.PadButtonDown(button);
            Engine.Step(Frame);
            Engine.Input.PadButtonUp(button);
            Engine.Step(Frame);
        }

        public Button? Shown(string name) =>
            Engine
                .AllComponents.OfType<Button>()
                .FirstOrDefault(b => b.gameObject.name == name && Engine.UI.Reachable(b));

        /// <summary>Moves the focus to the button as a player looking at the screen would (towards it: to its row, then along it), then presses A.</summary>
        public void Choose(string name)
        {
            Wait(() => Shown(name) != null, 20, name);
            // Popups ease in; a player waits for them to settle.
            for (var i = 0; i < 20; i++)
                Engine.Step(Frame);
            for (var moves = 0; Engine.UI.Focused?.gameObject.name != name; moves++)
            {
                Assert.True(
                    moves < 12,
                    $"the focus did not reach {name} at {Shown(name)!.transform.position}: it stays on {Engine.UI.Focused?.gameObject.name} at {Engine.UI.Focused?.transform.position}"
                );
                var target = Shown(name)!.transform.position;
                var from = Engine.UI.Focused?.transform.position ?? target;
                var (dx, dy) = (target.X - from.X, target.Y - from.Y);
                // Up or down first while it lies on another row; then along the row.
                Press(
                    MathF.Abs(dy) > 0.3f ? (dy > 0 ? PadButton.Up : PadButton.Down)
                    : dx < 0 ? PadButton.Left
                    : PadButton.Right
                );
            }
            Press(PadButton.A);
        }

        public bool Quiet =>
            Board is { } gm
            && Units.startPlay
            && !gm.moveLeft
            && LevelSimulator.IsBoardQuiet(Engine, gm);

        /// <summary>Taps a cell of the board: the d-pad walks the focus frame there, A taps.</summary>
        public void Tap(int row, int col)
        {
            var gm = Board!;
            for (var moves = 0; gm.focus.row != row || gm.focus.col != col; moves++)
            {
                Assert.True(moves < 40, $"the focus frame did not reach ({row}, {col})");
                var (dr, dc) = (row - gm.focus.row, col - gm.focus.col);
                Press(
                    dr > 0 ? PadButton.Up
                    : dr < 0 ? PadButton.Down
                    : dc > 0 ? PadButton.Right
                    : PadButton.Left
                );
            }
            Press(PadButton.A);
        }
    }

    [Fact]
    public void A_pad_alone_plays_from_home_through_level_one_by_its_stored_line_and_on_to_level_two()
    {
        var p = new Player();
        p.Wait(() => p.Scene == Const.SCENE_HOME && !p.Engine.Scenes.IsLoading, 30, "Home");
        p.Choose("BtnPlay");
        p.Wait(() => p.Quiet, 30, "level 1 to start");
        Assert.Equal(1, p.Run.Choice.LEVEL);

        var line = Solutions
            .Parse(p.Engine.Resources.Load(Solutions.ResourceName)!)
            .Single(e => e.Level == 1);
        foreach (var tap in line.Taps)
        {
            p.Wait(() => p.Quiet || p.Units.GAME_WIN, 20, "the board to settle");
            if (p.Units.GAME_WIN)
                break;
            p.Tap(tap.Row, tap.Col);
        }
        p.Wait(() => p.Units.GAME_WIN, 20, "the win");
        Assert.Equal(line.Moves - line.Taps.Count, p.Units.MOVE);

        p.Choose("Btn_Next");
        p.Wait(() => p.Run.Choice.LEVEL == 2 && p.Quiet, 30, "level 2");
        Assert.Equal(Const.SCENE_GAMEPLAY, p.Scene);
        Assert.Equal(1, Progress.LevelFinishMax(p.Engine.Prefs));
        // The card of the pad's buttons came up at the first press, and only once.
        var overlay = p.Engine.AllComponents.OfType<PadOverlay>().Single();
        Assert.True(overlay.HintShown);
    }

    [Fact]
    public void A_pad_alone_works_the_settings_the_pause_the_map_and_its_level_popup()
    {
        var p = new Player();
        p.Wait(() => p.Scene == Const.SCENE_HOME && !p.Engine.Scenes.IsLoading, 30, "Home");
        // B opens the settings; the focus goes to what lies nearest the middle, and left and
        // right move a volume slider it is on.
        p.Press(PadButton.B);
        p.Wait(() => p.Shown("BtnClose") != null, 10, "the settings");
        for (var i = 0; i < 20; i++)
            p.Engine.Step(Frame);
        p.Press(PadButton.Down);
        var slider = Assert.IsType<Slider>(p.Engine.UI.Focused);
        var volume = slider.value;
        p.Press(PadButton.Left);
        Assert.Equal(Math.Max(0, volume - EventSystem.SliderStep), slider.value, 3);
        p.Press(PadButton.B);
        p.Wait(() => p.Shown("BtnPlay") != null, 10, "the settings to close");

        p.Choose("BtnPlay");
        p.Wait(() => p.Quiet, 30, "level 1 to start");
        // X opens the shop over the board; the d-pad then works its buttons, not the board.
        p.Press(PadButton.X);
        p.Choose("BtnExitPlayGame");
        p.Wait(() => p.Run.Play!.Shop.IsOpen == false, 10, "the shop to close");
        p.Press(PadButton.Start);
        Assert.True(p.Units.GAME_PAUSE);
        p.Choose("Btn_Home");
        p.Wait(() => p.Scene == Const.SCENE_LEVEL && !p.Engine.Scenes.IsLoading, 30, "the map");
        p.Choose("Level 1");
        p.Choose("BtnPlay");
        p.Wait(() => p.Scene == Const.SCENE_GAMEPLAY && p.Quiet, 30, "level 1 again");
        Assert.Equal(1, p.Run.Choice.LEVEL);
    }
}
