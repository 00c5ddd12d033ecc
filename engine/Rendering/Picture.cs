namespace Pebblegrove.Engine;

/// <summary>
/// A picture made by code: RGBA pixels (straight alpha, row 0 at the top), drawn at
/// <see cref="PixelsPerUnit"/> pixels per world unit. Pixels are made on first use, so building
/// the whole set of pictures costs nothing until one is drawn.
/// </summary>
public sealed class Picture
{
    // Process-wide on purpose: ids stay unique across engines (clips and pictures are shared by them).
    private static int nextId;
    private readonly Func<byte[]>? generate;
    private readonly object gate = new();
    private byte[]? pixels;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    /// <summary>
    /// False for a picture that is always drawn larger than its pixels (a backdrop kept at half
    /// size): a host needs no smaller copies of it for filtering.
    /// </summary>
    public bool Mipmapped { get; init; } = true;

    /// <summary>
    /// The one scene that draws this picture (the map's level buttons, Home's clouds), or null
    /// when any may: a host that holds pictures for drawing lets it go while another is shown.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>Nine-slice insets in pixels (left, top, right, bottom); zero when the picture stretches whole.</summary>
    public (int left, int top, int right, int bottom) Border { get; init; }

    public Picture(string name, int width, int height, float pixelsPerUnit, Func<byte[]> generate)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        this.generate = generate;
    }

    public Picture(string name, int width, int height, float pixelsPerUnit, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        pixels = rgba;
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public bool HasPixels => pixels != null;

    /// <summary>True when the pixels can be made again after <see cref="ReleasePixels"/>.</summary>
    public bool CanRemake => generate != null;

    /// <summary>
    /// Lets the kept pixels go (a host that has them on the GPU needs no copy); the next read of
    /// <see cref="Pixels"/> makes them again. Pictures given as fixed pixels keep them.
    /// </summary>
    public void ReleasePixels()
    {
        if (generate == null)
            return;
        lock (gate)
            pixels = null;
    }

    /// <summary>The pixels, made now if they were not made yet (thread-safe).</summary>
    public byte[] Pixels
    {
        get
        {
            // One read of the field: another thread may let the pixels go in between.
            var kept = pixels;
            if (kept != null)
                return kept;
            lock (gate)
            {
                pixels ??= generate!();
                if (pixels.Length != Width * Height * 4)
                    throw new InvalidOperationException(
                        $"picture {Name} made {pixels.Length} bytes for {Width}x{Height}"
                    );
                return pixels;
            }
        }
    }

    /// <summary>
    /// The pixels for the caller to keep and change (made now if needed); the picture forgets them
    /// and makes them again if read later. Pictures given as fixed pixels hand out a copy.
    /// </summary>
    public byte[] TakePixels()
    {
        if (generate == null)
            return (byte[])Pixels.Clone();
        lock (gate)
        {
            var taken = Pixels;
            pixels = null;
            return taken;
        }
    }

    public override string ToString() => Name;
}
