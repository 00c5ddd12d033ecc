namespace Pebblegrove.Game;

/// <summary>Everything that slides or pops over the board during a level.</summary>
public sealed class PopupGame : Component
{
    public static PopupGame? Instance;

    public override void Awake() => Instance = this;

    public void ShowTarget() { }

    public void ShowSuccess() { }

    public void RewardVideoEndGame() { }
}
