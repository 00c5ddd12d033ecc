using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Board;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Screens;

namespace Pebblegrove.Game.Scenes;

/// <summary>
/// The level map: a tall meadow scrolled by the wheel and by dragging, 64 round level nodes along a
/// winding path, a finishing flag above the last, the marker, and back and settings buttons that stay
/// put while the map moves.
/// </summary>
public static class LevelScene
{
    public const float NodeSize = 112;
    public const float RowStep = 100;
    public const float FirstRowY = -495;
    public const float PathSwing = 210;

    /// <summary>Where the button of level index <paramref name="i"/> (0 for level 1; 64 for the flag) stands in the level container.</summary>
    public static Vector2 NodePosition(int i) =>
        new(PathSwing * MathF.Sin(i * 0.62f), FirstRowY + i * RowStep);

    public static void Build(Scene scene)
    {
        var engine = scene.engine;
        var camera = SceneKit.CreateCamera(engine);
        camera.backgroundColor = Color.Hex(0x7cc466);
        var canvas = SceneKit.CreateCanvas(engine, "Canvas", "UI", 0);
        var root = canvas.transform;

        // The controller is made before the buttons so it has decided about the unlock before they look at it.
        var run = GameRun.Of(engine);
        var (sound, music) = run.Players(engine);
        var controllerObject = SceneKit.Node("LevelController", root);
        var map = controllerObject.AddComponent(
            new LevelController
            {
                sound = sound,
                music = music,
                scenes = run.Scenes,
                choice = run.Choice,
                services = run.Services,
            }
        );
        map.sIconLevel = new Picture?[]
        {
            Art.LevelNode(NodeState.Locked),
            Art.LevelNode(NodeState.Open),
            Art.LevelNode(NodeState.Won),
        };
        map.sStar = new Picture?[] { Art.Icon(IconKind.StarEmpty), Art.Icon(IconKind.Star) };
        map.sTarget = new Picture?[]
        {
            Art.Rabbit(Units.TypeRabit.RABBIT_1),
            Art.Rabbit(Units.TypeRabit.RABBIT_2),
            Art.Rabbit(Units.TypeRabit.RABBIT_3),
        };
        map.dataTarget = controllerObject.AddComponent<DataTarget>();
        map.dataTarget.listGoal = GoalTable.LoadShipped(engine.Resources, engine.Log);

        // The viewport takes the drags and the wheel anywhere on the screen.
        var viewport = SceneKit.Image(
            "Viewport",
            root,
            Vector2.Zero,
            // Far larger than any window, so a drag anywhere moves the map.
            new Vector2(8000, 8000),
            color: Color.clear
        );
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        var content = SceneKit
            .Node(
                "Content",
                viewport.transform,
                new Vector2(0, LevelController.ContentBottomY),
                new Vector2(720, 7000)
            )
            .GetComponent<RectTransform>()!;
        scroll.content = content;
        scroll.minY = LevelController.ContentTopY;
        scroll.maxY = LevelController.ContentBottomY;
        map.rtContent = content;
        map.scroll = scroll;

        BuildMeadow(content.transform);

        // The path is drawn beneath the buttons but is not in the container, whose children are exactly the levels.
        var path = SceneKit.Node(
            "Path",
            content.transform,
            new Vector2(0, -LevelController.ContainerOffsetY),
            new Vector2(10, 10)
        );
        BuildPath(path.transform);
        var container = SceneKit.Node(
            "LevelContain",
            content.transform,
            new Vector2(0, -LevelController.ContainerOffsetY),
            new Vector2(10, 10)
        );
        map.tfLevelContain = container.transform;
        for (var i = 0; i < LevelController.LastLevel; i++)
            BuildLevelButton(container.transform, map, i + 1);
        BuildFinishFlag(container.transform);

        var markerLayer = SceneKit.Node(
            "MarkerLayer",
            content.transform,
            new Vector2(0, -LevelController.ContainerOffsetY),
            new Vector2(10, 10)
        );
        // The glow of a newly opened level lies beneath the buttons, round its button: over it, it
        // would wash out the level's number.
        map.objEffectLevelNext = BuildUnlockEffect(path.transform);
        map.rtMarker = BuildMarker(markerLayer.transform, map);

        BuildTopBar(root, map);
        // A player back from a level hears here what became of its progress; popups cover it.
        ProgressNotice.Build(root, run.loading);
        BuildPopups(root, map);
    }

