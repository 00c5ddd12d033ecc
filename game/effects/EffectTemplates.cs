/*
 * Supplies the recipes from which effect objects are made: each method returns a Template pairing
 * a name with a function that builds one GameObject. PoollingManager stores the removal, lock,
 * collect, star and score templates and runs one only when the matching pool is empty, so their
 * builders just set objects up and leave the motion to EffectBurst.Play or OrderText.Rise, which
 * restart it on each use. The hammer, thunder and bomb builders instead start their tweens while
 * building, so each created object plays once.
 */
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Effects;

/// <summary>The recipes of the pooled effects: what a removal, a broken lock, a landing rabbit and a star look like.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// Tints both the particles and the flash of the collect and star bursts.
    /// </summary>
    private static readonly Color Gold = Color.Hex(0xffd54f);
    /// <summary>
    /// The alpha of 0.95 is a ceiling: EffectBurst multiplies it by its own fade, so these shards
    /// start slightly see-through.
    /// </summary>
    private static readonly Color Ice = new(0.82f, 0.95f, 1f, 0.95f);

    /// <summary>A puff of the tile's colour flying out and falling away.</summary>
    public static Template Removal(TileBlock.TypeBlock kind) =>
        Burst(
            "Effect_" + kind,
            new BurstStyle
            {
                count = 10,
                life = 0.5f,
                speedMin = 1.6f,
                speedMax = 3.4f,
                gravity = -7f,
                sizeStart = 0.42f,
                sizeEnd = 0.08f,
                color = Art.TileColor(kind),
                accent = Color.Lerp(Art.TileColor(kind), Color.white, 0.55f),
                flash = Art.Ring,
                flashColor = Color.Lerp(Art.TileColor(kind), Color.white, 0.3f).WithAlpha(0.8f),
                flashStart = 0.5f,
                flashEnd = 1.2f,
                flashLife = 0.25f,
            }
        );

    /// <summary>Ice shards spinning off a lock that breaks.</summary>
    public static Template LockBreak() =>
        Burst(
            "Effect_Lock",
            new BurstStyle
            {
                count = 7,
                life = 0.6f,
                speedMin = 1.4f,
                speedMax = 3f,
                gravity = -10f,
                sizeStart = 0.4f,
                sizeEnd = 0.16f,
                spin = 540,
                picture = Art.LockShard,
                color = Ice,
                accent = Color.white,
                flash = Art.Ring,
                flashColor = new Color(0.85f, 0.97f, 1f, 0.9f),
                flashStart = 0.5f,
                flashEnd = 1.1f,
                flashLife = 0.2f,
            }
        );

    /// <summary>A ring of sparkles where a rabbit lands in its widget; drawn above the top bar.</summary>
    public static Template CollectItem() =>
        Burst(
            "Effect_CollectItem",
            new BurstStyle
            {
                count = 12,
                life = 0.55f,
                sizeStart = 0.3f,
                sizeEnd = 0.05f,
                ringRadius = 0.75f,
                picture = Art.Spark,
                color = Gold,
                accent = Color.white,
                layer = "Top",
                flash = Art.Ring,
                flashColor = Gold,
                flashStart = 0.2f,
                flashEnd = 1.2f,
                flashLife = 0.3f,
            }
        );

    /// <summary>A golden star swelling out of a star mark, with sparks; drawn above the top bar.</summary>
    public static Template StarTop() =>
        Burst(
            "Effect_StarTop",
            new BurstStyle
            {
                count = 10,
                life = 0.6f,
                speedMin = 1.5f,
                speedMax = 3f,
                gravity = -3f,
                sizeStart = 0.28f,
                sizeEnd = 0.05f,
                picture = Art.Spark,
                color = Gold,
                accent = Color.white,
                layer = "Top",
                flash = Art.Icon(IconKind.Star),
                flashColor = Gold,
                flashStart = 0.3f,
                flashEnd = 1.2f,
                flashLife = 0.45f,
            }
        );

    /// <summary>The floating points: white with a dark outline, above the tiles.</summary>
    public static Template Score() =>
        new(
            "Effect_Score",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "Effect_Score", parent);
                var mesh = go.AddComponent<TextMesh>();
                // OrderText.LineHeight reads this to keep the number over the board. At scale 1, a
                // two-digit score is (2 * 0.7 + 0.15) * 0.55 / 2, about 0.43 units, wide on each
                // side.
                mesh.characterSize = 0.55f;
                mesh.color = Color.white;
                // Rise remembers this colour on its first run and fades the outline from its
                // alpha.
                mesh.outline = Color.Hex(0x3e2723);
                var order = go.AddComponent<OrderText>();
                // The same mesh fills both roles: render receives the sorting layer and order, txt
                // the digits, colour and fade.
                order.render = mesh;
                order.txt = mesh;
                // OrderText.Start copies this to the renderer, so it must be set before Start
                // runs; a later change would not reach the mesh.
                order.sortingOrder = 50;
                return go;
            }
        );

    /// <summary>
    /// The function captures one BurstStyle, so all objects made from a template share that
    /// instance and a change to it affects them all.
    /// </summary>
    private static Template Burst(string name, BurstStyle style) =>
        new(
            name,
            (engine, parent) =>
            {
                var go = new GameObject(engine, name, parent);
                // The style must be in place before the first Play, which builds the child sprites
                // once from its count, pictures, layer and order.
                go.AddComponent<EffectBurst>().style = style;
                return go;
            }
        );

    /// <summary>The hammer booster: a hammer that swings down from behind onto the tile and fades.</summary>
    public static Template Hammer() =>
        new(
            "EffectHammer",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "EffectHammer", parent);
                var head = new GameObject("Hammer", go.transform);
                // Holding the picture off the root's origin makes it travel along an arc when the
                // root turns.
                head.transform.localPosition = new Vector3(0.25f, -0.35f, 0);
                var sr = head.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Hammer;
                sr.size = new Vector2(1.3f, 1.3f);
                sr.sortingLayerName = "Effect";
                sr.sortingOrder = 20;
                go.transform.localRotation = 55;
                // Turns 67 degrees, from 55 to -12; InBack draws the hammer back a little before
                // it strikes.
                go.transform.DORotate(-12, 0.28f).SetEase(Ease.InBack);
                // The delay equals the swing's length, so the fade begins at the blow and ends at
                // 0.38 s. The object itself remains, only transparent.
                sr.DOFade(0, 0.1f).SetDelay(0.28f);
                return go;
            }
        );

    /// <summary>The column booster: a tall bolt over the column that flickers and fades.</summary>
    public static Template Thunder() =>
        new(
            "EffectThunder_V",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "EffectThunder_V", parent);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Lightning;
                sr.size = new Vector2(1.1f, 7.4f);
                sr.sortingLayerName = "Effect";
                sr.sortingOrder = 20;
                go.transform.localScale = new Vector3(0.6f, 1, 1);
                // Eight passes of 0.06 s take 0.48 s, and an even number of yoyo passes ends back
                // at the narrow 0.6 width, before the fade starts at 0.55 s.
                go.transform.DOScaleXY(new Vector2(1.15f, 1), 0.06f).SetLoops(8, LoopType.Yoyo);
                sr.DOFade(0, 0.4f).SetDelay(0.55f);
                return go;
            }
        );

    /// <summary>The bomb booster: a flash that swells over the bomb's square and fades as it spreads.</summary>
    public static Template Bomb() =>
        new(
            "EffectBomb",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "EffectBomb", parent);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Blast;
                sr.size = new Vector2(2.6f, 2.6f);
                sr.sortingLayerName = "Effect";
                sr.sortingOrder = 20;
                go.transform.localScale = new Vector3(0.2f, 0.2f, 1);
                // With the 2.6 sprite, the blast grows from 0.52 to 3.12 units across.
                go.transform.DOScaleXY(new Vector2(1.2f, 1.2f), 0.35f).SetEase(Ease.OutCubic);
                // Starts 0.1 s before the swelling ends, so the two overlap, and finishes at 0.85
                // s.
                sr.DOFade(0, 0.6f).SetDelay(0.25f);
                return go;
            }
        );
}
