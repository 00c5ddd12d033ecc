using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// The booster bar: filled by removed tiles, paid from by the boosters. Its marks light up as the
/// fill passes each quarter, and in developer builds it also carries the level-skip buttons. The
/// icons and the hint watch its fill.
/// </summary>
public sealed class ControllerBooster : Component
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

    // Given by the scene's builder.

    /// <summary>The boosters the bar offers, in its order, and how many of each are bought.</summary>
    public BoosterTable boosters = null!;
    public BoughtBoosters bought = null!;

    /// <summary>The run's level choice, which the level-skip buttons move.</summary>
    public LevelChoice choice = null!;
    public ISceneSwitch scenes = null!;

    /// <summary>The fill a level starts with (a developer's setting; 0 for players).</summary>
    public float startFill;

    /// <summary>The drag threshold: below this fill no booster can be picked up, whatever it costs.</summary>
    public const float MinimumFill = 0.25f;

    /// <summary>The booster chosen with a pad's shoulder buttons (null for none), which its icon watches.</summary>
    public readonly Watched<Units.TypeBooster?> PadChoice = new(null);

    /// <summary>The bar's fill, 0 to 1, which the icons and the hint watch.</summary>
    public readonly Watched<float> FillValue = new(0f);

    /// <summary>The bar's fill, or 0 when the scene gave it no bar.</summary>
    public float Fill => progressBooster?.fillAmount ?? 0f;

    /// <summary>How many of a booster the player has bought and not used yet.</summary>
    public int Bought(Units.TypeBooster type) => bought.Count(type);

    /// <summary>A booster can be picked up: the bar holds its quarter, or one is bought.</summary>
    public bool CanPickUp(Units.TypeBooster type) => Fill >= MinimumFill || Bought(type) > 0;

    /// <summary>The bar is short of the booster's cost and one is bought: the bought one pays.</summary>
    public bool PaysWithBought(BoosterDefinition booster) =>
        Fill < booster.Cost && Bought(booster.Kind) > 0;

    public override void Start()
    {
        // Each level's bar starts at the scene's fill: empty, unless a developer asked for more.
        if (startFill > 0)
            SetFill(startFill);
        UpdateMarks();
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
    public void Pay(BoosterDefinition booster)
    {
        if (PaysWithBought(booster))
        {
            bought.Set(booster.Kind, Bought(booster.Kind) - 1);
            return;
        }
        UpdateProgressBooster(-booster.Cost);
    }

    /// <summary>Sets the bar to a fill and the marks with it.</summary>
    public void SetFill(float fill)
    {
        if (progressBooster != null)
            progressBooster.fillAmount = fill;
        UpdateMarks();
    }

    /// <summary>Each pair of marks is on exactly from its quarter of the bar on; the watchers hear the fill.</summary>
    public void UpdateMarks()
    {
        var f = Fill;
        Show(bom, cyl_bom, f >= 0.25f);
        Show(roi, cyl_roi, f >= 0.5f);
        Show(thanhgia, cyl_thanhgia, f >= 0.75f);
        Show(nhan, cyl_nhan, f >= 1.0f);
        FillValue.Value = f;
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
            choice.LEVEL++;
        else
            choice.LEVEL = engine.Random.Range(30, 64);
        scenes.SwitchScene(Const.SCENE_GAMEPLAY);
    }

    /// <summary>Replays the level before this one straight away, without the overlay; level 1 has none before it.</summary>
    public void ButtnPre()
    {
        choice.LEVEL = Math.Max(1, choice.LEVEL - 1);
        engine.Scenes.LoadSceneAsync(Const.SCENE_GAMEPLAY);
    }
}