    /// <summary>The meadow: its tiles stacked from the bottom of the content up, with trees beside the path.</summary>
    static void BuildMeadow(Transform content)
    {
        // Content-local y runs from about -3840 (the first levels) to 3000 (the flag).
        const float bottom = -3900;
        var tiles = Art.MapBackground(7000);
        for (var i = 0; i < tiles.Count; i++)
        {
            var y = bottom + Art.MapTileHeight * (i + 0.5f);
            var tile = SceneKit.Image(
                "Meadow",
                content,
                new Vector2(0, y),
                new Vector2(Art.MapTileWidth, Art.MapTileHeight),
                tiles[i]
            );
            tile.raycastTarget = false;
            // A wider window sees the meadow go on at the sides, without the river.
            var wings = tile.gameObject.AddComponent<SideFill>();
            wings.picture = Art.MapWing(i);
            wings.tileSize = new Vector2(Art.MapTileWidth, Art.MapTileHeight);
        }
        var rng = new Random(7);
        for (var k = 0; k < 46; k++)
        {
            var y = -3800 + k * 148f + rng.Next(-30, 30);
            var containerY = y + LevelController.ContainerOffsetY;
            var pathX = PathSwing * MathF.Sin((containerY - FirstRowY) / RowStep * 0.62f);
            // Keep the trees and flowers on the side of the meadow away from the path.
            var side = pathX > 0 ? -1 : 1;
            var x = side * (250 + rng.Next(0, 80));
            if (k % 3 == 0)
            {
                for (var f = 0; f < 3; f++)
                    SceneKit
                        .Image(
                            "Flower",
                            content,
                            new Vector2(x + rng.Next(-50, 50), y + rng.Next(-40, 40)),
                            new Vector2(36, 36),
                            Art.Flower(rng.Next(0, Art.FlowerVariants))
                        )
                        .raycastTarget = false;
            }
            else
            {
                Tree(content, new Vector2(x, y), 80 + rng.Next(0, 40));
            }
        }
    }

    static void Tree(Transform parent, Vector2 at, float size)
    {
        ScreenKit.Blob(
            "Shade",
            parent,
            at + new Vector2(0, -size * 0.62f),
            new Vector2(size * 0.9f, size * 0.22f),
            new Color(0, 0, 0, 0.18f)
        );
        ScreenKit.Blob(
            "Trunk",
            parent,
            at + new Vector2(0, -size * 0.45f),
            new Vector2(size * 0.22f, size * 0.5f),
            Color.Hex(0x7a5230),
            size * 0.06f
        );
        ScreenKit.Disc(
            "Crown",
            parent,
            at + new Vector2(0, -size * 0.02f),
            size,
            Color.Hex(0x2f7d32)
        );
        ScreenKit.Disc(
            "Crown",
            parent,
            at + new Vector2(-size * 0.18f, size * 0.14f),
            size * 0.6f,
            Color.Hex(0x43a047)
        );
    }

    /// <summary>Stepping stones between one node and the next.</summary>
    static void BuildPath(Transform parent)
    {
        for (var i = 0; i < LevelController.LastLevel; i++)
        {
            var a = NodePosition(i);
            var b = NodePosition(i + 1);
            const int stones = 4;
            for (var s = 1; s <= stones; s++)
            {
                var p = Vector2.Lerp(a, b, s / (stones + 1f));
                SceneKit
                    .Image("PathDot", parent, p, new Vector2(28, 28), Art.PathDot)
                    .raycastTarget = false;
            }
        }
    }

