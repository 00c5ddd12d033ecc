/*
 * Runs the shop and the one-time gifts against a test engine and checks what they leave on screen
 * and in the preference store. Most shop tests go through OpenShop, which writes a balance, builds
 * the shop on a canvas, steps the engine once to start it and lets the opening finish. The
 * remaining ones call MakeShop themselves or use CoinManager1 directly, because they test what
 * happens before any gift has been taken. The preference store is the state shared by every step,
 * so it must hold the wanted balance before the first frame runs.
 */
namespace Pebblegrove.Game.Tests.Screens;

public class ShopTests
{
    /// <summary>The shop on a play canvas (camera on the world origin), started, with a balance already given.</summary>
    static (ScreensFixture f, ShopControll shop) OpenShop(int coins, PreferenceStore? prefs = null)
    {
        var f = new ScreensFixture(prefs);
        // Marks the starting coins as already given, so the balance a test sees comes from the
        // next line alone.
        f.engine.Prefs.SetString("GetCoinFirst", "true");
        f.engine.Prefs.SetInt("Coin", coins);
        SceneKit.CreateCamera(f.engine);
        var canvas = SceneKit.CreateCanvas(f.engine, "Canvas", "UI", 0);
        var shop = MakeShop(f, canvas.transform);
        // The components start in this frame; the shop has to be running before it is told to
        // open.
        f.Step();
        shop.OpenShop();
        // Long enough for the opening to finish, so tests begin with the shop at rest.
        f.Run(0.6);
        return (f, shop);
    }

    /// <summary>The shop of a play scene's session, on its own under <paramref name="root"/>.</summary>
    static ShopControll MakeShop(ScreensFixture f, Transform root) =>
        GamePlayScene.CreateShop(root, GamePlayScene.NewSession(f.engine));

    /// <summary>
    /// The keys are the words used in the taps column of the purchase rows; a word that is not here
    /// throws from the indexer and fails the test. Each value is bound to the shop passed in, so
    /// calling it is the same as pressing that shop's button.
    /// </summary>
    static Dictionary<string, Action> Items(ShopControll s) =>
        new()
        {
            ["Bomb"] = s.Btn_Bomb,
            ["Thunder_H"] = s.Btn_Thunder_H,
            ["Thunder_V"] = s.Btn_Thunder_V,
            ["Special"] = s.Btn_Special,
        };

    /// <summary>
    /// The rows rest on prices of 10 for a bomb, 30 for either thunder and 50 for a special. With
    /// 60 coins, two vertical thunders take 30 + 30 and leave 0, so the bomb that follows is
    /// refused and the notice shows. With 29 coins both thunders are refused and the balance stays
    /// whole. Spending down to exactly 0 is allowed and raises no notice.
    /// </summary>
    [Theory]
    [InlineData(10, "Bomb", 0, "1 0 0 0", false)]
    [InlineData(9, "Bomb", 9, "0 0 0 0", true)]
    [InlineData(29, "Thunder_H Thunder_V", 29, "0 0 0 0", true)]
    [InlineData(50, "Special", 0, "0 0 0 1", false)]
    [InlineData(50, "Bomb Thunder_H", 10, "1 1 0 0", false)]
    [InlineData(60, "Thunder_V Thunder_V Bomb", 0, "0 0 2 0", true)]
    public void Purchases_spend_the_balance_or_show_the_notice(
        int coins,
        string taps,
        int left,
        string counts,
        bool notice
    )
    {
        var (f, shop) = OpenShop(coins);
        foreach (var item in taps.Split(' '))
            Items(shop)[item]();

        // The balance lives in the shop's field, in the store and in the label, and a purchase has
        // to keep all three equal.
        Assert.Equal(left, shop.coin);
        Assert.Equal(left, f.engine.Prefs.GetInt("Coin"));
        Assert.Equal(
            left.ToString(System.Globalization.CultureInfo.InvariantCulture),
            shop.txtCoin.text
        );
        // This order gives the counts column its meaning: bomb, horizontal thunder, vertical
        // thunder, special. The labels further down are listed in the same order.
        var keys = new[] { "NumberBomb", "NumberThunder_H", "NumberThunder_V", "NumberSpecial" };
        Assert.Equal(counts, string.Join(' ', keys.Select(k => f.engine.Prefs.GetInt(k))));
        Assert.Equal(
            counts,
            string.Join(
                ' ',
                new[]
                {
                    shop.numberBomb,
                    shop.numberThunder_H,
                    shop.numberThunder_V,
                    shop.numberSpecial,
                }.Select(t => t.text)
            )
        );
        Assert.Equal(notice, shop.panelNotify.ActiveSelf);
        // A refusal leaves the dialog state at NOTIFY, while a run of successful purchases leaves
        // it at NOTHING.
        Assert.Equal(
            notice ? ShopControll.StateShop.NOTIFY : ShopControll.StateShop.NOTHING,
            shop.dialogState
        );
    }

