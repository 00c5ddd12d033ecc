/*
 * Puts a layer over the play screen that plays back a winning line, but only in a scene whose
 * session holds a line to watch. BuildShowMeHow makes that check, then gives the result of
 * CreateShowMeHow to the session and to its popups. CreateShowMeHow builds the veil, strip, card
 * and hand first and joins them last in one ShowMeHow component, which holds references to them
 * all.
 */
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>Where the strip of a line being shown sits: over the booster bar, which is idle meanwhile.</summary>
    public const float ShowMeHowStripY = (StripPanelTop + BoosterStripBottom) / 2;

    /// <summary>
    /// Needs session.Board and session.Popups, so Build calls it after the board and the popups.
    /// </summary>
    static partial void BuildShowMeHow(Context ctx)
    {
        var session = ctx.session;
        // NewSession leaves Watch null unless the line asked for belongs to the chosen level, so
        // in ordinary play nothing is built here.
        if (session.Watch is not { } watch)
            return;
        session.ShowMeHow = CreateShowMeHow(ctx.popupRoot, session, watch.Line);
        // The popups hand the end of the level to it, and let it have the back key.
        session.Popups.showMeHow = session.ShowMeHow;
    }

    /// <summary>
    /// Builds what shows <paramref name="line"/>: a clear veil over the whole screen that keeps the
    /// player's taps off it, the strip with the progress and the stop button, the hand (under the
    /// board container, so it scrolls with the board) and the card of the end, closed and hidden.
    /// </summary>
    public static ShowMeHow CreateShowMeHow(Transform root, PlaySession session, WinningLine line)
    {
        var boardContainer = session.Board.gridContainer.transform;
        // The button callbacks below capture this variable, not its value. They are made before
        // the component exists, so a tap does nothing until show is assigned at the end.
        ShowMeHow? show = null;
        var node = SceneKit.Node("ShowMeHow", root);

        // Transparent, yet still a target for taps. It is made before the strip and the card so
        // that they lie above it and their buttons can be reached.
        var blocker = SceneKit.Image(
            "ShowMeHowVeil",
            node.transform,
            Vector2.Zero,
            new Vector2(2400, 2400),
            color: new Color(0, 0, 0, 0)
        );

        var strip = SceneKit.Node("ShowMeHowStrip", node.transform);
        SceneKit.BottomAligned(strip);
        var panel = SceneKit.Image(
            "Panel",
            strip.transform,
            new Vector2(0, ShowMeHowStripY),
            new Vector2(700, 168),
            Art.Panel,
            ScreenKit.Cream
        );
        // Taps on the panel go through to the veil behind it, which still keeps them from the
        // board.
        panel.raycastTarget = false;
        var title = SceneKit.Text(
            "Title",
            strip.transform,
            new Vector2(-100, ShowMeHowStripY + 30),
            new Vector2(460, 56),
            Words.Of(root.gameObject.engine)["Common.ShowMeHow"],
            42,
            ScreenKit.Ink
        );
        title.bold = true;
        // Starts empty and is filled through the component. Both texts span x -330 to 130 and the
        // stop button 135 to 325, so a wider text would run under the button.
        var progress = SceneKit.Text(
            "Progress",
            strip.transform,
            new Vector2(-100, ShowMeHowStripY - 30),
            new Vector2(460, 50),
            "",
            34,
            ScreenKit.Ink
        );
        ScreenKit.WordButton(
            "Btn_Stop_ShowMeHow",
            strip.transform,
            new Vector2(230, ShowMeHowStripY),
            new Vector2(190, 96),
            ButtonStyle.Red,
            Words.Of(root.gameObject.engine)["ShowMeHow.Stop"],
            () => show?.Btn_Stop_ShowMeHow(),
            40
        );

        // Made before the card, so it darkens the screen behind the card and not the card itself.
        var dim = ScreenKit.Dim("ShowMeHowPanel", node.transform);
        dim.SetActive(false);
        var card = PopupKit.Card(
            node.transform,
            "PopupShowMeHow",
            Words.Of(root.gameObject.engine)[ShowMeHow.WonTitle],
            new Vector2(620, 500),
            ButtonStyle.Green
        );
        var words = SceneKit.Text(
            "Words",
            card.transform,
            new Vector2(0, 40),
            new Vector2(560, 150),
            "",
            38,
            ScreenKit.Ink
        );
        PopupKit.ButtonRow(
            card.transform,
            -140,
            (
                "Btn_Home_ShowMeHow",
                Words.Of(root.gameObject.engine)["Common.GiveUp"],
                ButtonStyle.Grey,
                () => show?.Btn_Home_ShowMeHow()
            ),
            (
                "Btn_Retry_ShowMeHow",
                Words.Of(root.gameObject.engine)["Common.Retry"],
                ButtonStyle.Green,
                () => show?.Btn_Retry_ShowMeHow()
            )
        );

        // A sprite in the board's world and not a UI image, so its place among the pieces comes
        // from the sorting layer and order.
        var handObject = new GameObject("ShowMeHowHand", boardContainer);
        var hand = handObject.AddComponent<SpriteRenderer>();
        hand.sprite = BoardArt.PointerHand;
        hand.sortingLayerName = "Effect";
        hand.sortingOrder = 50;
        handObject.SetActive(false);

        // This assignment brings the buttons to life. The card's title is looked up by the node
        // names Ribbon and Title; if either is missing, cardTitle is null and no error is raised.
        show = node.AddComponent(
            new ShowMeHow
            {
                board = session.Board,
                Units = session.Units,
                sound = session.Sound,
                scenes = session.Scenes,
                line = line,
                hand = hand,
                blocker = blocker.gameObject,
                strip = strip,
                progress = progress,
                card = card,
                cardPanel = dim,
                cardTitle = card
                    .transform.Find("Ribbon")
                    ?.Find("Title")
                    ?.gameObject.GetComponent<Text>(),
                cardWords = words,
            }
        );
        return show;
    }
}