    static void BuildLevelButton(Transform container, LevelController map, int number)
    {
        Level? level = null;
        var button = SceneKit.Button(
            $"Level {number}",
            container,
            NodePosition(number - 1),
            new Vector2(NodeSize, NodeSize),
            map.sIconLevel[1],
            () => level?.OnClick()
        );
        level = button.gameObject.AddComponent<Level>();
        level.level = number;
        level.levelController = map;
        level.imgIcon = button.gameObject.GetComponent<Image>()!;

        var label = SceneKit.Text(
            "Number",
            button.transform,
            new Vector2(0, 2),
            new Vector2(NodeSize, NodeSize),
            number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            50
        );
        label.bold = true;
        label.outlineColor = Color.Hex(0x1f4d1f);
        // The locked node's own picture carries the padlock, so a locked button only hides its number.
        level.objNumber = label.gameObject;

        var offsets = StarLayout(number - 1);
        var slots = new Image[3];
        var backs = new GameObject[3];
        for (var s = 0; s < 3; s++)
        {
            // A dark disc under each star, so the stars read as clearly on the river as on the grass.
            var back = ScreenKit.Disc(
                $"StarBack{s + 1}",
                button.transform,
                offsets[s],
                StarBackSize,
                Color.Hex(0x1f4d1f, 0.55f)
            );
            back.raycastTarget = false;
            back.gameObject.SetActive(false);
            backs[s] = back.gameObject;
        }
        for (var s = 0; s < 3; s++)
        {
            slots[s] = SceneKit.Image(
                $"Star{s + 1}",
                button.transform,
                offsets[s],
                new Vector2(StarSize, StarSize),
                map.sStar[0]
            );
            slots[s].raycastTarget = false;
            slots[s].gameObject.SetActive(false);
        }
        level.objStarBacks = backs;
        level.imgStar_1 = slots[0];
        level.imgStar_2 = slots[1];
        level.imgStar_3 = slots[2];
    }

    /// <summary>Side of a star under a won level's button, and of the dark disc beneath it.</summary>
    public const float StarSize = 40,
        StarBackSize = 48;

    // The stars stand in an arc round their button, 72 units from its middle and 32 degrees apart:
    // below it where there is room, else turned as little as will keep them off its neighbours.
    private const float StarArc = 72,
        StarSpread = 32;

    private static readonly int[] StarTurns =
    [
        -90,
        -75,
        -105,
        -60,
        -120,
        -45,
        -135,
        -30,
        -150,
        -15,
        -165,
        0,
        180,
        15,
        165,
        30,
        150,
    ];

    /// <summary>
    /// Where the three stars of level button <paramref name="i"/> (0 for level 1) stand, relative
    /// to the button: in an arc below it, or, where the path climbs so steeply that a neighbouring
    /// level would stand under them, in the arc nearest to that which stays clear of both
    /// neighbours and inside the screen.
    /// </summary>
    public static Vector2[] StarLayout(int i)
    {
        var at = NodePosition(i);
        Vector2[]? best = null;
        var bestClear = float.MinValue;
        foreach (var turn in StarTurns)
        {
            var stars = new Vector2[3];
            for (var s = 0; s < 3; s++)
            {
                var a = (turn + (s - 1) * StarSpread) * MathF.PI / 180;
                stars[s] = new Vector2(StarArc * MathF.Cos(a), StarArc * MathF.Sin(a));
            }
            if (
                stars.Any(s => MathF.Abs(at.X + s.X) + StarBackSize / 2 > Canvas.ReferenceWidth / 2)
            )
                continue;
            var clear = float.MaxValue;
            foreach (var n in new[] { i - 1, i + 1 })
            {
                if (n < 0 || n >= LevelController.LastLevel)
                    continue;
                var other = NodePosition(n) - at;
                foreach (var star in stars)
                    clear = MathF.Min(
                        clear,
                        Vector2.Distance(star, other) - NodeSize / 2 - StarBackSize / 2
                    );
            }
            if (clear >= 0)
                return stars;
            if (clear > bestClear)
                (best, bestClear) = (stars, clear);
        }
        return best!;
    }

