/*
 * Checks how the game picks a language, counts and writes numbers in it, and finds its texts. The
 * first tests call Language directly with codes or a made-up environment; the next compare each
 * translated word list with the English one, so a new key or language is covered without new
 * cases. The last ones follow the player's choice from the stored preference to a home screen
 * rebuilt in the new language. Preferences are held in memory or by the screen fixture, so no test
 * depends on another.
 */
using System.Text.RegularExpressions;
using Pebblegrove.Game.Tests.Screens;

namespace Pebblegrove.Game.Tests.Languages;

/// <summary>The languages the game speaks: which one a player gets, how each counts and writes numbers, and its word list.</summary>
public class LanguageTests
{
    /// <summary>
    /// The pairs sit where the rules part: 21 is One in Russian but Many in Polish, while 22 is Few
    /// in both. The teens break the last-digit pattern, so 12 is Many in Polish although 2 is Few,
    /// and 11 is Many in Russian although 1 and 21 are One.
    /// </summary>
    [Theory]
    [InlineData("en", 1, PluralForm.One)]
    [InlineData("en", 0, PluralForm.Other)]
    [InlineData("en", 2, PluralForm.Other)]
    [InlineData("fr", 0, PluralForm.One)]
    [InlineData("fr", 1, PluralForm.One)]
    [InlineData("fr", 2, PluralForm.Other)]
    [InlineData("fr", 1_000_000, PluralForm.Many)]
    [InlineData("pt-BR", 0, PluralForm.One)]
    [InlineData("es", 0, PluralForm.Other)]
    [InlineData("pl", 1, PluralForm.One)]
    [InlineData("pl", 2, PluralForm.Few)]
    [InlineData("pl", 5, PluralForm.Many)]
    [InlineData("pl", 12, PluralForm.Many)]
    [InlineData("pl", 21, PluralForm.Many)]
    [InlineData("pl", 22, PluralForm.Few)]
    [InlineData("ru", 1, PluralForm.One)]
    [InlineData("ru", 21, PluralForm.One)]
    [InlineData("ru", 11, PluralForm.Many)]
    [InlineData("ru", 3, PluralForm.Few)]
    [InlineData("ru", 13, PluralForm.Many)]
    [InlineData("ru", 24, PluralForm.Few)]
    [InlineData("ru", 0, PluralForm.Many)]
    [InlineData("tr", 1, PluralForm.One)]
    [InlineData("tr", 5, PluralForm.Other)]
    [InlineData("ja", 1, PluralForm.Other)]
    public void Each_language_counts_by_its_own_rule(string code, long n, PluralForm form) =>
        Assert.Equal(form, Language.Find(code)!.FormFor(n));

    /// <summary>
    /// Spanish and Polish leave four digits ungrouped and start at five, hence both 1234 and 12345.
    /// French separates with a narrow no-break space (U+202F), Polish and Russian with a no-break
    /// space (U+00A0); they are escaped here because they look like plain spaces.
    /// </summary>
    [Theory]
    [InlineData("en", 999, "999")]
    [InlineData("en", 1234, "1,234")]
    [InlineData("en", -1234567, "-1,234,567")]
    [InlineData("de", 1234, "1.234")]
    [InlineData("fr", 1234, "1\u202F234")]
    [InlineData("es", 1234, "1234")]
    [InlineData("es", 12345, "12.345")]
    [InlineData("pl", 1234, "1234")]
    [InlineData("pl", 12345, "12\u00A0345")]
    [InlineData("ru", 1234, "1\u00A0234")]
    [InlineData("ja", 1234567, "1,234,567")]
    public void Numbers_are_written_as_the_language_writes_them(
        string code,
        long n,
        string written
    ) => Assert.Equal(written, Language.Find(code)!.Number(n));

