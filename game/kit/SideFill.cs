namespace Pebblegrove.Game.Kit;

/// <summary>
/// Carries a screen's backdrop on to the sides of a window wider than the portrait screen: copies
/// of one picture stand side by side outward from a middle part, as many as the window's width
/// needs, every other one turned over so that each joins its neighbour as a mirror image does.
/// It stands in its canvas at the middle part's centre (or anywhere along a moving door).
/// </summary>
public sealed class SideFill : Component
{
    public Picture? picture;

    /// <summary>Size of one copy in canvas units.</summary>
    public Vector2 tileSize = new(720, 1280);

    /// <summary>Half the width of the middle part the copies stand beside.</summary>
    public float innerHalfWidth = 360;

    public bool left = true,
        right = true;

    /// <summary>Copies made for each side: enough for a window about 4.5 times as wide as tall.</summary>
    public int maxPerSide = 3;

    private readonly List<(RectTransform copy, float innerEdge)> copies = new();

    public IReadOnlyList<RectTransform> Copies => copies.ConvertAll(c => c.copy);

    // The copies are made on the first fit, once the scene has set the fields above.
    private bool made;

    private void Make()
    {
        made = true;
        for (var k = 0; k < maxPerSide; k++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                if ((side < 0 && !left) || (side > 0 && !right))
                    continue;
                var inner = innerHalfWidth + tileSize.X * k;
                var img = SceneKit.Image(
                    "Side",
                    transform,
                    new Vector2(side * (inner + tileSize.X / 2), 0),
                    // A negative width shows the picture turned over.
                    new Vector2(k % 2 == 0 ? tileSize.X : -tileSize.X, tileSize.Y),
                    picture
                );
                img.raycastTarget = false;
                img.gameObject.SetActive(false);
                copies.Add((img.rectTransform, side * inner));
            }
        }
    }

    public override void Update() => Fit();

    /// <summary>Shows the copies whose inner edge is inside the window; the rest are never drawn (nor made).</summary>
    public void Fit()
    {
        if (!made)
            Make();
        var canvas = Canvas.Of(transform);
        if (canvas == null)
            return;
        var ct = canvas.transform;
        var unit = MathF.Abs(ct.lossyScale.X);
        if (unit <= 0)
            return;
        var centre = (transform.position.X - ct.position.X) / unit;
        var half = canvas.Width / 2;
        foreach (var (copy, innerEdge) in copies)
        {
            var show = MathF.Abs(centre + innerEdge) < half - 0.5f;
            if (copy.gameObject.ActiveSelf != show)
                copy.gameObject.SetActive(show);
        }
    }
}
