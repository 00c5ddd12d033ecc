/*
 * Builds the title screen in one pass around a HomeControll, which is made first because the
 * buttons take its methods as their handlers. Build fetches the players, the scene switch and the
 * level choice from the engine's GameRun, then adds the pieces from back to front, since later
 * siblings cover earlier ones. BuildLandscape therefore comes first and BuildSettings last. The
 * controller's label, sliders and popup fields are filled as those pieces are made, so it is
 * complete only when Build ends.
 */
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;
using Pebblegrove.Game.Screens;

namespace Pebblegrove.Game.Scenes;

/// <summary>The title screen: sky and rolling hills, the name, a rabbit, one big Play button, settings and exit.</summary>
public static class HomeScene
{
    /// <summary>
    /// These positions are measured from the middle of the canvas, with y upwards.
    /// </summary>
    public static readonly Vector2 PlayPosition = new(0, -250);
    public static readonly Vector2 SettingsPosition = new(-270, 560);
    public static readonly Vector2 ExitPosition = new(270, 560);
    /// <summary>
    /// The help button spans x -195 to -85 and the settings button -325 to -215, which leaves 20
    /// units between them.
    /// </summary>
    public static readonly Vector2 HelpPosition = new(-140, 560);

    /// <summary>
    /// The game must already be installed in the engine, because GameRun.Of reads the run from the
    /// engine's services.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = SceneKit.CreateCamera(scene.engine);
        camera.backgroundColor = Color.Hex(0x8fd3f0);
        var canvas = SceneKit.CreateCanvas(scene.engine, "Canvas", "UI", 0);
        var root = canvas.transform;
        var words = Words.Of(scene.engine);

        var run = GameRun.Of(scene.engine);
        // Players makes silent players when the run has no living ones, so this scene can also be
        // loaded on its own.
        var (sound, music) = run.Players(scene.engine);
        // Only what the run lends is set here; the label, the sliders and the popup do not exist
        // yet.
        var home = SceneKit
            .Node("HomeControll", root)
            .AddComponent(
                new HomeControll
                {
                    sound = sound,
                    music = music,
                    scenes = run.Scenes,
                    choice = run.Choice,
                }
            );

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
            words["Home.Tagline"],
            38,
            Color.Hex(0x2e5d27)
        );
        tagline.bold = true;

        // The bob goes from y 40 to 55 and back, 1.1 seconds each way. At its highest the picture
        // reaches y 195, still clear of the tagline, whose box ends at 242.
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
            .SetLoops(-1, LoopType.Yoyo)
            .SetAmbient();

        var play = SceneKit.Button(
            "BtnPlay",
            root,
            PlayPosition,
            new Vector2(400, 190),
            Art.Button(ButtonStyle.Green),
            home.BtnPlay
        );
        // The text for level 1 is only a starting value, and txtLevel lets the controller replace
        // it. The label sits 36 right of the middle to make room for the icon: the icon ends at x
        // -118 and the label begins at -109.
        var label = SceneKit.Text(
            "TxtLevel",
            play.transform,
            new Vector2(36, 0),
            new Vector2(290, 170),
            words.Format("Home.PlayLevel", 1),
            60
        );
        label.bold = true;
        label.outlineColor = Color.Hex(0x1f5a1f);
        home.txtLevel = label;
        // A child of the button that takes no taps itself, so a tap on the icon still presses
        // Play.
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
        // The rules in pictures, and About from there (F1 opens them anywhere).
        ScreenKit.WordButton(
            "BtnHelp",
            root,
            HelpPosition,
            new Vector2(110, 110),
            ButtonStyle.Green,
            "?",
            home.BtnHelp,
            72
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

        // Under the settings popup, so an open popup covers it.
        ProgressNotice.Build(root, run.loading);

        BuildSettings(root, home);
    }

    /// <summary>
    /// Adds its pictures straight to the root, so it has to run before anything that should stand
    /// in front of them.
    /// </summary>
    static void BuildLandscape(Transform root)
    {
        // Sky, sun, hills and flowers are one picture; a wider window sees the hills go on at its sides.
        var landscape = SceneKit.Image(
            "Landscape",
            root,
            Vector2.Zero,
            new Vector2(720, 1280),
            Art.HomeBackground
        );
        landscape.raycastTarget = false;
        landscape.gameObject.AddComponent<SideFill>().picture = Art.HomeWing;
        // Each entry is x, y and width; the height is half the width. A cloud drifts 24 units to
        // the right and back, and wider ones take longer: 220 gives 6.2 seconds each way, 150
        // gives 5.5, so they do not move in step.
        foreach (
            var (x, y, w) in new[] { (-250f, 470f, 220f), (60f, 545f, 170f), (290f, 330f, 150f) }
        )
        {
            var cloud = SceneKit.Image(
                "Cloud",
                root,
                new Vector2(x, y),
                new Vector2(w, w / 2),
                Art.Cloud
            );
            cloud.raycastTarget = false;
            cloud
                .transform.DOLocalMoveX(x + 24, 4f + w / 100f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .SetAmbient();
        }
    }

    /// <summary>
    /// Fills the controller's slider and popup fields, so the controller must exist before this is
    /// called.
    /// </summary>
    static void BuildSettings(Transform root, HomeControll home)
    {
        var panel = ScreenKit.Dim("PanelSetting", root);
        // The scale of 1 keeps the card at its plain size, while the level map passes 1 / 0.6f
        // because its popups open to 0.6.
        var (card, sound, music) = ScreenKit.SettingsCard(
            "ObjSetting",
            panel.transform,
            1,
            home.BtnExitSetting,
            home.BtnLanguage
        );
        home.soundSlider = sound;
        home.musicSlider = music;
        // The card is a child of the panel, so hiding the panel hides both.
        panel.SetActive(false);
        home.panelSetting = panel;
        home.objSetting = card;
    }
}
