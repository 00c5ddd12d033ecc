using System.Text.Json;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// The warning a player sees before a row is discarded: while the window holds no group, the row
/// the board will throw away next is banded, and each rabbit in it is marked as in danger. Only a
/// picture: the rules discard rows when they always did.
/// </summary>
public sealed partial class GameMannager
{
    /// <summary>The band drawn over the row to be discarded (made by the scene).</summary>
    public GameObject? dangerBand;

    /// <summary>The row the board will discard next, or -1 when none is to go.</summary>
    public int dangerRow { get; private set; } = -1;

    // The rabbits wearing the mark: those of the row to go, and any carried off with a row that went.
    private readonly List<TileBlock> rabbitsInDanger = new();

    /// <summary>
    /// The row the board discards next if nothing changes: the window's top row once empty top
    /// rows have scrolled away, when that window holds no group and rows are left below it; else -1.
    /// </summary>
    private int RowToDiscard()
    {
        if (_grid._grid.GetLength(0) == 0)
            return -1;
        var top = _grid.row;
        while (top >= rowShow && RowHasNoTile(top))
            top--;
        return top >= rowShow && !WindowHasGroup(top) ? top : -1;
    }

    // Empty cells and stones only: such a row scrolls out of the window instead of being discarded.
    private bool RowHasNoTile(int r)
    {
        for (var c = 0; c < Units.WIDTH; c++)
        {
            var t = _grid.Get(r, c);
            if (t != null && !IsStone(t))
                return false;
        }
        return true;
    }

    /// <summary>Two unlocked tiles of one colour side by side somewhere in the ten rows below <paramref name="top"/>.</summary>
    private bool WindowHasGroup(int top)
    {
        var bottom = Math.Max(0, top - rowShow + 1);
        for (var r = top; r >= bottom; r--)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                if (Groupable(r, c) is not { } kind)
                    continue;
                if (c + 1 < Units.WIDTH && Groupable(r, c + 1) == kind)
                    return true;
                if (r - 1 >= bottom && Groupable(r - 1, c) == kind)
                    return true;
            }
        }
        return false;
    }

    private TileBlock.TypeBlock? Groupable(int r, int c) =>
        _grid.Get(r, c) is { isLock: false, typeBlock: < TileBlock.TypeBlock.OBSTACLE } t
            ? t.typeBlock
            : null;

    /// <summary>
    /// Puts the band on the row to be discarded and marks its rabbits; takes both away when no row is
    /// to go. A rabbit already carried off keeps its mark as it falls away. Nothing shows once the
    /// level is won, or lost in a way more moves cannot undo.
    /// </summary>
    private void MarkRowToDiscard()
    {
        var over = Units.GAME_WIN || (Units.GAME_LOSE && !Units.GAME_LOSE_REWATCH);
        SetDanger(over ? -1 : RowToDiscard());
    }

    /// <summary>A removal has begun a new settle: what was about to go may not go any more.</summary>
    private void ClearDangerMark()
    {
        if (dangerRow >= 0)
            SetDanger(-1);
    }

    private void SetDanger(int row)
    {
        dangerRow = row;
        for (var i = rabbitsInDanger.Count - 1; i >= 0; i--)
        {
            var rabbit = rabbitsInDanger[i];
            // Carried off with its row: the mark goes with it.
            if (rabbit.IsAlive && rabbit.row > _grid.row)
                continue;
            ShowDanger(rabbit, false);
            rabbitsInDanger.RemoveAt(i);
        }
        if (row >= 0)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                if (
                    _grid.Get(row, c) is { typeBlock: TileBlock.TypeBlock.RABBIT } rabbit
                    && !rabbitsInDanger.Contains(rabbit)
                )
                {
                    ShowDanger(rabbit, true);
                    rabbitsInDanger.Add(rabbit);
                }
            }
        }
        if (dangerBand == null)
            return;
        dangerBand.SetActive(row >= 0);
        if (row >= 0)
            dangerBand.transform.localPosition = new Vector3(0, row - 4, 0.95f);
    }

    /// <summary>The rabbits standing in the row to be discarded, left to right.</summary>
    public IEnumerable<TileBlock> RabbitsInDangerRow()
    {
        foreach (var rabbit in rabbitsInDanger)
        {
            if (rabbit.IsAlive && rabbit.row == dangerRow)
                yield return rabbit;
        }
    }

    /// <summary>
    /// The warning as the reports give it, under <paramref name="name"/>: the row to be discarded and
    /// the rabbits in it ({"row": 11, "rabbits": [{"row": 11, "col": 4, "kind": "RABBIT_1"}]}), or
    /// null when no row is about to go.
    /// </summary>
    public void WriteDanger(Utf8JsonWriter w, string name)
    {
        if (dangerRow < 0)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        w.WriteNumber("row", dangerRow);
        w.WriteStartArray("rabbits");
        foreach (var rabbit in RabbitsInDangerRow())
        {
            w.WriteStartObject();
            w.WriteNumber("row", rabbit.row);
            w.WriteNumber("col", rabbit.column);
            w.WriteString("kind", rabbit.typeRabbit.ToString());
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The rule that ended the level, by its report name, under <paramref name="name"/>; null while not lost.</summary>
    public void WriteLoseReason(Utf8JsonWriter w, string name)
    {
        if (loseReason is { } kind)
            w.WriteString(name, LoseReason.Of(kind).Name);
        else
            w.WriteNull(name);
    }

    private static void ShowDanger(TileBlock rabbit, bool on)
    {
        if (rabbit.IsAlive && rabbit.danger != null)
            rabbit.danger.SetActive(on);
    }
}
