/*
 * Keeps a help card and an About card on one canvas and shows at most one of them at a time.
 * Create, called while the loading overlay is built, sets the canvas up; screens find the
 * component later through Of. OpenHelp and OpenAbout both call Build, which makes the pair or
 * reuses it, then switch one card on and the other off. The cards' buttons call back into
 * OpenHelp, OpenAbout and CloseAll, and these three also keep CardOver in step. The static
 * builders hold no state and work only from the parent, words and callbacks they are given.
 */
using System.Reflection;
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Kit;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The help card, over every screen: the rules in pictures (groups, rabbits, stones, locks,
/// boosters, the three ways to lose), and from it the About card (the version, the licence and
/// the credits). F1 or Home's help button opens it; Escape, the pad's B or the close button
/// closes the top card. It is built in the player's language when it opens, so a language chosen
/// in the settings shows in it too.
/// </summary>
public sealed class HelpCard : Component, IBackHandler
{
    /// <summary>
    /// Null until the first Build; closing only switches the cards off, so they stay for the next
    /// opening.
    /// </summary>
    private GameObject? help;
    private GameObject? about;
    /// <summary>
    /// Set by Create right after the component is added; Build hangs both cards under it.
    /// </summary>
    private Transform root = null!;
    /// <summary>
    /// The language the present cards were built in; Build compares it with the current one to
    /// decide on reuse.
    /// </summary>
    private Language? builtIn;

    /// <summary>Which card is up, if any.</summary>
    public bool HelpShown => help is { activeInHierarchy: true };
    /// <summary>
    /// False before the first Build too, since the pattern does not match null.
    /// </summary>
    public bool AboutShown => about is { activeInHierarchy: true };

    public int BackLayer => BackLayers.Overlay;

    /// <summary>Builds the (closed) cards on a canvas of their own that outlives the scenes.</summary>
    public static HelpCard Create(GameEngine engine)
    {
        var canvas = SceneKit.CreateCanvas(engine, "HelpOverlay", "UI", 40);
        var card = canvas.gameObject.AddComponent<HelpCard>();
        card.root = canvas.transform;
        // Without this the canvas would go with the scene being left, and Of would find no card
        // afterwards.
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        return card;
    }

    /// <summary>The card of the run, if the loading screen made one.</summary>
    public static HelpCard? Of(GameEngine engine)
    {
        HelpCard? found = null;
        // Only the first card met is kept. With none the result stays null, so callers need a null
        // check, as Home's help button has.
        engine.ForEachObject(go => found ??= go.GetComponent<HelpCard>());
        return found;
    }

    public override void Update()
    {
        if (engine.Input.GetKeyDown(Key.F1))
        {
            // F1 closes everything even from About, while Back goes from About to the help card
            // first.
            if (HelpShown || AboutShown)
                CloseAll();
            else
                OpenHelp();
        }
    }

    public void OpenHelp()
    {
        // Build comes first because it fills both fields; the null-forgiving marks below rely on
        // that.
        Build();
        // Needed because this is also the way back from About, which is still showing then.
        about!.SetActive(false);
        help!.SetActive(true);
        CardOver.Set(engine, true);
    }

    public void OpenAbout()
    {
        Build();
        help!.SetActive(false);
        about!.SetActive(true);
        CardOver.Set(engine, true);
    }

    public void CloseAll()
    {
        // The fields may still be null here if no card was ever opened, hence the conditional
        // calls.
        help?.SetActive(false);
        about?.SetActive(false);
        CardOver.Set(engine, false);
    }

    /// <summary>Back closes About to the help card, and the help card to the screen.</summary>
    public bool OnBack()
    {
        // About is tested first, so Back takes one step at a time. With no card up the method
        // returns false and does not claim the key.
        if (AboutShown)
        {
            OpenHelp();
            return true;
        }
        if (!HelpShown)
            return false;
        CloseAll();
        return true;
    }

    private void Build()
    {
        var words = Words.Of(engine);
        // The two cards are always made together, so testing help alone covers both. A changed
        // language fails the first test and leads to a rebuild.
        if (builtIn == words.Language && help != null)
            return;
        // The old pair must go before the fields are overwritten, or it would stay under root with
        // nothing here pointing to it.
        if (help != null)
            GameObject.Destroy(help);
        if (about != null)
            GameObject.Destroy(about);
        builtIn = words.Language;
        // The callbacks fix the route: Close on the help card ends at the screen, but Close on
        // About opens the help card again, just as Back does.
        help = BuildHelp(root, words, OpenAbout, CloseAll);
        about = BuildAbout(root, words, OpenHelp);
        // Both start switched off; the caller then shows the one it wants.
        help.SetActive(false);
        about.SetActive(false);
    }

    /// <summary>
    /// Positions on a card count from its centre, so y runs from 580 at the top to -580 at the
    /// bottom.
    /// </summary>
    private static readonly Vector2 CardSize = new(680, 1160);

    /// <summary>One rule: its picture on the left, its words beside it.</summary>
    private static void Rule(Transform card, float y, string words, Action<Transform> picture)
    {
        // The picture box spans x from -315 to -165 and the text from -150 to 310, so they never
        // overlap and both stay inside the card's half width of 340.
        var holder = SceneKit.Node("Picture", card, new Vector2(-240, y), new Vector2(150, 110));
        // The callback draws inside the holder, so its coordinates count from the picture's centre
        // and not the card's.
        picture(holder.transform);
        var text = SceneKit.Text(
            "Rule",
            card,
            new Vector2(80, y),
            new Vector2(460, 120),
            words,
            30,
            ScreenKit.Ink
        );
        text.alignment = TextAlign.Left;
    }

    /// <summary>
    /// Parts are decoration only, so they are taken out of pointer hits.
    /// </summary>
    private static void Picture(Transform at, Vector2 where, float size, Picture picture) =>
        SceneKit.Image("Part", at, where, new Vector2(size, size), picture).raycastTarget = false;

    /// <summary>The help card: the rules in pictures drawn by the game's own art, and two buttons.</summary>
    public static GameObject BuildHelp(Transform parent, Words w, Action onAbout, Action onClose)
    {
        // This outer node carries both veil and card, so switching or destroying it handles the
        // two together.
        var node = SceneKit.Node("Help", parent, Vector2.Zero, new Vector2(2400, 2400));
        ScreenKit.Dim("Veil", node.transform);
        var card = ScreenKit.Card(
            "HelpCard",
            node.transform,
            Vector2.Zero,
            CardSize,
            w["Help.Title"],
            56
        );
        var t = card.transform;
        // Offsets of half a tile, 26, make neighbours touch edge to edge; two tiles take 104 and
        // fit the holder's 150 by 110.
        const float tile = 52;
        // The five rules stand 130 apart, from 430 down to -90; their text boxes are 120 high,
        // which leaves 10 between them.
        Rule(
            t,
            430,
            w["Help.Groups"],
            p =>
            {
                // Three green tiles round a corner and a blue one at the lower left, so the group
                // stands out from a tile that does not belong.
                Picture(
                    p,
                    new Vector2(-tile / 2, tile / 2),
                    tile,
                    Art.Tile(TileBlock.TypeBlock.GREEN)
                );
                Picture(
                    p,
                    new Vector2(tile / 2, tile / 2),
                    tile,
                    Art.Tile(TileBlock.TypeBlock.GREEN)
                );
                Picture(
                    p,
                    new Vector2(tile / 2, -tile / 2),
                    tile,
                    Art.Tile(TileBlock.TypeBlock.GREEN)
                );
                Picture(
                    p,
                    new Vector2(-tile / 2, -tile / 2),
                    tile,
                    Art.Tile(TileBlock.TypeBlock.BLUE)
                );
            }
        );
        Rule(
            t,
            300,
            w["Help.Rabbits"],
            p =>
            {
                Picture(p, new Vector2(0, tile / 2), tile, Art.Rabbit(Units.TypeRabit.RABBIT_1));
                Picture(p, new Vector2(0, -tile / 2), tile, Art.Tile(TileBlock.TypeBlock.ORANGE));
            }
        );
        Rule(
            t,
            170,
            w["Help.Stones"],
            p =>
            {
                Picture(p, new Vector2(0, tile / 2), tile, Art.Tile(TileBlock.TypeBlock.RED));
                Picture(p, new Vector2(-tile / 2, -tile / 2), tile, Art.Stone(1));
                Picture(p, new Vector2(tile / 2, -tile / 2), tile, Art.Stone(2));
            }
        );
        Rule(
            t,
            40,
            w["Help.Locks"],
            p =>
            {
                Picture(p, new Vector2(-tile / 2, 0), tile, Art.Tile(TileBlock.TypeBlock.YELLOW));
                // Placed exactly where the yellow tile is and added after it, so that it lies over
                // the tile.
                Picture(p, new Vector2(-tile / 2, 0), tile, Art.LockCover);
                Picture(p, new Vector2(tile / 2, 0), tile, Art.Tile(TileBlock.TypeBlock.PURPLE_1));
            }
        );
        Rule(
            t,
            -90,
            w["Help.Boosters"],
            p =>
            {
                Picture(p, new Vector2(-tile / 2, 0), tile, Art.Icon(IconKind.Hammer));
                Picture(p, new Vector2(tile / 2, 0), tile, Art.Icon(IconKind.Bomb));
            }
        );
        var lose = SceneKit.Text(
            "Lose",
            t,
            new Vector2(0, -195),
            new Vector2(600, 50),
            w["Help.Lose"],
            34,
            Color.Hex(0xb3261e)
        );
        lose.bold = true;
        // Each reason takes 52, so three of them stand at -250, -302 and -354. The button row is
        // fixed at -470, which limits how many fit.
        var y = -250f;
        foreach (var reason in LoseReason.All)
        {
            SceneKit.Text(
                "LoseLine",
                t,
                new Vector2(0, y),
                new Vector2(600, 50),
                "• " + w[reason.Key],
                28,
                ScreenKit.Ink
            );
            y -= 52;
        }
        PopupKit.ButtonRow(
            t,
            -470,
            ("BtnAbout", w["Common.About"], ButtonStyle.Blue, onAbout),
            ("BtnCloseHelp", w["Common.Close"], ButtonStyle.Green, onClose)
        );
        return node;
    }

    /// <summary>The game's version, as the program carries it ("1.0.0").</summary>
    public static string Version =>
        typeof(HelpCard)
            .Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()
            ?.InformationalVersion
        ?? "?";

    /// <summary>
    /// The credits: each component the program carries, with its licence, as the notices list
    /// them ("Raylib-cs 7.0 · zlib").
    /// </summary>
    public static IReadOnlyList<string> Credits()
    {
        var list = new List<string>();
        foreach (var line in ShippedTexts.ThirdPartyNotices.Split('\n'))
        {
            // A credit line is indented, numbered, and has at least two spaces before a licence of
            // one word. "  3. Some Library 2.1 (core)   MIT" gives the name "Some Library 2.1
            // (core)" and the licence "MIT"; single spaces stay in the name. The closing \s* also
            // takes a carriage return left by the split.
            var m = System.Text.RegularExpressions.Regex.Match(
                line,
                @"^\s+\d+\.\s+(.+?)\s{2,}(\S+)\s*$"
            );
            // Headings and running text in the notices fail the pattern and are passed over; if no
            // line fits, the list is empty.
            if (!m.Success)
                continue;
            // Drops a bracketed remark at the end of the name, from the first opening bracket on:
            // "Some Library 2.1 (core)" becomes "Some Library 2.1".
            var name = System.Text.RegularExpressions.Regex.Replace(
                m.Groups[1].Value,
                @"\s*\(.*\)$",
                ""
            );
            list.Add(name + " · " + m.Groups[2].Value);
        }
        return list;
    }

    /// <summary>About: the name, the version, the licence, what the game is made with.</summary>
    public static GameObject BuildAbout(Transform parent, Words w, Action onClose)
    {
        var node = SceneKit.Node("About", parent, Vector2.Zero, new Vector2(2400, 2400));
        ScreenKit.Dim("Veil", node.transform);
        var card = ScreenKit.Card(
            "AboutCard",
            node.transform,
            Vector2.Zero,
            CardSize,
            w["About.Title"],
            56
        );
        var t = card.transform;
        var name = SceneKit.Text(
            "Name",
            t,
            new Vector2(0, 420),
            new Vector2(600, 90),
            "Pebblegrove",
            72,
            Color.Hex(0x2e5d27)
        );
        name.bold = true;
        // Shows "?" as the version when the assembly carries no informational version.
        SceneKit.Text(
            "Version",
            t,
            new Vector2(0, 345),
            new Vector2(600, 50),
            w.Format("About.Version", Version),
            34,
            ScreenKit.Ink
        );
        SceneKit.Text(
            "License",
            t,
            new Vector2(0, 280),
            new Vector2(600, 60),
            w["About.License"],
            32,
            ScreenKit.Ink
        );
        var made = SceneKit.Text(
            "Credits",
            t,
            new Vector2(0, 200),
            new Vector2(600, 50),
            w["About.Credits"],
            34,
            Color.Hex(0x2e5d27)
        );
        made.bold = true;
        // Credits run down from here in steps of 46, and y always holds the next free line.
        var y = 150f;
        foreach (var credit in Credits())
        {
            SceneKit.Text(
                "Credit",
                t,
                new Vector2(0, y),
                new Vector2(620, 44),
                credit,
                27,
                ScreenKit.Ink
            );
            y -= 46;
        }
        // Placed from y, so it follows the list: after five credits y is -80 and this stands at
        // -110. Up to ten credits keep its box above the close button, whose top is at -417.
        SceneKit.Text(
            "Notices",
            t,
            new Vector2(0, y - 30),
            new Vector2(600, 80),
            w["About.Notices"],
            26,
            ScreenKit.Ink
        );
        // Stands at the same height as the help card's button row, whatever the length of the
        // credits.
        ScreenKit.WordButton(
            "BtnCloseAbout",
            t,
            new Vector2(0, -470),
            new Vector2(300, 106),
            ButtonStyle.Green,
            w["Common.Close"],
            onClose,
            52
        );
        return node;
    }
}