    /// <summary>
    /// The arguments are LANGUAGE, LC_ALL, LC_MESSAGES and LANG. The first non-empty one of the
    /// last three gives the locale; unless that is missing or "C", the LANGUAGE list is tried
    /// before it. So "sv:xx:ru" with en_US skips two entries and gives Russian, although the locale
    /// itself would give English.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, null, null, null, "en")]
    [InlineData("", "", "", "ru_RU.UTF-8", "ru")] // set but empty is unset
    [InlineData("fr:de", null, null, "de_DE.UTF-8", "fr")] // the list first
    [InlineData("sv:xx:ru", null, null, "en_US.UTF-8", "ru")] // languages the game lacks are passed over
    [InlineData("en_GB:de", null, null, "de_DE.UTF-8", "en")]
    [InlineData(null, "C", null, "de_DE.UTF-8", "en")] // LC_ALL before LANG
    [InlineData("fr", "C.UTF-8", null, "de_DE.UTF-8", "en")] // under "C" the list is not read
    [InlineData("fr", null, null, null, "en")] // nor with no locale at all
    [InlineData(null, null, "ja_JP.UTF-8", "de_DE.UTF-8", "ja")] // LC_MESSAGES before LANG
    [InlineData(null, "tr_TR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8", "tr")]
    [InlineData(null, null, null, "POSIX", "en")]
    [InlineData(null, null, null, "pt_PT.UTF-8", "pt-BR")] // the only Portuguese there is
    [InlineData(null, null, null, "pt_BR", "pt-BR")]
    [InlineData(null, null, null, "it_IT@euro", "it")]
    [InlineData(null, null, null, "sv_SE.UTF-8", "en")]
    public void The_environment_names_the_language_as_gettext_reads_it(
        string? language,
        string? lcAll,
        string? lcMessages,
        string? lang,
        string expected
    )
    {
        var env = new Dictionary<string, string?>
        {
            ["LANGUAGE"] = language,
            ["LC_ALL"] = lcAll,
            ["LC_MESSAGES"] = lcMessages,
            ["LANG"] = lang,
        };
        // The variables are read through a delegate, so the real environment of the test run plays
        // no part; an unset one comes back as null.
        Assert.Equal(expected, Language.FromEnvironment(v => env.GetValueOrDefault(v)).Code);
    }

    /// <summary>
    /// Leaves out English, the first entry of Language.All, because it is the list the others are
    /// measured against.
    /// </summary>
    public static TheoryData<string> Translations => new(Language.All.Skip(1).Select(l => l.Code));

    private static readonly Regex Place = new(@"\{\d+\}");

    /// <summary>
    /// Sorted, so a translation may reorder its places: "{1} of {0}" and "{0} of {1}" both give
    /// "{0} {1}". Repeats are kept, so a place used twice in English must be used twice in the
    /// translation.
    /// </summary>
    private static string Places(string text) =>
        string.Join(" ", Place.Matches(text).Select(m => m.Value).Order());

    /// <summary>The keys of a list, a text that goes with a count under its own key without the form.</summary>
    private static Dictionary<string, string> Plain(Model.Words words) =>
        words
            .All()
            .GroupBy(kv => Regex.Replace(kv.Key, @"\.(one|few|many|other)$", ""))
            .ToDictionary(g => g.Key, g => g.OrderBy(kv => kv.Key).Last().Value);

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_text_is_translated_with_the_same_places_and_no_fixed_breaks(string code)
    {
        var language = Language.Find(code)!;
        // Plain folds keys such as Hud.MovesLeft.one and Hud.MovesLeft.other into Hud.MovesLeft
        // and keeps the text whose key sorts last, which is .other where there is one. Languages
        // with different sets of forms can then be compared key by key.
        var english = Plain(Model.Words.English);
        var own = Plain(Model.Words.For(language));

        Assert.Empty(english.Keys.Except(own.Keys));
        // Extra keys must be ruled out before the loop, which looks up every key of the
        // translation in the English list.
        Assert.Empty(own.Keys.Except(english.Keys));
        foreach (var (key, text) in own)
        {
            // Assert.True is used for its message, which names the language, the key and the text
            // at fault.
            Assert.True(Places(text) == Places(english[key]), $"{code} {key}: \"{text}\"");
            Assert.DoesNotContain('\n', text);
        }
        // A text that goes with a count has the forms the language's rule picks among.
        var forms = new[] { 0L, 1, 2, 5, 21, 22, 1_000_000 }
            .Select(n => language.FormFor(n).ToString().ToLowerInvariant())
            .Distinct();
        // Each counted English text has an .other form, so cutting that ending off yields the base
        // keys.
        var counted = Model
            .Words.English.All()
            .Where(kv => kv.Key.EndsWith(".other"))
            .Select(kv => kv.Key[..^".other".Length]);
        // The sample numbers bring out the forms a language uses: Polish gives One for 1, Few for
        // 2 and Many for 5. French also gives Many, for a million, but only Polish and Russian
        // must have a text of their own for it.
        foreach (var key in counted)
        foreach (var form in forms.Where(f => f != "many" || code is "pl" or "ru"))
            Assert.True(
                Model.Words.For(language).Own(key + "." + form) != null,
                $"{code} has no {key}.{form}"
            );
    }

