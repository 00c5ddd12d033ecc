using System.Collections;
using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// The bottom of the picture kept drawn: the large items the drawing list starts with (the
/// backdrop, the board's panel) once they have held still a while, drawn together into a texture
/// of the window's size. A part of the screen drawn again then starts from a plain copy of that
/// texture (no blending, one texel a pixel, which a software renderer fills far faster than a
/// scaled picture and a see-through panel over it) instead of drawing each of them. The copy has
/// the same bytes as the items drawn one over the other would leave, so the picture does not
/// change; it is made again when one of them changes, and let go while the screen rests.
/// </summary>
internal sealed class Underlay
{
    /// <summary>An item counts as large from this share of the screen.</summary>
    public const float LargeShare = 1f / 8;

    /// <summary>Items at most the underlay holds.</summary>
    public const int MaxItems = 8;

    /// <summary>Frames the large items must hold still before they are kept drawn.</summary>
    public const int StillFrames = 20;

    private readonly TextureCache textures;
    private readonly DrawItem[] kept = new DrawItem[MaxItems];
    private int count;
    private readonly DrawItem[] seen = new DrawItem[MaxItems];
    private int seenCount;
    private int stillFor;
    private Vector2 screen;
    private Vector3 cameraAt;
    private float cameraSize;
    private Pebblegrove.Engine.Color background;
    private RenderTexture2D target;
    private bool made;

    // Let go while the screen rested: the frame that ends the rest (the answer to a tap) draws
    // its parts without it, and the next makes it again.
    private bool rested;
    private readonly Prefix prefix = new();

    public Underlay(TextureCache textures) => this.textures = textures;

    /// <summary>Bytes the texture holds while it is made.</summary>
    public long Bytes => made ? (long)target.Texture.Width * target.Texture.Height * 4 : 0;

    /// <summary>The texture as last drawn.</summary>
    public Texture2D Texture => target.Texture;

    /// <summary>
    /// How many items at the start of <paramref name="items"/> the texture holds, made now if they
    /// have held still long enough (or were held before the screen rested); 0 when it holds none.
    /// Call once per frame drawn in parts, after the boxes are measured, before anything is drawn.
    /// </summary>
    public int Use(
        GameEngine engine,
        IReadOnlyList<DrawItem> items,
        List<Rectangle> boxes,
        Renderer2D renderer,
        int width,
        int height
    )
    {
        var cam = engine.MainCamera;
        if (cam == null || width != (int)engine.ScreenSize.X || height != (int)engine.ScreenSize.Y)
            return 0;
        var large = 0;
        var least = LargeShare * width * height;
        while (
            large < Math.Min(MaxItems, items.Count)
            && boxes[large].Width * boxes[large].Height >= least
        )
            large++;
        if (large == 0)
        {
            Release();
            count = 0;
            return 0;
        }
        var sameView =
            screen == engine.ScreenSize
            && cameraAt == cam.transform.position
            && cameraSize == cam.orthographicSize
            && background == cam.backgroundColor;
        if (count == large && sameView && Same(kept, items, large))
        {
            if (!made && (rested || !Make(engine, items, large, renderer, width, height)))
            {
                rested = false;
                return 0;
            }
            return count;
        }
        // Something at the bottom changed: it is kept drawn again once it holds still.
        Release();
        count = 0;
        rested = false;
        if (seenCount == large && sameView && Same(seen, items, large))
            stillFor++;
        else
        {
            stillFor = 0;
            seenCount = large;
            for (var i = 0; i < large; i++)
                seen[i] = items[i];
        }
        (screen, cameraAt, cameraSize, background) = (
            engine.ScreenSize,
            cam.transform.position,
            cam.orthographicSize,
            cam.backgroundColor
        );
        if (stillFor < StillFrames || !Make(engine, items, large, renderer, width, height))
            return 0;
        for (var i = 0; i < large; i++)
            kept[i] = items[i];
        count = large;
        return count;
    }

    private static bool Same(DrawItem[] a, IReadOnlyList<DrawItem> items, int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (
                !ReferenceEquals(a[i].Source, items[i].Source)
                || !PictureMemo.DrawsTheSame(a[i], items[i])
            )
                return false;
        }
        return true;
    }

    /// <summary>Draws the first <paramref name="n"/> items into the texture, when every picture they show is loaded.</summary>
    private bool Make(
        GameEngine engine,
        IReadOnlyList<DrawItem> items,
        int n,
        Renderer2D renderer,
        int width,
        int height
    )
    {
        for (var i = 0; i < n; i++)
        {
            if (items[i].Picture is { } p && !textures.TryGet(p, out _))
                return false;
        }
        if (made && (target.Texture.Width != width || target.Texture.Height != height))
            Release();
        if (!made)
        {
            target = Load(width, height);
            if (target.Id == 0)
                return false;
            made = true;
        }
        prefix.Set(items, n);
        var filled = renderer.Filled;
        Raylib.BeginTextureMode(target);
        renderer.Issue(engine, prefix);
        Raylib.EndTextureMode();
        renderer.Filled = filled + (long)width * height;
        return true;
    }

    /// <summary>A colour texture to draw into, without the depth buffer a render texture of Raylib's own would add.</summary>
    private static unsafe RenderTexture2D Load(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
            return default;
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(
            fbo,
            tex,
            FramebufferAttachType.ColorChannel0,
            FramebufferAttachTextureType.Texture2D,
            0
        );
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D
            {
                Id = tex,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            },
        };
    }

    /// <summary>
    /// Lets the texture go as the screen rests (it holds no more than it shows): made again with
    /// the second frame after the rest, so that the answer to the input that ended it comes at once.
    /// </summary>
    public void ReleaseAtRest()
    {
        if (made)
            rested = true;
        Release();
    }

    /// <summary>Lets the texture go; what it held is made again when drawn.</summary>
    public void Release()
    {
        if (!made)
            return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
        made = false;
    }

    /// <summary>The first items of a list, as a list of their own (for drawing them alone).</summary>
    private sealed class Prefix : IReadOnlyList<DrawItem>
    {
        private IReadOnlyList<DrawItem> items = Array.Empty<DrawItem>();

        public int Count { get; private set; }

        public void Set(IReadOnlyList<DrawItem> all, int n) => (items, Count) = (all, n);

        public DrawItem this[int index] =>
            (uint)index < (uint)Count ? items[index] : throw new IndexOutOfRangeException();

        public IEnumerator<DrawItem> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
                yield return items[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
