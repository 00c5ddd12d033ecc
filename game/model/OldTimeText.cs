namespace Pebblegrove.Game.Model;

/// <summary>
/// Reads a date and time that an earlier version stored in the general form of whatever
/// language the machine had then: the day, month and year in some order, with '/', '.', '-' or
/// spaces between them, then the time to the second, on a 12-hour clock with AM or PM or on a
/// 24-hour one. The language it was written in is not known, so every order it could have been
/// written in is tried, and the text is read only when all that make a date agree on one.
/// </summary>
public static class OldTimeText
{
    /// <summary>
    /// The one date and time the text can stand for, or false: when two orders give different
    /// dates, when a year is outside 2000 to next year (another calendar's, such as the Buddhist
    /// or the Hijri), or when the text holds digits or words other than ASCII digits and AM or PM.
    /// </summary>
    public static bool TryRead(string text, DateTime now, out DateTime local)
    {
        local = default;
        if (!Split(text, out var numbers, out var widths, out var marker))
            return false;
        if (numbers.Count is not (5 or 6))
            return false;
        if (
            !Clock(
                numbers[3],
                numbers[4],
                numbers.Count == 6 ? numbers[5] : 0,
                marker,
                out var time
            )
        )
            return false;

        var found = new List<DateTime>();
        void Try(int year, int month, int day, int yearWidth)
        {
            if (yearWidth == 2)
                year += 2000;
            else if (yearWidth != 4)
                return;
            if (
                year < 2000
                || year > now.Year + 1
                || month is < 1 or > 12
                || day < 1
                || day > DateTime.DaysInMonth(year, month)
            )
                return;
            var date = new DateTime(year, month, day) + time;
            if (!found.Contains(date))
                found.Add(date);
        }

        var (a, b, c) = (numbers[0], numbers[1], numbers[2]);
        if (widths[0] == 4)
            Try(a, b, c, 4); // year, month, day
        else
        {
            Try(c, b, a, widths[2]); // day, month, year
            Try(c, a, b, widths[2]); // month, day, year
        }
        if (found.Count != 1)
            return false;
        local = found[0];
        return true;
    }

    // The numbers in order with their digit counts, and the AM or PM there was (null for none).
    private static bool Split(
        string text,
        out List<int> numbers,
        out List<int> widths,
        out string? marker
    )
    {
        numbers = [];
        widths = [];
        marker = null;
        var letters = "";
        for (var i = 0; i < text.Length; )
        {
            var ch = text[i];
            if (char.IsAsciiDigit(ch))
            {
                var start = i;
                while (i < text.Length && char.IsAsciiDigit(text[i]))
                    i++;
                if (i - start > 4)
                    return false;
                numbers.Add(int.Parse(text.AsSpan(start, i - start)));
                widths.Add(i - start);
                continue;
            }
            if (char.IsDigit(ch))
                return false; // another script's digits: not a form this reads
            if (char.IsLetter(ch))
                letters += char.ToUpperInvariant(ch);
            else if (!(char.IsWhiteSpace(ch) || ch is '/' or '.' or '-' or ':' or ','))
                return false;
            i++;
        }
        switch (letters)
        {
            case "":
                return true;
            case "AM" or "PM":
                marker = letters;
                return true;
            default:
                return false; // a word of some language: its hour cannot be trusted
        }
    }

    private static bool Clock(int hour, int minute, int second, string? marker, out TimeSpan time)
    {
        time = default;
        if (minute > 59 || second > 59)
            return false;
        if (marker != null)
        {
            if (hour is < 1 or > 12)
                return false;
            hour = hour % 12 + (marker == "PM" ? 12 : 0);
        }
        else if (hour > 23)
            return false;
        time = new TimeSpan(hour, minute, second);
        return true;
    }
}
