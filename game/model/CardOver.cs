namespace Pebblegrove.Game.Model;

/// <summary>
/// Whether a card that covers every screen (help, About) is up: the board takes no tap and no key
/// meanwhile, as under a popup. One per engine; absent, nothing covers the board.
/// </summary>
public sealed class CardOver
{
    public bool Up { get; set; }

    public static bool IsUp(GameEngine engine) => engine.Services.Find<CardOver>()?.Up == true;

    public static void Set(GameEngine engine, bool up) =>
        engine.Services.GetOrAdd(() => new CardOver()).Up = up;
}
