/*
 * Opens the help card and its About page the ways a player can, and checks which of the two is up
 * after each key press. About takes the place of the card, and Back goes one layer at a time:
 * About, then the card, then the screen beneath. The credits are compared with the shipped
 * notices, and the title with the language in use when the card is opened.
 */
namespace Pebblegrove.Game.Tests.Screens;

/// <summary>The help card and About: opened by F1 and Home's button, closed by Back, over every screen, in the player's language.</summary>
public class HelpCardTests
{
    [Fact]
    public void F1_and_homes_button_open_it_and_back_closes_about_then_the_card()
    {
        var f = new ScreensFixture();
        f.ColdStartToHome();
        var card = HelpCard.Of(f.engine)!;

        f.engine.Input.TapKey(Key.F1);
        f.Step();
        Assert.True(card.HelpShown);
        Assert.True(CardOver.IsUp(f.engine));

        f.Object("BtnAbout").GetComponent<Button>()!.Click();
        f.Step();
        Assert.True(card.AboutShown);
        Assert.False(card.HelpShown);

        f.PressBack();
        Assert.True(card.HelpShown, "back leaves About for the help card");
        f.PressBack();
        Assert.False(card.HelpShown || card.AboutShown);
        Assert.False(CardOver.IsUp(f.engine));
        Assert.Equal(Const.SCENE_HOME, f.Scene);

        // The back key closed the card, not the home screen's own layer.
        f.Find<HomeControll>().BtnHelp();
        f.Step();
        Assert.True(card.HelpShown);
        // F1 works as a toggle: pressed while the card is up, it closes it.
        f.engine.Input.TapKey(Key.F1);
        f.Step();
        Assert.False(card.HelpShown);
    }

    [Fact]
    public void About_names_the_version_the_licence_and_every_component_of_the_notices()
    {
        var credits = HelpCard.Credits();

        // ToString(3) keeps the first three numbers of the assembly version, so the card's text
        // must not carry the fourth.
        Assert.Equal(HelpCard.Version, typeof(HelpCard).Assembly.GetName().Version!.ToString(3));
        Assert.Contains("Raylib-cs 7.0 · zlib", credits);
        Assert.Contains(
            credits,
            c => c.StartsWith("Noto Sans CJK JP Bold") && c.EndsWith("OFL-1.1")
        );
        // One line for each numbered component of the notices' list.
        var listed = ShippedTexts
            .ThirdPartyNotices.Split('\n')
            .TakeWhile(l => !l.StartsWith("====="))
            .Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+\d+\. "));
        // The count stops at the first line of equals signs and takes only indented lines that
        // begin with a number, a dot and a space. A component added to the notices without a
        // credit line therefore fails here.
        Assert.Equal(listed, credits.Count);
    }

    [Fact]
    public void The_card_speaks_the_language_chosen_since_it_was_last_opened()
    {
        var f = new ScreensFixture();
        f.ColdStartToHome();
        var card = HelpCard.Of(f.engine)!;
        card.OpenHelp();
        f.Step();
        card.CloseAll();

        // The card has already been shown once, so its title turns Japanese only if the texts are
        // refreshed after the change of language.
        Words.Speak(f.engine, Language.Find("ja")!);
        card.OpenHelp();
        f.Step();

        var title = f.Object("HelpCard").transform.Find("Ribbon")!.Find("Title")!;
        Assert.Equal("遊び方", title.gameObject.GetComponent<Text>()!.text);
    }
}
