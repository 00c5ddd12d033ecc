using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// The board while a level's winning line is shown on it: it is dealt the colours the player had,
/// takes no taps, keys or hints from the player, and is tapped by the line instead, through the
/// same tap a click makes.
/// </summary>
public sealed partial class GameMannager
{
    /// <summary>The colours to deal to slots 1 to 7 instead of a fresh draw; set before the board wakes.</summary>
    public int[]? dealtColours;

    /// <summary>A winning line is being shown on this board: the player only watches.</summary>
    public bool showingLine;

    /// <summary>The group the line is about to tap, lit like a hovered group.</summary>
    public List<Index>? lineGroup;

    /// <summary>
    /// Taps a cell for the line, as a click on it would; false when the board would not take a tap
    /// now (not started, over, no moves) or the cell holds no group to remove.
    /// </summary>
    public bool TapFromLine(Index cell)
    {
        if (!Units.startPlay || StateGame() || !InBoard(cell))
            return false;
        var tile = _grid.Get(cell);
        if (tile == null || tile.isLock || !tile.isHit || !IsIndexValid(cell))
            return false;
        if (GetChain(cell, tile.typeBlock).Count < 2)
            return false;
        TapTile(tile);
        return true;
    }

    /// <summary>The group a line's tap on <paramref name="cell"/> would remove, or an empty list when it would remove nothing.</summary>
    public List<Index> GroupAt(Index cell)
    {
        if (!InBoard(cell))
            return new List<Index>();
        var tile = _grid.Get(cell);
        if (tile == null || tile.isLock || !tile.isHit || !IsIndexValid(cell))
            return new List<Index>();
        var group = GetChain(cell, tile.typeBlock);
        return group.Count >= 2 ? group : new List<Index>();
    }

    private bool InBoard(Index cell) =>
        cell.row >= 0 && cell.row < Units.HIGHT && cell.col >= 0 && cell.col < Units.WIDTH;

    private void DealColours(int[] colours)
    {
        color1 = colours[0];
        color2 = colours[1];
        color3 = colours[2];
        color4 = colours[3];
        color5 = colours[4];
        color6 = colours[5];
        color7 = colours[6];
    }

    /// <summary>The colours dealt to slots 1 to 7, in order.</summary>
    public int[] DealtColours() => [color1, color2, color3, color4, color5, color6, color7];
}
