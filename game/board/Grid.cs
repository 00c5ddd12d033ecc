using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>The cell store of the board, indexed [row, column]; row 0 is the bottom row.</summary>
public sealed class Grid : Component
{
    public TileBlock?[,] _grid = new TileBlock?[0, 0];

    /// <summary>Top row of the play window; it only decreases.</summary>
    public int row;

    // The board's width; a tile's own column is TileBlock.column (with an n).
    public int colum;

    /// <summary>The level's values, given by the scene's builder: the board's size.</summary>
    public Units Units = null!;

    public override void Start()
    {
        row = Units.HIGHT - 1;
        colum = Units.WIDTH;
        _grid = new TileBlock?[Units.HIGHT, Units.WIDTH];
    }

    /// <summary>The tile in a cell; a tile whose object was destroyed reads as empty.</summary>
    public TileBlock? Get(Index index) => Get(index.row, index.col);

    public TileBlock? Get(int r, int c)
    {
        var t = _grid[r, c];
        return t != null && t.IsAlive ? t : null;
    }

    public void Set(Index index, TileBlock? box) => _grid[index.row, index.col] = box;

    public void Set(int r, int c, TileBlock? box) => _grid[r, c] = box;

    public void Remove(Index index) => _grid[index.row, index.col] = null;
}
