namespace Pebblegrove.Game;

public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        SceneKit.CreateCamera();
        SceneKit.CreateCanvas("Canvas", "UI", 0);
    }
}
