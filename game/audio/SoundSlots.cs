namespace Pebblegrove.Game.Audio;

/// <summary>Where each cue sits in the players' clip arrays.</summary>
public static class SoundSlots
{
    public const int EffectCount = 16;

    public const int Button = 0;
    public const int BlockClick = 1;
    public const int BlockClickFail = 2;
    public const int Bomb = 3;
    public const int Special = 6;
    public const int GameLoss = 7;
    public const int GameWin = 8;
    public const int Rabbit = 10;
    public const int BlockLock = 11;
    public const int FiveMove = 12;
    public const int CollectItem = 13;
    public const int Column = 14;
    public const int Target = 15;

    public const int PopupClose = 0;
    public const int PopupOpen = 1;
    public const int PopupCelebration = 2;

    public const int TuneMenu = 0;
    public const int TunePlay = 1;

    /// <summary>How long a re-armed cue holds off its next start.</summary>
    public const float ReArmSeconds = 0.1f;

    /// <summary>Volumes the players start with on every run; sliders change them until the app ends.</summary>
    public const float EffectsVolume = 1.0f;
    public const float MusicVolume = 0.6f;
}
