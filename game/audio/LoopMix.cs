using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pebblegrove.Game.Audio;

/// <summary>
/// The notes of a looping tune, mixed a block at a time straight into its compressed clip, so the
/// whole tune is never held as samples.
///
/// The loop is mixed as a circle: before its start, the mix plays its own last seconds, so the notes
/// still ringing at the end, and the room's echoes of them, are already sounding when the loop
/// begins, exactly as they do when it comes round again. What lies past the end is dropped: it
/// has already been heard at the start. The clip then starts a few milliseconds in, on the sample
/// nearest silence, so that a fresh start does not click either.
/// </summary>
public sealed class LoopMix
{
    private const int Block = 4096;

    /// <summary>How far past the loop's first beat its clip may start, looking for a quiet sample.</summary>
    private const double StartSearchSeconds = 0.01;

    private readonly record struct Placed(
        int start,
        Voice? voice,
        double f,
        int n,
        float[]? sound,
        float amp,
        float send
    )
    {
        public int Length => sound?.Length ?? Instruments.RenderedLength(n);
    }

    private readonly List<Placed> placed = new();

    public int rate { get; }

    /// <summary>Samples in one time round the loop.</summary>
    public int length { get; }

    public LoopMix(int rate, double seconds)
    {
        this.rate = rate;
        length = (int)Math.Round(seconds * rate);
    }

    /// <summary>
    /// A note of <paramref name="voice"/> at <paramref name="t"/> seconds from the loop's start
    /// (wrapped round it), <paramref name="send"/> of it into the room.
    /// </summary>
    public void Note(double t, Voice voice, double f, double seconds, double amp, double send)
    {
        var n = (int)Math.Round(seconds * rate);
        if (n > 1 && amp != 0)
            placed.Add(new Placed(Start(t), voice, f, n, null, (float)amp, (float)send));
    }

    /// <summary>A ready-made sound (a drum) at <paramref name="t"/> seconds.</summary>
    public void Hit(double t, float[] sound, double amp, double send)
    {
        if (amp != 0)
            placed.Add(new Placed(Start(t), null, 0, 0, sound, (float)amp, (float)send));
    }

    private int Start(double t)
    {
        var s = (int)Math.Round(t * rate) % length;
        return s < 0 ? s + length : s;
    }

    /// <summary>
    /// Mixes the loop through <paramref name="room"/> (its answer scaled by <paramref name="wet"/>),
    /// scales the whole by <paramref name="gain"/> and keeps it as QOA, pinned for a device to
    /// stream from. The mix is made here, in order; each stretch of it is encoded on a worker of its
    /// own as soon as it is mixed, at most <paramref name="encoders"/> at a time.
    /// </summary>
    public AudioClip Render(string name, Reverb room, double wet, double gain, int encoders = 3)
    {
        var events = placed.OrderBy(p => p.start).ToList();
        var longest = events.Count == 0 ? 1 : events.Max(p => p.Length);
        // Everything that rings on past the end, and the room's echoes of it, is heard before the start.
        var lead = longest + (int)Math.Ceiling(room.silentAfter * rate);
        if (lead >= length)
            throw new InvalidOperationException(
                $"{name}: the loop is shorter than its longest ring"
            );
        var searchLength = Math.Max(1, (int)(StartSearchSeconds * rate));
        // The lead-in starts on a whole block, so the loop's start is the start of a block.
        var from = -(lead + Block - 1) / Block * Block;
        // Past the end, the loop's first notes again, for the few samples the clip starts late.
        var circle = events
            .Where(p => p.start >= length + from)
            .Select(p => p with { start = p.start - length })
            .Concat(events)
            .Concat(
                events
                    .Where(p => p.start < searchLength + Block)
                    .Select(p => p with { start = p.start + length })
            )
            .ToList();

        var size = (int)BitOperations.RoundUpToPowerOf2((uint)(Block + longest));
        var dry = new float[size];
        var sent = new float[size];
        var mask = size - 1;
        var cache = new NoteCache(1 << 18, rate);
        var output = new float[Block];
        var wetBlock = new float[Block];
        // The last frame's worth of the lead-in: the end of the loop, which primes the encoder.
        var before = new float[Qoa.FrameLength + searchLength];
        using var encoding = new Encoding(length, rate, encoders);
        var next = 0;
        var late = -1;
        var g = (float)gain;
        var w = (float)wet;
        // A high-pass far under hearing keeps the mix centred on zero: going round and round, a
        // loop then averages exactly nothing, whatever its drums and decaying notes lean to.
        var pole = (float)(1 - 2 * Math.PI * 12 / rate);
        float lastIn = 0,
            lastOut = 0;
        for (var p = from; late < 0 || p < length + late; p += Block)
        {
            for (; next < circle.Count && circle[next].start < p + Block; next++)
            {
                var e = circle[next];
                var sound = e.sound ?? cache.Get(e.voice!, e.f, e.n);
                Add(dry, e.start & mask, sound, e.amp);
                if (e.send != 0)
                    Add(sent, e.start & mask, sound, e.amp * e.send);
            }
            // Blocks start on whole blocks and the ring is a whole number of them, so a block never wraps.
            var k = p & mask;
            room.Process(sent.AsSpan(k, Block), wetBlock);
            for (var i = 0; i < Block; i++)
            {
                var x = g * (dry[k + i] + w * wetBlock[i]);
                lastOut = x - lastIn + pole * lastOut;
                lastIn = x;
                output[i] = lastOut;
            }
            dry.AsSpan(k, Block).Clear();
            sent.AsSpan(k, Block).Clear();
            if (p < 0)
            {
                // Keep the latest samples of the lead-in.
                var keep = Math.Min(Block, before.Length);
                before.AsSpan(keep).CopyTo(before);
                output.AsSpan(Block - keep).CopyTo(before.AsSpan(before.Length - keep));
                continue;
            }
            var start = 0;
            if (p == 0)
            {
                late = QuietestStart(output.AsSpan(0, searchLength));
                var primer = new float[Qoa.FrameLength];
                before.AsSpan(searchLength + late).CopyTo(primer);
                output.AsSpan(0, late).CopyTo(primer.AsSpan(primer.Length - late));
                encoding.Begin(primer);
                start = late;
            }
            var end = Math.Min(Block, length + late - p);
            encoding.Add(output.AsSpan(start, end - start));
        }
        return AudioClip.FromQoa(name, encoding.Finish());
    }

