using System.Globalization;

namespace Pebblegrove.Game;

/// <summary>
/// The stored "last interstitial" time: the local date and time in the player's own culture's
/// general form (date, then time to the second), read back with the same culture.
/// </summary>
public static class LocalDateText
{
    public static string Format(DateTime local) => local.ToString("G", CultureInfo.CurrentCulture);

    public static bool TryParse(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        return DateTime.TryParse(
            text,
            CultureInfo.CurrentCulture,
            DateTimeStyles.AllowWhiteSpaces,
            out local
        );
    }
}