    /// <summary>What stands above the last level: the map reads it as the "open" spot once every level is won.</summary>
    static void BuildFinishFlag(Transform container)
    {
        // A little higher than the next step of the path, so the cup does not sit on the last button.
        var at = NodePosition(LevelController.LastLevel) + new Vector2(0, 60);
        var flag = SceneKit.Node("Finish", container, at, new Vector2(NodeSize, NodeSize));
        SceneKit
            .Image("Trophy", flag.transform, Vector2.Zero, new Vector2(160, 160), Art.Trophy)
            .raycastTarget = false;
    }

    static GameObject BuildUnlockEffect(Transform parent)
    {
        var ring = SceneKit.Node(
            "EffectLevelNext",
            parent,
            Vector2.Zero,
            new Vector2(NodeSize, NodeSize)
        );
        ScreenKit.Disc(
            "Glow",
            ring.transform,
            Vector2.Zero,
            NodeSize * 1.7f,
            Color.Hex(0xfff59d, 0.45f)
        );
        ScreenKit.Disc(
            "Glow",
            ring.transform,
            Vector2.Zero,
            NodeSize * 1.35f,
            Color.Hex(0xffffff, 0.5f)
        );
        ring.transform.DOScaleXY(new Vector2(1.15f, 1.15f), 0.6f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAmbient();
        ring.SetActive(false);
        return ring;
    }

    /// <summary>
    /// The marker stands on a node's position; its pin hovers above the node, or beside it where
    /// the next node stands straight above, and bobs.
    /// </summary>
    static RectTransform BuildMarker(Transform parent, LevelController map)
    {
        var marker = SceneKit.Node(
            "Marker",
            parent,
            NodePosition(0),
            new Vector2(NodeSize, NodeSize)
        );
        var shadow = ScreenKit.Blob(
            "Shadow",
            marker.transform,
            new Vector2(0, -46),
            new Vector2(70, 20),
            new Color(0, 0, 0, 0.25f)
        );
        shadow.raycastTarget = false;
        var place = SceneKit.Node(
            "PinPlace",
            marker.transform,
            LevelController.PinAbove,
            LevelController.PinSize
        );
        map.rtPin = place.GetComponent<RectTransform>()!;
        var pin = SceneKit.Image(
            "Pin",
            place.transform,
            Vector2.Zero,
            LevelController.PinSize,
            Art.Marker
        );
        pin.raycastTarget = false;
        pin.transform.DOLocalMoveY(LevelController.PinBob, 0.5f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAmbient();
        return marker.GetComponent<RectTransform>()!;
    }

    /// <summary>Height of the strip along the top that holds the back and settings buttons.</summary>
    public const float TopBarHeight = 110;

    /// <summary>The strip's centre below the top edge of the window.</summary>
    const float TopBarDrop = 55;

    static void BuildTopBar(Transform canvasRoot, LevelController map)
    {
        // The strip keeps to the top of the window whatever its shape, and reaches both its sides.
        var top = SceneKit.Node("Top", canvasRoot, Vector2.Zero, new Vector2(720, TopBarHeight));
        var edge = top.AddComponent<CanvasEdge>();
        edge.side = CanvasSide.Top;
        edge.offset = TopBarDrop;
        var root = top.transform;
        var bar = SceneKit.Image(
            "TopBar",
            root,
            Vector2.Zero,
            new Vector2(720, TopBarHeight),
            color: new Color(0.12f, 0.3f, 0.12f, 0.35f)
        );
        bar.raycastTarget = false;
        var stretch = bar.gameObject.AddComponent<CanvasStretch>();
        stretch.width = true;
        stretch.height = false;
        bar.transform.localScale = Vector3.One;
        stretch.Fit();
        ScreenKit.IconButton(
            "BtnBack",
            root,
            new Vector2(-285, -5),
            96,
            ButtonStyle.Orange,
            IconKind.Back,
            map.Btn_ExitLevelController
        );
        ScreenKit.IconButton(
            "BtnSetting",
            root,
            new Vector2(285, -5),
            96,
            ButtonStyle.Blue,
            IconKind.Settings,
            map.ShowPopupSetting
        );
        var title = SceneKit.Text(
            "Title",
            root,
            new Vector2(0, -5),
            new Vector2(400, 80),
            Words.Of(map.engine)["Map.Title"],
            54,
            Color.Hex(0xfff8e7)
        );
        title.bold = true;
        title.outlineColor = Color.Hex(0x2e5d27);
    }

    static void BuildPopups(Transform root, LevelController map)
    {
        var panel = ScreenKit.Dim("Panel", root);
        panel.SetActive(false);
        map.objPanel = panel;

        // The popups open to 0.6 of their size, so they are laid out at 1 / 0.6 of their look on screen.
        var popup = ScreenKit.Card(
            "PopupLevel",
            root,
            Vector2.Zero,
            new Vector2(900, 1000),
            Words.Of(map.engine)["Map.LevelTitle"],
            96
        );
        map.txtLevelPopup = SceneKit.Text(
            "TxtLevel",
            popup.transform,
            new Vector2(0, 350),
            new Vector2(600, 170),
            "01",
            150,
            Color.Hex(0xe0701a)
        );
        map.txtLevelPopup.bold = true;
        map.txtLevelPopup.outlineColor = Color.Hex(0x7a3b00);

        var starAt = new[] { new Vector2(-180, 182), new Vector2(0, 212), new Vector2(180, 182) };
        var gold = new GameObject[3];
        for (var s = 0; s < 3; s++)
        {
            SceneKit
                .Image(
                    $"StarSlot{s + 1}",
                    popup.transform,
                    starAt[s],
                    new Vector2(140, 140),
                    Art.Icon(IconKind.StarEmpty)
                )
                .raycastTarget = false;
            var star = SceneKit.Image(
                $"Star{s + 1}",
                popup.transform,
                starAt[s],
                new Vector2(140, 140),
                Art.Icon(IconKind.Star)
            );
            star.raycastTarget = false;
            star.gameObject.SetActive(false);
            gold[s] = star.gameObject;
        }
        (map.objStar_1, map.objStar_2, map.objStar_3) = (gold[0], gold[1], gold[2]);

        var goalsLabel = SceneKit.Text(
            "GoalsLabel",
            popup.transform,
            new Vector2(0, 86),
            new Vector2(600, 50),
            Words.Of(map.engine)["Map.Goals"],
            42,
            ScreenKit.Ink
        );
        goalsLabel.bold = true;
        ScreenKit.Blob(
            "GoalsBack",
            popup.transform,
            new Vector2(0, -9),
            new Vector2(460, 130),
            Color.Hex(0xf1e4c6),
            40
        );
        for (var i = 0; i < 3; i++)
        {
            var t = Target.Create(
                popup.transform,
                new Vector2(0, -9),
                Units.TypeRabit.RABBIT_1 + i,
                110
            );
            t.gameObject.SetActive(false);
            map.targets[i] = t;
        }

        ScreenKit.WordButton(
            "BtnPlay",
            popup.transform,
            new Vector2(0, -290),
            new Vector2(460, 170),
            ButtonStyle.Green,
            Words.Of(map.engine)["Map.Play"],
            map.Button_Play,
            80
        );
        ScreenKit.IconButton(
            "BtnClose",
            popup.transform,
            new Vector2(400, 440),
            120,
            ButtonStyle.Red,
            IconKind.Close,
            map.Button_ExitPopup
        );
        popup.transform.localScale = new Vector3(0, 0, 1);
        popup.SetActive(false);
        map.objPopupLevel = popup;

        // The map's popups open to scale 0.6, so the card is laid out larger.
        var (setting, sound, music) = ScreenKit.SettingsCard(
            "PopupSetting",
            root,
            1 / 0.6f,
            map.HidePopupSetting,
            map.BtnLanguage
        );
        map.soundSlider = sound;
        map.musicSlider = music;
        setting.SetActive(false);
        map.objPopupSetting = setting;
    }
}
