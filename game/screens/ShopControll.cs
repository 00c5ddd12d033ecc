using System.Globalization;

namespace Pebblegrove.Game;

/// <summary>
/// The booster shop of the play screen: the coin balance, four items with their prices and counts,
/// and the notice for a balance that is too small. While the notice is up, and after it until the
/// shop is closed, the board takes no taps.
/// </summary>
public sealed class ShopControll : GameComponent
{
    public enum StateShop
    {
        NOTHING = 0,
        SHOP = 1,
        NOTIFY = 2,
    }

    public const int PriceBomb = 10;
    public const int PriceThunder = 30;
    public const int PriceSpecial = 50;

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
    public Text numberBomb = null!,
        numberThunder_H = null!,
        numberThunder_V = null!,
        numberSpecial = null!;

    public override void Awake() => Run.shopControll = this;

    public override void OnDestroy()
    {
        if (Run.shopControll == this)
            Run.shopControll = null;
    }

    public override void Start()
    {
        // A new player gets starting coins and boosters once; later visits leave the stored values
        // alone. The coin gift replaces the balance, so it is only for a player who has none stored
        // yet: a balance already kept (an older save, a restored file) must not be overwritten.
        if (GetComponent<CoinManager1>() is { } gifts)
        {
            if (!engine.Prefs.HasKey("Coin"))
                gifts.GetCoinFirstTime(FirstCoins);
            gifts.GetBoostFirstTime();
        }
        coin = engine.Prefs.GetInt("Coin");
        txtCoin.text = Format(coin);
        Run.dialogState = StateShop.NOTHING;
        ShowCounts();
    }

    static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    void ShowCounts()
    {
        numberBomb.text = Format(engine.Prefs.GetInt("NumberBomb"));
        numberThunder_H.text = Format(engine.Prefs.GetInt("NumberThunder_H"));
        numberThunder_V.text = Format(engine.Prefs.GetInt("NumberThunder_V"));
        numberSpecial.text = Format(engine.Prefs.GetInt("NumberSpecial"));
    }

    public void Btn_Bomb() => Buy(PriceBomb, "NumberBomb", numberBomb);

    public void Btn_Thunder_H() => Buy(PriceThunder, "NumberThunder_H", numberThunder_H);

    public void Btn_Thunder_V() => Buy(PriceThunder, "NumberThunder_V", numberThunder_V);

    public void Btn_Special() => Buy(PriceSpecial, "NumberSpecial", numberSpecial);

    /// <summary>
    /// One purchase; the balance and the count are stored at once, so leaving right after keeps them.
    /// A count at the largest number it can hold stays there, and such a purchase costs nothing.
    /// </summary>
    void Buy(int price, string key, Text count)
    {
        Run.sound?.Button();
        if (engine.Prefs.GetInt(key) == int.MaxValue)
            return;
        if (coin >= price)
        {
            coin -= price;
            txtCoin.text = Format(coin);
            engine.Prefs.SetInt("Coin", coin);
            engine.Prefs.SetInt(key, engine.Prefs.GetInt(key) + 1);
            count.text = Format(engine.Prefs.GetInt(key));
            return;
        }
        panelNotify.SetActive(true);
        var z = Notify.transform.position.Z;
        Notify.transform.DOMove(new Vector3(0, 0, z), 0.5f).SetDelay(0.1f).SetEase(Ease.OutBack);
        Run.dialogState = StateShop.NOTIFY;
    }

    public void Btn_YesNotify()
    {
        Run.sound?.Button();
        var z = Notify.transform.position.Z;
        Notify
            .transform.DOMove(new Vector3(0, -8, z), 0.2f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                Notify.anchoredPosition = NotifyHidden;
                panelNotify.SetActive(false);
                Run.dialogState = StateShop.SHOP;
            });
    }

    public void Btn_Exit()
    {
        Run.sound?.Button();
        var z = shop.transform.position.Z;
        shop.transform.DOMove(new Vector3(0, -8, z), 0.2f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                shop.anchoredPosition = ShopHidden;
                panelShop.SetActive(false);
                Run.dialogState = StateShop.NOTHING;
            });
    }

    public void Btn_Exit_PlayGame() => Btn_Exit();

    /// <summary>
    /// The play screen's shop button: the shop drops in from above with the current balance. It does
    /// not change <see cref="dialogState"/>; the shop's own backdrop keeps taps off the board.
    /// </summary>
    public void OpenShop()
    {
        Run.sound?.Button();
        if (panelShop.activeInHierarchy)
            return;
        coin = engine.Prefs.GetInt("Coin");
        txtCoin.text = Format(coin);
        ShowCounts();
        panelShop.SetActive(true);
        shop.transform.DOKill();
        shop.anchoredPosition = ShopHidden;
        shop.DOAnchorPos(Vector2.Zero, 0.5f).SetEase(Ease.OutBack);
    }

    public bool IsOpen => panelShop.activeInHierarchy;
}
