namespace Pebblegrove.Game.Model;

/// <summary>How a language picks the form of a word that goes with a count (CLDR's categories).</summary>
public enum PluralForm
{
    One,
    Few,
    Many,
    Other,
}

/// <summary>
/// One language the game speaks: its code (the name of its word list), its own name for itself,
/// how its counts pick a word form, and how it writes numbers. The globalization of the runtime
/// is invariant, so each language's separators and plural rule are written out here.
/// </summary>
public sealed class Language
{
    private readonly Func<long, PluralForm> plural;

    private Language(
        string code,
        string name,
        Func<long, PluralForm> plural,
        string group,
        bool groupFromFiveDigits,
        string percent
    )
    {
        Code = code;
        Name = name;
        this.plural = plural;
        Group = group;
        GroupFromFiveDigits = groupFromFiveDigits;
        PercentPattern = percent;
    }

    /// <summary>The word list's name: "de", "pt-BR"; "en" is the game's own.</summary>
    public string Code { get; }

    /// <summary>The language's name for itself, as the settings show it.</summary>
    public string Name { get; }

    /// <summary>What stands between each three digits of a large number.</summary>
    public string Group { get; }

    /// <summary>A four-digit number is written whole (Spanish and Polish: 1234, 12 345).</summary>
    public bool GroupFromFiveDigits { get; }

    /// <summary>Where the number goes in a percentage ({0}).</summary>
    public string PercentPattern { get; }

    public PluralForm FormFor(long count) => plural(Math.Abs(count));

    /// <summary>A whole number as the language writes it: 12,345 · 12.345 · 12 345.</summary>
    public string Number(long value)
    {
        var digits = Math.Abs(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sign = value < 0 ? "-" : "";
        if (digits.Length <= 3 || (GroupFromFiveDigits && digits.Length == 4))
            return sign + digits;
        var sb = new System.Text.StringBuilder(sign);
        var head = digits.Length % 3;
        if (head > 0)
            sb.Append(digits, 0, head);
        for (var i = head; i < digits.Length; i += 3)
        {
            if (sb.Length > sign.Length)
                sb.Append(Group);
            sb.Append(digits, i, 3);
        }
        return sb.ToString();
    }

    public string Percent(long value) => PercentPattern.Replace("{0}", Number(value));

    // Plural rules for whole numbers (a count of moves, coins, rabbits).
    private static PluralForm OneIfOne(long n) => n == 1 ? PluralForm.One : PluralForm.Other;

    // French, Spanish, Italian and Portuguese say "de" after an exact million: its own form.
    private static PluralForm Romance(long n, bool zeroIsOne) =>
        n == 1 || (zeroIsOne && n == 0) ? PluralForm.One
        : n != 0 && n % 1_000_000 == 0 ? PluralForm.Many
        : PluralForm.Other;

    private static PluralForm Slavic(long n, bool oneEndsInOne)
    {
        var last = n % 10;
        var lastTwo = n % 100;
        if (oneEndsInOne ? last == 1 && lastTwo != 11 : n == 1)
            return PluralForm.One;
        if (last is >= 2 and <= 4 && lastTwo is not (>= 12 and <= 14))
            return PluralForm.Few;
        return PluralForm.Many;
    }

    private const string Nbsp = "\u00A0";
    private const string NarrowNbsp = "\u202F";

    // Process-wide on purpose: a fixed table, only read. English first: the game's own words.
    private static readonly Language[] all =
    [
        new("en", "English", OneIfOne, ",", false, "{0}%"),
        new("de", "Deutsch", OneIfOne, ".", false, "{0}" + Nbsp + "%"),
        new(
            "fr",
            "Français",
            n => Romance(n, zeroIsOne: true),
            NarrowNbsp,
            false,
            "{0}" + NarrowNbsp + "%"
        ),
        new("es", "Español", n => Romance(n, zeroIsOne: false), ".", true, "{0}" + Nbsp + "%"),
        new("pt-BR", "Português (Brasil)", n => Romance(n, zeroIsOne: true), ".", false, "{0}%"),
        new("it", "Italiano", n => Romance(n, zeroIsOne: false), ".", false, "{0}%"),
        new("pl", "Polski", n => Slavic(n, oneEndsInOne: false), Nbsp, true, "{0}%"),
        new("tr", "Türkçe", OneIfOne, ".", false, "%{0}"),
        new("ru", "Русский", n => Slavic(n, oneEndsInOne: true), Nbsp, false, "{0}" + Nbsp + "%"),
        new("ja", "日本語", _ => PluralForm.Other, ",", false, "{0}%"),
    ];

    public static IReadOnlyList<Language> All => all;

    public static Language English => all[0];

    /// <summary>The language of <paramref name="code"/> ("de", "pt-BR"), or null for one the game does not speak.</summary>
    public static Language? Find(string? code) =>
        all.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The language a locale name asks for ("de_DE.UTF-8", "pt_BR", "ru", "C"), or null when the
    /// game does not speak it. "C" and "POSIX" are English. Portuguese of any country is read
    /// in the Brazilian words, the only Portuguese the game has.
    /// </summary>
    public static Language? OfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return null;
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        if (name is "C" or "POSIX")
            return English;
        var parts = name.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "pt")
            return Find("pt-BR");
        return lang.Length is 2 or 3 ? Find(lang) : null;
    }

    /// <summary>
    /// The player's language from the environment, as gettext reads it: the locale of messages is
    /// the first of LC_ALL, LC_MESSAGES and LANG that is set; under the "C" locale the game speaks
    /// English. Otherwise LANGUAGE, a list of languages in order of preference ("fr:de"), comes
    /// first, then the locale itself; a language the game lacks is passed over, and English is
    /// what is left.
    /// </summary>
    public static Language FromEnvironment(Func<string, string?> variable)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }
            .Select(variable)
            .FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null || OfLocale(locale) == English && IsPlain(locale))
            return English;
        foreach (var wanted in (variable("LANGUAGE") ?? "").Split(':'))
            if (OfLocale(wanted) is { } fromList)
                return fromList;
        return OfLocale(locale) ?? English;
    }

    private static bool IsPlain(string locale) =>
        locale.Trim() is var l
        && (l == "C" || l == "POSIX" || l.StartsWith("C.", StringComparison.Ordinal));

    public override string ToString() => Code;
}
