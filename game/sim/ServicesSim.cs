/*
 * Runs the game's platform services inside a simulation, with recorders and settable answers in
 * place of the outside world. One World per engine holds what was opened and run, the online
 * answer and the clock setting; the step handlers, the delegates given to the services and the
 * report section all reach it through WorldOf. "ads" builds the services through Start, and "ad
 * close" works only while they are alive. "online" and "clock" just change the World, which the
 * running services read back through their delegates.
 */
using System.Globalization;
using System.Text.Json;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Sim;

/// <summary>
/// What the platform services add to a simulation: the steps "ads MODE" (start the services with
/// the simulated network), "ad close", "app pause|resume|quit" and "online yes|no", and a report
/// section with every ad request and event, the ads controller's flags, the reminders and the
/// store pages that would have opened. Nothing leaves the machine: pages and reminders are recorded.
/// </summary>
public static class ServicesSim
{
    /// <summary>The local time a simulated run starts at; the services' clock follows game time from there.</summary>
    public static readonly DateTime StartClock = new(2026, 12, 23, 14, 10, 0);

    /// <summary>The outside world of one simulation's services: what they opened and ran, the online answer, the clock.</summary>
    public sealed class World
    {
        /// <summary>
        /// Start hands this same list to the opener, so it is cleared between runs and not
        /// replaced.
        /// </summary>
        public readonly List<string> opened = new();
        public readonly List<string> commands = new();
        /// <summary>
        /// Read through a delegate at the time of each probe, so a change reaches services that are
        /// already running.
        /// </summary>
        public bool online = true;

        /// <summary>The local time a "clock" step set, and the game time it was set at.</summary>
        public (DateTime at, double gameTime)? clockSet;
    }

    /// <summary>
    /// Creates the World the first time it is asked for, so "clock" and the report work before any
    /// "ads" step.
    /// </summary>
    private static World WorldOf(GameEngine engine) => engine.Services.GetOrAdd(() => new World());

    /// <summary>The services' local time in a simulation: the start clock, or the time a "clock" step set, followed by game time.</summary>
    public static DateTime LocalTime(GameEngine engine) =>
        WorldOf(engine).clockSet is var (at, gameTime)
            ? at.AddSeconds(engine.Time.time - gameTime)
            : StartClock.AddSeconds(engine.Time.time);

    /// <summary>
    /// A handler returns null when its step worked, or the message that says why it did not.
    /// </summary>
    internal static readonly SimScript.Step[] Steps =
    [
        new(
            "ads",
            Ads,
            "ads MODE       start the ad network and services: ok, always, slow, fail or off"
        ),
        new("ad", Ad, "ad close       close the interstitial on the screen"),
        new("app", App, "app pause|resume|quit  the app leaves or comes back (reminders)"),
        new("online", Online, "online yes|no  the answer of the online test"),
        new(
            "clock",
            Clock,
            "clock HH:MM    the local time of day from now on (reminders, ad intervals)"
        ),
    ];

    /// <summary>Starts the services as the first scene does, with a clock and outside world of the simulation's own.</summary>
    public static Game_Lib Start(GameEngine engine, string mode, out string? problem)
    {
        // A new start drops the earlier records and sets online back to true, so an "online no"
        // has to come after "ads". The clock setting is kept, so a "clock" step may come before
        // it.
        var world = WorldOf(engine);
        world.opened.Clear();
        world.commands.Clear();
        world.online = true;
        // Notes the command line and answers true as if the process had started. A file name
        // "open" with the arguments a and b is recorded as: open "a" "b".
        var launcher = new ProcessLauncher
        {
            Start = info =>
            {
                world.commands.Add(
                    info.FileName
                        + " "
                        + string.Join(" ", info.ArgumentList.Select(a => $"\"{a}\""))
                );
                return true;
            },
        };
        // The clock and the probe are lambdas, so they follow game time and later steps instead of
        // freezing the values of this moment. The out parameter gets its value while the settings
        // are built, before Create runs.
        return ServicesSetup.Create(
            engine,
            GameRun.Of(engine).Services,
            new ServicesSettings
            {
                Ads = AdNetworkSettings.FromOption(mode, out problem),
                Clock = () => LocalTime(engine),
                UrlOpener = new RecordingOpener(world.opened),
                InternetProbe = () => world.online,
                Launcher = launcher,
            }
        );
    }

    /// <summary>
    /// A library object that has been destroyed counts as none, so "ads" can start the services
    /// again after that.
    /// </summary>
    private static Game_Lib? Live(GameEngine engine) =>
        GameRun.Of(engine).Services.lib is { IsAlive: true } lib ? lib : null;

    private static string? Ads(LevelSimulator sim, string[] args)
    {
        if (args.Length != 1 || !AdNetworkSettings.Modes.Contains(args[0]))
            return $"expected one of {string.Join(", ", AdNetworkSettings.Modes)}";
        // Must come before Start, which would wipe the records of the services still running.
        if (Live(sim.Engine) != null)
            return "the services are already running";
        // A problem with the mode does not undo the start: the services exist and have run one
        // frame when the message is returned.
        Start(sim.Engine, args[0], out var problem);
        sim.Step();
        return problem;
    }

