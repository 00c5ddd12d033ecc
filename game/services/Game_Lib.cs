using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The app-wide services object: writes the first-run values, opens the store pages, answers
/// whether the machine is online, and is the way to the ads controller. On the desktop the store
/// is the software centre: "Rate" opens the game's page there, or its web page where there is none.
/// </summary>
public sealed class Game_Lib : Component
{
    public const string DefaultStoreAddress = "https://play.google.com";
    public const string DetailsPath = "/store/apps/details";
    public const string DeveloperPath = "/store/apps/developer";

    /// <summary>The game's id in the software centre (its AppStream id, as the menu entry and the metainfo are named).</summary>
    public const string AppId = "io.github.pebblegrove.Pebblegrove";

    /// <summary>The project's web page, where the software centre cannot show the game's.</summary>
    public const string DefaultProjectPage = "https://github.com/pebblegrove/pebblegrove";

    /// <summary>What the player is shown when no page could be opened.</summary>
    /// <summary>The key of what the window says when nothing could show the game's page.</summary>
    public const string NoPageText = "Notice.NoPage";

    public GMAdsController? gmAdsController;
    public string packageName = "";
    public string nameDeveloper = "";
    public float timeFullScene = 60;

    /// <summary>Scheme and host of the store's web pages.</summary>
    public string storeAddress = DefaultStoreAddress;

    /// <summary>The project's web page, the second choice of "Rate".</summary>
    public string projectPage = DefaultProjectPage;

    /// <summary>Where a short message to the player goes (a strip over every screen); null: nowhere.</summary>
    public DesktopNotice? notice;

    /// <summary>Where the one line about a page that could not be opened goes (the game's stderr).</summary>
    public Action<string> report = line => Console.Error.WriteLine(line);

    /// <summary>Shows store pages; the desktop's browser unless a test replaces it.</summary>
    public IUrlOpener? urlOpener;

    /// <summary>The online test; the machine's network interfaces unless a test replaces it.</summary>
    public Func<bool> internetProbe = NetworkProbe.HasUsableInterface;

    public Func<DateTime> now = () => DateTime.Now;

    public override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    public override void Start()
    {
        Progress.UpgradeStoredTime(engine.Prefs, now());
        Progress.FirstRun(engine.Prefs, now());
    }

    /// <summary>
    /// A store page address. The value is escaped, so a name holding '&amp;', '#' or a space
    /// cannot add to or cut the query; ordinary package names come out unchanged.
    /// </summary>
    public string StorePage(string path, string id) =>
        storeAddress.TrimEnd('/') + path + "?id=" + Uri.EscapeDataString(id ?? "");

    /// <summary>The software centre's page of an app.</summary>
    public static string SoftwareCentrePage(string id) =>
        "appstream://" + Uri.EscapeDataString(id ?? "");

    /// <summary>Opens the game's page in the software centre, else its web page; then records that the player said yes.</summary>
    public void Rate()
    {
        OpenPage([SoftwareCentrePage(packageName), projectPage]);
        Progress.RecordRated(engine.Prefs);
    }

    public void NewApp()
    {
        OpenPage([StorePage(DeveloperPath, nameDeveloper)]);
        engine.Prefs.SetInt(PrefKeys.KeyNewApp, 1);
    }

    private Task<PageShown>? opening;

    private void OpenPage(string[] addresses)
    {
        if (urlOpener == null)
        {
            engine.Log.Write($"No way to open pages here; the page was {addresses[0]}");
            return;
        }
        opening = urlOpener.OpenFirst(addresses);
        SeeOpening();
    }

    public override void Update() => SeeOpening();

    // The opener runs on a worker; its answer is taken here, on the game's thread.
    private void SeeOpening()
    {
        if (opening == null)
            return;
        if (!opening.IsCompleted)
        {
            // A window at rest looks again soon.
            engine.Rest.WakeIn(0.1);
            return;
        }
        var shown = opening.IsCompletedSuccessfully
            ? opening.Result
            : new PageShown(null, opening.Exception?.GetBaseException().Message);
        opening = null;
        if (shown.Address != null)
            return;
        report($"pebblegrove: the game's page could not be opened ({shown.Why}).");
        notice?.Say(Words.Of(engine)[NoPageText]);
    }

    public bool IsInternetConnection()
    {
        try
        {
            return internetProbe();
        }
        catch (Exception e)
        {
            engine.Log.Write($"The online test failed: {e.Message}");
            return false;
        }
    }
}
