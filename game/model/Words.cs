using System.Collections;
using System.Globalization;
using System.Resources;

namespace Pebblegrove.Game.Model;

/// <summary>
/// Everything the player reads, in one language: each text by its key, kept in the language's
/// word list (game/model/words/Words.LANG.resx, read through a ResourceManager). A text that goes
/// with a count has a form for each plural category of the language ("Moves.one", "Moves.few",
/// "Moves.many", "Moves.other"); numbers in a text are written as the language writes them. A key
/// a language lacks reads in English, so a half-done translation still plays.
/// One per engine (<see cref="Of"/>); the lists themselves are shared, read only.
/// </summary>
public sealed class Words
{
    private readonly ResourceManager own;
    private readonly Words? english;

    private Words(Language language)
    {
        Language = language;
        own = new ResourceManager(BaseName(language), typeof(Words).Assembly);
        english = language == Model.Language.English ? null : For(Model.Language.English);
    }

    public Language Language { get; }

    private static string BaseName(Language language) =>
        language == Model.Language.English
            ? "Pebblegrove.Game.words.Words"
            : "Pebblegrove.Game.words.Words." + language.Code;

    // Process-wide on purpose: each language's list is read once and never changes.
    private static readonly Dictionary<string, Words> made = new(StringComparer.Ordinal);

    /// <summary>The words of <paramref name="language"/>.</summary>
    public static Words For(Language language)
    {
        lock (made)
        {
            if (!made.TryGetValue(language.Code, out var words))
                made[language.Code] = words = new Words(language);
            return words;
        }
    }

    public static Words English => For(Model.Language.English);

    /// <summary>The words <paramref name="engine"/> speaks: the run's language, English until one is chosen.</summary>
    public static Words Of(GameEngine engine) => engine.Services.Find<Words>() ?? English;

    /// <summary>Makes <paramref name="language"/> the one <paramref name="engine"/> speaks from the next text it builds.</summary>
    public static Words Speak(GameEngine engine, Language language)
    {
        var words = For(language);
        engine.Services.Set(words);
        return words;
    }

    /// <summary>This language's own text under <paramref name="key"/>, or null.</summary>
    public string? Own(string key) => own.GetString(key, CultureInfo.InvariantCulture);

    /// <summary>The text under <paramref name="key"/>, in English where this language has none, or null where no list has it.</summary>
    public string? Find(string key) => Own(key) ?? english?.Own(key);

    /// <summary>The text under <paramref name="key"/>; English where this language has none, the key in brackets where no list has it.</summary>
    public string this[string key] => Own(key) ?? english?.Own(key) ?? "[" + key + "]";

    /// <summary>
    /// The text under <paramref name="key"/> with its places ({0}, {1}...) filled: whole numbers
    /// written as the language writes them, anything else as it is.
    /// </summary>
    public string Format(string key, params object[] values) => Fill(this[key], values);

    /// <summary>
    /// The form of <paramref name="key"/> that goes with <paramref name="count"/> ("Moves.few"),
    /// with the count in its {0} and <paramref name="more"/> in {1} on. A form the language does not
    /// write out is its "other".
    /// </summary>
    public string Count(string key, long count, params object[] more)
    {
        var form = Language.FormFor(count) switch
        {
            PluralForm.One => "one",
            PluralForm.Few => "few",
            PluralForm.Many => "many",
            _ => "other",
        };
        var text =
            Own(key + "." + form)
            ?? Own(key + ".other")
            ?? english?.CountText(key, count)
            ?? "[" + key + "]";
        return Fill(text, [count, .. more]);
    }

    private string? CountText(string key, long count) =>
        Own(key + (Language.FormFor(count) == PluralForm.One ? ".one" : ".other"))
        ?? Own(key + ".other");

    /// <summary>What the game tells the player about their progress, in this language, with its reason.</summary>
    public string Notice(PlayerNotice notice) =>
        notice.Reason is { } why ? Format(notice.Key, this[why]) : this[notice.Key];

    public string Number(long value) => Language.Number(value);

    public string Percent(long value) => Language.Percent(value);

    private string Fill(string text, object[] values)
    {
        if (values.Length == 0)
            return text;
        var shown = new object[values.Length];
        for (var i = 0; i < values.Length; i++)
            shown[i] = values[i] switch
            {
                int n => Number(n),
                long n => Number(n),
                _ => values[i],
            };
        return string.Format(CultureInfo.InvariantCulture, text, shown);
    }

    /// <summary>Every key of this language's own list, with its text.</summary>
    public IEnumerable<KeyValuePair<string, string>> All()
    {
        var set = own.GetResourceSet(CultureInfo.InvariantCulture, true, false);
        if (set is null)
            yield break;
        foreach (DictionaryEntry entry in set)
            if (entry.Value is string text)
                yield return new((string)entry.Key, text);
    }

    /// <summary>What this language can show: its texts and its name (the atlas of a run holds these).</summary>
    public IEnumerable<string> Texts() =>
        All()
            .Select(kv => kv.Value)
            .Concat(english?.Texts() ?? [])
            .Append(Language.Name)
            .Append(Language.Percent(1234567));
}