    private static string? Ad(LevelSimulator sim, string[] args)
    {
        if (args is not ["close"])
            return "expected \"close\"";
        // Services not running, no simulated network on them, and no interstitial to close all end
        // in the same message.
        var network = Live(sim.Engine)?.GetComponent<SimulatedAdNetwork>();
        if (network == null || !network.CloseInterstitial())
            return "no interstitial is on the screen";
        sim.Step();
        return null;
    }

    private static string? App(LevelSimulator sim, string[] args)
    {
        var platform = sim.Engine.Platform;
        // The list patterns match an array of exactly one word. No word, an unknown word or extra
        // words reach the default, which returns before a frame is run.
        switch (args)
        {
            case ["pause"]:
                platform.RaisePause();
                break;
            case ["resume"]:
                platform.RaiseResume();
                break;
            case ["quit"]:
                platform.RaiseQuit();
                break;
            default:
                return "expected pause, resume or quit";
        }
        sim.Step();
        return null;
    }

    private static string? Online(LevelSimulator sim, string[] args)
    {
        if (args is not ["yes" or "no"])
            return "expected yes or no";
        // No frame is run, so this step takes no game time.
        WorldOf(sim.Engine).online = args[0] == "yes";
        return null;
    }

    private static string? Clock(LevelSimulator sim, string[] args)
    {
        // The colon is escaped because a custom TimeSpan format takes literal characters only that
        // way. The upper bound keeps the result within one day, so 23:59 is the latest time
        // accepted.
        if (
            args.Length != 1
            || !TimeSpan.TryParseExact(
                args[0],
                @"hh\:mm",
                CultureInfo.InvariantCulture,
                out var timeOfDay
            )
            || timeOfDay >= TimeSpan.FromDays(1)
        )
            return "expected a time of day as HH:MM, e.g. 23:30";
        var engine = sim.Engine;
        // The date comes from the clock as it stood before this step, so the time can jump
        // backwards within that day. Example: "clock 23:30" at game time 20 s stores 23:30 with
        // 20, and at game time 50 s LocalTime gives 23:30:30.
        WorldOf(engine).clockSet = (LocalTime(engine).Date + timeOfDay, engine.Time.time);
        return null;
    }

    public static void WriteSection(Utf8JsonWriter w, LevelSimulator sim)
    {
        // Without live services the section is only "running": false, even if the World still
        // holds records.
        var lib = Live(sim.Engine);
        var world = WorldOf(sim.Engine);
        w.WriteStartObject();
        w.WriteBoolean("running", lib != null);
        if (lib != null)
        {
            var network = lib.GetComponent<SimulatedAdNetwork>();
            var ads = lib.gmAdsController;
            // The network and the ads controller are checked separately, and the fields of a
            // missing one are left out. "adLog" and "reminders" are still written then, as arrays
            // that may be empty.
            if (network != null)
            {
                w.WriteString("mode", network.Settings.Mode);
                w.WriteBoolean("fullScreen", network.IsShowingFullScreen);
                w.WriteBoolean("videoPlaying", network.IsPlayingVideo);
                w.WriteBoolean("bannerShown", network.IsBannerShown);
            }
            if (ads != null)
            {
                w.WriteBoolean("isLoadedBanner", ads.isLoadedBanner);
                w.WriteBoolean("isLoadedInterstitial", ads.isLoadedInterstitial);
                w.WriteBoolean("isLoadedRewardVideo", ads.isLoadedRewardVideo);
                w.WriteBoolean("IsLoadedVideo", ads.IsLoadedVideo());
            }
            w.WriteStartArray("adLog");
            foreach (var e in network?.Log.Entries ?? Array.Empty<AdLogEntry>())
            {
                w.WriteStartObject();
                w.WriteNumber("time", Math.Round(e.Time, 4));
                w.WriteString("ad", e.Ad);
                w.WriteString("event", e.Event);
                if (e.Detail.Length > 0)
                    w.WriteString("detail", e.Detail);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("reminders");
            foreach (
                var r in lib.GetComponent<DesktopReminderService>()?.All
                    ?? Array.Empty<ScheduledReminder>()
            )
                w.WriteStringValue(r.ToString());
            w.WriteEndArray();
            WriteList(w, "pagesOpened", world.opened);
            WriteList(w, "commands", world.commands);
            // Asks the library for the time, so the report shows the clock the services themselves
            // go by. The invariant culture keeps the colons from turning into another time
            // separator.
            w.WriteString(
                "clock",
                lib.now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            );
        }
        w.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<string> items)
    {
        w.WriteStartArray(name);
        foreach (var s in items)
            w.WriteStringValue(s);
        w.WriteEndArray();
    }

    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        /// <summary>
        /// Takes the first address as shown and returns a finished task, so the caller has nothing
        /// to wait for. The list must hold at least one address, or the index throws.
        /// </summary>
        public Task<PageShown> OpenFirst(IReadOnlyList<string> addresses)
        {
            opened.Add(addresses[0]);
            return Task.FromResult(new PageShown(addresses[0], null));
        }
    }
}
