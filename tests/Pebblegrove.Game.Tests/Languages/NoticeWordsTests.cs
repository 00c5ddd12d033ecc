namespace Pebblegrove.Game.Tests.Languages;

/// <summary>The notices about a player's progress: every one has its words, and its lines break in every script.</summary>
public class NoticeWordsTests
{
    private static readonly System.Text.RegularExpressions.Regex Place = new(@"\{\d+\}");

    [Fact]
    public void Every_notice_and_every_reason_has_its_words_with_a_place_for_the_reason()
    {
        var english = Model.Words.English;
        foreach (var (key, withReason) in PlayerNotice.All)
        {
            var text = english.Find(key);
            Assert.True(text != null, $"{key} has no words");
            Assert.Equal(withReason ? ["{0}"] : [], Place.Matches(text).Select(m => m.Value));
        }
        foreach (var reason in FileFaults.Reasons)
        {
            var text = english.Find(reason);
            Assert.True(text != null, $"{reason} has no words");
            Assert.DoesNotMatch(Place, text);
        }
        // The list holds no reason the game cannot give.
        Assert.Equal(
            FileFaults.Reasons.Order(StringComparer.Ordinal),
            english
                .All()
                .Select(kv => kv.Key)
                .Where(k => k.StartsWith("Notice.Why.", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
        );
        Assert.Equal(
            "The backup of your progress could not be updated: the disk is full.",
            english.Notice(new PlayerNotice(PlayerNotice.BackupNotUpdated, FileFaults.DiskFull))
        );
    }

    [Theory]
    [InlineData(
        "Pebblegrove is already running with this progress folder; this copy will not save progress.",
        "Pebblegrove is already running|with this progress folder; this|copy will not save progress."
    )]
    [InlineData(
        "Progress is not being saved: the disk is full.",
        "Progress is not being|saved: the disk is full."
    )]
    [InlineData("  Short   and   spaced  ", "Short and spaced")]
    // Japanese breaks between its characters, two columns each, a full stop kept on its line.
    [InlineData(
        "進行状況のファイルを読み込めなかったため、バックアップから復元しました。",
        "進行状況のファイルを読み込めなかった|ため、バックアップから復元しました。"
    )]
    // A word before Japanese keeps its space; a word in katakana is not broken.
    [InlineData(
        "Pebblegrove はこの進行状況フォルダーですでに起動しています。",
        "Pebblegrove はこの進行状況|フォルダーですでに起動しています。"
    )]
    public void A_notice_breaks_into_even_lines_of_at_most_forty_columns(string text, string lines)
    {
        var wrapped = NoticeKit.Wrap(text, NoticeKit.LineLength);
        Assert.Equal(lines, wrapped.Replace('\n', '|'));
        Assert.All(wrapped.Split('\n'), l => Assert.InRange(NoticeKit.Columns(l), 1, 40));
    }
}
