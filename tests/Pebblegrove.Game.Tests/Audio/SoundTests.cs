/*
 * Checks the effects player: which clip each operation sends to the device, and when the effects
 * switch, the re-arm guards, the volume or a missing clip changes that. Each test works on a fresh
 * AudioRig and compares the device's events with the player's trace, which also lists calls that
 * played nothing. Operations() is the shared table of calls and expected clips; one test takes it
 * row by row, others run the whole table on a single rig. Guards are timed by the engine, so tests
 * release them with engine.Step.
 */
namespace Pebblegrove.Game.Tests.Audio;

public class SoundTests
{
    [Theory]
    [InlineData("BlockLock", SoundSlots.BlockLock)]
    [InlineData("Thunder_V", SoundSlots.BlockClick)]
    public void Re_armed_cue_sounds_once_per_tenth_of_a_second(string operation, int slot)
    {
        var rig = new AudioRig();
        // A name other than BlockLock selects Thunder_V, so a new InlineData row needs its own
        // case here.
        Action call = operation == "BlockLock" ? rig.sound.BlockLock : rig.sound.Thunder_V;
        var clip = rig.ClipName(slot);

        // Five calls at the same engine time count as one sound; the other four are dropped.
        for (var i = 0; i < 5; i++)
            call();
        Assert.Equal(1, rig.OneShotsOf(clip));

        rig.engine.Step(0.05f);
        call();
        Assert.Equal(1, rig.OneShotsOf(clip));

        // This makes 0.1 s since the first sound, and the cue is armed again. The call dropped at
        // 0.05 s did not restart the wait, or this one would be held back too.
        rig.engine.Step(0.05f);
        call();
        Assert.Equal(2, rig.OneShotsOf(clip));

        // Dropped calls are not queued up for later.
        rig.engine.Step(0.25f);
        Assert.Equal(2, rig.OneShotsOf(clip));
    }

    [Fact]
    public void Boosters_dropped_in_quick_succession_each_ring_out_over_the_others()
    {
        var rig = new AudioRig();
        var bomb = rig.sound.aclip[SoundSlots.Bomb]!;
        var special = rig.sound.aclip[SoundSlots.Special]!;

        // Six bombs a fifth of a second apart, with a special and the removals between them.
        for (var i = 0; i < 6; i++)
        {
            // The first bomb falls at time 0 and five gaps of 0.2 s follow, so the last falls at
            // 1.0 s, while the first is still sounding.
            if (i > 0)
            {
                rig.engine.Step(0.1f);
                rig.engine.Step(0.1f);
            }
            rig.sound.Bomb();
            rig.sound.BlockClick();
            if (i % 2 == 0)
                rig.sound.Special();
        }

        // The bomb is 1.15 s long: all six still sound, none cut short by a later one.
        Assert.Equal(6, rig.device.Sounding(bomb));
        // Specials start at 0, 0.4 and 0.8 s. At 1.0 s the first has run out by itself and the
        // other two still sound, so the count is two although three were played.
        Assert.Equal(2, rig.device.Sounding(special));
        Assert.DoesNotContain(
            rig.device.Events,
            e => e.operation is "cut off" or "oneshot dropped"
        );
    }

    [Fact]
    public void Column_guard_holds_back_neither_locks_nor_group_removals()
    {
        var rig = new AudioRig();
        // Both calls fall at the same moment: the first plays and sets isSoundColumn, the second
        // is held back by it.
        rig.sound.Thunder_V();
        rig.sound.Thunder_V();
        Assert.True(rig.sound.isSoundColumn);

        rig.sound.BlockLock();
        // BlockClick plays the same clip as Thunder_V but does not look at its guard, so two calls
        // in the same instant both sound.
        rig.sound.BlockClick();
        rig.sound.BlockClick();

        Assert.Equal(1, rig.OneShotsOf(rig.ClipName(SoundSlots.BlockLock)));
        // One from the column (the second call was held back), two from group removals.
        Assert.Equal(3, rig.OneShotsOf(rig.ClipName(SoundSlots.BlockClick)));
    }

