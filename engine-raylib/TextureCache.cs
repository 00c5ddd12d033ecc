using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Pebblegrove.Engine;
using Raylib_cs;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// GPU textures for pictures. Pixels are made on worker threads (so the first frame does not wait
/// for every picture), their transparent edges are bled with the neighbouring colour (so filtering
/// and mipmaps show no dark fringe), and they are uploaded on the main thread with mipmaps and
/// trilinear filtering, which gives smooth edges even where multisampling does nothing.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly HashSet<int> requested = new();
    private readonly ConcurrentQueue<(Picture picture, byte[] pixels)> ready = new();
    private int inFlight;

    /// <summary>When set, pictures are made on the calling thread (screenshots of the first frame).</summary>
    public bool Synchronous { get; set; }

    public int Pending => Volatile.Read(ref inFlight);

    public bool TryGet(Picture picture, out Texture2D texture)
    {
        if (textures.TryGetValue(picture.Id, out texture))
            return true;
        if (requested.Add(picture.Id))
        {
            if (Synchronous)
            {
                texture = Upload(picture, Prepare(picture));
                return true;
            }
            Interlocked.Increment(ref inFlight);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try
                {
                    ready.Enqueue((picture, Prepare(picture)));
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine(
                        $"Picture {picture.Name} could not be made: {e.Message}"
                    );
                    Interlocked.Decrement(ref inFlight);
                }
            });
        }
        return false;
    }

    /// <summary>Uploads what the workers have finished; call once per frame on the main thread.</summary>
    public void UploadReady()
    {
        while (ready.TryDequeue(out var item))
        {
            Upload(item.picture, item.pixels);
            Interlocked.Decrement(ref inFlight);
        }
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
        var src = picture.Pixels;
        var px = (byte[])src.Clone();
        Bleed(px, picture.Width, picture.Height);
        return px;
    }

    /// <summary>Gives fully transparent pixels the colour of an opaque neighbour, a few passes deep.</summary>
    internal static void Bleed(byte[] px, int w, int h)
    {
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
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            textures[picture.Id] = tex;
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
