namespace Pebblegrove.Game;

/// <summary>
/// The booster bar: filled by removed tiles, paid from by the boosters. Its marks light up as the
/// fill passes each quarter, and in developer builds it also carries the level-skip buttons.
/// </summary>
public sealed class ControllerBooster : GameComponent
{
    public Image? progressBooster;
    public GameObject? bom,
        roi,
        thanhgia,
        nhan;
    public GameObject? cyl_bom,
        cyl_roi,
        cyl_thanhgia,
        cyl_nhan;

    /// <summary>The effect templates the scene made, handed to the board when it has none of its own.</summary>
    public Template? effectHammer,
        effectThunder_V,
        effectBomb;

    /// <summary>The drag threshold: below this fill no booster can be picked up, whatever it costs.</summary>
    public const float MinimumFill = 0.25f;

    /// <summary>What each booster takes from the bar when it is applied.</summary>
    public static float Cost(Units.TypeBooster type) =>
        type switch
        {
            Units.TypeBooster.HAMMER => 0.25f,
            Units.TypeBooster.COLUMN => 0.35f,
            Units.TypeBooster.BOMB => 0.45f,
            Units.TypeBooster.SPECIAL_COLOR => 0.55f,
            _ => 0f,
        };

    /// <summary>Where the shop keeps how many of each booster the player has bought.</summary>
    public static string BoughtKey(Units.TypeBooster type) =>
        type switch
        {
            Units.TypeBooster.HAMMER => PrefKeys.NumberThunderH,
            Units.TypeBooster.COLUMN => PrefKeys.NumberThunderV,
            Units.TypeBooster.BOMB => PrefKeys.NumberBomb,
            _ => PrefKeys.NumberSpecial,
        };

    /// <summary>How many of a booster the player has bought and not used yet.</summary>
    public int Bought(Units.TypeBooster type) => Math.Max(0, engine.Prefs.GetInt(BoughtKey(type)));

    /// <summary>A booster can be picked up: the bar holds its quarter, or one is bought.</summary>
    public bool CanPickUp(Units.TypeBooster type) => Fill >= MinimumFill || Bought(type) > 0;

    /// <summary>The bar is short of the booster's cost and one is bought: the bought one pays.</summary>
    public bool PaysWithBought(Units.TypeBooster type) => Fill < Cost(type) && Bought(type) > 0;

    /// <summary>The bar's fill, or 0 when the scene gave it no bar.</summary>
    public float Fill => progressBooster?.fillAmount ?? 0f;

    public override void Awake() => Run.controllerBooster = this;

    public override void Start()
    {
        // Each level's bar starts at the scene's fill: empty, unless a developer asked for more.
        if (Run.Options.BoosterFill > 0)
            SetFill(Run.Options.BoosterFill);
        // The board is built after the bar, so its effect fields are filled in here if nobody did.
        var board = Run.gameManager;
        if (board != null)
        {
            board.effectHammer ??= effectHammer;
            board.effectThunder_V ??= effectThunder_V;
            board.effectBomb ??= effectBomb;
        }
        UpdateMarks();
    }

    public override void OnDestroy()
    {
        if (Run.controllerBooster == this)
            Run.controllerBooster = null;
    }

    /// <summary>Adds <paramref name="value"/> to the bar (the image keeps it within 0..1), then sets the marks.</summary>
    public void UpdateProgressBooster(float value)
    {
        if (progressBooster != null)
            progressBooster.fillAmount += value;
        UpdateMarks();
    }

    /// <summary>
    /// Pays for a booster being applied. When the bar is short of its cost and one is bought, the
    /// bought one is used up (and stored at once) and the bar keeps its fill; otherwise the cost
    /// comes off the bar, and a cost above the fill leaves it empty.
    /// </summary>
    public void Pay(Units.TypeBooster type)
    {
        if (PaysWithBought(type))
        {
            engine.Prefs.SetInt(BoughtKey(type), Bought(type) - 1);
            return;
        }
        UpdateProgressBooster(-Cost(type));
    }

    /// <summary>Sets the bar to a fill and the marks with it.</summary>
    public void SetFill(float fill)
    {
        if (progressBooster != null)
            progressBooster.fillAmount = fill;
        UpdateMarks();
    }

    /// <summary>Each pair of marks is on exactly from its quarter of the bar on.</summary>
    public void UpdateMarks()
    {
        var f = Fill;
        Show(bom, cyl_bom, f >= 0.25f);
        Show(roi, cyl_roi, f >= 0.5f);
        Show(thanhgia, cyl_thanhgia, f >= 0.75f);
        Show(nhan, cyl_nhan, f >= 1.0f);
    }

    private static void Show(GameObject? a, GameObject? b, bool on)
    {
        a?.SetActive(on);
        b?.SetActive(on);
    }

    /// <summary>The marks that are lit, by name, in bar order.</summary>
    public IEnumerable<string> LitMarks()
    {
        var marks = new (string name, GameObject? mark)[]
        {
            (nameof(bom), bom),
            (nameof(cyl_bom), cyl_bom),
            (nameof(roi), roi),
            (nameof(cyl_roi), cyl_roi),
            (nameof(thanhgia), thanhgia),
            (nameof(cyl_thanhgia), cyl_thanhgia),
            (nameof(nhan), nhan),
            (nameof(cyl_nhan), cyl_nhan),
        };
        foreach (var (name, mark) in marks)
        {
            if (mark != null && mark.ActiveSelf)
                yield return name;
        }
    }

    // Level skipping (developer builds) ----------------------------------------------------------

    /// <summary>Counts the level as finished and plays the next one (a random late one once all are done).</summary>
    public void ButtonNext()
    {
        var prefs = engine.Prefs;
        // Kept within the level count, so a run of skips cannot store a level that does not exist.
        var max = (int)Math.Min((long)Progress.LevelFinishMaxRaw(prefs) + 1, PrefKeys.LevelCount);
        prefs.SetInt(PrefKeys.LevelFinishMax, max);
        if (max < PrefKeys.LevelCount)
            Units.LEVEL++;
        else
            Units.LEVEL = engine.Random.Range(30, 64);
        Loading.SwitchScene(engine, Const.SCENE_GAMEPLAY);
    }

    /// <summary>Replays the level before this one straight away, without the overlay; level 1 has none before it.</summary>
    public void ButtnPre()
    {
        Units.LEVEL = Math.Max(1, Units.LEVEL - 1);
        engine.Scenes.LoadSceneAsync(Const.SCENE_GAMEPLAY);
    }
}
