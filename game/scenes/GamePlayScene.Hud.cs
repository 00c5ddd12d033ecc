using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Play;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>Length of the star bar in canvas units; the star marks sit at their thresholds along it.</summary>
    public const float StarBarLength = 330;

    /// <summary>How far past the bar's end the third star stands.</summary>
    public const float ThirdStarOutset = 30;

    private static readonly Color HudInk = Color.Hex(0x1b3d21);

    static partial void BuildHud(Context ctx) => CreateHud(ctx);

    /// <summary>Builds the top bar, the five-moves banner and <see cref="GamePlayController"/> into the HUD root.</summary>
    public static GamePlayController CreateHud(Context ctx)
    {
        var session = ctx.session;
        var controller = new GameObject(ctx.engine, "GamePlayController").AddComponent(
            new GamePlayController { session = session }
        );

        // The bar hangs from the top edge of the window, so a tall or short window keeps it there;
        // on very tall screens the board lowers it a little further, to (0, -100).
        var topEdge = SceneKit.Node("TopEdge", ctx.hudRoot, Vector2.Zero, new Vector2(720, 0));
        topEdge.AddComponent<CanvasEdge>().side = CanvasSide.Top;
        var top = SceneKit.Image(
            "Top",
            topEdge.transform,
            new Vector2(0, -96),
            new Vector2(720, 200),
            Art.Panel,
            Color.Hex(0x2f6b3a, 0.94f)
        );
        // The bar takes the pointer so a tap on it never reaches the board beneath.
        top.raycastTarget = true;
        HudKit.Pill(
            "Shine",
            top.transform,
            new Vector2(0, 70),
            new Vector2(700, 44),
            new Color(1, 1, 1, 0.08f)
        );

        var move = BuildMoveBadge(controller, top.transform);
        BuildStarBar(controller, top.transform);
        controller.txtLevel = HudKit.Label(
            "Level",
            top.transform,
            new Vector2(0, 72),
            new Vector2(360, 44),
            Words.Of(ctx.engine).Format("Hud.Level", 1),
            34,
            HudInk
        );
        controller.txtScore = HudKit.Label(
            "Score",
            top.transform,
            new Vector2(0, 30),
            new Vector2(360, 48),
            "0",
            42,
            HudInk,
            Color.Hex(0xfff3c4)
        );

        // The board shows only the kinds its level has and places them in this row by how many
        // there are (a little above the row's middle), so the row's own place sets their height.
        var row = SceneKit
            .Node("Targets", top.transform, new Vector2(0, -72), new Vector2(360, 84))
            .transform;
        var widgets = new Target[3];
        for (var i = 0; i < 3; i++)
        {
            widgets[i] = Target.Create(
                row,
                new Vector2(-100 + 100 * i, 8),
                Units.TypeRabit.RABBIT_1 + i,
                66
            );
            widgets[i].sound = session.Sound;
            widgets[i].pools = session.Pools;
            widgets[i].gameObject.SetActive(false);
        }
        controller.target_1 = widgets[0];
        controller.target_2 = widgets[1];
        controller.target_3 = widgets[2];

        var pause = SceneKit.Button(
            "BtnPause",
            top.transform,
            new Vector2(296, 48),
            new Vector2(86, 86),
            Art.Button(ButtonStyle.Orange),
            () => session.Popups.Btn_Pause()
        );
        HudKit.Picture(
            "Icon",
            pause.transform,
            Vector2.Zero,
            new Vector2(52, 52),
            Art.Icon(IconKind.Pause)
        );

        controller.rtFiveMove = BuildFiveMoveBanner(ctx.hudRoot);

        session.Hud = controller;
        ctx.rtTop = top.rectTransform;
        ctx.rtMove = move;
        ctx.rtBtnPause = pause.gameObject.GetComponent<RectTransform>()!;
        return controller;
    }

    private static RectTransform BuildMoveBadge(GamePlayController controller, Transform top)
    {
        var ring = HudKit.Pill(
            "Move",
            top,
            new Vector2(-272, 0),
            new Vector2(146, 146),
            Color.Hex(0x8d4a00)
        );
        HudKit.Pill(
            "Face",
            ring.transform,
            new Vector2(0, 3),
            new Vector2(132, 132),
            Color.Hex(0xffa726)
        );
        var label = SceneKit.Text(
            "Label",
            ring.transform,
            new Vector2(0, 38),
            new Vector2(130, 30),
            Words.Of(top.gameObject.engine)["Hud.Moves"],
            24,
            Color.Hex(0x5d2e00)
        );
        label.bold = true;
        // Opaque white is the win colour; in play the count is a warm cream.
        controller.txtMove = HudKit.Label(
            "Value",
            ring.transform,
            new Vector2(0, -10),
            new Vector2(130, 72),
            "0",
            66,
            Color.Hex(0x8d4a00),
            Color.Hex(0xfffde7)
        );
        return ring.rectTransform;
    }

    private static void BuildStarBar(GamePlayController controller, Transform top)
    {
        var track = HudKit.Pill(
            "StarBar",
            top,
            new Vector2(0, -12),
            new Vector2(StarBarLength + 8, 34),
            Color.Hex(0x173a1d)
        );
        var fill = HudKit.Pill(
            "Fill",
            track.transform,
            Vector2.Zero,
            new Vector2(StarBarLength, 26),
            Color.Hex(0xffc107)
        );
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        controller.imgProgressStar = fill;

        var at = new[]
        {
            GamePlayController.StarThreshold1,
            GamePlayController.StarThreshold2,
            GamePlayController.StarThreshold3,
        };
        var marks = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The third star stands just past the bar's end, where a full bar points, rather than
            // over it: there it would hide the last stretch of the fill.
            var x = -StarBarLength / 2 + StarBarLength * at[i] + (i == 2 ? ThirdStarOutset : 0);
            var empty = HudKit.Picture(
                "StarMark" + (i + 1),
                track.transform,
                new Vector2(x, 0),
                new Vector2(46, 46),
                Art.Icon(IconKind.StarEmpty),
                Color.Hex(0x9e9e9e)
            );
            marks[i] = HudKit
                .Picture(
                    "Star",
                    empty.transform,
                    Vector2.Zero,
                    new Vector2(46, 46),
                    Art.Icon(IconKind.Star),
                    Color.Hex(0xffd54f)
                )
                .gameObject;
            marks[i].SetActive(false);
        }
        controller.objStar1_Progress = marks[0];
        controller.objStar2_Progress = marks[1];
        controller.objStar3_Progress = marks[2];
    }

    private static RectTransform BuildFiveMoveBanner(Transform hudRoot)
    {
        // Wider than the part that shows: at rest its left end stays beyond the screen's edge.
        var banner = HudKit.Pill(
            "FiveMove",
            hudRoot,
            GamePlayController.FiveMoveHidden,
            new Vector2(480, 84),
            Color.Hex(0xe53935)
        );
        HudKit.Label(
            "Text",
            banner.transform,
            new Vector2(80, 0),
            new Vector2(300, 60),
            Words.Of(hudRoot.gameObject.engine).Count("Hud.MovesLeft", 5),
            40,
            Color.Hex(0x7f0000)
        );
        banner.gameObject.SetActive(false);
        return banner.rectTransform;
    }
}
