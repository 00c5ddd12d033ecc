/*
 * Checks drawing and PNG encoding against results worked out separately: areas from geometry,
 * coverage from the shapes' signed distances, blends by hand and a PNG unpacked step by step. A
 * Raster keeps its channels in float planes indexed by y * width + x, and the tests read those
 * planes directly after Fill or Blend. The shape lists feed the theories, with CulledShapes
 * serving two of them. Rented rasters must be given back with Return once their pixels have been
 * read.
 */
using System.IO.Compression;

namespace Pebblegrove.Game.Tests.Pictures;

public class RasterTests
{
    /// <summary>
    /// Each area is the exact one in square pixels. The rounded rectangle has half sizes 70 and 40,
    /// so it is 140 x 80 less what its corners of radius 20 cut off, about 10857. The ring's width
    /// of 10 is centred on radius 50, hence 45 to 55. New shapes must lie wholly inside the 200 x
    /// 200 raster, or the clipped part would be missing from the sum.
    /// </summary>
    public static IEnumerable<object[]> Areas =>
        new (string name, Shape shape, double area)[]
        {
            ("circle", Shape.Circle(100, 100, 60), Math.PI * 60 * 60),
            ("ellipse", Shape.Ellipse(100, 100, 80, 30), Math.PI * 80 * 30),
            (
                "rounded rect",
                Shape.RoundRect(100, 100, 70, 40, 20),
                140 * 80 - (4 - Math.PI) * 20 * 20
            ),
            (
                "triangle",
                Shape.Triangle(new(20, 180), new(180, 180), new(100, 20)),
                160 * 160 / 2.0
            ),
            ("ring", Shape.Ring(100, 100, 50, 10), Math.PI * (55 * 55 - 45 * 45)),
            ("capsule", Shape.Line(40, 100, 160, 100, 30), 120 * 30 + Math.PI * 15 * 15),
            (
                "square with a hole",
                Shape.Rect(20, 20, 180, 180).Subtract(Shape.Circle(100, 100, 40)),
                160 * 160 - Math.PI * 40 * 40
            ),
        }.Select(c => new object[] { c.name, c.shape, c.area });

    [Theory]
    [MemberData(nameof(Areas))]
    public void Filled_coverage_adds_up_to_the_shapes_area(string name, Shape shape, double area)
    {
        var r = new Raster(200, 200);
        r.Fill(shape, Color.white);
        // An opaque colour leaves plain coverage from 0 to 1 in A, so the sum is the area. Adding
        // as double avoids rounding drift over 40000 values.
        var sum = r.A.Sum(a => (double)a);
        Assert.True(Math.Abs(sum - area) / area < 0.01, $"{name}: covered {sum:F0} of {area:F0}");
    }

    /// <summary>
    /// The last value is the width in pixels over which the edge fades; entries above 1 are
    /// measured only by the block-skipping test.
    /// </summary>
    public static IEnumerable<object[]> CulledShapes =>
        new (string name, Shape shape, float soft)[]
        {
            ("star", Shape.Star(100, 100, 5, 90, 40), 1),
            ("blob", Shape.Blob(100, 100, 70, 0.15f, 3, 7), 1),
            ("arc", Shape.Arc(100, 100, 70, 0.3f, 4f, 14), 1),
            ("blurred rounded rect", Shape.RoundRect(100, 100, 60, 50, 20), 24),
            (
                "rotated polyline",
                Shape
                    .Polyline(6, new(20, 20), new(60, 150), new(120, 40), new(180, 170))
                    .Rotate(100, 100, 0.4f),
                2
            ),
        }.Select(c => new object[] { c.name, c.shape, c.soft });

