using System.Globalization;

namespace Pebblegrove.Game.Services;

/// <summary>Importance levels of a reminder channel.</summary>
public enum ChannelImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

public sealed record ReminderChannel(
    string Id,
    string Name,
    string Description,
    ChannelImportance Importance
);

/// <summary>One reminder as the game asks for it.</summary>
public sealed record ReminderRequest(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime
);

public enum ReminderState
{
    Pending,
    Shown,
    Cancelled,
}

/// <summary>A reminder the service holds, with what became of it.</summary>
public sealed class ScheduledReminder
{
    public required int Id { get; init; }
    public required string ChannelId { get; init; }
    public required ReminderRequest Request { get; init; }
    public required DateTime ScheduledAt { get; init; }
    public ReminderState State { get; internal set; }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return $"#{Id} \"{Request.Title}\": \"{Request.Text}\" at {Request.FireTime.ToString("yyyy-MM-dd HH:mm", c)} (asked {ScheduledAt.ToString("yyyy-MM-dd HH:mm", c)}), {State.ToString().ToLowerInvariant()}";
    }
}

/// <summary>A local reminder service: channels, reminders with a fire time, and cancelling them all.</summary>
public interface IReminderService
{
    void RegisterChannel(ReminderChannel channel);

    /// <summary>Schedules a reminder; the identifier, or -1 when the channel is unknown.</summary>
    int Send(ReminderRequest request, string channelId);

    /// <summary>Cancels every pending reminder and forgets the ones already shown.</summary>
    void CancelAll();
}

/// <summary>
/// Reminders on the desktop. They are held by the running game and shown with the desktop's
/// notification command when their time comes. Once the game has quit nothing is left running to
/// show them, so a reminder scheduled at quit is recorded but not delivered.
/// </summary>
public sealed class DesktopReminderService : Component, IReminderService
{
    public const string NotifyProgram = "notify-send";

    private readonly Dictionary<string, ReminderChannel> channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledReminder> all = new();
    private int nextId = 1;

    public ProcessLauncher launcher = new();
    public Func<DateTime> now = () => DateTime.Now;

    public IReadOnlyDictionary<string, ReminderChannel> Channels => channels;

    /// <summary>Every reminder asked for in this run, in order, with its state.</summary>
    public IReadOnlyList<ScheduledReminder> All => all;

    public IEnumerable<ScheduledReminder> Pending =>
        all.Where(r => r.State == ReminderState.Pending);

    public void RegisterChannel(ReminderChannel channel) => channels[channel.Id] = channel;

    public int Send(ReminderRequest request, string channelId)
    {
        if (!channels.ContainsKey(channelId))
        {
            engine.Log.Write(
                $"Reminder \"{request.Text}\" dropped: no channel \"{channelId}\" is registered."
            );
            return -1;
        }
        var r = new ScheduledReminder
        {
            Id = nextId++,
            ChannelId = channelId,
            Request = request,
            ScheduledAt = now(),
        };
        all.Add(r);
        return r.Id;
    }

    public void CancelAll()
    {
        foreach (var r in all)
        {
            if (r.State != ReminderState.Cancelled)
                r.State = ReminderState.Cancelled;
        }
    }

    public override void Update() => DeliverDue();

    /// <summary>Shows every pending reminder whose time has come.</summary>
    public void DeliverDue()
    {
        if (all.Count == 0)
            return;
        var t = now();
        var next = DateTime.MaxValue;
        foreach (var r in all)
        {
            if (r.State != ReminderState.Pending)
                continue;
            if (r.Request.FireTime > t)
            {
                if (r.Request.FireTime < next)
                    next = r.Request.FireTime;
                continue;
            }
            r.State = ReminderState.Shown;
            // Named after the menu entry, the desktop lists the game in its notification
            // settings, where the player can turn the reminders off.
            launcher.Run(
                NotifyProgram,
                "--app-name=Pebblegrove",
                $"--hint=string:desktop-entry:{Game_Lib.AppId}",
                $"--icon={Game_Lib.AppId}",
                r.Request.Title,
                r.Request.Text
            );
        }
        // A window at rest still wakes when the next one is due.
        if (next != DateTime.MaxValue)
            engine.Rest.WakeIn((next - t).TotalSeconds);
    }
}
