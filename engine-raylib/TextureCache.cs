using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// GPU textures for pictures. Pixels are made on worker threads (so the first frame does not wait
/// for every picture), their transparent edges are bled with the neighbouring colour (so filtering
/// and mipmaps show no dark fringe), and they are uploaded on the main thread with mipmaps,
/// filtered bilinearly within the nearest of them, which gives smooth edges even where
/// multisampling does nothing (pictures that are always drawn larger than their pixels get no
/// mipmaps). Whether a picture is fully opaque is noted at its upload.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private struct Entry
    {
        public Texture2D Texture;
        public Picture Picture;
        public long LastDrawn;

        // Every pixel fully covered: drawn untinted, it needs no blending with what is beneath.
        public bool Opaque;

        // Every pixel of the middle (inside the nine-slice border, all of a plain picture) and
        // of a pixel's ring around it fully covered: drawn untinted, it hides what is beneath.
        public bool OpaqueMiddle;
    }

    private readonly Dictionary<int, Entry> textures = new();
    private readonly List<int> evicting = new();
    private long frame;
    private long sceneFrame = -1;

    /// <summary>Frames a new scene has to draw a picture before the rest are let go (a second).</summary>
    public int SceneSettleFrames { get; set; } = 60;

    /// <summary>
    /// Pictures of at least this many bytes (the backdrops, the map, the board's frame) are let go
    /// when a scene does not draw them; smaller ones (tiles, icons, popups and effects that may
    /// appear at any moment of a level) stay on the GPU.
    /// </summary>
    public int EvictBytes { get; set; } = 400 * 1024;

    /// <summary>Bytes of textures on the GPU now (mipmaps included).</summary>
    public long ResidentBytes { get; private set; }

    /// <summary>Textures let go so far.</summary>
    public int Evicted { get; private set; }

    /// <summary>Counts frames for the eviction; call once per frame before drawing.</summary>
    public void BeginFrame()
    {
        frame++;
        if (sceneFrame >= 0 && frame - sceneFrame >= SceneSettleFrames)
        {
            EvictNotDrawnSince(sceneFrame);
            sceneFrame = -1;
        }
    }

    /// <summary>
    /// A new scene has arrived: a second from now, large pictures it has not drawn leave the GPU
    /// (the home backdrop while a level is played, the map while at home), and so do pictures
    /// that only another scene draws (the map's level buttons, Home's clouds).
    /// </summary>
    public void SceneArrived(string? scene = null)
    {
        sceneFrame = frame;
        this.scene = scene;
    }

    private string? scene;

    private void EvictNotDrawnSince(long since)
    {
        evicting.Clear();
        foreach (var (id, e) in textures)
        {
            if (LetGo(e.Picture, e.LastDrawn < since, scene, EvictBytes))
                evicting.Add(id);
        }
        foreach (var id in evicting)
        {
            var e = textures[id];
            Raylib.UnloadTexture(e.Texture);
            ResidentBytes -= GpuBytes(e.Picture);
            textures.Remove(id);
            // Asked for again, it is made afresh on a worker.
            requested.Remove(id);
            claimed.TryRemove(id, out _);
            warming.TryRemove(id, out _);
            Evicted++;
        }
        // The driver kept them in the C heap, which holds on to the freed pages unless asked.
        if (evicting.Count > 0)
            NativeHeap.Trim();
    }

    /// <summary>
    /// Whether a picture the scene that arrived has not drawn leaves the GPU: a large one (its
    /// pixels at least <paramref name="evictBytes"/>), or one that only another scene draws; a
    /// picture that could not be made again stays.
    /// </summary>
    internal static bool LetGo(Picture picture, bool notDrawn, string? scene, int evictBytes) =>
        notDrawn
        && picture.CanRemake
        && ((picture.Scene != null && picture.Scene != scene) || Bytes(picture) >= evictBytes);

    private static long Bytes(Picture p) => (long)p.Width * p.Height * 4;

    // A full chain of mipmaps adds a third.
    private static long GpuBytes(Picture p) => p.Mipmapped ? Bytes(p) * 4 / 3 : Bytes(p);

    private readonly HashSet<int> requested = new();
    private readonly ConcurrentQueue<(Picture picture, byte[] pixels)> ready = new();
    private int inFlight;

    /// <summary>When set, pictures are made on the calling thread (screenshots of the first frame).</summary>
    public bool Synchronous { get; set; }

    public int Pending => Volatile.Read(ref inFlight);

    /// <summary>Pictures still being drawn on workers (asked for, not yet waiting for upload).</summary>
    public int Drawing => Math.Max(0, Pending - ready.Count);

    public bool TryGet(Picture picture, out Texture2D texture) =>
        TryGet(picture, out texture, out _);

    /// <summary>The picture's texture, and whether every pixel of it is fully covered (no transparency).</summary>
    public bool TryGet(Picture picture, out Texture2D texture, out bool opaque) =>
        TryGet(picture, out texture, out opaque, out _);

    /// <summary>
    /// As <see cref="TryGet(Picture, out Texture2D, out bool)"/>, and whether the middle of the
    /// picture (inside its nine-slice border, with a pixel's ring around it) is fully covered.
    /// </summary>
    public bool TryGet(
        Picture picture,
        out Texture2D texture,
        out bool opaque,
        out bool opaqueMiddle
    )
    {
        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(textures, picture.Id);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref kept))
        {
            kept.LastDrawn = frame;
            texture = kept.Texture;
            opaque = kept.Opaque;
            opaqueMiddle = kept.OpaqueMiddle;
            return true;
        }
        opaque = false;
        opaqueMiddle = false;
        // The slow path lives apart: its worker lambda captures the picture, and a captured
        // parameter makes the compiler allocate the closure on every call of the method holding it.
        return Request(picture, out texture);
    }

    /// <summary>No pixel of the picture is see-through.</summary>
    private static bool AllOpaque(byte[] pixels, int count)
    {
        var words = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, count * 4));
        foreach (var w in words)
        {
            if (w < 0xFF000000u)
                return false;
        }
        return true;
    }

    /// <summary>
    /// No pixel of the picture's middle is see-through: inside its nine-slice border, grown by a
    /// pixel into it (filtering reads that far past the middle's edge).
    /// </summary>
    public static bool MiddleOpaque(
        byte[] pixels,
        int width,
        int height,
        (int left, int top, int right, int bottom) border
    )
    {
        if (width - border.left - border.right <= 0 || height - border.top - border.bottom <= 0)
            return false;
        var x0 = Math.Max(0, border.left - 1);
        var y0 = Math.Max(0, border.top - 1);
        var x1 = Math.Min(width, width - border.right + 1);
        var y1 = Math.Min(height, height - border.bottom + 1);
        var words = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, width * height * 4));
        for (var y = y0; y < y1; y++)
        {
            foreach (var w in words.Slice(y * width + x0, x1 - x0))
            {
                if (w < 0xFF000000u)
                    return false;
            }
        }
        return true;
    }

    private bool Request(Picture picture, out Texture2D texture)
    {
        texture = default;
        if (requested.Add(picture.Id) || !claimed.ContainsKey(picture.Id))
        {
            // Asked for now (or still waiting in the warm-up queue): make it at once.
            if (Synchronous)
            {
                if (claimed.TryAdd(picture.Id, 0))
                {
                    texture = Upload(picture, Prepare(picture));
                    if (warming.ContainsKey(picture.Id))
                        Interlocked.Decrement(ref inFlight);
                    return true;
                }
                return false;
            }
            if (claimed.TryAdd(picture.Id, 0))
            {
                if (!warming.ContainsKey(picture.Id))
                    Interlocked.Increment(ref inFlight);
                asked.Enqueue(picture);
                // One worker draws what the frames ask for, one picture after another: a scene's
                // backdrop and map tiles at once would each hold their drawing planes together.
                if (Interlocked.CompareExchange(ref askedWorker, 1, 0) == 0)
                    ThreadPool.QueueUserWorkItem(_ => DrawAsked());
            }
        }
        return false;
    }

    private readonly ConcurrentQueue<Picture> asked = new();
    private int askedWorker;

    private void DrawAsked()
    {
        while (true)
        {
            while (asked.TryDequeue(out var picture))
                MakeOnWorker(picture);
            Volatile.Write(ref askedWorker, 0);
            // Something asked for between the last look and the flag going down gets its worker.
            if (asked.IsEmpty || Interlocked.CompareExchange(ref askedWorker, 1, 0) != 0)
                return;
        }
    }

    private readonly ConcurrentDictionary<int, byte> claimed = new();
    private readonly ConcurrentDictionary<int, byte> warming = new();
    private readonly ConcurrentQueue<Picture> warmQueue = new();

    /// <summary>
    /// Makes every picture in <paramref name="pictures"/> on worker threads ahead of need (the
    /// loading screen's seconds), so no picture is drawn, and no garbage made, during a level.
    /// </summary>
    public void WarmUp(IEnumerable<Picture>? pictures, int workers = 2)
    {
        if (pictures == null)
            return;
        var added = 0;
        foreach (var p in pictures)
        {
            if (!requested.Add(p.Id))
                continue;
            warming[p.Id] = 0;
            warmQueue.Enqueue(p);
            added++;
        }
        if (added == 0)
            return;
        Interlocked.Add(ref inFlight, added);
        // A couple of threads of their own, in order: work that long on the thread pool has it
        // add threads, and keep watch over them (waking the process twice a second) for half a
        // minute after the loading screen.
        for (var i = 0; i < workers; i++)
        {
            new Thread(() =>
            {
                while (warmQueue.TryDequeue(out var picture))
                {
                    if (claimed.TryAdd(picture.Id, 0))
                        MakeOnWorker(picture);
                }
            })
            {
                IsBackground = true,
                Name = "warm pictures",
            }.Start();
        }
    }

    private void MakeOnWorker(Picture picture)
    {
        try
        {
            ready.Enqueue((picture, Prepare(picture)));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Picture {picture.Name} could not be made: {e.Message}");
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>Milliseconds of uploads per frame once the first one is done (the rest wait a frame).</summary>
    public double UploadBudgetMs { get; set; } = 4;

    /// <summary>Uploads what the workers have finished; call once per frame on the main thread. Returns how many.</summary>
    public int UploadReady()
    {
        var uploaded = 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (
            (
                Synchronous
                || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds
                    < UploadBudgetMs
            ) && ready.TryDequeue(out var item)
        )
        {
            Upload(item.picture, item.pixels);
            Interlocked.Decrement(ref inFlight);
            uploaded++;
        }
        return uploaded;
    }

    /// <summary>Waits until every requested picture is uploaded (or the time is up).</summary>
    public void Drain(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (Pending > 0 && DateTime.UtcNow < until)
        {
            UploadReady();
            Thread.Sleep(1);
        }
        UploadReady();
    }

    private static byte[] Prepare(Picture picture)
    {
        // The picture is drawn again should anyone read it later, so its own array can be bled
        // in place instead of copied.
        var px = picture.TakePixels();
        Bleed(px, picture.Width, picture.Height);
        return px;
    }

    /// <summary>Gives fully transparent pixels the colour of an opaque neighbour, a few passes deep.</summary>
    internal static void Bleed(byte[] px, int w, int h)
    {
        // An opaque picture (a backdrop, a map tile) has nothing to bleed into.
        var clear = false;
        for (var i = 3; i < px.Length && !clear; i += 4)
            clear = px[i] == 0;
        if (!clear)
            return;
        var filled = new bool[w * h];
        for (var i = 0; i < w * h; i++)
            filled[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (var pass = 0; pass < 4; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (filled[i])
                        continue;
                    int r = 0,
                        g = 0,
                        b = 0,
                        n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= h)
                            continue;
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= w)
                                continue;
                            var j = yy * w + xx;
                            if (!filled[j])
                                continue;
                            r += px[j * 4];
                            g += px[j * 4 + 1];
                            b += px[j * 4 + 2];
                            n++;
                        }
                    }
                    if (n == 0)
                        continue;
                    px[i * 4] = (byte)(r / n);
                    px[i * 4 + 1] = (byte)(g / n);
                    px[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            }
            if (next.Count == 0)
                break;
            foreach (var i in next)
                filled[i] = true;
        }
    }

    private unsafe Texture2D Upload(Picture picture, byte[] pixels)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            if (picture.Mipmapped)
            {
                // Bilinear within the nearest of the smaller copies, not blended between two:
                // the pictures are drawn at one size (or close to it), where the two look alike,
                // and a software renderer draws it for about a sixth less.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            else
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            textures[picture.Id] = new Entry
            {
                Texture = tex,
                Picture = picture,
                LastDrawn = frame,
                Opaque = AllOpaque(pixels, picture.Width * picture.Height),
                OpaqueMiddle = MiddleOpaque(pixels, picture.Width, picture.Height, picture.Border),
            };
            ResidentBytes += GpuBytes(picture);
            // The texture holds the picture now; a picture that can be drawn again need not
            // keep its pixels in the process as well.
            picture.ReleasePixels();
            return tex;
        }
        finally
        {
            handle.Free();
            // The pixels were taken from the picture (or copied from it) for this upload alone.
            PixelBuffers.Return(pixels);
        }
    }

    public void Dispose()
    {
        foreach (var e in textures.Values)
            Raylib.UnloadTexture(e.Texture);
        textures.Clear();
    }
}
