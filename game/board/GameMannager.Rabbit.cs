using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>Freeing the rabbits that reach the bottom row of the board.</summary>
public sealed partial class GameMannager
{
    /// <summary>Starts freeing every rabbit in row 0 that is not being freed already; a lock does not hold one back.</summary>
    public void CheckRabbit()
    {
        if (_grid._grid.GetLength(0) == 0)
            return;
        for (var c = 0; c < Units.WIDTH; c++)
        {
            var t = _grid.Get(0, c);
            if (t != null && t.typeBlock == TileBlock.TypeBlock.RABBIT && !CheckCellRabbit[0, c])
            {
                RemoveRabbit(t);
                CheckCellRabbit[0, c] = true;
            }
        }
    }

    /// <summary>
    /// Schedules a rabbit's leaving: at the end of its fall the figure flies to its target, half a
    /// second later its column closes, and 0.2 s after that it is counted.
    /// </summary>
    public void RemoveRabbit(TileBlock rabbit)
    {
        var r = rabbit.row;
        var c = rabbit.column;
        var T = rabbit.timeMoveDown * Const.TIME_MOVE_DOW + Const.TIME_DESTROY_RABBIT;
        GameObject.Destroy(rabbit.gameObject, T);
        Invoke(() => RabbitLeaves(rabbit), T - Const.TIME_DESTROY_RABBIT);
        Invoke(() => CloseRabbitColumn(r, c), T);
    }

    private void RabbitLeaves(TileBlock rabbit)
    {
        if (!rabbit.IsAlive)
            return;
        rabbit.transform.DOScale(0f, 0.3f);
        if (rabbit.figure != null)
            GameObject.Destroy(rabbit.figure);
        else if (rabbit.transform.childCount > 2)
            GameObject.Destroy(rabbit.transform.GetChild(2).gameObject);
        var k = (int)rabbit.typeRabbit - 1;
        var template = k >= 0 && k < targetCollect.Length ? targetCollect[k] : null;
        if (template == null)
            return;
        var copy = template.Create(engine, rabbit.transform.position);
        foreach (var widget in listTarget)
        {
            if (widget.type == rabbit.typeRabbit)
                widget.CollectTarget(copy);
        }
    }

    // Every tile above the freed rabbit, up to the first stone, moves down one row, gaps included.
    private void CloseRabbitColumn(int r, int c)
    {
        _grid.Remove(new Index(r, c));
        for (var k = 1; k <= _grid.row; k++)
        {
            var t = _grid.Get(k, c);
            if (t == null)
                continue;
            if (IsStone(t))
                break;
            t.position.Y -= 1;
            t.transform.DOLocalMoveY(t.position.Y, 0.2f);
            t.row--;
            _grid.Set(k - 1, c, t);
            _grid.Remove(new Index(k, c));
        }
        countRabbit++;
        Invoke(() => CountRabbit(r, c), Const.TIME_COUNT_RABBIT);
    }

    private void CountRabbit(int r, int c)
    {
        topBar.HandleTarget();
        StartCoroutine(topBar.HandleScore(300, 0));
        CheckCellRabbit[r, c] = false;
        if (countRabbit < Units.RABBIT)
        {
            CheckRabbit();
            StartMoveLeftIfIdle();
            CheckGameLose();
            return;
        }
        if (!Units.GAME_WIN)
        {
            Units.GAME_WIN = true;
            topBar.StartCoroutine(topBar.HandleMoveGameWin());
        }
        // The board keeps settling after the win, whether or not a shift is already running.
        StartCoroutine(MoveLeft());
    }
}
