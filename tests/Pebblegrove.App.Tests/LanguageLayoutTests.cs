using System.Text.RegularExpressions;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

/// <summary>
/// Every text of every language, laid out in the widget that shows it with the glyphs of the
/// bundled fonts, as the window lays it out: none runs out of its box, and every character has a
/// glyph. The screens are built headless in each language; the texts a controller writes while
/// playing (the lose popup's reason, the show-me-how card) are tried in the widgets they go to.
/// </summary>
public class LanguageLayoutTests
{
    public static TheoryData<string> Languages => new(Language.All.Select(l => l.Code));

    private static IEnumerable<string> EveryText() =>
        Language.All.SelectMany(l => Words.For(l).Texts());

    // Made once: the glyphs of every character of every language, measured as the window does.
    private static readonly Lazy<Func<string, float>> Measure = new(() =>
        FontSet.Measure(FontSet.CodepointsFor(EveryText()))
    );

    [Fact]
    public void Every_character_of_every_language_has_a_bundled_glyph()
    {
        var chain = FontSet
            .Chain.Select(name =>
            {
                using var s = FontSet.OpenBundled(name);
                unsafe
                {
                    return TrueTypeFile.Read(
                        new ReadOnlySpan<byte>(s.PositionPointer, (int)s.Length)
                    );
                }
            })
            .ToArray();
        foreach (var language in Language.All)
        {
            var (_, missing) = FontSet.Assign(
                chain,
                FontSet.CodepointsFor(Words.For(language).Texts())
            );
            Assert.True(
                missing.Length == 0,
                $"{language.Code}: no bundled glyph for {string.Join(' ', missing.Select(c => $"U+{c:X4}"))}"
            );
        }
        // The atlas of a run holds its own language's characters only.
        var english = FontSet.CodepointsFor(Words.English.Texts());
        var japanese = FontSet.CodepointsFor(Words.For(Language.Find("ja")!).Texts());
        Assert.DoesNotContain('手', english);
        Assert.Contains('手', japanese);
        Assert.DoesNotContain('Ж', japanese);
    }

    /// <summary>A text laid out in a widget's box, for the failure's message.</summary>
    private sealed record Placed(string Where, string Text, float Size, Vector2 Box);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_widget(string code)
    {
        var language = Language.Find(code)!;
        var words = Words.For(language);
        var placed = new List<Placed>();
        foreach (
            var scene in new[]
            {
                Const.SCENE_LOADING,
                Const.SCENE_HOME,
                Const.SCENE_LEVEL,
                Const.SCENE_GAMEPLAY,
            }
        )
            placed.AddRange(Build(language, scene, words));
        // The play scene of a line being shown, with its strip and its card.
        placed.AddRange(Build(language, Const.SCENE_GAMEPLAY, words, watch: 4));