    [Fact]
    public void A_count_at_its_largest_stays_there_and_costs_nothing()
    {
        var prefs = PreferenceStore.InMemory();
        // One more bomb would overflow the int and wrap to a negative count, so the purchase must
        // change neither the count nor the coins.
        prefs.SetInt("NumberBomb", int.MaxValue);
        var (f, shop) = OpenShop(100, prefs);
        shop.Btn_Bomb();
        Assert.Equal(int.MaxValue, f.engine.Prefs.GetInt("NumberBomb"));
        Assert.Equal(100, f.engine.Prefs.GetInt("Coin"));
        // The refusal concerns bombs alone: a special still sells, taking 100 down to 50.
        shop.Btn_Special();
        Assert.Equal(1, f.engine.Prefs.GetInt("NumberSpecial"));
        Assert.Equal(50, f.engine.Prefs.GetInt("Coin"));
    }

    [Fact]
    public void After_the_notice_the_board_waits_until_the_shop_closes()
    {
        // Nine coins are one short of a bomb, which makes the first tap raise the notice.
        var (f, shop) = OpenShop(9);
        // A freshly opened shop reads NOTHING, not SHOP; below, SHOP appears once a notice has
        // been dismissed.
        Assert.Equal(ShopControll.StateShop.NOTHING, shop.dialogState);
        Assert.Equal(Vector2.Zero, shop.shop.anchoredPosition);

        shop.Btn_Bomb();
        f.Run(0.65);
        Assert.Equal(ShopControll.StateShop.NOTIFY, shop.dialogState);
        var centre = shop.Notify.transform.position;
        // The notice ends in the middle of the world; rounding to four places absorbs what float
        // movement leaves over.
        Assert.Equal((0f, 0f), (MathF.Round(centre.X, 4), MathF.Round(centre.Y, 4)));

        shop.Btn_YesNotify();
        // The notice is still leaving after 0.1 s, so the state must not change yet. At 0.25 s in
        // all it has gone, and the state passes to SHOP with the shop panel still up.
        f.Run(0.1);
        Assert.Equal(ShopControll.StateShop.NOTIFY, shop.dialogState);
        f.Run(0.15);
        Assert.Equal(ShopControll.StateShop.SHOP, shop.dialogState);
        Assert.Equal(ShopControll.NotifyHidden, shop.Notify.anchoredPosition);
        Assert.False(shop.panelNotify.ActiveSelf);
        Assert.True(shop.panelShop.ActiveSelf);

        shop.Btn_Exit_PlayGame();
        f.Run(0.25);
        Assert.Equal(ShopControll.StateShop.NOTHING, shop.dialogState);
        Assert.Equal(ShopControll.ShopHidden, shop.shop.anchoredPosition);
        Assert.False(shop.panelShop.ActiveSelf);
        // Neither the refused bomb nor closing the two dialogs may touch the balance.
        Assert.Equal(9, f.engine.Prefs.GetInt("Coin"));
    }

