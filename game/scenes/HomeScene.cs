namespace Pebblegrove.Game;

public static class HomeScene
{
    public static void Build(Scene scene)
    {
        SceneKit.CreateCamera();
        SceneKit.CreateCanvas("Canvas", "UI", 0);
    }
}
