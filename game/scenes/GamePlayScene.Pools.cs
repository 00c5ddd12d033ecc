namespace Pebblegrove.Game;

public static partial class GamePlayScene
{
    static partial void BuildPools(Context ctx)
    {
        // The pools outlive their first scene; a later play scene keeps using them and their objects.
        if (PoollingManager.IsLive(GameEngine.Current))
            return;
        var go = new GameObject("PoollingManager");
        go.AddComponent<PoollingManager>().UseDefaultTemplates();
    }
}