    public static TheoryData<string, Action<Sound>, string, bool> Operations()
    {
        // name, call, clip the call should play (by player and slot), whether the effects switch silences it
        var set = SoundBank.Shared;
        // Names must match what the trace writes, argument included, as in Star(1). Other tests
        // run all rows at one engine time, so a second row for BlockLock or Thunder_V would be
        // held back by its guard and upset their counts. Slots are plain numbers here, so
        // renumbering a SoundSlots constant does not change what a row expects.
        return new()
        {
            { "Button", s => s.Button(), set.effects[0].name, true },
            { "BlockClick", s => s.BlockClick(), set.effects[1].name, true },
            { "BlockClickFail", s => s.BlockClickFail(), set.effects[2].name, true },
            { "Bomb", s => s.Bomb(), set.effects[3].name, true },
            { "Special", s => s.Special(), set.effects[6].name, true },
            { "GameLoss", s => s.GameLoss(), set.effects[7].name, true },
            { "GameWin", s => s.GameWin(), set.effects[8].name, true },
            { "Rabbit", s => s.Rabbit(), set.effects[10].name, true },
            { "BlockLock", s => s.BlockLock(), set.effects[11].name, true },
            { "FiveMove", s => s.FiveMove(), set.effects[12].name, true },
            { "CollectItem", s => s.CollectItem(), set.effects[13].name, true },
            { "Column", s => s.Column(), set.effects[14].name, false },
            { "Target", s => s.Target(), set.effects[15].name, true },
            { "Thunder_V", s => s.Thunder_V(), set.effects[1].name, true },
            { "Star(0)", s => s.Star(0), set.stars[0].name, true },
            { "Star(1)", s => s.Star(1), set.stars[1].name, true },
            { "Star(2)", s => s.Star(2), set.stars[2].name, true },
            { "ShowPopup", s => s.ShowPopup(), set.popups[1].name, false },
            { "HidePopup", s => s.HidePopup(), set.popups[0].name, false },
            { "Celebration_Popup", s => s.Celebration_Popup(), set.popups[2].name, false },
        };
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_clip_unless_the_switch_silences_it(
        string name,
        Action<Sound> call,
        string clip,
        bool guarded
    )
    {
        var rig = new AudioRig();
        call(rig.sound);
        var played = rig
            .EffectEvents.Where(e => e.operation == "oneshot")
            .Select(e => e.clip)
            .ToArray();
        Assert.Equal([clip], played);
        Assert.Equal([new AudioCall(name, true, true, 0)], rig.sound.Calls);

        // Stepping past the 0.1 s guard matters for BlockLock and Thunder_V: without it they could
        // be quiet because of the guard and not the switch. Clearing the device and resetting the
        // player leaves only the second call to be examined.
        rig.engine.Step(0.2f);
        rig.device.Clear();
        rig.sound.Reset();
        rig.sound.isSound = false;
        call(rig.sound);
        var quiet = rig
            .EffectEvents.Where(e => e.operation == "oneshot")
            .Select(e => e.clip)
            .ToArray();
        // A guarded operation must send nothing with the switch off, while the rest still play the
        // same clip. Either way the call is traced once, with played telling the two apart.
        Assert.Equal(guarded ? [] : [clip], quiet);
        Assert.Equal(name, Assert.Single(rig.sound.Calls).name);
        Assert.Equal(!guarded, rig.sound.Calls[0].played);
    }

    [Fact]
    public void Effects_never_play_through_the_second_source()
    {
        var rig = new AudioRig();
        // All rows run on one rig, so a single event from _audioUI, whichever operation caused it,
        // fails the test.
        foreach (var row in Operations())
            ((Action<Sound>)row[1])(rig.sound);
        Assert.DoesNotContain(rig.device.Events, e => e.source == rig.sound._audioUI.SourceId);
    }

    /// <summary>
    /// Star 7 lies beyond the three star clips, yet it is traced like the others, with its number
    /// as given.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Star_UI_is_silent(int star)
    {
        var rig = new AudioRig();
        rig.sound.StarUI(star);
        Assert.Empty(rig.device.Events);
        Assert.Equal(
            new AudioCall($"StarUI({star})", false, false, 0),
            Assert.Single(rig.sound.Calls)
        );
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_win_stops_the_music_even_with_effects_switched_off(bool effectsOn)
    {
        var rig = new AudioRig();
        rig.music.MusicGamePlay();
        rig.sound.isSound = effectsOn;

        rig.sound.GameWin();

        // The device logs both players in one list, so this also fixes the order: the music stops
        // before the win cue starts. With effects off, only the cue is missing.
        var ops = rig.device.Events.Select(e => (e.source, e.operation)).ToArray();
        var musicId = rig.music.audioSource.SourceId;
        var expected = effectsOn
            ? new[] { (musicId, "play"), (musicId, "stop"), (rig.sound._audio.SourceId, "oneshot") }
            : [(musicId, "play"), (musicId, "stop")];
        Assert.Equal(expected, ops);
        Assert.False(rig.music.audioSource.isPlaying);
        Assert.Equal(["MusicGamePlay", "MusicStop"], rig.music.Operations);
    }

    [Fact]
    public void At_zero_volume_every_operation_runs_and_nothing_is_heard()
    {
        var rig = new AudioRig();
        rig.sound.SetSoundVolumn(0);
        rig.music.SetMusicVolumn(0);
        // The trace is compared as a whole list further down, so it has to start empty.
        rig.sound.Reset();

        foreach (var row in Operations())
            ((Action<Sound>)row[1])(rig.sound);
        rig.music.MusicHome();
        rig.music.MusicGamePlay();

        Assert.Equal(Operations().Select(r => (string)r[0]), rig.sound.Operations);
        // Volume zero does not count as held back: calls are traced as usual, and only their
        // audible flag turns false.
        Assert.All(rig.sound.Calls, c => Assert.False(c.audible, c.name));
        // Everything still reached the device, just inaudibly.
        Assert.Equal(Operations().Count(), rig.EffectEvents.Count(e => e.operation == "oneshot"));
        Assert.Equal(2, rig.MusicEvents.Count(e => e.operation == "play"));
        Assert.All(rig.device.Events, e => Assert.False(e.audible, $"{e.operation} {e.clip}"));
    }

    [Fact]
    public void Each_slider_moves_only_its_own_player()
    {
        var rig = new AudioRig();
        rig.sound.SetSoundVolumn(0.3f);
        // The effects slider sets both of the sound player's sources, though effects play only
        // through _audio.
        Assert.Equal(0.3f, rig.sound._audio.volume);
        Assert.Equal(0.3f, rig.sound._audioUI.volume);
        Assert.Equal(SoundSlots.MusicVolume, rig.music.audioSource.volume);

        rig.music.SetMusicVolumn(0.2f);
        Assert.Equal(0.2f, rig.music.audioSource.volume);
        Assert.Equal(0.3f, rig.sound._audio.volume);
    }

    [Fact]
    public void Trace_records_held_back_calls_and_stays_bounded()
    {
        var rig = new AudioRig();
        rig.sound.BlockLock();
        rig.sound.BlockLock();
        rig.sound.Star(1);
        Assert.Equal(["BlockLock", "BlockLock", "Star(1)"], rig.sound.Operations);
        // The second BlockLock is held back by its guard but still takes its place in the trace,
        // marked as not played.
        Assert.Equal([true, false, true], rig.sound.Calls.Select(c => c.played));

        var trace = new AudioTrace { Capacity = 10 };
        for (var i = 0; i < 25; i++)
            trace.Add($"op{i}", true, true);
        // Only an upper bound is set on how many entries remain, so the trace may drop several at
        // once. What must hold is that the newest, op24, is kept and that names and calls are
        // trimmed together.
        Assert.InRange(trace.Names.Count, 1, 10);
        Assert.Equal("op24", trace.Names[^1]);
        Assert.Equal(trace.Names, trace.Calls.Select(c => c.name));
    }

    [Fact]
    public void A_missing_or_out_of_range_clip_plays_nothing_and_does_not_throw()
    {
        var rig = new AudioRig();
        rig.sound.aclip[SoundSlots.Bomb] = null;
        rig.sound.Bomb();
        // Valid stars are 0 to 2, so 3 and -1 fall just outside either end.
        rig.sound.Star(3);
        rig.sound.Star(-1);
        Assert.Empty(rig.device.Events);
        Assert.All(rig.sound.Calls, c => Assert.False(c.played));
    }
}
