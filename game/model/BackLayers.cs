namespace Pebblegrove.Game.Model;

/// <summary>
/// The layers the back key goes through, top first: a full-screen ad, an overlay over the board
/// (a winning line being shown), the play screen's popups, the screen itself (the settings of home,
/// the map's popups).
/// </summary>
public static class BackLayers
{
    public const int Screen = 0,
        Popup = 1,
        Overlay = 2,
        Ad = 3;
}
