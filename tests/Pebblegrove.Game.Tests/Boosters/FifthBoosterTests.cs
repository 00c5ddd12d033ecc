using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.Boosters;

/// <summary>
/// A booster that exists only in a table of this test: one definition, and the bar, the board, the
/// pad, the hint and the shop of a simulated level all offer and play it.
/// </summary>
public class FifthBoosterTests
{
    private const Units.TypeBooster Row = (Units.TypeBooster)4;
    private const string RowKey = "NumberRow";

    /// <summary>Clears the row it is dropped on, across the window, as the special colour clears its colour.</summary>
    private static readonly BoosterDefinition RowBooster = new()
    {
        Kind = Row,
        Word = "row",
        Name = "row breaker",
        Cost = 0.3f,
        BoughtKey = RowKey,
        Area = (board, at) =>
            Enumerable.Range(0, board.Units.WIDTH).Select(c => new Index(at.row, c)).ToList(),
        Sequence = (board, area, _, tile) => board.HandleBoosterSpecial(area, tile),
        Icon = IconKind.Plus,
        Style = ButtonStyle.Grey,
        Shop = new ShopCard("Row breaker", 20, 4),
    };

    private static readonly BoosterTable WithRow = new([.. BoosterTable.Standard, RowBooster]);

    // Row 1 holds a locked tile and a stone; the pair of 7s keeps a move on the board.
    private static readonly string[] Small = BoardFixture.Stack(
        BoardFixture.Empty(7),
        new[] { "1 2 3 4 5 6 7 7 2", "3 4L 5 9 7 1 2 3 4", "5 6 7 1 2 3 4 5 6" }
    );

    [Fact]
    public void Dragged_onto_the_board_it_clears_its_row_and_takes_its_cost_from_the_bar()
    {
        var f = BoardFixture.Start(Small, boosters: WithRow);
        var bar = f.Bar;
        bar.SetFill(1f);
        var moves = f.Units.MOVE;

        var script = SimScript.Parse("booster row 1 2; wait");
        Assert.Null(SimScript.Check(script));
        Assert.Null(SimScript.Run(f.Sim, script));

        Assert.Equal(0.7f, bar.Fill, 4);
        Assert.Equal(moves, f.Units.MOVE);
        // The row's colour tiles are gone and the ones above have fallen in; the lock only broke,
        // holding up the tile above it, and the stone stays under its own.
        Assert.Equal(
            new[] { ". 2 . 4 . . . . .", "1 4 3 9 5 6 7 7 2", "5 6 7 1 2 3 4 5 6" },
            f.Rows(2)
        );
    }

    [Fact]
    public void The_bar_the_pad_the_hint_and_the_shop_offer_it_from_its_one_definition()
    {
        var f = BoardFixture.Start(Small, boosters: WithRow);
        var icon = BoosterSim.IconOf(f.Engine, Row);
        Assert.NotNull(icon);
        // Five icons evenly across the bar, the new one last.
        var xs = f
            .Engine.AllComponents.OfType<Booster>()
            .Where(b => b.IsAlive)
            .Select(b => b.GetComponent<RectTransform>()!.anchoredPosition.X)
            .ToList();
        Assert.Equal(5, xs.Count);
        Assert.Equal(xs.Max(), icon.GetComponent<RectTransform>()!.anchoredPosition.X);

        // The pad's shoulder goes round to it, past the other four.
        var bar = f.Bar;
        bar.SetFill(1f);
        for (var i = 0; i < 5; i++)
            f.Sim.Pad(PadButton.RightShoulder);
        Assert.Equal(Row, f.Board.padBooster);

        // Bought in the shop under its own key, and the icon's badge counts it.
        var shop = f.Shop;
        shop.OpenShop();
        var card = shop.counts[Row];
        shop.Buy(WithRow.Of(Row));
        Assert.Equal(1, f.Engine.Prefs.GetInt(RowKey));
        Assert.Equal("1", card.text);
        f.Sim.Step();
        Assert.Equal("1", icon.bought!.text);
        Assert.Equal("Drag the row breaker onto a tile!", BoosterHint.Words(RowBooster));
    }
}
