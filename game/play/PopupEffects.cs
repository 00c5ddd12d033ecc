using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;

namespace Pebblegrove.Game.Play;

/// <summary>The little particle bursts of the popups: a star landing, fireworks behind the win banner.</summary>
public static class PopupEffects
{
    public static readonly IReadOnlyList<Color> FireworkTints =
    [
        Color.Hex(0xffd54f),
        Color.Hex(0xff7043),
        Color.Hex(0x4fc3f7),
        Color.Hex(0x81c784),
        Color.Hex(0xf06292),
    ];

    /// <summary>
    /// A ring of particles that fly out from the centre and fade. The caller decides when the burst
    /// object goes away (its tweens end with it).
    /// </summary>
    public static GameObject Burst(
        GameEngine engine,
        Transform? parent,
        Vector2 position,
        Color tint,
        int count = 12,
        float radius = 140,
        float duration = 0.6f
    )
    {
        var root =
            parent != null
                ? SceneKit.Node("Burst", parent, position, new Vector2(10, 10))
                : new GameObject(engine, "Burst");
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.Tau * i / count;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var size = i % 2 == 0 ? 22f : 15f;
            var dot = SceneKit.Image(
                "Spark",
                root.transform,
                Vector2.Zero,
                new Vector2(size, size),
                Art.Particle,
                tint
            );
            dot.raycastTarget = false;
            dot.rectTransform.DOAnchorPos(dir * radius * (i % 2 == 0 ? 1f : 0.7f), duration)
                .SetEase(Ease.OutCubic);
            dot.DOFade(0, duration * 0.6f).SetDelay(duration * 0.4f);
        }
        return root;
    }
}

/// <summary>Fireworks while the win banner is up: a burst somewhere above the banner every few tenths of a second.</summary>
public sealed class PopupFireworks : Component
{
    public float interval = 0.3f;
    private float wait;
    private int next;

    public override void Update()
    {
        // Like the other decoration, the fireworks die down when nobody plays and start again at
        // the next input.
        wait -= engine.Time.deltaTime * engine.Rest.AmbientSpeed;
        if (wait > 0)
            return;
        wait = interval;
        var at = new Vector2(engine.Random.Range(-280f, 280f), engine.Random.Range(-60f, 460f));
        var tint = PopupEffects.FireworkTints[next++ % PopupEffects.FireworkTints.Count];
        var burst = PopupEffects.Burst(
            engine,
            transform,
            at,
            tint,
            16,
            engine.Random.Range(110f, 180f),
            0.8f
        );
        GameObject.Destroy(burst, 1f);
    }
}
