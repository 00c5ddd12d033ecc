using System.Diagnostics;

namespace Pebblegrove.Game.Tests.Services;

/// <summary>A fresh engine with the services object made as the game makes it, and fakes for the outside world.</summary>
internal sealed class ServicesHarness
{
    public const float Frame = 1f / 60f;

    public readonly GameEngine engine;

    /// <summary>The way to the services, as a run holds it.</summary>
    public readonly PlatformServices link = new();
    public readonly Game_Lib lib;
    public readonly GMAdsController ads;
    public readonly SimulatedAdNetwork network;
    public readonly DesktopReminderService reminders;
    public readonly List<string> opened = new();
    public readonly List<ProcessStartInfo> started = new();
    public DateTime clock;
    public bool online = true;

    /// <summary>Called with each address the game opens, at the moment it opens it.</summary>
    public Action<string>? onOpen;

    /// <summary>The machine has nothing to show a page with.</summary>
    public bool nothingOpens;

    /// <summary>The lines the services told on the game's stderr.</summary>
    public readonly List<string> reported = new();

    public ServicesHarness(
        AdNetworkSettings? ads = null,
        DateTime? now = null,
        Func<ProcessStartInfo, bool>? start = null,
        string packageName = Game_Lib.AppId
    )
    {
        engine = new GameEngine();
        engine.Log.Sink = null;
        SceneKit.CreateCamera(engine);
        clock = now ?? new DateTime(2026, 12, 23, 14, 10, 0);
        var launcher = new ProcessLauncher
        {
            Start =
                start
                ?? (
                    info =>
                    {
                        started.Add(info);
                        return true;
                    }
                ),
        };
        lib = ServicesSetup.Create(
            engine,
            link,
            new ServicesSettings
            {
                Ads = ads ?? new AdNetworkSettings(),
                Clock = () => clock,
                UrlOpener = new RecordingOpener(this),
                InternetProbe = () => online,
                Launcher = launcher,
                PackageName = packageName,
                Report = reported.Add,
            }
        );
        this.ads = lib.gmAdsController!;
        network = lib.gameObject.GetComponent<SimulatedAdNetwork>()!;
        reminders = lib.gameObject.GetComponent<DesktopReminderService>()!;
    }

    /// <summary>Steps the engine for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        // Rounds to whole frames and steps at least one: 0.05 s gives 3 frames, and 0 still gives
        // 1.
        var frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (var i = 0; i < frames; i++)
            engine.Step(Frame);
    }

    /// <summary>Steps until the condition holds (at most a minute of game time).</summary>
    public void RunUntil(Func<bool> condition)
    {
        for (var i = 0; i < 3600 && !condition(); i++)
            engine.Step(Frame);
        // Checked once more after the loop, so a condition that comes true on the last of the 3600
        // steps still passes.
        Assert.True(condition(), "the condition never came true");
    }

    public List<AdRequestRecord> RequestsOf(string ad) =>
        network.Requests.Where(r => r.Ad == ad).ToList();

    /// <summary>Records the addresses asked for; shows the first at once unless <see cref="nothingOpens"/>.</summary>
    private sealed class RecordingOpener(ServicesHarness h) : IUrlOpener
    {
        public Task<PageShown> OpenFirst(IReadOnlyList<string> addresses)
        {
            h.opened.AddRange(addresses);
            foreach (var url in addresses)
                h.onOpen?.Invoke(url);
            return Task.FromResult(
                h.nothingOpens
                    ? new PageShown(null, "no software centre is installed")
                    : new PageShown(addresses[0], null)
            );
        }
    }
}
