using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Services;

/// <summary>
/// Reminds a player who left: leaving (pause or quit) schedules one reminder for later, coming
/// back cancels them all. Late at night the reminder waits for eight in the morning.
/// </summary>
public sealed class NotificationTest : Component
{
    public const string ChannelId = "channel_id";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string Title = "Pebblegrove";

    /// <summary>The keys of the reminders' words: after a pause, after quitting.</summary>
    public const string PausedText = "Reminder.Paused";
    public const string QuitText = "Reminder.Quit";
    public const string SmallIcon = "small_icon";
    public const string LargeIcon = "large_icon";

    public IReminderService? reminders;
    public Func<DateTime> now = () => DateTime.Now;

    private PlatformEvents? platform;
    private bool channelRegistered;

    public override void Awake()
    {
        reminders ??= gameObject.GetComponent<IReminderService>();
        RegisterChannel();
        platform = engine.Platform;
        platform.Paused += OnPaused;
        platform.Resumed += OnResumed;
        platform.Quitting += OnQuitting;
    }

    public override void Start() => RegisterChannel();

    public override void OnDestroy()
    {
        if (platform == null)
            return;
        platform.Paused -= OnPaused;
        platform.Resumed -= OnResumed;
        platform.Quitting -= OnQuitting;
        platform = null;
    }

    private void RegisterChannel()
    {
        if (channelRegistered || reminders == null)
            return;
        reminders.RegisterChannel(
            new ReminderChannel(ChannelId, ChannelName, ChannelDescription, ChannelImportance.High)
        );
        channelRegistered = true;
    }

    private void OnPaused() => Schedule(PausedText);

    private void OnQuitting() => Schedule(QuitText);

    private void OnResumed() => reminders?.CancelAll();

    private void Schedule(string key)
    {
        var text = Words.Of(engine)[key];
        RegisterChannel();
        var t = now();
        var fire = FireTime(t, DelayMinutes(t.Hour, t.Minute));
        reminders?.Send(new ReminderRequest(Title, text, SmallIcon, LargeIcon, fire), ChannelId);
    }

    /// <summary>
    /// <paramref name="minutes"/> after <paramref name="t"/>; a clock so near the end of the calendar
    /// that no date comes that late gets the calendar's last moment instead.
    /// </summary>
    public static DateTime FireTime(DateTime t, int minutes) =>
        t > DateTime.MaxValue.AddMinutes(-minutes) ? DateTime.MaxValue : t.AddMinutes(minutes);

    /// <summary>
    /// Minutes until the reminder: two hours by day; from 23:00 to the small hours, eight in the
    /// morning; never less than two hours.
    /// </summary>
    public static int DelayMinutes(int hour, int minute)
    {
        int d;
        if (hour <= 7)
            d = (8 - hour) * 60 - minute;
        else if (hour >= 23)
            d = (32 - hour) * 60 - minute;
        else
            d = 120;
        return Math.Max(d, 120);
    }
}
