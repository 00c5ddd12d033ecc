using Pebblegrove.Game.Artwork;

namespace Pebblegrove.Game.Scenes;

public static partial class GamePlayScene
{
    /// <summary>A meadow behind everything, and a soft panel behind the ten rows of the play window.</summary>
    static partial void BuildWorld(Context ctx)
    {
        var meadow = new GameObject(ctx.engine, "Meadow");
        meadow.transform.localPosition = new Vector3(0, 0, 20);
        var sky = meadow.AddComponent<SpriteRenderer>();
        sky.sprite = BoardArt.Meadow;
        sky.sortingLayerName = "Background";
        sky.sortingOrder = 0;
        // Sky and grass are bands across the picture, so it can be stretched as wide as any window
        // (the view is 11.6 units tall; 48 wide covers a window four times as wide as tall).
        sky.size = new Vector2(48, 11.8f);

        var panel = new GameObject(ctx.engine, "BoardPanel");
        panel.transform.localPosition = new Vector3(0, BoardY + 0.345f, 10);
        var back = panel.AddComponent<SpriteRenderer>();
        back.sprite = BoardArt.WindowPanel;
        back.sortingLayerName = "Background";
        back.sortingOrder = 1;
        back.size = new Vector2(9 * 0.69f + 0.24f, 10 * 0.69f + 0.24f);
    }
}
