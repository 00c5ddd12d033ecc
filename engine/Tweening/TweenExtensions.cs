/*
 * Starts tweens on transforms, rectangles and coloured components, and cancels or queries them.
 * Each starter hands TweenManager a getter, a setter, an end value and a duration, and the manager
 * registers the tween and advances it once per frame. The animated transform or component goes in
 * as the target and its game object as the owner. KillTarget and IsTweening match on either, so
 * that pair decides which tweens a later DOKill reaches.
 */
namespace Pebblegrove.Engine;

/// <summary>Short forms for the usual tweens, named as a tweening library would name them.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Takes the manager from the object's own engine, so a tween is registered in the same manager
    /// that DOKill and IsTweening search.
    /// </summary>
    private static TweenManager M(GameObject go) => go.engine.Tweens;

    /// <summary>
    /// Writes the whole vector, so it overrides a DOLocalMoveX or DOLocalMoveY made earlier on the
    /// same transform: tweens advance in creation order and the last write of a frame stays.
    /// </summary>
    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        M(t.gameObject)
            .To(() => t.localPosition, v => t.localPosition = v, end, duration, t, t.gameObject);

    /// <summary>
    /// The setter reads the position again at each write and replaces only X, so a Y tween can run
    /// beside it. A vector captured once here would put an old Y back on each write.
    /// </summary>
    public static Tween DOLocalMoveX(this Transform t, float end, float duration) =>
        M(t.gameObject)
            .To(
                () => t.localPosition.X,
                v => t.localPosition = t.localPosition with { X = v },
                end,
                duration,
                t,
                t.gameObject
            );

    public static Tween DOLocalMoveY(this Transform t, float end, float duration) =>
        M(t.gameObject)
            .To(
                () => t.localPosition.Y,
                v => t.localPosition = t.localPosition with { Y = v },
                end,
                duration,
                t,
                t.gameObject
            );

    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        M(t.gameObject).To(() => t.position, v => t.position = v, end, duration, t, t.gameObject);

    /// <summary>
    /// Keeps the world Y and Z as they are at each write, so it combines with DOMoveY.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float end, float duration) =>
        M(t.gameObject)
            .To(
                () => t.position.X,
                v => t.position = t.position with { X = v },
                end,
                duration,
                t,
                t.gameObject
            );

    public static Tween DOMoveY(this Transform t, float end, float duration) =>
        M(t.gameObject)
            .To(
                () => t.position.Y,
                v => t.position = t.position with { Y = v },
                end,
                duration,
                t,
                t.gameObject
            );

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        M(t.gameObject)
            .To(() => t.localScale, v => t.localScale = v, end, duration, t, t.gameObject);

    /// <summary>
    /// Sets z as well: an end of 1.5 becomes (1.5, 1.5, 1.5). Use DOScaleXY where z must stay.
    /// </summary>
    public static Tween DOScale(this Transform t, float end, float duration) =>
        t.DOScale(new Vector3(end, end, end), duration);

    /// <summary>Scales x and y together, leaving z alone.</summary>
    public static Tween DOScaleXY(this Transform t, Vector2 end, float duration) =>
        M(t.gameObject)
            .To(
                () => new Vector2(t.localScale.X, t.localScale.Y),
                v => t.localScale = new Vector3(v.X, v.Y, t.localScale.Z),
                end,
                duration,
                t,
                t.gameObject
            );

    /// <summary>
    /// Interpolates the angle as a plain number with no wrap at 360: from 350 to 10 the halfway
    /// value is 180, not 0. For the short way round, pass 370.
    /// </summary>
    public static Tween DORotate(this Transform t, float endDegrees, float duration) =>
        M(t.gameObject)
            .To(
                () => t.localRotation,
                v => t.localRotation = v,
                endDegrees,
                duration,
                t,
                t.gameObject
            );

    /// <summary>
    /// The target is the transform, not the RectTransform, so DOKill and IsTweening on the
    /// transform find this tween along with its moves and scales.
    /// </summary>
    public static Tween DOAnchorPos(this RectTransform r, Vector2 end, float duration) =>
        M(r.gameObject)
            .To(
                () => r.anchoredPosition,
                v => r.anchoredPosition = v,
                end,
                duration,
                r.transform,
                r.gameObject
            );

    public static Tween DOAnchorPosY(this RectTransform r, float end, float duration) =>
        M(r.gameObject)
            .To(
                () => r.anchoredPosition.Y,
                v => r.anchoredPosition = r.anchoredPosition with { Y = v },
                end,
                duration,
                r.transform,
                r.gameObject
            );

    /// <summary>Animates the transparency of a renderer, a UI graphic or a canvas group.</summary>
    public static Tween DOFade<T>(this T c, float endAlpha, float duration)
        where T : Component, IHasColor =>
        M(c.gameObject)
            .To(
                () => c.color.a,
                a => c.color = c.color.WithAlpha(a),
                endAlpha,
                duration,
                c,
                c.gameObject
            );

    /// <summary>
    /// Tweens red, green and blue as a Vector3, since the manager interpolates floats and vectors.
    /// Alpha is read afresh at each write, so a DOFade can run beside it; the alpha of the end
    /// colour is ignored.
    /// </summary>
    public static Tween DOColor<T>(this T c, Color end, float duration)
        where T : Component, IHasColor =>
        M(c.gameObject)
            .To(
                () => new Vector3(c.color.r, c.color.g, c.color.b),
                v => c.color = new Color(v.X, v.Y, v.Z, c.color.a),
                new Vector3(end.r, end.g, end.b),
                duration,
                c,
                c.gameObject
            );

    /// <summary>Moves along a Catmull-Rom curve through world points.</summary>
    public static Tween DOPath(this Transform t, Vector3[] points, float duration) =>
        M(t.gameObject).Path(t, points, duration);

    /// <summary>Cancels every tween of the object, its transform and its components.</summary>
    public static void DOKill(this GameObject go) => go.engine.Tweens.KillTarget(go);

    /// <summary>
    /// Matches only tweens whose target is the transform: moves, scales, rotations, anchors and
    /// paths. Fades and colours have their component as target, so they run on until the game
    /// object is killed.
    /// </summary>
    public static void DOKill(this Transform t) => t.gameObject.engine.Tweens.KillTarget(t);

    /// <summary>
    /// Counts by owner too, so a fade on one of the object's components, or a pending delayed call
    /// tied to it, also makes this true.
    /// </summary>
    public static bool IsTweening(this GameObject go) => go.engine.Tweens.IsTweening(go);

    /// <summary>
    /// A running fade or colour tween does not count here, for its target is the component.
    /// </summary>
    public static bool IsTweening(this Transform t) => t.gameObject.engine.Tweens.IsTweening(t);
}
