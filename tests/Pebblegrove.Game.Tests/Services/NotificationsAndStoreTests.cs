/*
 * Covers the comeback reminders, the links to the store pages, the online test and the life of the
 * services object. Reminder tests raise pause, quit and resume on the platform, move the harness
 * clock, and read the pending list or the commands that were started. Link tests use the harness's
 * own list of opened addresses or, for DesktopUrlOpener, a scripted Machine that stands in for the
 * desktop's programs. No real program is run. The harness clock decides when reminders fall due,
 * while Run gives the services the frames in which they act.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Pebblegrove.Game.Tests.Services;

public class NotificationsAndStoreTests
{
    /// <summary>
    /// The delay is two hours, unless that would fall in the night, in which case the reminder
    /// waits for 08:00. From 23:30 that is 510 minutes, from 02:00 it is 360. Two hours is also the
    /// floor: at 07:30 eight o'clock is 30 minutes off, so the answer is 120. The edges are 05:59
    /// (121) against 06:00 (120), and 22:59 (120) against 23:00 (540).
    /// </summary>
    [Theory]
    [InlineData(14, 10, 120)]
    [InlineData(23, 30, 510)]
    [InlineData(2, 0, 360)]
    [InlineData(7, 30, 120)]
    [InlineData(6, 0, 120)]
    [InlineData(6, 1, 120)]
    [InlineData(5, 59, 121)]
    [InlineData(0, 0, 480)]
    [InlineData(22, 59, 120)]
    [InlineData(23, 0, 540)]
    public void Reminder_delay_waits_for_morning_and_is_never_under_two_hours(
        int hour,
        int minute,
        int expected
    ) => Assert.Equal(expected, NotificationTest.DelayMinutes(hour, minute));

    /// <summary>
    /// The same rule as calendar times: a late pause has to carry into the next day, and on the
    /// last day of December into the next year.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23 14:10", "2026-12-23 16:10")]
    [InlineData("2026-12-23 23:30", "2026-12-24 08:00")]
    [InlineData("2026-12-24 02:00", "2026-12-24 08:00")]
    [InlineData("2026-12-24 07:30", "2026-12-24 09:30")]
    [InlineData("2026-12-31 23:45", "2027-01-01 08:00")]
    public void Pausing_schedules_the_comeback_reminder(string pausedAt, string firesAt)
    {
        var h = new ServicesHarness(
            now: DateTime.Parse(pausedAt, System.Globalization.CultureInfo.InvariantCulture)
        );
        // Gives the services their first frames, so that they are running when the pause arrives.
        h.Run(0.05f);

        h.engine.Platform.RaisePause();

        var r = Assert.Single(h.reminders.Pending);
        Assert.Equal(
            DateTime.Parse(firesAt, System.Globalization.CultureInfo.InvariantCulture),
            r.Request.FireTime
        );
        Assert.Equal(
            ("channel_id", "Pebblegrove", "Comeback! Unlock new levels."),
            (r.ChannelId, r.Request.Title, r.Request.Text)
        );
        Assert.Equal(("small_icon", "large_icon"), (r.Request.SmallIcon, r.Request.LargeIcon));
    }

    // A clock set to the calendar's last hour, or to its first: the reminder is still scheduled, at
    // the last moment a date can name when eight in the morning would come after it.
    [Theory]
    [InlineData("9999-12-31 23:30", true)]
    [InlineData("9999-12-31 22:30", true)]
    [InlineData("9999-12-31 14:10", false)]
    [InlineData("0001-01-01 02:00", false)]
    public void Leaving_at_either_end_of_the_calendar_schedules_a_reminder(
        string leftAt,
        bool lastMoment
    )
    {
        var at = DateTime.Parse(leftAt, System.Globalization.CultureInfo.InvariantCulture);
        var h = new ServicesHarness(now: at);
        h.Run(0.05f);
        h.engine.Platform.RaisePause();
        h.engine.Platform.RaiseQuit();
        // AddMinutes throws when the result lies past DateTime.MaxValue, so it is evaluated only
        // for rows that fit. 23:30 plus 510 minutes and 22:30 plus 120 both run over the end of
        // the calendar; 14:10 plus 120 does not.
        var expected = lastMoment
            ? DateTime.MaxValue
            : at.AddMinutes(NotificationTest.DelayMinutes(at.Hour, at.Minute));
        Assert.All(h.reminders.Pending, r => Assert.Equal(expected, r.Request.FireTime));
        // One reminder from the pause and one from the quit, both for the same moment.
        Assert.Equal(2, h.reminders.Pending.Count());
        // No assertion follows: the call itself must get through without throwing at either end of
        // the calendar.
        h.reminders.DeliverDue();
    }

    [Fact]
    public void The_channel_is_registered_with_high_importance()
    {
        var h = new ServicesHarness();
        var c = h.reminders.Channels["channel_id"];
        // The number is checked beside the name, so reordering the enum would be noticed.
        Assert.Equal(
            ("Default Channel", "Generic notifications", ChannelImportance.High, 4),
            (c.Name, c.Description, c.Importance, (int)c.Importance)
        );
    }

    [Fact]
    public void Quit_after_pause_leaves_both_and_resume_cancels_every_reminder()
    {
        var h = new ServicesHarness();
        h.Run(0.05f);
        h.engine.Platform.RaisePause();
        h.engine.Platform.RaiseQuit();
        // The quit does not replace the pause's reminder; both wait, in the order they were
        // scheduled.
        Assert.Equal(
            new[] { "Comeback! Unlock new levels.", "Relaxing, fun and challenging" },
            h.reminders.Pending.Select(r => r.Request.Text)
        );

        h.clock = h.clock.AddHours(3);
        h.reminders.DeliverDue();
        Assert.All(h.reminders.All, r => Assert.Equal(ReminderState.Shown, r.State));
        // Resuming cancels reminders that have already been shown as well as waiting ones, so none
        // is left over once the player is back.
        h.engine.Platform.RaiseResume();

        Assert.All(h.reminders.All, r => Assert.Equal(ReminderState.Cancelled, r.State));
        Assert.Empty(h.reminders.Pending);
    }

    [Theory]
    [InlineData(
        "de",
        "Komm zurück! Schalte neue Level frei.",
        "Entspannend, lustig und herausfordernd"
    )]
    [InlineData(
        "ja",
        "戻ってきてね！新しいステージが待っています。",
        "のんびり楽しく、ほどよく手ごたえあり"
    )]
    public void The_reminders_speak_the_players_language(string code, string paused, string quit)
    {
        var h = new ServicesHarness();
        // Set before the pause and quit, which schedule the texts read below.
        Model.Words.Speak(h.engine, Language.Find(code)!);
        h.Run(0.05f);
        h.engine.Platform.RaisePause();
        h.engine.Platform.RaiseQuit();
        Assert.Equal(new[] { paused, quit }, h.reminders.Pending.Select(r => r.Request.Text));
    }

    [Fact]
    public void A_due_reminder_is_shown_by_the_notification_command_with_an_argument_list()
    {
        var h = new ServicesHarness();
        h.Run(0.05f);
        h.engine.Platform.RaisePause();
        // One minute short of the two-hour delay nothing may start; the next minute makes the
        // reminder due.
        h.clock = h.clock.AddMinutes(119);
        h.Run(0.05f);
        Assert.Empty(h.started);

        h.clock = h.clock.AddMinutes(1);
        h.Run(0.05f);

        var info = Assert.Single(h.started);
        Assert.Equal("notify-send", info.FileName);
        Assert.False(info.UseShellExecute);
        // Title and text travel as separate arguments, so spaces and punctuation in a translated
        // text need no quoting. Arguments must stay empty, because ProcessStartInfo does not
        // accept both forms together.
        Assert.Equal(
            new[]
            {
                "--app-name=Pebblegrove",
                "--hint=string:desktop-entry:io.github.pebblegrove.Pebblegrove",
                "--icon=io.github.pebblegrove.Pebblegrove",
                "Pebblegrove",
                "Comeback! Unlock new levels.",
            },
            info.ArgumentList
        );
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_missing_notification_command_is_reported_once_and_nothing_breaks()
    {
        // The exception that starting a process raises when the program does not exist; 2 is the
        // system's code for no such file.
        var h = new ServicesHarness(start: _ =>
            throw new Win32Exception(2, "No such file or directory")
        );
        h.Run(0.05f);
        h.engine.Platform.RaisePause();
        // The first reminder is cancelled here and the second pause schedules another, which is
        // due a day later.
        h.engine.Platform.RaiseResume();
        h.engine.Platform.RaisePause();
        h.clock = h.clock.AddDays(1);
        h.Run(0.1f);

        Assert.Single(h.engine.Log.Lines, l => l.Contains("notify-send"));
        // The reminder must leave the pending state even though its command failed, or later
        // frames would try it again.
        Assert.DoesNotContain(h.reminders.All, r => r.State == ReminderState.Pending);
    }

    [Fact]
    public void Rate_opens_the_software_centre_page_else_the_web_page_then_remembers_the_answer()
    {
        var h = new ServicesHarness();
        int? keyWhenOpened = null;
        // The assignment runs once, at the first address, because ??= leaves a value that is set
        // alone. An absent key reads as 0, so 0 shows that the answer had not been stored when the
        // first page was opened.
        h.onOpen = _ => keyWhenOpened ??= h.engine.Prefs.GetInt("key_rate_app");

        h.lib.Rate();

        Assert.Equal(
            new[]
            {
                "appstream://io.github.pebblegrove.Pebblegrove",
                "https://github.com/pebblegrove/pebblegrove",
            },
            h.opened
        );
        Assert.Equal(0, keyWhenOpened);
        Assert.Equal(1, h.engine.Prefs.GetInt("key_rate_app"));
        Assert.Null(h.lib.notice!.shown);
        Assert.Empty(h.reported);
    }

    [Fact]
    public void When_nothing_can_show_the_page_the_player_is_told_in_the_window_and_stderr_gets_one_line()
    {
        var h = new ServicesHarness { nothingOpens = true };

        h.lib.Rate();
        h.Run(0.1f);

        // The notice breaks its text into lines to fit the window, so the breaks are turned back
        // into spaces before comparing.
        Assert.Equal(
            Model.Words.English[Game_Lib.NoPageText],
            h.lib.notice!.shown!.Replace('\n', ' ')
        );
        var line = Assert.Single(h.reported);
        Assert.Contains("no software centre is installed", line);
        // The answer is kept all the same: the prompt is not offered again.
        Assert.Equal(1, h.engine.Prefs.GetInt("key_rate_app"));
        // Half a second beyond the display time, after which the notice has to clear itself.
        h.Run(DesktopNotice.ShowSeconds + 0.5f);
        Assert.Null(h.lib.notice.shown);
    }

    [Fact]
    public void New_app_opens_the_developer_page_then_writes_its_key()
    {
        var h = new ServicesHarness();
        h.lib.nameDeveloper = "Pebblegrove";
        int? keyWhenOpened = null;
        h.onOpen = _ => keyWhenOpened = h.engine.Prefs.GetInt("KEY_NEW_APP");

        h.lib.NewApp();

        Assert.Equal(
            new[] { "https://play.google.com/store/apps/developer?id=Pebblegrove" },
            h.opened
        );
        // Zero means the key was still unwritten when the page opened, so the order is open first,
        // then remember.
        Assert.Equal(0, keyWhenOpened);
        Assert.Equal(1, h.engine.Prefs.GetInt("KEY_NEW_APP"));
    }

    /// <summary>
    /// Slash, question mark and hash would otherwise end the name and start a path, query or
    /// fragment, so they are percent-encoded: a/b?c#d becomes a%2Fb%3Fc%23d. An empty id still
    /// yields the bare scheme.
    /// </summary>
    [Theory]
    [InlineData("", "appstream://")]
    [InlineData(
        "io.github.pebblegrove.Pebblegrove",
        "appstream://io.github.pebblegrove.Pebblegrove"
    )]
    [InlineData("a/b?c#d", "appstream://a%2Fb%3Fc%23d")]
    [InlineData("x y", "appstream://x%20y")]
    public void The_software_centre_link_carries_the_id_as_one_name(
        string packageName,
        string expected
    )
    {
        var h = new ServicesHarness(packageName: packageName);
        h.lib.Rate();
        Assert.Equal(expected, h.opened[0]);
    }

    /// <summary>A launcher that answers each program from a table and remembers what it ran.</summary>
    private sealed class Machine
    {
        public readonly List<ProcessStartInfo> ran = new();
        /// <summary>
        /// Keyed by the beginning of a command line, such as "xdg-open https:", so a row can answer
        /// differently for each kind of address.
        /// </summary>
        public readonly Dictionary<string, ProgramRun> answers = new();

        public ProcessLauncher Launcher() =>
            new()
            {
                WaitFor = (info, _) =>
                {
                    ran.Add(info);
                    // Program and arguments are joined with spaces purely for matching. The first
                    // prefix that fits is returned, so prefixes within one table should not
                    // overlap.
                    var key = string.Join(' ', new[] { info.FileName }.Concat(info.ArgumentList));
                    foreach (var (prefix, run) in answers)
                        if (key.StartsWith(prefix, StringComparison.Ordinal))
                            return run;
                    // A command without an answer behaves like a program that is not installed. An
                    // empty table is therefore a desktop with none of these programs.
                    throw new Win32Exception(2, "No such file or directory");
                },
            };
    }

    /// <summary>
    /// The order is the order of preference, and the rows below refer to the entries by index.
    /// </summary>
    private static readonly string[] RateAddresses =
    [
        "appstream://io.github.pebblegrove.Pebblegrove",
        "https://github.com/pebblegrove/pebblegrove",
    ];

    /// <summary>
    /// A run that finished with an exit code. The row with the long-running browser builds its
    /// ProgramRun directly, with null for the code.
    /// </summary>
    private static ProgramRun Ended(int code, string output = "", string error = "") =>
        new(true, code, output, error);

    /// <summary>
    /// Each row holds a description, the scripted programs, the address that should end up shown
    /// and a fragment of the expected complaint. Empty output from xdg-mime means that nothing
    /// handles appstream links, so the opener goes on to the web page. Exit code 0, or still
    /// running at the time limit, counts as shown; codes 4 and 3 in these rows count as refusals.
    /// </summary>
    public static TheoryData<string, (string, ProgramRun)[], string?, string?> Desktops() =>
        new()
        {
            {
                "a software centre takes appstream links",
                [
                    (
                        "xdg-mime query default x-scheme-handler/appstream",
                        Ended(0, "org.gnome.Software.desktop")
                    ),
                    ("xdg-open appstream:", Ended(0)),
                ],
                RateAddresses[0],
                null
            },
            {
                "no software centre: the browser shows the web page",
                [("xdg-mime", Ended(0)), ("xdg-open https:", Ended(0))],
                RateAddresses[1],
                null
            },
            {
                "a browser that keeps the opener running past the limit still shows it",
                [("xdg-mime", Ended(0)), ("xdg-open https:", new ProgramRun(true, null, "", ""))],
                RateAddresses[1],
                null
            },
            {
                "the software centre refuses: the web page next",
                [
                    ("xdg-mime", Ended(0, "org.kde.discover.desktop")),
                    ("xdg-open appstream:", Ended(4, error: "gio: Operation not supported")),
                    ("xdg-open https:", Ended(0)),
                ],
                RateAddresses[1],
                null
            },
            {
                "no browser either: the opener's last complaint, once",
                [
                    ("xdg-mime", Ended(0)),
                    (
                        "xdg-open https:",
                        Ended(
                            3,
                            error: "xdg-open: no method available for opening 'https://github.com/pebblegrove/pebblegrove'"
                        )
                    ),
                ],
                null,
                "xdg-open: no method available for opening"
            },
            { "no xdg-utils at all", [], null, "there is no xdg-open" },
        };

    [Theory]
    [MemberData(nameof(Desktops))]
    public async Task The_desktop_opener_tries_the_software_centre_then_the_browser(
        string desktop,
        (string, ProgramRun)[] answers,
        string? shown,
        string? why
    )
    {
        var machine = new Machine();
        foreach (var (program, run) in answers)
            machine.answers[program] = run;
        var opener = new DesktopUrlOpener(machine.Launcher());

        var result = await opener.OpenFirst(RateAddresses);

        Assert.Equal(shown, result.Address);
        // When a page was shown there must be no complaint, even if an earlier address was refused
        // on the way.
        if (why == null)
            Assert.Null(result.Why);
        else
            Assert.Contains(why, result.Why, StringComparison.Ordinal);
        // Every program got its arguments as a list, never a line for a shell, and its output
        // was taken rather than left on the terminal.
        Assert.All(
            machine.ran,
            i =>
                Assert.True(
                    !i.UseShellExecute && i.Arguments == "" && i.RedirectStandardError,
                    desktop
                )
        );
    }

    /// <summary>
    /// None of these may reach the opener: other schemes, a word that the program would read as an
    /// option, plain text, and an appstream link that names nothing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("not an address")]
    [InlineData("appstream:")]
    public async Task Only_web_and_software_centre_addresses_are_opened(string url)
    {
        var machine = new Machine();
        // This prefix fits both xdg-mime and xdg-open, and both report success. An address is thus
        // stopped by the opener's own check or not at all.
        machine.answers["xdg-"] = Ended(0, "any.desktop");
        var opener = new DesktopUrlOpener(machine.Launcher());

        var result = await opener.OpenFirst([url]);

        Assert.Null(result.Address);
        Assert.DoesNotContain(machine.ran, i => i.FileName == DesktopUrlOpener.OpenerProgram);
    }

    public static IEnumerable<object[]> Interfaces()
    {
        // Shorthand for one interface: its type, its status and whether it has a real address.
        InterfaceFacts F(NetworkInterfaceType t, OperationalStatus s, bool a) => new(t, s, a);
        yield return new object[] { Array.Empty<InterfaceFacts>(), false };
        yield return new object[]
        {
            new[] { F(NetworkInterfaceType.Loopback, OperationalStatus.Up, true) },
            false,
        };
        yield return new object[]
        {
            new[] { F(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true) },
            true,
        };
        yield return new object[]
        {
            new[] { F(NetworkInterfaceType.Ppp, OperationalStatus.Up, true) },
            true,
        };
        // No single interface qualifies: the wired one has an address but is down, and the one
        // that is up is the loopback. The conditions must hold together on the same interface.
        yield return new object[]
        {
            new[]
            {
                F(NetworkInterfaceType.Ethernet, OperationalStatus.Down, true),
                F(NetworkInterfaceType.Loopback, OperationalStatus.Up, true),
            },
            false,
        };
        yield return new object[]
        {
            new[] { F(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false) },
            false,
        };
    }

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Online_needs_an_interface_that_is_up_with_a_real_address(
        InterfaceFacts[] interfaces,
        bool online
    ) => Assert.Equal(online, NetworkProbe.AnyUsable(interfaces));

    [Fact]
    public void A_failing_online_test_answers_offline()
    {
        var h = new ServicesHarness();
        // The system can fail while listing interfaces; the caller should then get false and not
        // the exception.
        h.lib.internetProbe = () => throw new NetworkInformationException();
        Assert.False(h.lib.IsInternetConnection());
    }

    [Fact]
    public void First_run_writes_its_values_once_and_a_second_services_object_removes_itself()
    {
        var h = new ServicesHarness();
        h.Run(0.05f);
        var prefs = h.engine.Prefs;
        Assert.Equal(
            (1, "ON", "ON", 1),
            (
                prefs.GetInt("first"),
                prefs.GetString("MUSIC"),
                prefs.GetString("SOUND"),
                prefs.GetInt("HELPGAME")
            )
        );
        Assert.True(Progress.TryParseTime(prefs.GetString("timefullscene"), out var first));
        Assert.Equal(h.clock, first);

        // An hour later, so a second first-run write of the time would differ from the stored one
        // and be caught.
        h.clock = h.clock.AddHours(1);
        var again = ServicesSetup.Create(
            h.engine,
            h.link,
            new ServicesSettings { Clock = () => h.clock }
        );
        // The surplus object needs these frames to go away; after them a single Services root
        // remains.
        h.Run(0.05f);

        // Create hands back the services already running, not the object it has just made, so
        // callers may hold on to its result.
        Assert.Same(h.lib, again);
        Assert.Same(h.lib, h.link.lib);
        Assert.Equal(Progress.TimeText(first), prefs.GetString("timefullscene"));
        Assert.Single(h.engine.Scenes.AllRoots(), r => r.name == "Services");
    }

    [Fact]
    public void The_services_survive_a_scene_change()
    {
        var h = new ServicesHarness();
        // The new scene creates nothing but a camera, so whatever services are found afterwards
        // were carried over.
        h.engine.Scenes.Register("Other", s => SceneKit.CreateCamera(s.engine));
        h.Run(3);

        h.engine.Scenes.LoadScene("Other");
        h.Run(0.1f);

        Assert.True(h.lib.IsAlive);
        Assert.Same(h.lib, h.link.lib);
        Assert.True(h.network.IsBannerShown);
        Assert.True(h.network.overlay!.IsAlive);
        // The interstitial was loaded before the change of scene, and showing it proves that the
        // network and its overlay still work together.
        h.ads.ShowIntertital();
        Assert.True(h.link.IsShowingFullScreen);
    }
}
