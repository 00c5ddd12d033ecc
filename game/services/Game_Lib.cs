namespace Pebblegrove.Game;

/// <summary>The app-wide services object: first-run values, store pages, the online test, the ads controller.</summary>
public sealed class Game_Lib : Component
{
    public static Game_Lib? game_Lib;

    public GMAdsController? gmAdsController;
    public string packageName = "";
    public string nameDeveloper = "";
    public float timeFullScene = 60;

    public bool IsInternetConnection() => false;

    public void Rate() { }
}
