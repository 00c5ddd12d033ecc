namespace Pebblegrove.Game;

/// <summary>The booster shop of the play screen.</summary>
public sealed class ShopControll : Component
{
    public enum StateShop
    {
        NOTHING = 0,
        SHOP = 1,
        NOTIFY = 2,
    }

    public static StateShop dialogState = StateShop.NOTHING;
}
