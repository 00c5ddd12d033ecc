namespace Pebblegrove.Game.Kit;

/// <summary>Draws a slider: the coloured part of its track and the knob follow its value.</summary>
public sealed class SliderFill : Component
{
    public Slider slider = null!;
    public Image fill = null!;
    public RectTransform knob = null!;
    public float width;

    public override void Update() => Refresh();

    public void Refresh()
    {
        var v = slider.value;
        fill.fillAmount = v;
        knob.anchoredPosition = new Vector2(-width / 2 + v * width, 0);
    }
}
