using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>Height of the board controller's object: the ten rows of the play window sit between the top bar and the booster bar.</summary>
    public const float BoardY = -0.08f;

    /// <summary>How much the keyboard focus frame grows at the top of its breath.</summary>
    public const float FocusPulse = 1.08f;

    static partial void BuildBoard(Context ctx)
    {
        var session = ctx.session;
        var root = new GameObject(ctx.engine, "GameManager");
        root.transform.localPosition = new Vector3(0, BoardY, 0);
        // The cell store starts before the controller, so it is added first.
        root.AddComponent(new Grid { Units = session.Units });

        var mapScale = 0.69f;
        var container = new GameObject("GridContainer", root.transform);
        container.transform.localScale = new Vector3(mapScale, mapScale, 1);

        var focus = BoardMark("FocusFrame", container.transform, BoardArt.FocusFrame, 100);
        // It breathes gently, so the eye finds it at once.
        Breathe(focus.transform.DOScale(new Vector3(FocusPulse, FocusPulse, 1), 0.55f));

        // Over the row the board will discard next, under the focus frame; it pulses while shown.
        var band = BoardMark("DangerBand", container.transform, BoardArt.DangerBand, 90);
        Breathe(band.GetComponent<SpriteRenderer>()!.DOFade(0.6f, 0.45f));

        var dataTarget = root.AddComponent<DataTarget>();
        dataTarget.listGoal = GoalTable.LoadShipped(ctx.engine.Resources, ctx.engine.Log);

        // The board's own small display of the targets; the top bar shows the same counts, so it stays hidden.
        var ownTargets = SceneKit.Node(
            "BoardTargets",
            ctx.hudRoot,
            new Vector2(0, 400),
            new Vector2(400, 60)
        );
        ownTargets.SetActive(false);
        var own = new Target[3];
        for (var i = 0; i < 3; i++)
        {
            var node = SceneKit.Node(
                $"BoardTarget{i + 1}",
                ownTargets.transform,
                Vector2.Zero,
                new Vector2(50, 50)
            );
            own[i] = node.AddComponent<Target>();
            own[i].type = (Units.TypeRabit)(i + 1);
            node.SetActive(false);
        }

        var message = SceneKit.Text(
            "LevelMessage",
            ctx.hudRoot,
            new Vector2(0, 0),
            new Vector2(640, 400),
            "",
            40,
            Color.white
        );
        message.outlineColor = Color.black;
        message.gameObject.SetActive(false);

        var sBlock = new Picture?[8];
        for (var k = 0; k < 7; k++)
            sBlock[k] = Art.Tile((TileBlock.TypeBlock)k);
        sBlock[7] = Art.Tile(TileBlock.TypeBlock.YELLOW);
        var stones = new Picture?[5];
        for (var k = 0; k < 5; k++)
            stones[k] = Art.Stone(k);

        var gm = new GameMannager
        {
            block = TileTemplate(),
            sBlock = sBlock,
            sBlockStone = stones,
            NV = new[]
            {
                RabbitTemplate(Units.TypeRabit.RABBIT_1),
                RabbitTemplate(Units.TypeRabit.RABBIT_2),
                RabbitTemplate(Units.TypeRabit.RABBIT_3),
            },
            targetCollect = new Template?[]
            {
                CollectTemplate(Units.TypeRabit.RABBIT_1),
                CollectTemplate(Units.TypeRabit.RABBIT_2),
                CollectTemplate(Units.TypeRabit.RABBIT_3),
            },
            gridContainer = container,
            mapScale = mapScale,
            target_1 = own[0],
            target_2 = own[1],
            target_3 = own[2],
            rtTop = ctx.rtTop ?? StandIn(ctx, "rtTop"),
            rtMove = ctx.rtMove ?? StandIn(ctx, "rtMove"),
            rtBtnPause = ctx.rtBtnPause ?? StandIn(ctx, "rtBtnPause"),
            dataTarget = dataTarget,
            messageText = message,
            focusFrame = focus,
            dangerBand = band,
            dealtColours = session.Watch?.Colours,
            showingLine = session.Watch != null,
            boosters = session.Boosters,
            Units = session.Units,
            sound = session.Sound,
            music = session.Music,
            pools = session.Pools,
            bar = session.Bar,
            topBar = session.Hud,
            movesOf = session.Options.MovesOf,
        };
        session.Board = root.AddComponent(gm);
    }

    /// <summary>A picture drawn over the tiles (the focus frame, the warnings), hidden until the board shows it.</summary>
    private static GameObject BoardMark(string name, Transform parent, Picture picture, int order)
    {
        var mark = new GameObject(name, parent);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.sprite = picture;
        renderer.sortingLayerName = "item";
        renderer.sortingOrder = order;
        mark.SetActive(false);
        return mark;
    }

    /// <summary>A mark's gentle endless to and fro, which comes to rest with the screen.</summary>
    private static void Breathe(Tween tween) =>
        tween.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetAmbient();

    /// <summary>Without the top bar a stand-in keeps the screen fit harmless.</summary>
    private static RectTransform StandIn(Context ctx, string key) =>
        SceneKit
            .Node(key, ctx.hudRoot, Vector2.Zero, new Vector2(10, 10))
            .GetComponent<RectTransform>()!;

    /// <summary>A tile: its picture, the lock cover (child 0), the hover glow (child 1) and a collider of one cell.</summary>
    public static Template TileTemplate() =>
        new(
            "Tile",
            (engine, parent) =>
            {
                var go = new GameObject(engine, "Tile", parent) { tag = "Tile" };
                var picture = go.AddComponent<SpriteRenderer>();
                picture.sortingLayerName = "Default";

                var lockCover = new GameObject("Lock", go.transform);
                lockCover.transform.localPosition = new Vector3(0, 0, -0.01f);
                var lockRenderer = lockCover.AddComponent<SpriteRenderer>();
                lockRenderer.sprite = Art.LockCover;
                lockRenderer.sortingLayerName = "Default";

                var glowObject = new GameObject("Glow", go.transform);
                var glow = glowObject.AddComponent<SpriteRenderer>();
                glow.sprite = BoardArt.HoverGlow;
                glow.sortingLayerName = "item";
                glow.enabled = false;

                var collider = go.AddComponent<BoxCollider>();
                collider.size = Vector2.One;
                go.AddComponent(
                    new TileBlock
                    {
                        spriteRender = picture,
                        spriteRenderLock = lockRenderer,
                        childLock = lockCover,
                        glow = glow,
                    }
                );
                return go;
            }
        );

    /// <summary>The figure of a rabbit, riding in its cell.</summary>
    public static Template RabbitTemplate(Units.TypeRabit kind) =>
        new(
            $"Rabbit{(int)kind}",
            (engine, parent) =>
            {
                var go = new GameObject(engine, $"Rabbit{(int)kind}", parent);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Rabbit(kind);
                sr.sortingLayerName = "Default";
                // Shown while the rabbit's row is the next to be discarded; it beats like a warning light.
                var danger = BoardMark("Danger", go.transform, BoardArt.RabbitDanger, 95);
                Breathe(danger.transform.DOScale(new Vector3(1.1f, 1.1f, 1), 0.3f));
                return go;
            }
        );

    /// <summary>The copy of a freed rabbit that flies to its target widget, above everything on the board.</summary>
    public static Template CollectTemplate(Units.TypeRabit kind) =>
        new(
            $"Collect{(int)kind}",
            (engine, parent) =>
            {
                var go = new GameObject(engine, $"Collect{(int)kind}", parent);
                go.transform.localScale = new Vector3(0.69f, 0.69f, 1);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = Art.Rabbit(kind);
                sr.sortingLayerName = "Top";
                sr.sortingOrder = 10;
                return go;
            }
        );
}
