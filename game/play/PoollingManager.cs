namespace Pebblegrove.Game;

/// <summary>Pools of the short visual effects; one instance survives scene changes.</summary>
public sealed class PoollingManager : Component
{
    public static PoollingManager? poollingManager;

    public void GetToPool(TileBlock.TypeBlock typeBlock, Vector3 pos) { }

    public void GetEffectScore(Vector3 pos, int score) { }

    public void GetPoolEffectLock(Vector2 position) { }

    public void GetPoolEffectCollectItem(Vector2 position) { }

    public void GetPoolEffectStarTop(Vector2 position) { }
}
