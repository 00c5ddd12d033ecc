using System.Globalization;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Play;

/// <summary>
/// The booster shop of the play screen: the coin balance, four items with their prices and counts,
/// and the notice for a balance that is too small. While the notice is up, and after it until the
/// shop is closed, the board takes no taps.
/// </summary>
public sealed class ShopControll : Component, IShopWindow
{
    public enum StateShop
    {
        NOTHING = 0,
        SHOP = 1,
        NOTIFY = 2,
    }

    /// <summary>The prices of the standard boosters, as their shop cards give them.</summary>
    public static int PriceBomb => Price(Units.TypeBooster.BOMB);
    public static int PriceThunder => Price(Units.TypeBooster.COLUMN);
    public static int PriceSpecial => Price(Units.TypeBooster.SPECIAL_COLOR);

    private static int Price(Units.TypeBooster kind) => BoosterTable.Standard.Of(kind).Shop.Price;

    /// <summary>Coins a new player starts with, given once when the shop first comes up.</summary>
    public const int FirstCoins = 100;

    /// <summary>Anchored positions where the windows rest while out of sight.</summary>
    public static readonly Vector2 ShopHidden = new(0, 1280);
    public static readonly Vector2 NotifyHidden = new(-768, 0);

    public Text txtCoin = null!;
    public GameObject panelShop = null!;
    public RectTransform shop = null!;
    public GameObject panelNotify = null!;
    public RectTransform Notify = null!;
    public int coin;

    /// <summary>The boosters on sale, one card each, and how many of each are bought; the sound player. Given by the builder.</summary>
    public BoosterTable boosters = null!;
    public BoughtBoosters bought = null!;
    public Sound sound = null!;

    /// <summary>What of the shop is open; the board takes no taps while it is anything but NOTHING.</summary>
    public StateShop dialogState = StateShop.NOTHING;

    /// <summary>Each booster's count of bought ones, on its card.</summary>
    public readonly Dictionary<Units.TypeBooster, Text> counts = new();

    public Text numberBomb => counts[Units.TypeBooster.BOMB];
    public Text numberThunder_H => counts[Units.TypeBooster.HAMMER];
    public Text numberThunder_V => counts[Units.TypeBooster.COLUMN];
    public Text numberSpecial => counts[Units.TypeBooster.SPECIAL_COLOR];

    public override void Start()
    {
        // A new player gets starting coins and boosters once; later visits leave the stored values
        // alone. The coin gift replaces the balance, so it is only for a player who has none stored
        // yet: a balance already kept (an older save, a restored file) must not be overwritten.
        if (GetComponent<CoinManager1>() is { } gifts)
        {
            if (!engine.Prefs.HasKey(PrefKeys.Coin))
                gifts.GetCoinFirstTime(FirstCoins);
            gifts.GetBoostFirstTime();
        }
        coin = engine.Prefs.GetInt(PrefKeys.Coin);
        txtCoin.text = Format(coin);
        dialogState = StateShop.NOTHING;
        // The cards show the bought counts as they change, from here on.
        foreach (var (kind, text) in counts)
            bought.Stored(kind).Changed += count => text.text = Format(count);
        ShowCounts();
    }

    string Format(int value) => Words.Of(engine).Number(value);

    void ShowCounts()
    {
        foreach (var (kind, text) in counts)
            text.text = Format(bought.Stored(kind).Value);
    }

    public void Btn_Bomb() => Buy(boosters.Of(Units.TypeBooster.BOMB));

    public void Btn_Thunder_H() => Buy(boosters.Of(Units.TypeBooster.HAMMER));

    public void Btn_Thunder_V() => Buy(boosters.Of(Units.TypeBooster.COLUMN));

    public void Btn_Special() => Buy(boosters.Of(Units.TypeBooster.SPECIAL_COLOR));

    /// <summary>
    /// One purchase; the balance and the count are stored at once, so leaving right after keeps them.
    /// A count at the largest number it can hold stays there, and such a purchase costs nothing.
    /// </summary>
    public void Buy(BoosterDefinition booster)
    {
        var price = booster.Shop.Price;
        var count = bought.Stored(booster.Kind);
        sound.Button();
        if (count.Value == int.MaxValue)
            return;
        if (coin >= price)
        {
            coin -= price;
            txtCoin.text = Format(coin);
            engine.Prefs.SetInt(PrefKeys.Coin, coin);
            bought.Set(booster.Kind, count.Value + 1);
            return;
        }
        panelNotify.SetActive(true);
        var z = Notify.transform.position.Z;
        Notify.transform.DOMove(new Vector3(0, 0, z), 0.5f).SetDelay(0.1f).SetEase(Ease.OutBack);
        dialogState = StateShop.NOTIFY;
    }

    public void Btn_YesNotify()
    {
        sound.Button();
        var z = Notify.transform.position.Z;
        Notify
            .transform.DOMove(new Vector3(0, -8, z), 0.2f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                Notify.anchoredPosition = NotifyHidden;
                panelNotify.SetActive(false);
                dialogState = StateShop.SHOP;
            });
    }

    public void Btn_Exit()
    {
        sound.Button();
        var z = shop.transform.position.Z;
        shop.transform.DOMove(new Vector3(0, -8, z), 0.2f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                shop.anchoredPosition = ShopHidden;
                panelShop.SetActive(false);
                dialogState = StateShop.NOTHING;
            });
    }

    public void Btn_Exit_PlayGame() => Btn_Exit();

    /// <summary>
    /// The play screen's shop button: the shop drops in from above with the current balance. It does
    /// not change <see cref="dialogState"/>; the shop's own backdrop keeps taps off the board.
    /// </summary>
    public void OpenShop()
    {
        sound.Button();
        if (panelShop.activeInHierarchy)
            return;
        coin = engine.Prefs.GetInt(PrefKeys.Coin);
        txtCoin.text = Format(coin);
        ShowCounts();
        panelShop.SetActive(true);
        shop.transform.DOKill();
        shop.anchoredPosition = ShopHidden;
        shop.DOAnchorPos(Vector2.Zero, 0.5f).SetEase(Ease.OutBack);
    }

    public bool IsOpen => panelShop.activeInHierarchy;

    public bool HoldsTaps => dialogState != StateShop.NOTHING;
}
