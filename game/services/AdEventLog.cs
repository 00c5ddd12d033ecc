using System.Globalization;

namespace Pebblegrove.Game.Services;

/// <summary>One ad request or event, stamped with game time.</summary>
public sealed record AdLogEntry(double Time, string Ad, string Event, string Detail)
{
    public override string ToString()
    {
        var t = Time.ToString("0.000", CultureInfo.InvariantCulture);
        return Detail.Length == 0
            ? $"{t, 9} s  {Ad, -12} {Event}"
            : $"{t, 9} s  {Ad, -12} {Event}: {Detail}";
    }
}

/// <summary>Every request the game made of the ad network and every event it answered, in order.</summary>
public sealed class AdEventLog
{
    private readonly List<AdLogEntry> entries = new();

    public IReadOnlyList<AdLogEntry> Entries => entries;

    /// <summary>Kept small so a long session does not grow without end.</summary>
    public int Capacity { get; set; } = 2000;

    public void Add(double time, string ad, string evt, string detail = "")
    {
        if (entries.Count >= Capacity)
            entries.RemoveAt(0);
        entries.Add(new AdLogEntry(time, ad, evt, detail));
    }

    public IEnumerable<AdLogEntry> Where(string ad, string evt) =>
        entries.Where(e => e.Ad == ad && e.Event == evt);

    public void Clear() => entries.Clear();
}
