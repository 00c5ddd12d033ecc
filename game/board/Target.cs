using System.Globalization;
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>A target widget: how many rabbits of one kind are still to come.</summary>
public sealed class Target : Component
{
    /// <summary>How long a freed rabbit takes to fly into its widget.</summary>
    public const float FlightTime = 0.75f;

    public Units.TypeRabit type;
    public Image? imgIcon;
    public Text? txtCount;
    public GameObject? objCount;
    public GameObject? objFinish;
    public int valueTarget;
    public int currentValueTarget;
    public bool finished;
    private readonly float yD = 0.35f;

    /// <summary>What a widget that counts freed rabbits plays and shows as they land; the map's widgets count nothing.</summary>
    public Sound? sound;
    public PoollingManager? pools;

    public void SetTarget(int value, Units.TypeRabit typeRabbit)
    {
        type = typeRabbit;
        valueTarget = currentValueTarget = value;
        ShowCount(value);
        // A widget set up again (the map popup reuses its widgets) shows its number, not the old mark.
        objCount?.SetActive(true);
        objFinish?.SetActive(false);
        finished = false;
    }

    public void SetIcon(Picture? sprite)
    {
        if (imgIcon != null)
            imgIcon.sprite = sprite;
    }

    public void SetValue(int value)
    {
        valueTarget = value;
        ShowCount(value);
    }

    /// <summary>Sends a freed rabbit's copy, already placed on the board, flying into this widget.</summary>
    public void CollectTarget(GameObject objCollect)
    {
        sound?.CollectItem();
        valueTarget--;
        var s = objCollect.transform.position;
        var e = transform.position;
        var path = new[] { s, DownPoint(s, e), e };
        objCollect
            .transform.DOPath(path, FlightTime)
            .SetEase(Ease.Linear)
            .OnComplete(() => MoveFinish(objCollect));
    }

    /// <summary>Counts a rabbit that has landed.</summary>
    public void MoveFinish(GameObject obj)
    {
        // The scene may be ending under a flight; the copy still has to go.
        if (!IsAlive)
        {
            GameObject.Destroy(obj);
            return;
        }
        sound?.Target();
        currentValueTarget--;
        ShowCount(currentValueTarget);
        if (currentValueTarget <= 0)
        {
            objCount?.SetActive(false);
            objFinish?.SetActive(true);
            finished = true;
        }
        var p = transform.position;
        pools?.GetPoolEffectCollectItem(new Vector2(p.X, p.Y));
        GameObject.Destroy(obj);
    }

    /// <summary>The dip of the flight: a quarter of the way across, a little below the start.</summary>
    public Vector3 DownPoint(Vector3 start, Vector3 end)
    {
        var m = (start + end) * 0.5f;
        var q = (start + m) * 0.5f;
        return new Vector3(q.X, start.Y - yD, start.Z);
    }

    private void ShowCount(int value)
    {
        if (txtCount != null)
            txtCount.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds a widget: the rabbit's picture, its count in a bubble at the lower right, and a check
    /// mark that replaces the bubble when the count is done. <paramref name="size"/> is the icon's side.
    /// </summary>
    public static Target Create(
        Transform parent,
        Vector2 pos,
        Units.TypeRabit kind,
        float size = 80
    )
    {
        var root = SceneKit.Node("Target_" + kind, parent, pos, new Vector2(size, size));
        var t = root.AddComponent<Target>();
        t.type = kind;

        HudKit.Pill(
            "Halo",
            root.transform,
            Vector2.Zero,
            new Vector2(size, size),
            new Color(1, 1, 1, 0.35f)
        );
        t.imgIcon = HudKit.Picture(
            "Icon",
            root.transform,
            new Vector2(0, size * 0.04f),
            new Vector2(size * 0.9f, size * 0.9f),
            Art.Rabbit(kind)
        );

        var bubble = new Vector2(size * 0.5f, size * 0.5f);
        var bubblePos = new Vector2(size * 0.36f, -size * 0.32f);
        var count = HudKit.Pill("Count", root.transform, bubblePos, bubble, Color.Hex(0xd84315));
        t.objCount = count.gameObject;
        t.txtCount = HudKit.Label(
            "Value",
            count.transform,
            Vector2.Zero,
            bubble,
            "0",
            bubble.Y * 0.7f,
            Color.Hex(0x5d1a00)
        );

        var finish = HudKit.Pill(
            "Finish",
            root.transform,
            bubblePos,
            bubble * 1.1f,
            Color.Hex(0x43a047)
        );
        HudKit.Picture(
            "Check",
            finish.transform,
            Vector2.Zero,
            bubble * 0.77f,
            Art.Icon(IconKind.Check)
        );
        t.objFinish = finish.gameObject;
        t.objFinish.SetActive(false);
        return t;
    }
}
