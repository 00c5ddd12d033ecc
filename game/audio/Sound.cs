using System.Collections;
using System.Globalization;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// Plays the short sound effects. Created once in the first scene; survives scene changes. Every
/// effect is a one-shot on <see cref="_audio"/>, so effects overlap and none cuts another off.
/// </summary>
public sealed class Sound : Component
{
    /// <summary>The effects switch. Nothing in the game turns it off; a control could.</summary>
    public bool isSound;

    /// <summary>Effect clips by slot: 0 button, 1 removal, 2 failed tap, 3 bomb, 6 special colour,
    /// 7 loss, 8 win, 10 rabbit, 11 lock, 12 five moves left, 13 collect, 14 column, 15 target.
    /// Slots 4, 5 and 9 are kept for later cues and never played.</summary>
    public AudioClip?[] aclip = new AudioClip?[SoundSlots.EffectCount];

    /// <summary>First, second and third star of the win popup.</summary>
    public AudioClip?[] star = new AudioClip?[3];

    /// <summary>0 a popup closes, 1 a popup opens, 2 the win popup's celebration.</summary>
    public AudioClip?[] popup = new AudioClip?[3];

    public AudioSource _audio = null!;

    /// <summary>The music player beside it, which the win cue silences.</summary>
    public Music? music;

    /// <summary>Follows the effects volume; nothing plays through it yet.</summary>
    public AudioSource _audioUI = null!;

    /// <summary>Up while a lock sound is ringing, so a row of locks breaking together sounds once.</summary>
    public bool isSoundLock;

    /// <summary>Up while a column-booster removal is ringing; independent of the lock guard.</summary>
    public bool isSoundColumn;

    private int oneShots;

    /// <summary>Names of the operations called so far, oldest first, whether or not they were heard.</summary>
    public IReadOnlyList<string> Operations => Trace.Names;

    /// <summary>The same calls with whether each one played and could be heard.</summary>
    public IReadOnlyList<AudioCall> Calls => Trace.Calls;

    public AudioTrace Trace { get; } = new();

    /// <summary>Forgets the recorded operations (a test's or a simulation's fresh start).</summary>
    public void Reset() => Trace.Clear();

    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        Trace.Clock = engine.Time;
        isSound = true;
    }

    public void Button() => Guarded(nameof(Button), SoundSlots.Button);

    public void BlockClick() => Guarded(nameof(BlockClick), SoundSlots.BlockClick);

    public void BlockClickFail() => Guarded(nameof(BlockClickFail), SoundSlots.BlockClickFail);

    public void Bomb() => Guarded(nameof(Bomb), SoundSlots.Bomb);

    public void Special() => Guarded(nameof(Special), SoundSlots.Special);

    public void GameLoss() => Guarded(nameof(GameLoss), SoundSlots.GameLoss);

    /// <summary>The win cue needs a quiet stage: the music stops even with the effects switched off.</summary>
    public void GameWin()
    {
        music?.MusicStop();
        Guarded(nameof(GameWin), SoundSlots.GameWin);
    }

    public void Rabbit() => Guarded(nameof(Rabbit), SoundSlots.Rabbit);

    public void BlockLock() => ReArmed(nameof(BlockLock), ClearLock);

    public void FiveMove() => Guarded(nameof(FiveMove), SoundSlots.FiveMove);

    public void CollectItem() => Guarded(nameof(CollectItem), SoundSlots.CollectItem);

    /// <summary>The column booster's zap is part of the booster itself, so the switch does not silence it.</summary>
    public void Column() => Unguarded(nameof(Column), Slot(aclip, SoundSlots.Column));

    public void Target() => Guarded(nameof(Target), SoundSlots.Target);

    public void Thunder_V() => ReArmed(nameof(Thunder_V), ClearColumn);

    public void Star(int numberStar)
    {
        var name = $"Star({numberStar})";
        Record(name, isSound && PlayEffect(Slot(star, numberStar)));
    }

    /// <summary>The score bar's star marks pass silently; the win popup's stars carry the sound.</summary>
    public void StarUI(int numberStar) => Record($"StarUI({numberStar})", false);

    public void ShowPopup() => Unguarded(nameof(ShowPopup), Slot(popup, SoundSlots.PopupOpen));

    public void HidePopup() => Unguarded(nameof(HidePopup), Slot(popup, SoundSlots.PopupClose));

    public void Celebration_Popup() =>
        Unguarded(nameof(Celebration_Popup), Slot(popup, SoundSlots.PopupCelebration));

    public void SetSoundVolumn(float value)
    {
        _audio.volume = value;
        _audioUI.volume = value;
        Trace.Add(
            $"SetSoundVolumn({_audio.volume.ToString("0.###", CultureInfo.InvariantCulture)})",
            true,
            false
        );
    }

    /// <summary>The lock sound's re-arm: plays unless a lock sound started less than 0.1 s ago.</summary>
    public IEnumerator ClearLock()
    {
        if (isSoundLock)
            yield break;
        isSoundLock = true;
        PlayEffect(Slot(aclip, SoundSlots.BlockLock));
        yield return new WaitForSeconds(SoundSlots.ReArmSeconds);
        isSoundLock = false;
    }

    /// <summary>The column removal's re-arm: one zap per 0.1 s however many tiles the column takes.</summary>
    public IEnumerator ClearColumn()
    {
        if (isSoundColumn)
            yield break;
        isSoundColumn = true;
        PlayEffect(Slot(aclip, SoundSlots.BlockClick));
        yield return new WaitForSeconds(SoundSlots.ReArmSeconds);
        isSoundColumn = false;
    }

    private void Guarded(string name, int slot) =>
        Record(name, isSound && PlayEffect(Slot(aclip, slot)));

    private void Unguarded(string name, AudioClip? clip) => Record(name, PlayEffect(clip));

    private void ReArmed(string name, Func<IEnumerator> sequence)
    {
        if (!isSound)
        {
            Record(name, false);
            return;
        }
        // The sequence's first step runs at once, so by the time StartCoroutine returns it has
        // either played its clip or found its guard up.
        var before = oneShots;
        StartCoroutine(sequence());
        Record(name, oneShots > before);
    }

    private bool PlayEffect(AudioClip? clip)
    {
        if (clip == null || _audio == null)
            return false;
        _audio.PlayOneShot(clip);
        oneShots++;
        return true;
    }

    private void Record(string name, bool played) =>
        Trace.Add(name, played, played && _audio is { mute: false, volume: > 0 });

    private static AudioClip? Slot(AudioClip?[] clips, int index) =>
        index >= 0 && index < clips.Length ? clips[index] : null;
}
