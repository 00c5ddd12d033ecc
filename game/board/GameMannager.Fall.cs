using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>Falling, the left shift, and scrolling the board as its top empties.</summary>
public sealed partial class GameMannager
{
    private int Bottom => _grid.row - rowShow + 1;

    private static bool IsStone(TileBlock? t) =>
        t != null && t.typeBlock == TileBlock.TypeBlock.OBSTACLE;

    /// <summary>
    /// The tiles above each emptied cell fall one row per emptied cell. The highest cell goes first, so
    /// a column with several holes closes up completely; stones hold up what rests on them.
    /// </summary>
    public void ListMoveDownBlock(List<Index> chains, float delay)
    {
        for (var i = 0; i < chains.Count - 1; i++)
        {
            for (var j = i + 1; j < chains.Count; j++)
            {
                if (chains[j].row > chains[i].row)
                    (chains[i], chains[j]) = (chains[j], chains[i]);
            }
        }
        foreach (var (r, c) in chains)
        {
            for (var k = r + 1; k <= _grid.row; k++)
            {
                var t = _grid.Get(k, c);
                if (t == null || IsStone(t))
                    break;
                FillEmptyDown(0, t);
                t.row = k - 1;
                _grid.Set(k - 1, c, t);
                _grid.Remove(new Index(k, c));
            }
        }
    }

    /// <summary>Animates one tile's fall by one row; a fall started while another runs is a little slower.</summary>
    public void FillEmptyDown(float delayTime, TileBlock block)
    {
        if (block.moveDown)
            block.timeMoveDown += 0.1f;
        else
            block.moveDown = true;
        block.position.Y -= 1;
        block
            .transform.DOLocalMoveY(block.position.Y, 0.2f * block.timeMoveDown)
            .OnComplete(() =>
            {
                if (!block.IsAlive || block.transform.IsTweening())
                    return;
                block.timeMoveDown = 1;
                block.moveDown = false;
                PingPoong(block);
            });
    }

    /// <summary>The small bounce of a tile that has landed.</summary>
    public void PingPoong(TileBlock block)
    {
        var t = block.transform;
        t.DOLocalMoveY(t.localPosition.Y + 0.05f, 0.1f);
        engine.Tweens.DelayedCall(
            0.09f,
            () =>
            {
                if (block.IsAlive)
                    t.DOLocalMoveY(block.position.Y, 0.05f);
            },
            block.gameObject
        );
    }

    /// <summary>Animates one tile's move by one column to the left.</summary>
    public void MoveLeftBox(TileBlock block, float time)
    {
        block.position.X -= 1;
        block.transform.DOLocalMoveX(block.position.X, time);
    }

    /// <summary>Moves the tile at (row, col) one column left; false (and nothing moved) when the cell there is taken.</summary>
    private bool MoveTileLeft(int row, int col, float d)
    {
        var t = _grid.Get(row, col);
        if (t == null || _grid.Get(row, col - 1) != null)
            return false;
        t.column = col - 1;
        MoveLeftBox(t, d);
        _grid.Set(row, col - 1, t);
        _grid.Remove(new Index(row, col));
        return true;
    }

    /// <summary>Moves the k lowest tiles of the run left (lowest first) and returns the cells they left.</summary>
    private List<Index> MoveLowest(int k, float d)
    {
        var left = new List<Index>();
        for (var i = ind.Count - 1; i >= ind.Count - k; i--)
        {
            var (r, c) = ind[i];
            if (MoveTileLeft(r, c, d))
                left.Add(ind[i]);
        }
        return left;
    }

    /// <summary>Moves every tile of the run left (top first) and returns the cells they left.</summary>
    private List<Index> MoveAll(float d)
    {
        var left = new List<Index>();
        foreach (var i in ind)
        {
            if (MoveTileLeft(i.row, i.col, d))
                left.Add(i);
        }
        return left;
    }

    /// <summary>Empty cells of a column going up from a row, up to the first taken cell or the top of the window.</summary>
    private int EmptyCellsUp(int col, int from)
    {
        var k = 0;
        for (var r = from; r <= _grid.row && _grid.Get(r, col) == null; r++)
            k++;
        return k;
    }

    private bool RabbitBusy(int col) => CheckCellRabbit[0, col];

    private bool AnyRabbitBusy()
    {
        for (var c = 0; c < Units.WIDTH; c++)
        {
            if (CheckCellRabbit[0, c])
                return true;
        }
        return false;
    }

