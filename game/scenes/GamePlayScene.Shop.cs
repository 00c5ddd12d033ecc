/*
 * Builds the shop of a play scene: the button that opens it, the window with one card per booster
 * and the notice about missing coins. CreateShop makes the ShopControll first, so that buttons can
 * be bound straight to its methods, and BuildShopWindow and BuildNotice then fill in its panels,
 * windows and texts. A press on a card's price button calls Buy with that card's booster, and the
 * card's count text is kept in the controller under the booster's kind. Both panels are left
 * switched off, and BuildShop finally hands the controller to the session and the board.
 */
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>The shop button sits at the right end of the booster bar, clear of the four booster icons.</summary>
    public static readonly Vector2 ShopButtonPosition = new(290, BoosterIconsY);

    /// <summary>
    /// session.Board must already be set when this runs, as the last step writes to it.
    /// </summary>
    static partial void BuildShop(Context ctx)
    {
        var session = ctx.session;
        session.Shop = CreateShop(ctx.shopRoot, session);
        // The board was made first; the shop over it is handed to it now that it exists.
        session.Board.shop = session.Shop;
    }

    /// <summary>The shop button, the shop window and the notice, under <paramref name="root"/> of a play canvas.</summary>
    public static ShopControll CreateShop(Transform root, PlaySession session)
    {
        // The controller and the window share this one table, so the boosters passed to Buy are
        // entries of the table the controller holds.
        var boosters = session.Boosters;
        var controllerObject = SceneKit.Node(
            "ShopControll",
            root,
            Vector2.Zero,
            new Vector2(10, 10)
        );
        // Only the data fields are set here. The panels and texts follow from the two builders
        // below, so nothing may open the shop before both have run.
        var shop = controllerObject.AddComponent(
            new ShopControll
            {
                boosters = boosters,
                bought = session.Bought,
                sound = session.Sound,
            }
        );
        controllerObject.AddComponent<CoinManager1>();

        // A child of root and not of the shop panel, so it stays in view while the panel is off.
        var open = ScreenKit.IconButton(
            "BtnShop",
            root,
            ShopButtonPosition,
            104,
            ButtonStyle.Orange,
            IconKind.Shop,
            shop.OpenShop
        );
        // The coin lies over the button's lower right corner, from 12 to 56 each way where the
        // button ends at 52. It must let the pointer through, or taps there would miss the button.
        SceneKit
            .Image(
                "Coin",
                open.transform,
                new Vector2(34, -34),
                new Vector2(44, 44),
                Art.Icon(IconKind.Coin)
            )
            .raycastTarget = false;

        BuildShopWindow(root, shop, boosters);
        BuildNotice(root, shop);
        return shop;
    }

    /// <summary>
    /// Fills panelShop, shop, txtCoin and counts on the controller. The window is a child of the
    /// dim panel and starts at ShopControll.ShopHidden, so opening takes two things: the panel
    /// switched on and the window moved in.
    /// </summary>
    static void BuildShopWindow(Transform root, ShopControll shop, BoosterTable boosters)
    {
        var panel = ScreenKit.Dim("PanelShop", root);
        var window = ScreenKit.Card(
            "Shop",
            panel.transform,
            ShopControll.ShopHidden,
            new Vector2(640, 880),
            Words.Of(root.gameObject.engine)["Shop.Title"],
            66
        );
        shop.panelShop = panel;
        shop.shop = window.GetComponent<RectTransform>()!;

        var balance = ScreenKit.Blob(
            "Balance",
            window.transform,
            new Vector2(0, 300),
            new Vector2(300, 84),
            Color.Hex(0x5d4037),
            42
        );
        SceneKit
            .Image(
                "CoinIcon",
                balance.transform,
                new Vector2(-105, 0),
                new Vector2(64, 64),
                Art.Icon(IconKind.Coin)
            )
            .raycastTarget = false;
        // The controller gets this text so that it can write the balance; the "0" is only what it
        // shows until then.
        shop.txtCoin = SceneKit.Text(
            "TxtCoin",
            balance.transform,
            new Vector2(20, 0),
            new Vector2(200, 70),
            "0",
            54,
            Color.Hex(0xffd54f)
        );
        shop.txtCoin.bold = true;

        // Counts boosters, not slots, so the slots should run from 0 without gaps. With four
        // boosters there are two rows, and a slot of 4 would put its card at -460, below the
        // window's lower edge at -440.
        var rows = CardRows(boosters.Count);
        // Sorting sets only the order in which cards are made; the place comes from the slot
        // itself. Two boosters with the same slot would lie on top of each other.
        foreach (var booster in boosters.OrderBy(b => b.Shop.Slot))
        {
            // Each pass has its own booster variable, so each button buys its own item. The shown
            // name falls back to Shop.Name when the words have no entry. Shop.Name is also the
            // card's object name, by which the card is found again below for scaling, so it must
            // be unique in the window. A second booster of the same kind would replace the first
            // one's count text.
            shop.counts[booster.Kind] = ItemCard(
                window.transform,
                CardPosition(booster.Shop.Slot, rows),
                booster.Icon,
                booster.Shop.Name,
                Words.Of(root.gameObject.engine).Find($"Booster.{booster.Word}.Shop")
                    ?? booster.Shop.Name,
                booster.Shop.Price,
                () => shop.Buy(booster)
            );
            // More rows than two: the cards shrink to keep between the balance and the way back.
            if (rows > 2 && window.transform.Find(booster.Shop.Name) is { } card)
                card.localScale = new Vector3(2f / rows, 2f / rows, 1);
        }

        ScreenKit.IconButton(
            "BtnExit",
            window.transform,
            new Vector2(285, 410),
            92,
            ButtonStyle.Red,
            IconKind.Close,
            shop.Btn_Exit
        );
        ScreenKit.WordButton(
            "BtnExitPlayGame",
            window.transform,
            new Vector2(0, -375),
            new Vector2(340, 100),
            ButtonStyle.Green,
            Words.Of(root.gameObject.engine)["Shop.BackToGame"],
            shop.Btn_Exit_PlayGame,
            44
        );
        // One call hides the window and its cards as well, since they are all beneath the panel.
        panel.SetActive(false);
    }

    /// <summary>Where the card of a slot stands: two to a row, the first row at the top.</summary>
    /// <summary>Rows of two cards for this many boosters.</summary>
    public static int CardRows(int boosters) => Math.Max(2, (boosters + 1) / 2);

    /// <summary>
    /// Where the card of a slot stands: two to a row, the first row at the top, the rows centred
    /// on the space between the balance and the way back (two rows fill it at full size).
    /// </summary>
    public static Vector2 CardPosition(int slot, int rows = 2)
    {
        // Two rows are 280 apart; more rows share the same 560. Three rows give about 186.7, and
        // cards scaled to 2/3 are about 173 high, so they still clear each other.
        var pitch = 280f * 2 / rows;
        // Even slots go left and odd ones right, and slot / 2 drops the remainder to give the row.
        // With two rows, slot 0 is at (-150, 100) and slot 3 at (150, -180). With three, the rows
        // stand at about 147, -40 and -227, still centred on -40.
        return new(slot % 2 == 0 ? -150 : 150, -40 + (rows - 1) * pitch / 2 - pitch * (slot / 2));
    }

    /// <summary>One item: its picture, name and count, and a price button that buys one.</summary>
    static Text ItemCard(
        Transform window,
        Vector2 at,
        IconKind icon,
        string name,
        string shownName,
        int price,
        Action buy
    )
    {
        // The object takes name, while the player reads shownName. Keeping them apart lets
        // BuildShopWindow find the card whatever the language.
        var card = ScreenKit.Blob(name, window, at, new Vector2(270, 260), Color.Hex(0xf1e4c6), 30);
        var halo = ScreenKit.Disc(
            "Halo",
            card.transform,
            new Vector2(0, 55),
            124,
            Color.Hex(0xffffff, 0.8f)
        );
        SceneKit
            .Image("Icon", halo.transform, Vector2.Zero, new Vector2(100, 100), Art.Icon(icon))
            .raycastTarget = false;
        var label = SceneKit.Text(
            "Name",
            card.transform,
            new Vector2(0, -30),
            new Vector2(260, 44),
            shownName,
            34,
            ScreenKit.Ink
        );
        label.bold = true;

        var badge = ScreenKit.Disc(
            "CountBadge",
            card.transform,
            new Vector2(98, 100),
            64,
            Color.Hex(0x3d8bfd)
        );
        // This text is the method's result: the caller stores it by kind so that the count can be
        // updated without searching the card.
        var count = SceneKit.Text(
            "Count",
            badge.transform,
            Vector2.Zero,
            new Vector2(64, 64),
            "0",
            36
        );
        count.bold = true;

        // The action is passed on as it is; the card itself knows nothing of coins or stock.
        var button = SceneKit.Button(
            "Buy",
            card.transform,
            new Vector2(0, -88),
            new Vector2(200, 72),
            Art.Button(ButtonStyle.Green),
            buy
        );
        SceneKit
            .Image(
                "Coin",
                button.transform,
                new Vector2(-52, 0),
                new Vector2(44, 44),
                Art.Icon(IconKind.Coin)
            )
            .raycastTarget = false;
        // Written once, and no reference to it is kept, so a price changed in the table later
        // would not show on a card already built.
        var priceText = SceneKit.Text(
            "Price",
            button.transform,
            new Vector2(22, 0),
            new Vector2(120, 60),
            Words.Of(window.gameObject.engine).Number(price),
            42
        );
        priceText.bold = true;
        priceText.outlineColor = Color.Hex(0x1f5a1f);
        return count;
    }

    /// <summary>
    /// Follows the same pattern as the shop window: a dim panel, with a window inside it that
    /// starts out of place at ShopControll.NotifyHidden.
    /// </summary>
    static void BuildNotice(Transform root, ShopControll shop)
    {
        var panel = ScreenKit.Dim("PanelNotify", root);
        var window = ScreenKit.Card(
            "Notify",
            panel.transform,
            ShopControll.NotifyHidden,
            new Vector2(560, 380),
            Words.Of(root.gameObject.engine)["Shop.Oops"],
            60
        );
        SceneKit
            .Image(
                "CoinIcon",
                window.transform,
                new Vector2(0, 60),
                new Vector2(84, 84),
                Art.Icon(IconKind.Coin)
            )
            .raycastTarget = false;
        var text = SceneKit.Text(
            "Text",
            window.transform,
            new Vector2(0, -30),
            new Vector2(520, 60),
            Words.Of(root.gameObject.engine)["Shop.NotEnoughCoins"],
            44,
            ScreenKit.Ink
        );
        text.bold = true;
        // The notice's only button, so Btn_YesNotify is the way back from it.
        ScreenKit.WordButton(
            "BtnYes",
            window.transform,
            new Vector2(0, -120),
            new Vector2(220, 90),
            ButtonStyle.Green,
            Words.Of(root.gameObject.engine)["Common.OK"],
            shop.Btn_YesNotify,
            48
        );
        // The controller needs both: the panel to switch the notice on and off, the window's
        // transform to move it.
        shop.panelNotify = panel;
        shop.Notify = window.GetComponent<RectTransform>()!;
        panel.SetActive(false);
    }
}
