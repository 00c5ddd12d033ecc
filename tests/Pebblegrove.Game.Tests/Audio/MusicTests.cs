/*
 * Drives the music player through an engine and checks which tune starts, when it starts and what
 * stops it. Each test builds its own AudioRig, which clears the device log once the players exist,
 * so the events read later come from the test's own calls. Results are read from the device's
 * events, the source's state and the player's own trace of calls.
 */
namespace Pebblegrove.Game.Tests.Audio;

public class MusicTests
{
    [Fact]
    public void Menu_tune_restarts_from_its_start_each_time_it_is_asked_for()
    {
        var rig = new AudioRig();
        var menu = Tunes.MenuName;

        rig.music.MusicHome();
        rig.engine.Step(3f);
        rig.music.MusicHome();

        var plays = rig.MusicEvents.Where(e => e.operation == "play").ToArray();
        Assert.Equal([menu, menu], plays.Select(e => e.clip));
        // Event times are engine seconds: the first play comes at 0 and the second after Step(3f),
        // so at 3. Rounding to three places absorbs float error.
        Assert.Equal([0.0, 3.0], plays.Select(e => Math.Round(e.time, 3)));
        Assert.True(rig.music.audioSource.loop);
        Assert.True(rig.music.audioSource.isPlaying);
    }

    [Fact]
    public void Board_start_swaps_to_the_play_tune()
    {
        var rig = new AudioRig();
        var play = Tunes.PlayName;
        rig.music.MusicHome();

        rig.music.MusicStop();
        rig.music.MusicGamePlay();

        // The one stop comes from MusicStop; MusicGamePlay adds none when nothing is playing.
        Assert.Equal(["play", "stop", "play"], rig.MusicEvents.Select(e => e.operation));
        Assert.Equal(play, rig.MusicEvents[^1].clip);
        Assert.Equal(["MusicHome", "MusicStop", "MusicGamePlay"], rig.music.Operations);
    }

    [Fact]
    public void Music_on_unmutes_without_starting_a_tune()
    {
        var rig = new AudioRig();
        rig.music.audioSource.mute = true;
        rig.music.MusicON();
        Assert.False(rig.music.audioSource.mute);
        Assert.Empty(rig.MusicEvents);
    }

    [Fact]
    public void A_missing_tune_stops_the_one_before()
    {
        var rig = new AudioRig();
        rig.music.MusicHome();
        // Both places a tune can come from have to be emptied, since a null slot alone would still
        // be filled from tunesInMaking.
        rig.music.audioClip[SoundSlots.TunePlay] = null;
        rig.music.tunesInMaking = [];

        rig.music.MusicGamePlay();

        Assert.False(rig.music.audioSource.isPlaying);
        Assert.False(rig.music.Calls[^1].played);
    }

    [Fact]
    public void Players_start_at_configured_volumes_and_outlive_scene_changes()
    {
        var first = new AudioRig();
        first.sound.SetSoundVolumn(0.1f);
        first.music.SetMusicVolumn(0.1f);
        first.engine.Scenes.Register("Next", s => new GameObject(s.engine, "Thing"));
        first.engine.Scenes.LoadScene("Next");
        first.engine.Step(1 / 60f);

        Assert.True(first.sound.IsAlive && first.music.IsAlive);
        Assert.True(first.sound.isSound);
        Assert.Empty(first.engine.Prefs.Ints);
        Assert.Empty(first.engine.Prefs.Texts);

        // A new run starts from the configured levels, not from last run's sliders.
        var next = new AudioRig();
        Assert.Equal(SoundSlots.EffectsVolume, next.sound._audio.volume);
        Assert.Equal(SoundSlots.EffectsVolume, next.sound._audioUI.volume);
        Assert.Equal(SoundSlots.MusicVolume, next.music.audioSource.volume);
        Assert.False(next.sound.isSoundLock || next.sound.isSoundColumn);
    }

    [Fact]
    public void A_tune_still_being_made_is_waited_for_and_a_failed_one_is_reported()
    {
        var rig = new AudioRig();
        var late = new AudioClip("late tune", new float[4410]);
        // With both slots empty, the player has to turn to the tasks, which line up with the
        // slots: menu first, play second.
        rig.music.audioClip = new AudioClip?[2];
        rig.music.tunesInMaking =
        [
            Task.Run(() =>
            {
                // The sleep keeps the task unfinished when MusicHome is called, and no Step
                // follows, so the event shows that the call itself waited.
                Thread.Sleep(50);
                return late;
            }),
            Task.FromException<AudioClip>(new InvalidOperationException("no tune")),
        ];

        rig.music.MusicHome();
        Assert.Equal("late tune", Assert.Single(rig.MusicEvents).clip);

        rig.music.MusicGamePlay();
        Assert.Contains("An error occurred: 'no tune'", rig.engine.Log.Lines);
        Assert.False(rig.music.audioSource.isPlaying);
    }
}
