using System.Globalization;

namespace Pebblegrove.Game;

/// <summary>The floating points of a removed group: drawn above the tiles, it rises, fades and goes back to its pool.</summary>
public sealed class OrderText : Component
{
    public const float RiseTime = 0.8f;
    public const float RiseHeight = 0.9f;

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
        var pools = PoollingManager.poollingManager;
        if (pools is { IsAlive: true })
            pools.StartCoroutine(pools.AddTextToPool(this));
        else
            gameObject.SetActive(false);
    }
}
