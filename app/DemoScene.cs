/*
 * Registers a scene builder under a name and then loads that name, so the scene's content comes
 * from the Build callback. Build creates the camera, world sprites, canvas texts and audio object
 * in one pass, taking the engine from the scene it is given. After that, the scale tween moves the
 * rabbit and ClickSound polls the mouse in its Update to play a clip synthesised in code.
 */
namespace Pebblegrove.App;

/// <summary>
/// The engine's proving scene: tiles drawn by sprite renderers in two layers, a UI text, a tween
/// easing a tile in, and a blip on every click.
/// </summary>
public static class DemoScene
{
    public static void Start(GameEngine engine)
    {
        engine.Scenes.Register("Demo", Build);
        engine.Scenes.LoadScene("Demo");
    }

    private static void Build(Scene scene)
    {
        var engine = scene.engine;
        var cam = SceneKit.CreateCamera(engine);
        cam.backgroundColor = Color.Hex(0xbfe6a8);
        var kinds = new[]
        {
            TileBlock.TypeBlock.BLUE,
            TileBlock.TypeBlock.GREEN,
            TileBlock.TypeBlock.ORANGE,
            TileBlock.TypeBlock.PURPLE_1,
            TileBlock.TypeBlock.PURPLE_2,
            TileBlock.TypeBlock.RED,
            TileBlock.TypeBlock.YELLOW,
        };
        // Index 3 is the middle of the seven kinds, so x runs from -2.7 to 2.7 around zero, while
        // y alternates between 1.2 and 0.3. Adding or removing a kind shifts the row off centre
        // unless the 3 changes too.
        for (var i = 0; i < kinds.Length; i++)
        {
            var go = new GameObject(engine, $"Tile {kinds[i]}");
            go.transform.localPosition = new Vector3((i - 3) * 0.9f, 1.2f - (i % 2) * 0.9f, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Art.Tile(kinds[i]);
            sr.sortingLayerName = "Default";
        }
        var stone = new GameObject(engine, "Stone");
        stone.transform.localPosition = new Vector3(0, -1, 0);
        stone.AddComponent<SpriteRenderer>().sprite = Art.Stone(0);

        var rabbit = new GameObject(engine, "Rabbit");
        rabbit.transform.localPosition = new Vector3(0, -0.7f, 0);
        // The tween grows from this scale to 1.3, and OutBack overshoots the target before
        // settling.
        rabbit.transform.localScale = new Vector3(0.1f, 0.1f, 1);
        var rsr = rabbit.AddComponent<SpriteRenderer>();
        rsr.sprite = Art.Rabbit(Units.TypeRabit.RABBIT_1);
        rsr.sortingLayerName = "item";
        rabbit
            .transform.DOScale(new Vector3(1.3f, 1.3f, 1), 0.6f)
            .SetDelay(0.2f)
            .SetEase(Ease.OutBack);

        var canvas = SceneKit.CreateCanvas(engine, "Canvas", "UI", 0);
        SceneKit.Text(
            "Title",
            canvas.transform,
            new Vector2(0, 420),
            new Vector2(700, 120),
            "Pebblegrove",
            96,
            Color.Hex(0x2e5e1e)
        );
        SceneKit.Text(
            "Hint",
            canvas.transform,
            new Vector2(0, -420),
            new Vector2(700, 80),
            "Click anywhere",
            44,
            Color.Hex(0x2e5e1e)
        );

        var audioGo = new GameObject(engine, "Audio");
        var source = audioGo.AddComponent<AudioSource>();
        var blip = MakeBlip();
        audioGo.AddComponent<ClickSound>().Set(source, blip);
    }

    private static AudioClip MakeBlip()
    {
        const int rate = 44100;
        // Integer division gives 5512 samples, about an eighth of a second.
        var n = rate / 8;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            // The gain rises linearly over the first 5 ms, which avoids a click at the start, and
            // decays to about 0.02 by the end.
            var env = MathF.Min(1, t / 0.005f) * MathF.Exp(-t * 30);
            // Because t also multiplies the 400 term, the pitch heard is 660 + 800t, rising from
            // 660 to about 760 Hz.
            s[i] = 0.5f * env * MathF.Sin(2 * MathF.PI * (660 + 400 * t) * t);
        }
        return new AudioClip("demo-blip", s, rate);
    }

    private sealed class ClickSound : Component
    {
        private AudioSource? source;
        private AudioClip? clip;

        /// <summary>
        /// Until this is called, source is null and clicks do nothing.
        /// </summary>
        public void Set(AudioSource s, AudioClip c)
        {
            source = s;
            clip = c;
        }

        public override void Update()
        {
            if (engine.Input.GetMouseButtonDown(0))
                source?.PlayOneShot(clip);
        }
    }
}
