/*
 * Boots the whole game on a recording audio device and steps it by hand at 60 frames a second,
 * first to the home scene, then to the level scene. The play events gathered by the device show
 * which tune began. References taken right after start-up are compared later to show the players
 * were kept.
 */
namespace Pebblegrove.Game.Tests.Audio;

public class StartUpTests
{
    [Fact]
    public void First_scene_makes_the_players_and_the_menu_tune_starts_afresh_on_home_and_map()
    {
        var device = new RecordingAudioDevice();
        var engine = new GameEngine(device);
        var run = GameBootstrap.Start(engine, new GameOptions { Seed = 7 });
        var sound = run.sound;
        var music = run.music;
        Assert.NotNull(sound);
        Assert.NotNull(music);

        // Allows 300 steps, five simulated seconds; running out of them surfaces only in the scene
        // check below.
        for (var i = 0; i < 60 * 5 && engine.Scenes.ActiveScene.name != Const.SCENE_HOME; i++)
            engine.Step(1 / 60f);
        for (var i = 0; i < 30; i++)
            engine.Step(1 / 60f);

        Assert.Equal(Const.SCENE_HOME, engine.Scenes.ActiveScene.name);
        Assert.Same(sound, run.sound);
        Assert.Same(music, run.music);
        Assert.True(sound.IsAlive && music.IsAlive);
        Assert.Contains("MusicHome", music.Operations);
        var play = Assert.Single(device.Events, e => e.operation == "play");
        Assert.Equal(Tunes.MenuName, play.clip);
        Assert.True(play.audible);
        Assert.Equal(SoundSlots.MusicVolume, play.volume);

        // From the home screen to the map: the same tune, started again from its beginning.
        engine.Scenes.LoadScene(Const.SCENE_LEVEL);
        for (var i = 0; i < 30; i++)
            engine.Step(1 / 60f);
        Assert.Equal(Const.SCENE_LEVEL, engine.Scenes.ActiveScene.name);
        // Events pile up over the whole run, so this list still holds the home scene's play.
        var plays = device.Events.Where(e => e.operation == "play").ToArray();
        Assert.Equal([Tunes.MenuName, Tunes.MenuName], plays.Select(e => e.clip));
        Assert.Same(sound, run.sound);
    }
}
