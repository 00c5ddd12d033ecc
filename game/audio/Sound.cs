namespace Pebblegrove.Game;

/// <summary>Plays the short sound effects. Created once in the first scene; survives scene changes.</summary>
public sealed class Sound : Component
{
    public static Sound? sound;
    public static bool isSound;

    public AudioSource _audio = null!;
    public AudioSource _audioUI = null!;

    public void Button() { }

    public void BlockClick() { }

    public void BlockClickFail() { }

    public void Bomb() { }

    public void Special() { }

    public void GameLoss() { }

    public void GameWin() { }

    public void Rabbit() { }

    public void BlockLock() { }

    public void FiveMove() { }

    public void CollectItem() { }

    public void Column() { }

    public void Target() { }

    public void Thunder_V() { }

    public void Star(int numberStar) { }

    public void StarUI(int numberStar) { }

    public void ShowPopup() { }

    public void HidePopup() { }

    public void Celebration_Popup() { }

    public void SetSoundVolumn(float value) { }
}