    /// <summary>
    /// The left shift: passes 0.25 s apart move tiles one column left wherever the bottom of the window
    /// or a stone ledge leaves room, until a pass moves nothing. Then the board is tested and scrolled.
    /// </summary>
    public IEnumerator MoveLeft()
    {
        moveLeft = true;
        while (true)
        {
            var moved = false;
            try
            {
                moved = LeftShiftPass();
            }
            catch (Exception e)
            {
                LogError(e);
            }
            if (moved)
            {
                yield return new WaitForSeconds(Const.TIME_MOVE_LEFT);
                continue;
            }
            CheckRabbit();
            moveLeft = false;
            CheckGameLose();
            break;
        }
        SetLayerBlock();
        MarkRowToDiscard();
        if (_grid.row >= rowShow)
            MoveUpGrid();
        else
            LoseIfStuckAtBottom();
    }

    /// <summary>One pass over the columns 1 to 8; true when a tile moved.</summary>
    public bool LeftShiftPass()
    {
        var moved = false;
        var bottom = Bottom;
        for (var c = 1; c < Units.WIDTH; c++)
        {
            var L = c - 1;
            ind.Clear();
            for (var r = _grid.row; r >= bottom; r--)
            {
                if (RabbitBusy(c))
                {
                    ind.Clear();
                    break;
                }
                var t = _grid.Get(r, c);
                if (t == null)
                    continue;
                try
                {
                    if (!IsStone(t))
                    {
                        ind.Add(new Index(r, c));
                        // A pass only counts as moving when a tile really went left, or the
                        // passes would never end on a board where a move is blocked.
                        if (r == bottom && _grid.Get(bottom, L) == null && !RabbitBusy(L))
                            moved |= SlideAlongBottom(L);
                    }
                    else if (ind.Count > 0)
                    {
                        if (r + 1 <= _grid.row && _grid.Get(r + 1, L) != null)
                            ind.Clear();
                        else if (IsStone(_grid.Get(r, L)))
                            moved |= SlideOntoLedge(r, L);
                        else if (_grid.Get(r, L) != null)
                            ind.Clear();
                        else
                            moved |= DropPastStone(r, L, bottom);
                    }
                }
                catch (Exception e)
                {
                    LogError(e);
                    ind.Clear();
                }
            }
            ind.Clear();
        }
        return moved;
    }

    // The run has reached the bottom of the window and the cell to its left there is open.
    private bool SlideAlongBottom(int L)
    {
        var k = EmptyCellsUp(L, Bottom);
        if (k >= ind.Count)
            return MoveAll(Const.TIME_MOVE_LEFT).Count > 0;
        var left = MoveLowest(k, Const.TIME_MOVE_LEFT);
        ListMoveDownBlock(left, 0.2f);
        return left.Count > 0;
    }

    // A stone under the run and a stone beside it: the run slides onto that ledge.
    private bool SlideOntoLedge(int r, int L)
    {
        var k = EmptyCellsUp(L, r + 1);
        bool any;
        if (k < ind.Count)
        {
            var left = MoveLowest(k, Const.TIME_MOVE_LEFT);
            ListMoveDownBlock(left, 0.2f);
            any = left.Count > 0;
        }
        else
        {
            any = MoveAll(Const.TIME_MOVE_LEFT).Count > 0;
        }
        ind.Clear();
        return any;
    }

    // A stone under the run with open cells beside and below it: the lowest tiles step left and drop past the stone.
    private bool DropPastStone(int r, int L, int bottom)
    {
        var below = new List<Index>();
        for (var row = r; row >= bottom && _grid.Get(row, L) == null; row--)
            below.Add(new Index(row, L));
        var k = below.Count;
        var half = Const.TIME_MOVE_LEFT / 2;
        bool any;
        if (k < ind.Count)
        {
            var left = MoveLowest(k, half);
            ListMoveDownBlock(below, 0.2f);
            ListMoveDownBlock(left, 0.2f);
            any = left.Count > 0;
        }
        else
        {
            // Only the first cell beside the run is known to be open. A stone higher up in the
            // left column keeps its tile in this column, and that tile must not hang over the cell
            // its neighbour left: what stays of the run falls onto the stone.
            var left = MoveAll(half);
            ListMoveDownBlock(below, 0.2f);
            ListMoveDownBlock(left, 0.2f);
            any = left.Count > 0;
        }
        ind.Clear();
        return any;
    }

    /// <summary>Drops empty (or stone-only) top rows from the play window and scrolls the board up.</summary>
    public void MoveUpGrid()
    {
        var row = _grid.row;
        while (row >= rowShow)
        {
            var empty = true;
            for (var col = 0; col < Units.WIDTH; col++)
            {
                var t = _grid.Get(row, col);
                if (t != null && !IsStone(t))
                {
                    checkRowEmty = false;
                    empty = false;
                    break;
                }
            }
            if (!empty)
                break;
            _grid.row--;
            yGrid += mapScale;
            var container = gridContainer.transform;
            container
                .DOLocalMove(
                    new Vector3(0, yGrid, 0),
                    count * Const.TIME_SCROLL_PER_ROW + Const.TIME_SCROLL
                )
                .SetDelay(Const.TIME_SCROLL_DELAY)
                .OnComplete(() =>
                {
                    if (container.IsTweening())
                        return;
                    container.localPosition = new Vector3(0, yGrid, 0);
                    count = 1;
                });
            checkRowEmty = true;
            count++;
            if (checkRowEmty && row - 1 >= rowShow)
                row--;
            else
                break;
        }
        if (count >= 2)
            Invoke(RemoveLine, count * Const.TIME_SCROLL_PER_ROW + Const.TIME_SCROLL);
        else
            RemoveLine();
    }

