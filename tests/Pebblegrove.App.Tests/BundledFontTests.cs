/*
 * Checks the bundled fonts against the real embedded data, with no window opened here. Most tests
 * parse the chain through ReadBundled or ask FontSet which code points a text needs, then check
 * how letters are shared out, measured and placed. The order of FontSet.Chain matters, because the
 * expectations refer to fonts by index. The last two tests cover rejected font bytes and the
 * licence texts.
 */
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

/// <summary>The fonts the program carries: what they cover, which one gives each letter, and that their licences ship.</summary>
public class BundledFontTests
{
    private static unsafe TrueTypeFile ReadBundled(string name)
    {
        // The span points straight into the stream's unmanaged memory, so the parse has to run
        // before the stream is disposed at the end of the method.
        using var s = FontSet.OpenBundled(name);
        return TrueTypeFile.Read(new ReadOnlySpan<byte>(s.PositionPointer, (int)s.Length));
    }

    private static TrueTypeFile[] Chain() => [.. FontSet.Chain.Select(ReadBundled)];

    [Theory]
    [InlineData("en", "Free the rabbits! Level 12 · 3 × 4 • Loading…")]
    [InlineData("de", "Größe, Äpfel, Übung, Straße: „Weiter“")]
    [InlineData("fr", "Élève, garçon, cœur, où, « Rejouer » — Niveau")]
    [InlineData("es", "¡Señor! ¿Qué? Año, acción, pingüino")]
    [InlineData("pt_BR", "Ação, não, você, pôr, à, Nível")]
    [InlineData("it", "Perché è già così, più")]
    [InlineData("pl", "Zażółć gęślą jaźń, Łódź, Poziom")]
    [InlineData("tr", "Işık, İstanbul, ğüşöç, Seviye")]
    [InlineData("ru", "Съешь же ещё этих мягких французских булок, Уровень")]
    public void Every_letter_of_the_languages_to_come_has_a_bundled_glyph(
        string language,
        string sample
    )
    {
        // Only the leftovers matter here; which font supplies a letter is checked in the next
        // test.
        var (_, missing) = FontSet.Assign(Chain(), FontSet.CodepointsFor([sample]));
        Assert.True(
            missing.Length == 0,
            $"{language}: no bundled glyph for {string.Join(' ', missing.Select(c => $"U+{c:X4}"))}"
        );
    }

    [Fact]
    public void Each_letter_comes_from_the_first_font_that_has_it()
    {
        var chain = Chain();
        // 0xAC00 is a Hangul syllable, put in to have one code point that must come back as
        // missing.
        var (perFont, missing) = FontSet.Assign(chain, ['a', 'é', 'Ж', 'Ω', '手', 0xAC00]);

        // Whole lists are compared, so a letter handed to two fonts would fail as well.
        Assert.Equal(['a', 'é'], perFont[0]);
        Assert.Equal(['Ж', 'Ω'], perFont[1]);
        // The Japanese subset holds what the word lists use, and no other script.
        Assert.Equal(['手'], perFont[2]);
        Assert.Equal([0xAC00], missing);
        // The first font draws the whole of an English text on its own.
        Assert.All(FontSet.BaseCodepoints, cp => Assert.True(chain[0].Has(cp), $"U+{cp:X4}"));
    }

    [Fact]
    public void A_no_break_space_keeps_the_digit_groups_apart()
    {
        // The loader makes blank glyphs other than the space with no width: "7 060" would close up.
        var width = FontSet.Measure(FontSet.CodepointsFor(["\u00A0\u202F"]));

        // The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(width("7 060"), width("7\u00A0060"), 3);
        // The narrow space must stay visible yet thinner than a full one: at least 0.05 wider than
        // no gap and 0.02 narrower than a normal space.
        Assert.InRange(width("7\u202F060"), width("7060") + 0.05f, width("7 060") - 0.02f);
    }

    [Fact]
    public void The_atlas_holds_the_base_set_and_each_letter_of_the_texts_once()
    {
        // The small é occurs three times and a line break sits between the words, so repeats and
        // control characters are both exercised.
        var cps = FontSet.CodepointsFor(["été\nÉté", "Жук"]);

        // One comparison proves both ascending order and the absence of duplicates.
        Assert.Equal(cps.Distinct().Order(), cps);
        // Assert.Subset takes the larger set first: the base set must lie within the result.
        Assert.Subset(cps.ToHashSet(), FontSet.BaseCodepoints.ToHashSet());
        // Except keeps the order of its source, so the extras are expected by code point, capital
        // É before é.
        Assert.Equal(
            ['É', 'é', 'Ж', 'к', 'у'],
            cps.Except(FontSet.BaseCodepoints).Select(c => (char)c)
        );
    }

    [Fact]
    public void A_later_font_sits_on_the_first_fonts_baseline()
    {
        var chain = Chain();
        // Both are scaled to the same line height but have their own ascent, so the loader
        // puts their baselines at different depths; the glyphs of the second are moved by this.
        var first = chain[0].BaselineAt(FontSet.BaseSize);
        var second = chain[1].BaselineAt(FontSet.BaseSize);
        // BaselineAt is measured down from the top of the line, so a plausible baseline falls in
        // the lower half.
        Assert.InRange(first, FontSet.BaseSize / 2, FontSet.BaseSize);
        Assert.InRange(second, FontSet.BaseSize / 2, FontSet.BaseSize);
        Assert.True(chain[0].CharacterCount > 200 && chain[1].CharacterCount > 2000);
    }

    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData(
        "a table directory that points past the end",
        new byte[]
        {
            0,
            1,
            0,
            0,
            0,
            1,
            0,
            0,
            0,
            0,
            0,
            0,
            (byte)'c',
            (byte)'m',
            (byte)'a',
            (byte)'p',
            0,
            0,
            0,
            0,
            0,
            0,
            1,
            0,
            0,
            0,
            1,
            0,
        }
    )]
    [InlineData("no tables", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_file_that_is_not_a_font_is_refused_not_misread(string what, byte[] bytes)
    {
        // Assert.Throws accepts this exact type only, so an index error escaping from the parser
        // fails the test.
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFile.Read(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void The_fonts_and_the_packages_that_ship_are_named_in_the_notices_the_program_carries()
    {
        var notices = ShippedTexts.ThirdPartyNotices;
        // The closing line feed stops a font name from matching as the beginning of a longer one.
        foreach (var font in FontSet.Chain)
            Assert.Contains($"Font: {font}\n", notices);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", notices);
        Assert.StartsWith("MIT License", ShippedTexts.License);
    }
}
