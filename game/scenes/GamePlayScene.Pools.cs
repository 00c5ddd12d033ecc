namespace Pebblegrove.Game;

public static partial class GamePlayScene
{
    static partial void BuildPools(Context ctx)
    {
        // The pools outlive their first scene; a later play scene keeps using them and their objects.
        if (PoollingManager.IsLive(ctx.engine))
            return;
        var go = new GameObject(ctx.engine, "PoollingManager");
        go.AddComponent<PoollingManager>().UseDefaultTemplates();
    }
}