    [Theory]
    [MemberData(nameof(CulledShapes))]
    public void Skipping_blocks_gives_the_same_pixels_as_measuring_every_one(
        string name,
        Shape shape,
        float soft
    )
    {
        // The fill only measures whole blocks of pixels when it cannot tell; compare with every pixel measured.
        var r = new Raster(200, 200);
        r.Fill(shape, Color.white, soft);
        var worst = 0f;
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                // The distance is negative inside and taken at the pixel's centre. With soft 1,
                // distances of -0.5, 0 and 0.5 give 1, 0.5 and 0; with soft 24 the ramp runs from
                // -12 to 12.
                var t = Math.Clamp(0.5f - shape.Sdf(x + 0.5f, y + 0.5f) / soft, 0, 1);
                // Wide edges follow a smooth curve instead of a straight ramp, so 0.25 becomes
                // about 0.16. This formula and its 1.5 limit must agree with what Fill does.
                if (soft > 1.5f)
                    t = t * t * (3 - 2 * t);
                worst = MathF.Max(worst, MathF.Abs(t - r.A[y * 200 + x]));
            }
        }
        // The limit is one step of an 8-bit channel.
        Assert.True(worst < 1 / 255f, $"{name}: off by {worst}");
    }

    [Theory]
    [MemberData(nameof(CulledShapes))]
    public void Edge_coverage_is_close_to_the_true_coverage(string name, Shape shape, float soft)
    {
        // Against coverage counted on a 6 x 6 grid inside each pixel: a smoothed edge stays close to it,
        // a hard (in or out) edge would be off by up to a whole pixel.
        if (soft > 1)
            return;
        var r = new Raster(200, 200);
        r.Fill(shape, Color.white);
        var worst = 0f;
        var total = 0f;
        var edge = 0;
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x < 200; x++)
            {
                var inside = 0;
                for (var j = 0; j < 6; j++)
                for (var i = 0; i < 6; i++)
                    if (shape.Sdf(x + (i + 0.5f) / 6, y + (j + 0.5f) / 6) < 0)
                        inside++;
                // Pixels wholly outside or inside are skipped, so that they do not dilute the mean
                // error of the edge.
                if (inside is 0 or 36)
                    continue;
                var err = MathF.Abs(inside / 36f - r.A[y * 200 + x]);
                worst = MathF.Max(worst, err);
                total += err;
                edge++;
            }
        }
        // With no edge pixels at all the mean is NaN and the check fails rather than passing
        // unmeasured.
        Assert.True(
            total / edge < 0.06f,
            $"{name}: mean error {total / edge:F3} on {edge} edge pixels"
        );
        Assert.True(worst < 0.4f, $"{name}: worst error {worst:F2}");
    }

    [Fact]
    public void Blend_modes_composite_over_keep_coverage_atop_and_cut_away()
    {
        // The three pixels start blank and are used in sequence; later checks build on what
        // earlier blends left in pixels 0 and 1.
        var r = new Raster(3, 1);
        var half = Color.Hex(0xff0000, 0.5f);
        r.Blend(0, 0, Color.Hex(0x0000ff), 1f);
        r.Blend(0, 0, half, 1f);
        // Half red over solid blue: solid purple.
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (r.R[0], r.G[0], r.B[0], r.A[0]));
        // Over nothing, a half colour stays half and keeps its own colour (straight alpha).
        r.Blend(1, 0, half, 1f);
        Assert.Equal((1f, 0.5f), (r.R[1], r.A[1]));
        // Atop paints only where something is, without changing coverage.
        r.Blend(2, 0, Color.white, 1f, BlendMode.Atop);
        Assert.Equal(0f, r.A[2]);
        // Pixel 1 is red at coverage 0.5. Green at strength 0.5 mixes the colours evenly, while
        // alpha stays at 0.5.
        r.Blend(1, 0, Color.Hex(0x00ff00), 0.5f, BlendMode.Atop);
        Assert.Equal((0.5f, 0.5f, 0.5f), (r.R[1], r.G[1], r.A[1]));
        // Erasing at 0.25 lowers the full coverage of pixel 0 from 1 to 0.75.
        r.Blend(0, 0, Color.white, 0.25f, BlendMode.Erase);
        Assert.Equal(0.75f, r.A[0]);
        // Outside the raster nothing happens and nothing fails.
        r.Blend(-1, 0, Color.white, 1f);
        r.Blend(3, 0, Color.white, 1f);
    }

    [Fact]
    public void Gradients_run_between_their_stops()
    {
        // The axis runs straight down, so x has no effect. At y = 25 the colour is halfway between
        // the stops at 0 and 0.5; positions before 0 or past 100 keep the end colours.
        var p = Paint.Linear(0, 0, 0, 100, (0, Color.black), (0.5f, Color.white), (1, Color.black));
        Assert.Equal(Color.black, p.At(50, -20));
        Assert.Equal(0.5f, p.At(50, 25).r, 3);
        Assert.Equal(Color.white, p.At(0, 50));
        Assert.Equal(Color.black, p.At(0, 130));
        var radial = Paint.Radial(10, 10, 10, Color.white, Color.black);
        // The point is 5 from the centre with a radius of 10, hence halfway.
        Assert.Equal(0.5f, radial.At(15, 10).r, 3);
    }

    [Fact]
    public void PNG_holds_the_pixels_with_correct_checksums()
    {
        // This is the standard CRC-32 check value. Crc32 leaves the final inversion to its caller,
        // which is why the result is XORed here and for each chunk below.
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8) ^ 0xFFFFFFFF);
        var w = 5;
        var h = 3;
        // As 37 is odd, the 60 bytes are all different, so a misplaced byte shows up.
        var rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 37 % 256)).ToArray();
        var png = Png.Encode(w, h, rgba);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var at = 8;
        var idat = new MemoryStream();
        var types = new List<string>();
        // A chunk is a four-byte length with the highest byte first, a four-byte type, the body
        // and a four-byte checksum, so the step is 12 + len. The 13-byte IHDR at 8 puts the next
        // chunk at 33.
        while (at < png.Length)
        {
            var len = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // The checksum covers the type and the body but not the length.
            var body = png.AsSpan(at + 4, 4 + len);
            var crc = (uint)(
                (png[at + 8 + len] << 24)
                | (png[at + 9 + len] << 16)
                | (png[at + 10 + len] << 8)
                | png[at + 11 + len]
            );
            Assert.Equal(Png.Crc32(body) ^ 0xFFFFFFFF, crc);
            if (type == "IHDR")
                Assert.Equal(
                    (w, h, 8, 6),
                    ((png[at + 8] << 24) | png[at + 11], png[at + 15], png[at + 16], png[at + 17])
                );
            if (type == "IDAT")
                idat.Write(png, at + 8, len);
            types.Add(type);
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        // Writing left the position at the end; without the rewind the decompressor would find
        // nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var lines = raw.ToArray();
        var stride = w * 4;
        var decoded = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each row starts with a filter byte, making it 21 bytes long here; 2 means the row is
            // stored as differences from the row above.
            Assert.Equal(2, lines[y * (stride + 1)]);
            // Undoes the filter by adding the decoded byte above, wrapping at 256: 200 + 100 gives
            // 44. The first row has nothing above and adds 0, and rows must be decoded from the
            // top down.
            for (var i = 0; i < stride; i++)
                decoded[y * stride + i] = (byte)(
                    lines[y * (stride + 1) + 1 + i] + (y > 0 ? decoded[(y - 1) * stride + i] : 0)
                );
        }
        Assert.Equal(rgba, decoded);
        // A 4 x 4 picture needs 64 bytes. Throws accepts exactly ArgumentException, not a type
        // derived from it.
        Assert.Throws<ArgumentException>(() => Png.Encode(4, 4, new byte[10]));
    }

    [Fact]
    public void A_reused_raster_starts_blank_and_draws_like_a_new_one()
    {
        static void Draw(Raster r)
        {
            r.Fill(Shape.Circle(30, 20, 14), new Color(0.9f, 0.3f, 0.2f, 0.8f));
            r.Fill(Shape.Rect(5, 5, 25, 35), new Color(0.1f, 0.6f, 0.9f, 0.5f), 3f);
        }
        var fresh = new Raster(60, 40);
        Draw(fresh);
        // A larger raster painted solid and given back: its planes are what the next one draws into.
        var used = Raster.Rent(80, 50);
        used.Fill(Shape.Rect(0, 0, 80, 50), new Color(1, 1, 1, 1));
        used.Return();
        var reused = Raster.Rent(60, 40);
        // Only the first 2400 values are checked, because a reused plane may be longer than this
        // raster needs.
        Assert.All(reused.A.Take(60 * 40), a => Assert.Equal(0f, a));
        Draw(reused);
        Assert.Equal(fresh.ToBytes(), reused.ToBytes());
        Assert.Equal(fresh.ToBytesHalf(), reused.ToBytesHalf());
        // Given back only after the last read, since another renter may then draw into the same
        // planes.
        reused.Return();
    }
}
