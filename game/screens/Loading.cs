using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The loading overlay: two doors that close over a scene change while the next scene loads, and
/// open again (<see cref="UnLoading"/>) as soon as the engine says that scene has loaded, whatever
/// the scene. It is made once, in the first scene, and lives on; the doors stay shut over that
/// first scene until its start-up sequence has loaded the next.
/// </summary>
public sealed class Loading : Component, ISceneCover
{
    public Text txtLoading = null!;
    public RectTransform imgLeft = null!,
        imgRight = null!;
    public float timeMoveDoor = 0.25f;
    public Vector2 startLeft,
        startRight,
        endLeft,
        endRight;
    public float timeLoad = 0.25f;

    /// <summary>The scene the start-up sequence opens, asked when the sequence ends (given by the builder).</summary>
    public Func<string> firstScene = () => Const.SCENE_HOME;

    // The dots after the word, in the start-up sequence and in a scene change; each is held for timeLoad.
    static readonly int[] startUpDots = { 1, 2, 3, 0, 1, 2 };
    static readonly int[] changeDots = { 0, 1, 2, 3, 0, 1, 2, 3 };

    /// <summary>"Loading" with its dots, in the player's language.</summary>
    string LoadingText(int dots) => Words.Of(engine)["Loading.Word"] + new string('.', dots);

    public override void Awake() => engine.Scenes.SceneLoaded += OpenOver;

    private void OpenOver(Scene scene)
    {
        if (scene.name != Const.SCENE_LOADING)
            UnLoading();
    }

    /// <summary>True while the doors are shut or still moving (the scene behind takes no taps).</summary>
    public bool IsCovering => imgLeft.gameObject.ActiveSelf || imgRight.gameObject.ActiveSelf;

    public override void Start()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        StartCoroutine(IsLoading());
    }

    public override void OnDestroy() => engine.Scenes.SceneLoaded -= OpenOver;

    public void LoadingScene(string nameScene) => StartCoroutine(ShowLoading(nameScene));

    public void UnLoading() => StartCoroutine(HideLoading());

    /// <summary>The start-up sequence: the doors stay closed, the dots cycle, then the home screen loads.</summary>
    public IEnumerator IsLoading()
    {
        timeLoad = 0.5f;
        foreach (var dots in startUpDots)
        {
            txtLoading.text = LoadingText(dots);
            yield return new WaitForSeconds(timeLoad);
        }
        txtLoading.text = LoadingText(3);
        engine.Scenes.LoadSceneAsync(firstScene());
    }

    public IEnumerator ShowLoading(string nameScene)
    {
        imgLeft.gameObject.SetActive(true);
        imgRight.gameObject.SetActive(true);
        yield return MoveDoors(startLeft, endLeft, startRight, endRight);
        StartCoroutine(EffectTextLoading(nameScene));
    }

    /// <summary>Starts the load and cycles the text; it does not wait for the load: the doors open when the scene has loaded.</summary>
    public IEnumerator EffectTextLoading(string nameScene)
    {
        txtLoading.gameObject.SetActive(true);
        engine.Scenes.LoadSceneAsync(nameScene);
        foreach (var dots in changeDots)
        {
            txtLoading.text = LoadingText(dots);
            yield return new WaitForSeconds(timeLoad);
        }
    }

    public IEnumerator HideLoading()
    {
        txtLoading.gameObject.SetActive(false);
        yield return MoveDoors(endLeft, startLeft, endRight, startRight);
        imgLeft.gameObject.SetActive(false);
        imgRight.gameObject.SetActive(false);
    }

    /// <summary>Slides both doors frame by frame; the clamp puts them exactly on their end points however long the last frame was.</summary>
    IEnumerator MoveDoors(Vector2 fromLeft, Vector2 toLeft, Vector2 fromRight, Vector2 toRight)
    {
        var t = 0f;
        while (t < timeMoveDoor)
        {
            t += engine.Time.deltaTime;
            var k = timeMoveDoor <= 0 ? 1f : Math.Min(t / timeMoveDoor, 1f);
            imgLeft.anchoredPosition = Vector2.Lerp(fromLeft, toLeft, k);
            imgRight.anchoredPosition = Vector2.Lerp(fromRight, toRight, k);
            yield return null;
        }
        // A zero-length move never enters the loop; the doors still end where they should.
        imgLeft.anchoredPosition = toLeft;
        imgRight.anchoredPosition = toRight;
    }
}