    /// <summary>
    /// The count picks the sentence and is also written into it by the language's number rule, so
    /// 12345 shows as 12.345 in German. Polish changes its verb as well as its noun, which is why
    /// each form is a whole sentence.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 move left!")]
    [InlineData("en", 5, "5 moves left!")]
    [InlineData("de", 12345, "Noch 12.345 Züge!")]
    [InlineData("pl", 1, "Został 1 ruch!")]
    [InlineData("pl", 3, "Zostały 3 ruchy!")]
    [InlineData("pl", 5, "Zostało 5 ruchów!")]
    [InlineData("ru", 21, "Остался 21 ход!")]
    [InlineData("ru", 11, "Осталось 11 ходов!")]
    [InlineData("ja", 1, "残り1手！")]
    public void A_count_takes_its_form_and_its_number_in_the_language(
        string code,
        long n,
        string shown
    ) => Assert.Equal(shown, Model.Words.For(Language.Find(code)!).Count("Hud.MovesLeft", n));

    [Fact]
    public void A_text_a_list_lacks_reads_in_english_and_an_unknown_key_shows_itself()
    {
        var german = Model.Words.For(Language.Find("de")!);

        Assert.Equal("Level 7", Model.Words.English.Format("Hud.Level", 7));
        // The indexer returns a visible marker for an unknown key, whereas Find returns null so
        // that a caller can test for it.
        Assert.Equal("[No.Such.Key]", german["No.Such.Key"]);
        Assert.Null(german.Find("No.Such.Key"));
        // The lose popup's lines are the game's own sentences in English.
        Assert.Equal(
            [
                "You ran out of moves.",
                "A rabbit was carried off the top.",
                "No group was left at the bottom.",
            ],
            LoseReason.All.Select(r => r.Line)
        );
    }

    [Theory]
    [InlineData("", "de_DE.UTF-8", "de")] // nothing chosen: the environment's
    [InlineData("ja", "de_DE.UTF-8", "ja")] // the settings' choice wins
    [InlineData("xx", "ru_RU.UTF-8", "ru")] // a hand-edited code the game lacks is passed over
    public void The_settings_choice_overrides_the_environment(
        string stored,
        string lang,
        string expected
    )
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.Language, stored);
        // Only LANG is answered, so it alone decides when the stored code is empty or unknown.
        Assert.Equal(expected, PlayerLanguage.Chosen(prefs, v => v == "LANG" ? lang : null).Code);
    }

    [Fact]
    public void The_language_button_goes_round_every_language_and_keeps_the_choice()
    {
        // The body must run before the test, since the walk starts and ends at English. Comparing
        // the sequence with Language.All proves that each language comes up once, in that order.
        var seen = new List<string>();
        var l = Language.English;
        do
        {
            seen.Add(l.Code);
            l = PlayerLanguage.After(l);
        } while (l != Language.English);
        Assert.Equal(Language.All.Select(x => x.Code), seen);

        var f = new ScreensFixture();
        var home = f.Load<HomeControll>(Const.SCENE_HOME);
        f.Run(1);
        home.BtnSetting();
        f.Run(1);
        home.BtnLanguage();
        f.Run(2);

        // One press moves from English to German, the next in the round.
        Assert.Equal("de", f.engine.Prefs.GetString(PrefKeys.Language, ""));
        Assert.Equal("de", Model.Words.Of(f.engine).Language.Code);
        // The change replaces the home screen, so the component must be looked up again; the old
        // reference belongs to the screen that was left.
        var rebuilt = f.Find<HomeControll>();
        Assert.NotSame(home, rebuilt);
        Assert.StartsWith("Level ", rebuilt.txtLevel.text);
        Assert.True(
            rebuilt.panelSetting.activeInHierarchy,
            "the settings are open again after the change"
        );
    }
}