    /// <summary>
    /// The clip's bytes, filled in stretches of whole frames, each encoded on a worker while the
    /// next is mixed. The stretches' sample buffers are reused, so at most a few are held at once.
    /// </summary>
    private sealed class Encoding : IDisposable
    {
        private const int StretchFrames = 16;
        private readonly byte[] bytes;
        private readonly int length;
        private readonly int rate;
        private readonly SemaphoreSlim free;
        private readonly Stack<float[]> spare = new();
        private readonly List<Task> work = new();
        private float[] current = [];
        private float[] before = [];
        private int filled;
        private int first;

        public Encoding(int length, int rate, int encoders)
        {
            this.length = length;
            this.rate = rate;
            bytes = Qoa.Start(length, pinned: true);
            free = new SemaphoreSlim(Math.Max(1, encoders));
        }

        /// <summary>Starts the first stretch, primed by the sound that comes before the loop's start.</summary>
        public void Begin(float[] primer)
        {
            before = primer;
            current = Take();
        }

        public void Add(ReadOnlySpan<float> samples)
        {
            while (samples.Length > 0)
            {
                var take = Math.Min(samples.Length, current.Length - filled);
                samples[..take].CopyTo(current.AsSpan(filled));
                filled += take;
                samples = samples[take..];
                if (filled == current.Length || first + filled == length)
                    Send();
            }
        }

        private void Send()
        {
            var (samples, count, at, primer) = (current, filled, first, before);
            // The next stretch is primed by the end of this one (which is then a whole one).
            if (at + count < length)
                before = samples.AsSpan(count - Qoa.FrameLength, Qoa.FrameLength).ToArray();
            work.Add(
                Task.Run(() =>
                {
                    try
                    {
                        Qoa.EncodeFrames(bytes, rate, at, samples.AsSpan(0, count), primer);
                    }
                    finally
                    {
                        Give(samples);
                    }
                })
            );
            first += count;
            filled = 0;
            current = first < length ? Take() : [];
        }

        public byte[] Finish()
        {
            if (first != length)
                throw new InvalidOperationException($"{first} samples of {length} were mixed");
            Task.WaitAll(work);
            return bytes;
        }

        private float[] Take()
        {
            free.Wait();
            lock (spare)
                return spare.Count > 0 ? spare.Pop() : new float[StretchFrames * Qoa.FrameLength];
        }

        private void Give(float[] samples)
        {
            lock (spare)
                spare.Push(samples);
            free.Release();
        }

        public void Dispose()
        {
            // A mix that failed part way still lets its stretches finish before their buffers go.
            try
            {
                Task.WaitAll(work);
            }
            catch (AggregateException) { }
            free.Dispose();
        }
    }

    // The sample nearest silence, where a clip can start from nothing without a click.
    private static int QuietestStart(ReadOnlySpan<float> s)
    {
        var best = 0;
        for (var i = 1; i < s.Length; i++)
            if (Math.Abs(s[i]) < Math.Abs(s[best]))
                best = i;
        return best;
    }

    // Adds a sound into a ring of samples, going round its end if need be.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(float[] ring, int at, ReadOnlySpan<float> sound, float amp)
    {
        var first = Math.Min(sound.Length, ring.Length - at);
        Scaled(ring.AsSpan(at, first), sound[..first], amp);
        if (first < sound.Length)
            Scaled(ring.AsSpan(0, sound.Length - first), sound[first..], amp);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scaled(Span<float> target, ReadOnlySpan<float> sound, float amp)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && target.Length >= Vector<float>.Count)
        {
            var a = new Vector<float>(amp);
            var width = Vector<float>.Count;
            for (; i <= target.Length - width; i += width)
            {
                var t = new Vector<float>(target[i..]);
                (t + a * new Vector<float>(sound[i..])).CopyTo(target[i..]);
            }
        }
        for (; i < target.Length; i++)
            target[i] += amp * sound[i];
    }
}
