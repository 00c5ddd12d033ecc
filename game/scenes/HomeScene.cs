namespace Pebblegrove.Game;

/// <summary>The title screen: sky and rolling hills, the name, a rabbit, one big Play button, settings and exit.</summary>
public static class HomeScene
{
    public static readonly Vector2 PlayPosition = new(0, -250);
    public static readonly Vector2 SettingsPosition = new(-270, 560);
    public static readonly Vector2 ExitPosition = new(270, 560);

    public static void Build(Scene scene)
    {
        var camera = SceneKit.CreateCamera();
        camera.backgroundColor = Color.Hex(0x8fd3f0);
        var canvas = SceneKit.CreateCanvas("Canvas", "UI", 0);
        var root = canvas.transform;

        // The controller comes first: it opens the doors as soon as it exists.
        var home = SceneKit.Node("HomeControll", root).AddComponent<HomeControll>();

        BuildLandscape(root);

        var title = SceneKit.Text(
            "Title",
            root,
            new Vector2(0, 370),
            new Vector2(700, 160),
            "Pebblegrove",
            118,
            Color.Hex(0xfffbe8)
        );
        title.bold = true;
        title.outlineColor = Color.Hex(0x2e6b2a);
        var tagline = SceneKit.Text(
            "Tagline",
            root,
            new Vector2(0, 272),
            new Vector2(700, 60),
            "free the rabbits of the meadow",
            38,
            Color.Hex(0x2e5d27)
        );
        tagline.bold = true;

        var rabbit = SceneKit.Image(
            "Rabbit",
            root,
            new Vector2(0, 40),
            new Vector2(280, 280),
            Art.Rabbit(Units.TypeRabit.RABBIT_1)
        );
        rabbit.raycastTarget = false;
        rabbit.preserveAspect = true;
        // The rabbit breathes: a slow, small bob that makes the screen feel alive.
        rabbit
            .transform.DOLocalMoveY(55, 1.1f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);

        var play = SceneKit.Button(
            "BtnPlay",
            root,
            PlayPosition,
            new Vector2(400, 190),
            Art.Button(ButtonStyle.Green),
            home.BtnPlay
        );
        var label = SceneKit.Text(
            "TxtLevel",
            play.transform,
            new Vector2(0, 0),
            new Vector2(380, 170),
            "Level\n1",
            60
        );
        label.bold = true;
        label.outlineColor = Color.Hex(0x1f5a1f);
        home.txtLevel = label;
        SceneKit
            .Image(
                "PlayIcon",
                play.transform,
                new Vector2(-150, 0),
                new Vector2(64, 64),
                Art.Icon(IconKind.Play)
            )
            .raycastTarget = false;

        ScreenKit.IconButton(
            "BtnSetting",
            root,
            SettingsPosition,
            110,
            ButtonStyle.Blue,
            IconKind.Settings,
            home.BtnSetting
        );
        ScreenKit.IconButton(
            "BtnExit",
            root,
            ExitPosition,
            110,
            ButtonStyle.Red,
            IconKind.Exit,
            home.BtnExitGame
        );

        BuildSettings(root, home);
    }

    static void BuildLandscape(Transform root)
    {
        SceneKit
            .Image(
                "Sky",
                root,
                Vector2.Zero,
                new Vector2(1600, 1280),
                Art.Background("home-sky", 8, 256, Color.Hex(0x7cc8f0), Color.Hex(0xd8f1ff))
            )
            .raycastTarget = false;
        var sun = ScreenKit.Disc("Sun", root, new Vector2(230, 500), 190, Color.Hex(0xffe27a));
        ScreenKit.Disc("SunCore", sun.transform, Vector2.Zero, 150, Color.Hex(0xfff2a8));
        foreach (
            var (x, y, w) in new[] { (-250f, 470f, 210f), (40f, 540f, 160f), (300f, 330f, 140f) }
        )
        {
            var cloud = ScreenKit.Blob(
                "Cloud",
                root,
                new Vector2(x, y),
                new Vector2(w, w * 0.42f),
                Color.Hex(0xffffff, 0.92f)
            );
            ScreenKit.Disc(
                "Puff",
                cloud.transform,
                new Vector2(-w * 0.15f, w * 0.16f),
                w * 0.5f,
                Color.Hex(0xffffff, 0.95f)
            );
            ScreenKit.Disc(
                "Puff",
                cloud.transform,
                new Vector2(w * 0.15f, w * 0.12f),
                w * 0.38f,
                Color.Hex(0xffffff, 0.95f)
            );
            cloud
                .transform.DOLocalMoveX(x + 24, 4f + w / 100f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        // Three rows of hills, the far ones paler.
        ScreenKit.Blob(
            "HillFar",
            root,
            new Vector2(-260, -220),
            new Vector2(900, 620),
            Color.Hex(0xa6dc8a)
        );
        ScreenKit.Blob(
            "HillFar",
            root,
            new Vector2(330, -250),
            new Vector2(800, 560),
            Color.Hex(0x9bd47f)
        );
        ScreenKit.Blob(
            "HillMid",
            root,
            new Vector2(-330, -430),
            new Vector2(1000, 620),
            Color.Hex(0x7cc466)
        );
        ScreenKit.Blob(
            "HillMid",
            root,
            new Vector2(360, -470),
            new Vector2(950, 600),
            Color.Hex(0x6fba5a)
        );
        ScreenKit.Blob(
            "Ground",
            root,
            new Vector2(0, -620),
            new Vector2(1700, 420),
            Color.Hex(0x5aa948),
            120
        );
        // Flowers dotted over the near hill.
        var flowers = new[]
        {
            (-300f, -470f, 0xff8fb1u),
            (-180f, -560f, 0xfff176u),
            (-40f, -500f, 0xffffffu),
            (120f, -580f, 0xff8fb1u),
            (260f, -490f, 0xfff176u),
            (320f, -600f, 0xffffffu),
            (-330f, -600f, 0xffffffu),
        };
        foreach (var (x, y, c) in flowers)
        {
            var f = ScreenKit.Disc("Flower", root, new Vector2(x, y), 30, Color.Hex(c));
            ScreenKit.Disc("Heart", f.transform, Vector2.Zero, 12, Color.Hex(0xf5a623));
        }
    }

    static void BuildSettings(Transform root, HomeControll home)
    {
        var panel = ScreenKit.Dim("PanelSetting", root);
        var card = ScreenKit.Card(
            "ObjSetting",
            panel.transform,
            Vector2.Zero,
            new Vector2(600, 560),
            "Settings"
        );
        home.soundSlider = ScreenKit.VolumeSlider(
            "Sound",
            card.transform,
            new Vector2(-10, 90),
            340,
            IconKind.Sound,
            1
        );
        home.musicSlider = ScreenKit.VolumeSlider(
            "Music",
            card.transform,
            new Vector2(-10, -50),
            340,
            IconKind.Music,
            1
        );
        ScreenKit.WordButton(
            "BtnClose",
            card.transform,
            new Vector2(0, -190),
            new Vector2(300, 110),
            ButtonStyle.Green,
            "Close",
            home.BtnExitSetting
        );
        // Closed until the settings button or the back key opens it; it grows from nothing.
        card.transform.localScale = new Vector3(0, 0, 1);
        panel.SetActive(false);
        home.panelSetting = panel;
        home.objSetting = card;
    }
}