        var overflowing = placed
            .Where(p => !TextFit.Fit(p.Text, p.Size, p.Box.X, p.Box.Y, Measure.Value).Fits)
            .Select(p => $"{p.Where}: \"{p.Text}\" ({p.Size} in {p.Box.X}×{p.Box.Y})")
            .Distinct()
            .ToList();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));

        // Every text of the list was laid out somewhere (a new text needs a widget here).
        var shown = placed.Select(p => p.Text).ToHashSet();
        var unplaced = words
            .All()
            .Where(kv => !NotInAWidget.Any(kv.Key.StartsWith))
            // Polish and Russian write "other" for fractions, which no count of the game is.
            .Where(kv =>
                !kv.Key.EndsWith(".other")
                || Enumerable.Range(0, 200).Any(n => language.FormFor(n) == PluralForm.Other)
            )
            .Where(kv => !shown.Any(Pattern(kv.Value).IsMatch))
            .Select(kv => kv.Key)
            .ToList();
        Assert.True(unplaced.Count == 0, "never laid out: " + string.Join(", ", unplaced));
    }

    // A count of each form of every language: one, few, many, other.
    private static readonly long[] Counts = [1, 2, 5, 22, 88];

    // The notices break their lines themselves (see Notices), which no pattern of a text matches.
    // The reminders are laid out by the desktop's notifications.
    private static readonly string[] NotInAWidget = ["Notice.", "Reminder."];

    /// <summary>Every notice about the player's progress, with every reason it may give.</summary>
    private static IEnumerable<string> ProgressNotices(Words w) =>
        PlayerNotice.All.SelectMany(n =>
            n.WithReason
                ? FileFaults.Reasons.Select(r => w.Notice(new PlayerNotice(n.Key, r)))
                : [w.Notice(new PlayerNotice(n.Key))]
        );

    /// <summary>The notices shown in this widget, laid out as it lays them out, each with its box.</summary>
    private static IEnumerable<(string Lines, Vector2 Box)> Notices(string widget, Words w)
    {
        var progress = ProgressNotices(w).ToList();
        // Two at once: a file restored from its backup that cannot be written back.
        var two = new[]
        {
            w.Notice(new PlayerNotice(PlayerNotice.RestoredUnreadable)),
            w.Notice(new PlayerNotice(PlayerNotice.NotSaving, FileFaults.Denied)),
        };
        return widget switch
        {
            "NoticeText" => progress
                .Select(n => ProgressNotice.Lay([n]))
                .Append(ProgressNotice.Lay(two)),
            "NoticeCardText" => progress
                .Append(w["Notice.NoPage"])
                .Append(w["Notice.NotBeingSaved"])
                .Select(DesktopNotice.Lay),
            _ => [],
        };
    }

    private static Regex Pattern(string text) =>
        new("^" + Regex.Replace(Regex.Escape(text), @"\\\{\d+}", ".+") + "$");

    private static List<Placed> Build(
        Language language,
        string scene,
        Words words,
        int? watch = null
    )
    {
        var engine = new GameEngine();
        GameBootstrap.Install(
            engine,
            new GameOptions
            {
                Seed = 1,
                Language = language,
                PadHint = true,
            }
        );
        var choice = GameRun.Of(engine).Choice;
        choice.LEVEL = watch ?? 1;
        if (watch is int level)
            choice.Watch = new LineToWatch(
                WinningLines.For(engine.Resources, level)!,
                [0, 1, 2, 3, 4, 5, 6]
            );
        engine.Scenes.LoadScene(scene);
        for (var i = 0; i < 30; i++)
            engine.Step(1f / 60);
        // The help and About cards are made when first opened.
        HelpCard.Of(engine)?.OpenAbout();
        // The cards over every screen: the notices, and the practice ads.
        DesktopNotice.Create(engine);
        SimulatedAdOverlay.Create(engine);
        var placed = new List<Placed>();
        engine.ForEachObject(go =>
        {
            if (go.GetComponent<Text>() is not { } text)
                return;
            var box = go.GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero;
            var where = scene + "/" + PathOf(go);
            foreach (var candidate in Candidates(go, words).Prepend(text.text))
                if (!string.IsNullOrEmpty(candidate))
                    placed.Add(new Placed(where, candidate, text.fontSize, box));
            // A notice breaks its own lines, and its strip or card grows to hold them.
            foreach (var (lines, grown) in Notices(go.name, words))
                placed.Add(new Placed(where, lines, text.fontSize, grown));
        });
        return placed;
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent)
            names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static bool Under(GameObject go, string ancestor)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.name == ancestor)
                return true;
        return false;
    }

    /// <summary>The texts a controller writes into this widget while the game is played, at their longest.</summary>
    private static IEnumerable<string> Candidates(GameObject go, Words w)
    {
        switch (go.name)
        {
            case "TextLoading":
                return [w["Loading.Word"], w["Loading.Word"] + "..."];
            case "LoseReason":
                return LoseReason.All.Select(r => w[r.Key]);
            case "Title" when Under(go, "PopupShowMeHow"):
                return [w[ShowMeHow.WonTitle], w[ShowMeHow.StoppedTitle], w[ShowMeHow.EndedTitle]];
            case "Words" when Under(go, "PopupShowMeHow"):
                return [w[ShowMeHow.WonWords], w[ShowMeHow.StoppedWords], w[ShowMeHow.EndedWords]];
            case "Progress":
                return Counts
                    .Select(n => w.Count("ShowMeHow.Moves", n))
                    .Append(w.Format("ShowMeHow.MoveOf", 88, 88));
            case "Text" when Under(go, "FiveMove"):
                return Counts.Select(n => w.Count("Hud.MovesLeft", n));
            case "Label" when Under(go, "WatchVideo"):
                return Counts.Select(n => w.Count("Offer.Words", n));
            case "Title" when Under(go, "PopupWin") || Under(go, "PopupLose"):
                return [w.Format("Popup.LevelTitle", "64")];
            case "TxtLevel" when Under(go, "BtnPlay"):
                return [HomeControll.LevelLabel(w, 63)];
            case "Countdown" when Under(go, "AdOverlay"):
                return Counts
                    .Select(n => SimulatedAdOverlay.CountdownWords(w, (int)n))
                    .Append(w["Ad.RewardEarned"]);
            case "Words" when Under(go, "BoosterHint"):
                return BoosterTable.Standard.Select(b => BoosterHint.Words(w, b));
            default:
                return [];
        }
    }
}
