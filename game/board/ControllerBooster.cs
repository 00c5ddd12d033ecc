namespace Pebblegrove.Game;

/// <summary>The booster bar: filled by removed tiles, paid from by the boosters.</summary>
public sealed class ControllerBooster : Component
{
    public static ControllerBooster? controllerBooster;

    public Image? progressBooster;

    public override void Awake() => controllerBooster = this;

    public void UpdateProgressBooster(float value)
    {
        if (progressBooster != null)
            progressBooster.fillAmount += value;
    }
}
