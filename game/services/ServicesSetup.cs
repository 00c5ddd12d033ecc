using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>Everything the platform services are made with; the defaults are the desktop game's.</summary>
public sealed record ServicesSettings
{
    public AdNetworkSettings Ads { get; init; } = new();
    public string StoreAddress { get; init; } = Game_Lib.DefaultStoreAddress;

    /// <summary>The game's id in the store: on the desktop, the software centre's (AppStream) id.</summary>
    public string PackageName { get; init; } = Game_Lib.AppId;

    public string ProjectPage { get; init; } = Game_Lib.DefaultProjectPage;

    /// <summary>Where the one line about a page that could not be opened goes; null: the game's stderr.</summary>
    public Action<string>? Report { get; init; }
    public string DeveloperId { get; init; } = "Pebblegrove";

    /// <summary>The local clock of the ads, the reminders and the first-run time.</summary>
    public Func<DateTime> Clock { get; init; } = () => DateTime.Now;

    /// <summary>Replaces the browser (tests record the address instead).</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Replaces the look at the machine's network interfaces.</summary>
    public Func<bool>? InternetProbe { get; init; }

    /// <summary>Starts the helper programs (browser opener, notification command).</summary>
    public ProcessLauncher? Launcher { get; init; }

    /// <summary>The settings a player's command line chose, with a message when the ads value was not understood.</summary>
    public static ServicesSettings FromOptions(GameOptions options, out string? problem) =>
        new() { Ads = AdNetworkSettings.FromOption(options.Ads, options.AdFill, out problem) };
}

/// <summary>Makes the services object that lives for the whole run.</summary>
public static class ServicesSetup
{
    /// <summary>
    /// Creates the surviving services object (store links, online test, first-run values, ads,
    /// reminders) and the ad overlay, and puts them up on the run's <paramref name="link"/>. A second
    /// call finds the first object alive and returns it. <paramref name="problem"/>, what was wrong
    /// with the settings asked for, is said once in the log when they are made.
    /// </summary>
    public static Game_Lib Create(
        GameEngine engine,
        PlatformServices link,
        ServicesSettings settings,
        string? problem = null
    )
    {
        if (link.lib is { IsAlive: true } first)
            return first;
        var go = new GameObject(engine, "Services");
        var lib = go.AddComponent<Game_Lib>();
        if (problem != null)
            engine.Log.Write(problem);

        var launcher = settings.Launcher ?? new ProcessLauncher();
        launcher.Report ??= line => engine.Log.Write(line);

        lib.packageName = settings.PackageName;
        lib.nameDeveloper = settings.DeveloperId;
        lib.storeAddress = settings.StoreAddress;
        lib.projectPage = settings.ProjectPage;
        if (settings.Report != null)
            lib.report = settings.Report;
        lib.notice = DesktopNotice.Create(engine);
        lib.urlOpener = settings.UrlOpener ?? new DesktopUrlOpener(launcher);
        if (settings.InternetProbe != null)
            lib.internetProbe = settings.InternetProbe;
        lib.now = settings.Clock;

        var network = go.AddComponent<SimulatedAdNetwork>();
        network.Settings = settings.Ads;
        network.overlay = SimulatedAdOverlay.Create(engine);

        var ads = go.AddComponent<GMAdsController>();
        ads.network = network;
        ads.lib = lib;
        ads.now = settings.Clock;
        lib.gmAdsController = ads;

        var reminders = go.AddComponent<DesktopReminderService>();
        reminders.launcher = launcher;
        reminders.now = settings.Clock;
        var notes = go.AddComponent<NotificationTest>();
        notes.now = settings.Clock;
        link.Attach(lib, network);
        return lib;
    }
}
