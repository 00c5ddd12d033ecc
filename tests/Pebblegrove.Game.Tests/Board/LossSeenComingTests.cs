using System.Text.Json;

namespace Pebblegrove.Game.Tests.Board;

/// <summary>
/// Each of the three endings, played to its lose popup: the line under the popup's title names the
/// rule, and before a row goes the board bands it and marks the rabbits in it, in the board's own timing.
/// </summary>
public class LossSeenComingTests
{
    private static string Checker(int i) => i % 2 == 0 ? "2 3 2 3 2 3 2 3 2" : "3 2 3 2 3 2 3 2 3";

    private static string[] Checkers(int n) => Enumerable.Range(0, n).Select(Checker).ToArray();

    public static TheoryData<string[], LoseKind, string> Endings =>
        new()
        {
            // The last move leaves pairs in the window: nothing is about to go.
            {
                BoardFixture.Stack(["1 1 . . . . . . .", "4 4 . . . . . . ."], Checkers(10)),
                LoseKind.OutOfMoves,
                ""
            },
            // The emptied top row scrolls away, a checker row goes, then the rabbit's row.
            {
                BoardFixture.Stack(
                    ["1 1 . . . . . . .", "2 3 2 3 2 3 2 3 2", "8 2 3 2 3 2 3 2 3"],
                    Checkers(10)
                ),
                LoseKind.RabbitCarriedOff,
                "11 | 10: rabbit at 0"
            },
            // One checker row goes; then the window stands at the bottom with no group.
            {
                BoardFixture.Stack(["1 1 . . . . . . ."], Checkers(11)),
                LoseKind.NoGroupAtBottom,
                "10"
            },
        };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_is_marked_on_the_board_and_named_on_the_lose_popup(
        string[] rows,
        LoseKind kind,
        string marks
    )
    {
        // A rabbit that never comes down keeps the level from being won by accident.
        rows[^2] = rows[^2][..^1] + "8";
        var f = BoardFixture.Start(rows);
        var board = f.Board;
        var popup = f.Popups;
        if (kind == LoseKind.OutOfMoves)
            f.Units.MOVE = 1;
        f.Tap(rows.Length - 1, 0);

        var seen = new List<string>();
        JsonElement? reportWithMark = null;
        for (
            var t = 0.0;
            popup.showPopup != PopupGame.ShowPopup.Popup_Lose;
            t += LevelSimulator.Frame
        )
        {
            Assert.True(t < 10, "the lose popup never opened");
            f.Sim.Step();
            var band = board.dangerBand!;
            Assert.Equal(board.dangerRow >= 0, band.ActiveSelf);
            if (board.dangerRow < 0)
                continue;
            Assert.Equal(board.dangerRow - 4, band.transform.localPosition.Y, 3);
            var rabbits = board.RabbitsInDangerRow().ToList();
            Assert.All(rabbits, r => Assert.True(r.danger!.ActiveSelf));
            var mark =
                $"{board.dangerRow}"
                + string.Concat(rabbits.Select(r => $": rabbit at {r.column}"));
            if (seen.Count == 0 || seen[^1] != mark)
                seen.Add(mark);
            if (rabbits.Count > 0)
                reportWithMark ??= Report(f.Sim);
        }

        Assert.Equal(marks, string.Join(" | ", seen));
        var reason = LoseReason.Of(kind);
        Assert.Equal(kind, board.loseReason);
        Assert.Equal(reason.Line, popup.loseReasonText!.text);
        Assert.True(popup.loseReasonText.gameObject.activeInHierarchy);
        // Once the level is over nothing is left marked on the board.
        Assert.False(board.dangerBand!.ActiveSelf);

        var report = Report(f.Sim);
        Assert.Equal(reason.Name, report.GetProperty("loseReason").GetString());
        Assert.Equal(reason.Line, report.GetProperty("loseLine").GetString());
        Assert.Contains(reason.Line, SimReport.Text(f.Sim));
        if (reportWithMark is { } marked)
        {
            var danger = marked.GetProperty("danger");
            Assert.Equal(10, danger.GetProperty("row").GetInt32());
            var rabbit = Assert.Single(danger.GetProperty("rabbits").EnumerateArray());
            Assert.Equal(0, rabbit.GetProperty("col").GetInt32());
            Assert.Equal("RABBIT_1", rabbit.GetProperty("kind").GetString());
        }
    }

    private static JsonElement Report(LevelSimulator sim)
    {
        using var doc = JsonDocument.Parse(SimReport.Json(sim));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_group_brought_into_the_window_by_a_booster_takes_the_mark_away()
    {
        // Column 4 holds 4s in rows 10 and 8 with another colour between them.
        var rows = BoardFixture.Stack(["1 1 . . . . . . ."], Checkers(12));
        rows[2] = "3 2 3 2 4 2 3 2 3";
        rows[4] = "3 2 3 2 4 2 3 2 3";
        rows[^2] = rows[^2][..^1] + "8";
        var f = BoardFixture.Start(rows);
        f.Tap(12, 0);
        for (var i = 0; i < 30 && f.Board.dangerRow < 0; i++)
            f.Sim.Step();
        Assert.Equal(11, f.Board.dangerRow);

        // The hammer breaks the tile between the 4s before the row goes: they fall together.
        Assert.Null(SimScript.Run(f.Sim, SimScript.Parse("fill 1; booster hammer 9 4")));
        f.Settle();

        Assert.Equal(-1, f.Board.dangerRow);
        Assert.False(f.Board.dangerBand!.ActiveSelf);
        Assert.Equal(11, f.Board._grid.row);
        Assert.False(f.Units.GAME_LOSE);
        Assert.False(f.Board.NoMoreMove());
    }

    [Fact]
    public void The_table_has_one_whole_sentence_for_each_way_to_lose()
    {
        var kinds = Enum.GetValues<LoseKind>();
        Assert.Equal(kinds, LoseReason.All.Select(r => r.Kind));
        Assert.All(kinds, k => Assert.Equal(k, LoseReason.Of(k).Kind));
        Assert.Equal(kinds.Length, LoseReason.All.Select(r => r.Name).Distinct().Count());
        Assert.All(LoseReason.All, r => Assert.Matches("^[A-Z][^.]*\\.$", r.Line));
    }
}
