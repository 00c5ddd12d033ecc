using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

public class TextureEvictionTests
{
    private static Picture Drawn(string name, int size, string? scene = null) =>
        new(name, size, size, size, () => new byte[size * size * 4]) { Scene = scene };

    [Theory]
    // A small picture any scene may draw stays, drawn or not: a level may need it at any moment.
    [InlineData(64, null, "GamePlay", false, false)]
    // A large one the new scene has not drawn goes; drawn, it stays.
    [InlineData(400, null, "GamePlay", false, true)]
    [InlineData(400, null, "GamePlay", true, false)]
    // One that only the map draws goes while a level or Home is shown, and stays on the map.
    [InlineData(64, "Level", "GamePlay", false, true)]
    [InlineData(64, "Level", "Home", false, true)]
    [InlineData(64, "Level", "Level", false, false)]
    [InlineData(64, "Level", "GamePlay", true, false)]
    public void A_picture_leaves_the_GPU_when_large_or_of_another_scene_and_not_drawn(
        int size,
        string? scene,
        string shown,
        bool drawn,
        bool goes
    ) =>
        Assert.Equal(
            goes,
            TextureCache.LetGo(Drawn("p", size, scene), !drawn, shown, 400 * 400 * 4)
        );

    [Fact]
    public void A_picture_that_cannot_be_made_again_stays()
    {
        var given = new Picture("given", 64, 64, 64, new byte[64 * 64 * 4]) { Scene = "Level" };
        Assert.False(TextureCache.LetGo(given, true, "GamePlay", 1));
    }
}
