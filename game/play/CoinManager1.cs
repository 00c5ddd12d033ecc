using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Play;

/// <summary>The two one-time gifts: a starting coin balance and a set of starting boosters.</summary>
public sealed class CoinManager1 : Component
{
    /// <summary>Sets (not adds to) the balance, once per install.</summary>
    public void GetCoinFirstTime(int coin)
    {
        var prefs = engine.Prefs;
        if (prefs.GetString(PrefKeys.GetCoinFirst, "false") != "false")
            return;
        prefs.SetInt(PrefKeys.Coin, coin);
        prefs.SetString(PrefKeys.GetCoinFirst, "true");
    }

    public void GetBoostFirstTime()
    {
        var prefs = engine.Prefs;
        if (prefs.GetString(PrefKeys.GetBoostFirst, "false") != "false")
            return;
        prefs.SetString(PrefKeys.GetBoostFirst, "true");
        foreach (var key in PrefKeys.FirstBoosterGift)
            prefs.SetInt(key, 3);
        foreach (var key in PrefKeys.FirstComboGift)
            prefs.SetInt(key, 1);
    }
}
