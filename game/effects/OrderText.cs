using System.Globalization;

namespace Pebblegrove.Game.Effects;

/// <summary>The floating points of a removed group: drawn above the tiles, it rises, fades and goes back to its pool.</summary>
public sealed class OrderText : Component
{
    public const float RiseTime = 0.8f;
    public const float RiseHeight = 0.9f;

    /// <summary>
    /// The most room one digit takes, as a share of the line height: digits are drawn evenly
    /// spaced, and none of the game's rounded bold typefaces needs more for its widest one.
    /// </summary>
    public const float DigitWidth = 0.7f;

    /// <summary>Half the width of <paramref name="score"/> written at <paramref name="lineHeight"/>, its outline included.</summary>
    public static float HalfWidth(int score, float lineHeight) =>
        (score.ToString(CultureInfo.InvariantCulture).Length * DigitWidth + 0.15f) * lineHeight / 2;

    /// <summary>
    /// The x at which a number <paramref name="halfWidth"/> wide each side stays between
    /// <paramref name="left"/> and <paramref name="right"/>: moved in from an edge, centred when
    /// it cannot fit.
    /// </summary>
    public static float KeepInside(float x, float halfWidth, float left, float right) =>
        right - left <= 2 * halfWidth
            ? (left + right) / 2
            : Math.Clamp(x, left + halfWidth, right - halfWidth);

    /// <summary>The line height of the number as drawn, in world units.</summary>
    public float LineHeight => (txt?.characterSize ?? 0) * MathF.Abs(transform.lossyScale.Y);

    /// <summary>The pools it goes back to; given when the pools make it.</summary>
    public PoollingManager? pools;

    public string layername = "item";
    public int sortingOrder;
    public Renderer? render;
    public TextMesh? txt;

    public override void Start()
    {
        if (render == null)
            return;
        render.sortingLayerName = layername;
        render.sortingOrder = sortingOrder;
    }

    public void SetScore(int score)
    {
        if (txt != null)
            txt.text = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pops in, floats up and fades out, then hands itself back to the pools.</summary>
    public void Rise()
    {
        gameObject.DOKill();
        transform.localScale = new Vector3(0.6f, 0.6f, 1);
        transform.DOScale(new Vector3(1, 1, 1), 0.2f).SetEase(Ease.OutBack);
        transform.DOMoveY(transform.position.Y + RiseHeight, RiseTime).SetEase(Ease.OutCubic);
        if (txt == null)
            return;
        var mesh = txt;
        if (outline == null)
            outline = mesh.outline;
        var edge = outline.Value;
        // The outline fades with the letters, or a dark ghost of the number would stay behind.
        void SetAlpha(float a)
        {
            mesh.color = mesh.color.WithAlpha(a);
            mesh.outline = edge.WithAlpha(edge.a * a);
        }
        SetAlpha(1);
        engine
            .Tweens.To(() => mesh.color.a, SetAlpha, 0f, RiseTime * 0.55f, mesh, gameObject)
            .SetDelay(RiseTime * 0.45f)
            .OnComplete(Leave);
    }

    private Color? outline;

    private void Leave()
    {
        if (pools is { IsAlive: true })
            pools.StartCoroutine(pools.AddTextToPool(this));
        else
            gameObject.SetActive(false);
    }
}
