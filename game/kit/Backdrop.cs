namespace Pebblegrove.Game.Kit;

/// <summary>
/// Marks the dark backdrop behind a popup: what is drawn apart from the screen (the ad banner)
/// is dimmed as much while one is up.
/// </summary>
public sealed class Backdrop : Component
{
    public Image? image;
}