    /// <summary>When the window offers no group, its top row is discarded (its tiles fly off) and the board scrolls.</summary>
    public void RemoveLine()
    {
        if (!NoMoreMove())
            return;
        if (_grid.row >= rowShow)
        {
            var lostRabbit = false;
            for (var col = 0; col < Units.WIDTH; col++)
            {
                var t = _grid.Get(_grid.row, col);
                if (t == null || IsStone(t))
                    continue;
                if (t.typeBlock == TileBlock.TypeBlock.RABBIT && !lostRabbit)
                {
                    lostRabbit = true;
                    // A rabbit gone with its row can never be freed: more moves would be a chance
                    // that isn't there, even when the moves ran out first in this same settle.
                    Units.GAME_LOSE_REWATCH = false;
                    if (!Units.GAME_WIN && !Units.GAME_LOSE)
                        DeclareLoss(LoseKind.RabbitCarriedOff);
                    else if (Units.GAME_LOSE)
                    {
                        loseReason = LoseKind.RabbitCarriedOff;
                        topBar.WithdrawSecondChance();
                    }
                }
                FlyOff(t);
            }
            _grid.row--;
            yGrid += mapScale;
            MarkRowToDiscard();
            gridContainer
                .transform.DOLocalMove(new Vector3(0, yGrid, 0), Const.TIME_MOVE_UP)
                .OnComplete(() =>
                {
                    if (!Units.GAME_LOSE)
                        MoveUpGrid();
                    else
                        testOwed = true;
                });
        }
        else
        {
            LoseIfStuckAtBottom();
        }
    }

    /// <summary>
    /// The window is at the bottom of the board and holds no group: the level is lost, once no rabbit
    /// is still on its way out (its count tests the board again). With no colour tile left at all,
    /// only rabbits that nothing can bring down any more lose it.
    /// </summary>
    private void LoseIfStuckAtBottom()
    {
        if (!NoMoreMove() || Units.GAME_WIN || AnyRabbitBusy())
            return;
        if (NoObject && countRabbit >= Units.RABBIT)
            return;
        if (Units.GAME_LOSE)
        {
            // Lost by moves in this same settle: eight more moves would find the board like this.
            testOwed = true;
            return;
        }
        DeclareLoss(LoseKind.NoGroupAtBottom);
    }

    // A discarded tile hops up and drops out of sight; it keeps its cell, now above the window, until it is gone.
    private void FlyOff(TileBlock t)
    {
        t.spriteRender.sortingLayerName = "Effect";
        var tr = t.transform;
        tr.DOLocalMoveY(tr.localPosition.Y + 0.4f, 0.1f)
            .OnComplete(() =>
            {
                var drop = engine.Random.Range(5, 10);
                tr.DOLocalMoveY(tr.localPosition.Y - drop, 1.0f)
                    .OnComplete(() => GameObject.Destroy(t.gameObject));
            });
    }

    private void DeclareLoss(LoseKind kind)
    {
        loseReason = kind;
        Units.GAME_LOSE = true;
        topBar.ShowPopupLose();
    }

    /// <summary>Which rule ended the level, once it is lost; null while it is not.</summary>
    public LoseKind? loseReason { get; private set; }

    // The board stopped settling because the level had just been lost by moves: whatever it would
    // have done next (discard a row, end at the bottom) is owed to a continuation.
    private bool testOwed;

    /// <summary>
    /// Eight more moves were granted. The board takes up its settling where the loss stopped it:
    /// a window with a group plays on, one without discards its top row or, at the bottom, ends the level.
    /// </summary>
    public void GoOnAfterContinue()
    {
        loseReason = null;
        if (!testOwed)
            return;
        testOwed = false;
        TestWindow();
    }

    /// <summary>
    /// Looks at a board that nothing else is settling: with a group in the window play goes on; with
    /// none, empty top rows scroll away and the top row is discarded, or at the bottom the level is lost.
    /// </summary>
    private void TestWindow()
    {
        if (Units.GAME_WIN || Units.GAME_LOSE || moveLeft)
            return;
        MarkRowToDiscard();
        if (_grid.row >= rowShow)
            MoveUpGrid();
        else
            LoseIfStuckAtBottom();
    }
}
