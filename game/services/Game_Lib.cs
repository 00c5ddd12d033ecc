namespace Pebblegrove.Game;

/// <summary>
/// The app-wide services object: writes the first-run values, opens the store pages, answers
/// whether the machine is online, and is the way to the ads controller.
/// </summary>
public sealed class Game_Lib : GameComponent
{
    public const string DefaultStoreAddress = "https://play.google.com";
    public const string DetailsPath = "/store/apps/details";
    public const string DeveloperPath = "/store/apps/developer";

    public GMAdsController? gmAdsController;
    public string packageName = "";
    public string nameDeveloper = "";
    public float timeFullScene = 60;

    /// <summary>Scheme and host of the store's web pages.</summary>
    public string storeAddress = DefaultStoreAddress;

    /// <summary>Shows store pages; the desktop's browser unless a test replaces it.</summary>
    public IUrlOpener? urlOpener;

    /// <summary>The online test; the machine's network interfaces unless a test replaces it.</summary>
    public Func<bool> internetProbe = NetworkProbe.HasUsableInterface;

    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>This copy found another one alive and removed itself.</summary>
    public bool isDuplicate { get; private set; }

    public override void Awake()
    {
        if (Run.game_Lib is { IsAlive: true })
        {
            isDuplicate = true;
            GameObject.Destroy(gameObject);
            return;
        }
        Run.game_Lib = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (Run.game_Lib == this)
            Run.game_Lib = null;
    }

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

    public void Rate()
    {
        OpenPage(StorePage(DetailsPath, packageName));
        Progress.RecordRated(engine.Prefs);
    }

    public void NewApp()
    {
        OpenPage(StorePage(DeveloperPath, nameDeveloper));
        engine.Prefs.SetInt(PrefKeys.KeyNewApp, 1);
    }

    private void OpenPage(string address)
    {
        if (urlOpener == null)
        {
            engine.Log.Write($"No way to open web pages here; the page was {address}");
            return;
        }
        urlOpener.Open(address);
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
