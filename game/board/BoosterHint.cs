using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// Tells a new player, once, that boosters are dragged: the first time the booster bar holds a
/// booster's cost, a bubble over that booster says to drag it onto a tile. It goes when a booster
/// is picked up, when the level ends, or after a few seconds, and never comes back: it is stored
/// the moment it shows.
/// </summary>
public sealed class BoosterHint : Component
{
    /// <summary>How long the bubble stays when nobody drags a booster.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>The bubble (hidden until it shows), its words and the tail pointing down at the icon.</summary>
    public RectTransform? bubble;
    public Text? words;
    public RectTransform? tail;

    /// <summary>The icons of the bar, to find the one to point at.</summary>
    public List<Booster> icons = new();

    // Given by the scene's builder.
    public ControllerBooster bar = null!;
    public Units Units = null!;

    /// <summary>The scene shows a winning line: the player only watches, and the bubble never shows.</summary>
    public bool showingLine;

    /// <summary>The booster the bubble points at while it is up.</summary>
    public Units.TypeBooster? pointsAt { get; private set; }

    private bool done;
    private float shownFor;

    public bool IsShowing => bubble != null && bubble.gameObject.ActiveSelf;

    public override void Start()
    {
        done = engine.Prefs.GetInt(PrefKeys.BoosterHint) == 1;
        bubble?.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (IsShowing)
        {
            shownFor += engine.Time.deltaTime;
            if (Units.USE_BOOSTER || Units.GAME_WIN || Units.GAME_LOSE || shownFor >= ShowSeconds)
                Hide();
            else
                // A screen come to rest under the bubble still wakes to take it away.
                engine.Rest.WakeIn(ShowSeconds - shownFor);
            return;
        }
        // Nor while a winning line is shown: the bubble is stored as seen the moment it shows.
        if (
            done
            || !Units.startPlay
            || Units.GAME_WIN
            || Units.GAME_LOSE
            || Units.GAME_PAUSE
            || showingLine
        )
            return;
        var fill = bar.Fill;
        // The dearest booster the bar can pay for: the one whose cost the fill has just reached.
        Booster? target = null;
        foreach (var icon in icons)
        {
            if (
                icon.IsAlive
                && fill >= icon.booster.Cost
                && (target == null || icon.booster.Cost > target.booster.Cost)
            )
                target = icon;
        }
        if (target != null)
            Show(target);
    }

    /// <summary>What the bubble says for a booster.</summary>
    public static string Words(Words words, BoosterDefinition booster) =>
        words.Find($"Booster.{booster.Word}.Hint") ?? $"Drag the {booster.Name} onto a tile!";

    /// <summary>What the bubble says in English.</summary>
    public static string Words(BoosterDefinition booster) => Words(Model.Words.English, booster);

    private void Show(Booster icon)
    {
        done = true;
        engine.Prefs.SetInt(PrefKeys.BoosterHint, 1);
        pointsAt = icon.type;
        shownFor = 0;
        if (bubble == null)
            return;
        if (words != null)
            words.text = Words(Model.Words.Of(engine), icon.booster);
        var at = icon.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
        var half = bubble.sizeDelta.X / 2;
        // The bubble stays on the canvas; its tail stays over the icon.
        var edge = Canvas.ReferenceWidth / 2 - half - 8;
        var x = Math.Clamp(at.X, -edge, edge);
        var y = at.Y + BubbleRise;
        bubble.anchoredPosition = new Vector2(x, y);
        if (tail != null)
            tail.anchoredPosition = new Vector2(at.X - x, tail.anchoredPosition.Y);
        bubble.gameObject.SetActive(true);
        bubble.transform.localScale = new Vector3(0.2f, 0.2f, 1);
        bubble.transform.DOScaleXY(Vector2.One, 0.3f).SetEase(Ease.OutBack);
        // A gentle bob toward the icon, so the eye finds it.
        bubble.DOAnchorPosY(y - 8, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// How far above its icon the bubble's centre stands: over the booster bar, between the icons
    /// and the board, so the bottom rows where the rabbits land stay in sight.
    /// </summary>
    public const float BubbleRise = 84f;

    private void Hide()
    {
        pointsAt = null;
        if (bubble == null)
            return;
        bubble.gameObject.DOKill();
        bubble.gameObject.SetActive(false);
    }
}