    [Fact]
    public void Purchases_are_on_disk_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-shop-");
        try
        {
            var path = Path.Combine(dir.FullName, PreferenceStore.FileName);
            // 45 coins less 30 for the thunder and 10 for the bomb leave 5.
            var (_, shop) = OpenShop(45, PreferenceStore.Open(path));
            shop.Btn_Thunder_H();
            shop.Btn_Bomb();

            // A second store reads the same file while the first has been neither flushed nor
            // disposed, so the values can be there only if the purchases wrote them.
            var reopened = PreferenceStore.Open(path);
            Assert.Equal(5, reopened.GetInt("Coin"));
            Assert.Equal(1, reopened.GetInt("NumberThunder_H"));
            Assert.Equal(1, reopened.GetInt("NumberBomb"));
        }
        finally
        {
            // Sits in the finally block so that a failed assertion does not leave the folder
            // behind.
            dir.Delete(true);
        }
    }

    [Fact]
    public void First_coins_replace_the_balance_once()
    {
        var f = new ScreensFixture();
        var gifts = new GameObject(f.engine, "Gifts").AddComponent<CoinManager1>();
        f.engine.Prefs.SetInt("Coin", 120);

        // The gift sets the balance instead of adding to it: 120 becomes 50, not 170. It also
        // writes the flag that turns the later call with 500 into a no-op.
        gifts.GetCoinFirstTime(50);
        Assert.Equal(50, f.engine.Prefs.GetInt("Coin"));
        Assert.Equal("true", f.engine.Prefs.GetString("GetCoinFirst"));
        gifts.GetCoinFirstTime(500);
        Assert.Equal(50, f.engine.Prefs.GetInt("Coin"));
    }

    [Fact]
    public void First_boosters_are_given_once()
    {
        var f = new ScreensFixture();
        var gifts = new GameObject(f.engine, "Gifts").AddComponent<CoinManager1>();
        gifts.GetBoostFirstTime();
        var keys = new[]
        {
            "ITEM_BREAK",
            "CROSS_BREAK",
            "BOMB_BREAK",
            "SPECIAL_BREAK",
            "THUNDER_BREAK",
            "COMBO_THREE_THUNDER",
            "COMBO_THUNDER_BOMB",
        };
        // The amounts line up with the keys above: three of each of the first four boosters, one
        // of each of the last three.
        Assert.Equal(new[] { 3, 3, 3, 3, 1, 1, 1 }, keys.Select(k => f.engine.Prefs.GetInt(k)));
        Assert.Equal("true", f.engine.Prefs.GetString("GetBoostFirst"));

        // A player who has used up a booster has a count of 0 again. The flag, not the count, must
        // decide whether the gift is due, or spent boosters would be refilled.
        f.engine.Prefs.SetInt("ITEM_BREAK", 0);
        gifts.GetBoostFirstTime();
        Assert.Equal(0, f.engine.Prefs.GetInt("ITEM_BREAK"));
    }

    [Fact]
    public void New_player_finds_starting_coins_in_the_shop()
    {
        var f = new ScreensFixture();
        SceneKit.CreateCamera(f.engine);
        var shop = MakeShop(f, SceneKit.CreateCanvas(f.engine, "Canvas", "UI", 0).transform);
        // Starting the shop is what hands out the gifts here, coins and boosters alike.
        f.Step();
        Assert.Equal(ShopControll.FirstCoins, shop.coin);
        Assert.Equal("100", shop.txtCoin.text);
        Assert.Equal(3, f.engine.Prefs.GetInt("ITEM_BREAK"));

        // A later visit keeps what was spent.
        shop.Btn_Special();
        // The second shop shares the first one's engine and therefore its store: 100 starting
        // coins less 50 for the special must still read 50.
        var again = MakeShop(f, SceneKit.CreateCanvas(f.engine, "Canvas2", "UI", 0).transform);
        f.Step();
        Assert.Equal(ShopControll.FirstCoins - ShopControll.PriceSpecial, again.coin);
    }

    [Fact]
    public void A_kept_balance_is_not_replaced_by_the_starting_coins()
    {
        // A save that holds coins but predates the gift flag: the ten coins stay and buy one bomb.
        var f = new ScreensFixture();
        f.engine.Prefs.SetInt("Coin", 10);
        SceneKit.CreateCamera(f.engine);
        var shop = MakeShop(f, SceneKit.CreateCanvas(f.engine, "Canvas", "UI", 0).transform);
        f.Step();
        Assert.Equal(10, shop.coin);

        shop.Btn_Bomb();
        Assert.Equal(0, f.engine.Prefs.GetInt("Coin"));
        Assert.Equal(1, f.engine.Prefs.GetInt("NumberBomb"));
        // The two gifts are decided separately: the kept balance holds back the coins, yet the
        // boosters still arrive.
        Assert.Equal(3, f.engine.Prefs.GetInt("ITEM_BREAK"));
    }
}
