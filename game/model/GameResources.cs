namespace Pebblegrove.Game.Model;

/// <summary>Hooks the game's embedded level files into an engine's text resources.</summary>
public static class GameResources
{
    public static void Install(TextResources resources) =>
        resources.AddEmbedded(typeof(GameResources).Assembly, "levels/", ".json");
}
