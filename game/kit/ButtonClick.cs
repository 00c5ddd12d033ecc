using System.Collections;

namespace Pebblegrove.Game.Kit;

/// <summary>The squeeze of a pressed button: it shrinks a little and springs back; the click itself is not delayed.</summary>
public sealed class ButtonClick : Component
{
    /// <summary>What to squeeze; the button's own object when none.</summary>
    public GameObject? objScale;
    public float timeScale = 0.1f;
    public Vector2 start = new(1, 1);
    public Vector2 end = new(0.85f, 0.85f);

    /// <summary>Gives every button made through <see cref="SceneKit.Button"/> in <paramref name="engine"/> its squeeze.</summary>
    public static void Install(GameEngine engine) =>
        engine.Services.Set(new ButtonDecoration(Decorate));

    public static void Decorate(Button button)
    {
        var click =
            button.gameObject.GetComponent<ButtonClick>()
            ?? button.gameObject.AddComponent<ButtonClick>();
        button.AddListener(click.OnClick);
    }

    public void OnClick() => StartCoroutine(Squeeze());

    IEnumerator Squeeze()
    {
        var target = (objScale ?? gameObject).transform;
        yield return Half(target, start, end);
        yield return Half(target, end, start);
    }

    IEnumerator Half(Transform target, Vector2 from, Vector2 to)
    {
        var t = 0f;
        while (t < timeScale)
        {
            t += engine.Time.deltaTime;
            var k = timeScale <= 0 ? 1f : Math.Min(t / timeScale, 1f);
            var s = Vector2.Lerp(from, to, k);
            target.localScale = new Vector3(s.X, s.Y, target.localScale.Z);
            yield return null;
        }
    }
}
