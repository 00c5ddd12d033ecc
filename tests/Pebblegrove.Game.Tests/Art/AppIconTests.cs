/*
 * Draws the application icon at each size the game lists and samples a few pixels to see that its
 * parts are there. Places are given as shares of the side, so one set of checks serves all sizes,
 * and colours are tested against loose limits.
 */
namespace Pebblegrove.Game.Tests.Pictures;

public class AppIconTests
{
    public static TheoryData<int> Sizes => [.. Art.AppIconSizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_shows_the_rabbit_on_its_tile(int size)
    {
        var pixels = Art.AppIcon(size);
        Assert.Equal(size * size * 4, pixels.Length);
        // The pixel at a place given as a share of the icon's side.
        (int r, int g, int b, int a) At(float x, float y)
        {
            // Pixels are stored row by row, four bytes each. At size 16, (0.5, 0.66) is column 8,
            // row 10, so the index is (10 * 16 + 8) * 4 = 672. Shares must stay below 1.
            var i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        Assert.True(At(0, 0).a < 26, $"{size}: the corner is not left clear");
        var tile = At(0.12f, 0.75f);
        Assert.True(
            tile.a > 240 && tile.g > tile.r + 40 && tile.g > tile.b + 40,
            $"{size}: no green tile beside the face: {tile}"
        );
        var face = At(0.5f, 0.66f);
        Assert.True(
            face.a > 240 && Math.Min(face.r, Math.Min(face.g, face.b)) > 200,
            $"{size}: the face is not white: {face}"
        );
        foreach (var x in new[] { 0.36f, 0.64f })
        {
            var ear = At(x, 0.3f);
            Assert.True(ear.a > 240 && ear.r > 180, $"{size}: no ear at {x}: {ear}");
            // Eyes sit slightly nearer the middle than the ears, at 0.40 and 0.60.
            var eye = At(x + (x < 0.5f ? 0.04f : -0.04f), 0.625f);
            Assert.True(
                Math.Max(eye.r, Math.Max(eye.g, eye.b)) < 110,
                $"{size}: no dark eye at {x}: {eye}"
            );
        }
    }
}
