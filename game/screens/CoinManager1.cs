namespace Pebblegrove.Game;

/// <summary>The two one-time gifts: a starting coin balance and a set of starting boosters.</summary>
public sealed class CoinManager1 : GameComponent
{
    /// <summary>Sets (not adds to) the balance, once per install.</summary>
    public void GetCoinFirstTime(int coin)
    {
        var prefs = engine.Prefs;
        if (prefs.GetString("GetCoinFirst", "false") != "false")
            return;
        prefs.SetInt("Coin", coin);
        prefs.SetString("GetCoinFirst", "true");
    }

    public void GetBoostFirstTime()
    {
        var prefs = engine.Prefs;
        if (prefs.GetString("GetBoostFirst", "false") != "false")
            return;
        prefs.SetString("GetBoostFirst", "true");
        foreach (var key in new[] { "ITEM_BREAK", "CROSS_BREAK", "BOMB_BREAK", "SPECIAL_BREAK" })
            prefs.SetInt(key, 3);
        foreach (var key in new[] { "THUNDER_BREAK", "COMBO_THREE_THUNDER", "COMBO_THUNDER_BOMB" })
            prefs.SetInt(key, 1);
    }
}
