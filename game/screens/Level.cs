using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Screens;

/// <summary>One level button of the map: its background tells locked, open or won, and won levels show their stars.</summary>
public sealed class Level : Component
{
    public int level;
    public Image imgIcon = null!;
    public Image imgStar_1 = null!,
        imgStar_2 = null!,
        imgStar_3 = null!;
    public LevelController levelController = null!;

    /// <summary>The level number on the button (hidden while locked, where a padlock stands instead).</summary>
    public GameObject? objNumber;
    public GameObject? objLock;

    /// <summary>The dark discs beneath a won level's stars.</summary>
    public GameObject[] objStarBacks = [];

    // A hand-edited value outside 0..64 reads as the nearest real one.
    int LevelFinishMax => Progress.LevelFinishMax(engine.Prefs);

    public override void Start()
    {
        var m = LevelFinishMax;
        var icons = levelController.sIconLevel;
        if (level > m + 1)
        {
            ShowLocked(true);
            imgIcon.sprite = icons[0];
            return;
        }
        // The level about to be unlocked stays locked-looking until the marker reaches it.
        var unlocking = levelController.choice.NextLevel && level == m + 1;
        ShowLocked(unlocking);
        imgIcon.sprite =
            unlocking ? icons[0]
            : level <= m && icons.Length > 2 && icons[2] != null ? icons[2]
            : icons[1];
        if (level > m)
            return;
        var stars = engine.Prefs.GetInt(PrefKeys.Stars(level), 0);
        if (stars is < 1 or > 3)
            return;
        foreach (var back in objStarBacks)
            back.SetActive(true);
        var slots = new[] { imgStar_1, imgStar_2, imgStar_3 };
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].gameObject.SetActive(true);
            if (i < stars)
                slots[i].sprite = levelController.sStar[1];
        }
    }

    /// <summary>Shows the number on an open button and the padlock on a locked one.</summary>
    public void ShowLocked(bool locked)
    {
        objNumber?.SetActive(!locked);
        objLock?.SetActive(locked);
    }

    public void OnClick()
    {
        if (level > LevelFinishMax + 1)
            return;
        levelController.sound.Button();
        levelController.choice.LEVEL = level;
        levelController.ShowPopupLevel(level);
    }
}
