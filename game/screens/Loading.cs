using System.Collections;

namespace Pebblegrove.Game;

/// <summary>The loading overlay: two doors that close over a scene change and open on the new scene.</summary>
public sealed class Loading : Component
{
    public static Loading? loading;

    public void UnLoading() { }

    public void LoadingScene(string nameScene) => engine.Scenes.LoadSceneAsync(nameScene);

    public IEnumerator ShowLoading(string nameScene)
    {
        engine.Scenes.LoadSceneAsync(nameScene);
        yield break;
    }

    public IEnumerator HideLoading()
    {
        yield break;
    }
}
