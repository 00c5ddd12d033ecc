/*
 * Plays a real level through LevelSimulator and checks its popups from outside. Run parses a
 * script of steps separated by semicolons and returns null when they all succeed, or the error
 * text of a failure. Section reads the popups part of the JSON report, so these tests also hold
 * the report's property names and values in place. WaitForStart has to succeed before a test
 * touches the popups.
 */
using System.Text.Json;

namespace Pebblegrove.Game.Tests.Popups;

/// <summary>The popups inside the whole play scene, driven through the simulator's steps.</summary>
public class PopupSimTests
{
    private static JsonElement Section(LevelSimulator sim, string? error)
    {
        using var doc = JsonDocument.Parse(SimReport.Json(sim, error));
        // The clone outlives the document, which is disposed on return; without it, reading the
        // element later would throw.
        return doc.RootElement.GetProperty("popups").Clone();
    }

    private static string? Run(LevelSimulator sim, string script) =>
        SimScript.Run(sim, SimScript.Parse(script));

    [Fact]
    public void Back_key_and_buttons_pause_and_resume_the_level()
    {
        var sim = new LevelSimulator(new SimOptions { Level = 1 });
        Assert.True(sim.WaitForStart());

        Assert.Null(Run(sim, "key back; wait 1"));
        var paused = Section(sim, null);
        Assert.Equal("Popup_Setting", paused.GetProperty("showPopup").GetString());
        Assert.True(paused.GetProperty("GAME_PAUSE").GetBoolean());

        Assert.Null(Run(sim, "button Btn_Continue; wait 1"));
        var resumed = Section(sim, null);
        Assert.Equal("none", resumed.GetProperty("showPopup").GetString());
        Assert.False(resumed.GetProperty("GAME_PAUSE").GetBoolean());

        // the pause popup is closed again, so its buttons are not there to press
        Assert.Contains("no button named", Run(sim, "button Btn_Home"));
    }

    [Fact]
    public void Pause_sliders_start_at_the_volumes_and_set_them()
    {
        var sim = new LevelSimulator(new SimOptions { Level = 1 });
        Assert.True(sim.WaitForStart());
        var popup = sim.Popups!;
        Assert.NotNull(sim.Run.sound);
        Assert.NotNull(sim.Run.music);
        Assert.Equal(sim.Run.sound._audio.volume, popup.soundSlider!.value);
        Assert.Equal(sim.Run.music.audioSource.volume, popup.musicSlider!.value);

        // No step follows these two assignments, so the sliders must pass their values to the
        // players at once.
        popup.soundSlider.value = 0.25f;
        popup.musicSlider.value = 0.4f;

        Assert.Equal(0.25f, sim.Run.sound._audio.volume);
        Assert.Equal(0.4f, sim.Run.music.audioSource.volume);
    }

    [Fact]
    public void Video_steps_close_keeps_the_offer_earn_gives_the_moves()
    {
        var sim = new LevelSimulator(new SimOptions { Level = 1 });
        Assert.Null(Run(sim, "ads ok"));
        Assert.True(sim.WaitForStart());
        sim.RunSeconds(3);
        // Stages the loss by hand: no moves left, the level lost and a second chance allowed.
        // ShowSuccess opens the sequence for losses as well as wins.
        sim.Units.MOVE = 0;
        sim.Units.GAME_LOSE = true;
        sim.Units.GAME_LOSE_REWATCH = true;
        sim.Popups!.ShowSuccess();

        Assert.Null(Run(sim, "wait 1; button BtnWatchVideo; video close; wait 1"));
        Assert.Equal("Popup_WatchVideo", Section(sim, null).GetProperty("showPopup").GetString());

        // Presses the same button again, which works only because the closed video left the offer
        // standing. The report is taken before the error is checked, so it carries the error too.
        var error = Run(sim, "wait 1; button BtnWatchVideo; video earn; wait 1");
        var after = Section(sim, error);
        Assert.Null(error);
        Assert.Equal("none", after.GetProperty("showPopup").GetString());
        Assert.True(after.GetProperty("rewarded").GetBoolean());
        Assert.Equal(8, sim.Units.MOVE);
        Assert.False(sim.Units.GAME_LOSE);
        // The video has ended by now, so a second reward is refused with an error and cannot add
        // moves twice.
        Assert.Contains("no rewarded video", Run(sim, "video earn"));
    }
}
