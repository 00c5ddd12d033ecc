namespace Pebblegrove.Engine;

/// <summary>
/// Large pixel arrays given back once their picture is on the GPU, held weakly, so that pictures
/// drawn one after another (a scene's backdrop, the map's tiles) reuse each other's arrays instead
/// of each leaving its own behind; the next full collection lets them all go.
/// </summary>
public static class PixelBuffers
{
    // Arrays this long or longer live in the large object heap, which only a full collection frees.
    private const int PooledFrom = 85_000;
    private const int MostKept = 8;

    // Process-wide on purpose: any engine's pictures may reuse the arrays; every use takes the lock.
    private static readonly List<WeakReference<byte[]>> spare = new();

    /// <summary>An array of exactly <paramref name="length"/> bytes, all zero.</summary>
    public static byte[] Rent(int length)
    {
        if (length >= PooledFrom)
        {
            lock (spare)
            {
                for (var i = spare.Count - 1; i >= 0; i--)
                {
                    if (!spare[i].TryGetTarget(out var kept))
                    {
                        spare.RemoveAt(i);
                        continue;
                    }
                    if (kept.Length != length)
                        continue;
                    spare.RemoveAt(i);
                    Array.Clear(kept);
                    return kept;
                }
            }
        }
        return new byte[length];
    }

    /// <summary>Hands an array back; nothing may use it after.</summary>
    public static void Return(byte[] pixels)
    {
        if (pixels.Length < PooledFrom)
            return;
        lock (spare)
        {
            if (spare.Count >= MostKept)
                spare.RemoveAt(0);
            spare.Add(new WeakReference<byte[]>(pixels));
        }
    }
}
