using Pebblegrove.Tools.Levels;
using Pebblegrove.Tools.Verifying;

namespace Pebblegrove.Tools.Tests;

public class PlanTests
{
    public static IEnumerable<object[]> PieceNames() =>
        SetPieces.All.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(PieceNames))]
    public void Every_set_piece_keeps_its_shape_and_every_rabbit_can_get_down(string name)
    {
        var layout = SetPieces.Get(name);
        var entry = Plan.Entries.First(e => e.PieceName == name);
        var data = LevelBuilder.Build(entry, 1, 0);
        Assert.Null(ShapeCheck.Static(data));
        Assert.True(layout.Rows >= 12, $"{name} has {layout.Rows} rows");
        for (var r = 0; r < layout.Rows; r++)
        for (var c = 0; c < Layout.W; c++)
            if (layout[r, c] == 'R')
                Assert.True(
                    LevelBuilder.CanEscape(layout, r, c),
                    $"{name}: the rabbit at row {r}, column {c} can never get down"
                );
    }

    [Fact]
    public void Every_set_piece_is_used_by_the_plan()
    {
        var used = Plan.Entries.Where(e => e.IsPiece).Select(e => e.PieceName).ToHashSet();
        Assert.Equal(SetPieces.All.Keys.Order(), used.Order());
    }
}
