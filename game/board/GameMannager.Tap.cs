using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>Reading the pointer, finding groups and removing them.</summary>
public sealed partial class GameMannager
{
    private readonly Queue<Index> searchQueue = new();

    public override void Update()
    {
        if (refusal != null)
            return;
        DesktopStep();
        var input = engine.Input;
        // A press that lands on a button over the board belongs to the button, not to the tile beneath.
        if (
            !Units.USE_BOOSTER
            && !showingLine
            && input.GetMouseButtonDown(0)
            && Units.startPlay
            && !StateGame()
            && !engine.UI.IsPointerOverUI
        )
            TapTile(TileUnder(input.mousePosition));
        BoosterReleaseStep();
    }

    /// <summary>The tile the pointer ray hits, if any.</summary>
    public TileBlock? TileUnder(Vector2 screen)
    {
        var hit = engine.MainCamera?.Raycast(screen, 1000);
        return hit?.gameObject.GetComponent<TileBlock>();
    }

    /// <summary>A tap on one tile: only an unlocked colour tile of the play window starts a group.</summary>
    private void TapTile(TileBlock? tile)
    {
        if (listHelp.Count > 0)
            HideHelpGame();
        if (
            tile == null
            || tile.isLock
            || !tile.isHit
            || !IsIndexValid(new Index(tile.row, tile.column))
        )
            return;
        try
        {
            OnChain(new Index(tile.row, tile.column), tile.typeBlock);
        }
        catch (Exception e)
        {
            LogError(e);
        }
    }

    /// <summary>The left and right edges of the board's nine columns in world x.</summary>
    private (float left, float right) Edges()
    {
        var t = gridContainer.transform;
        var half = Units.WIDTH / 2f * MathF.Abs(t.lossyScale.X);
        return (t.position.X - half, t.position.X + half);
    }

    private void LogError(Exception e) => engine.Log.Write($"An error occurred: '{e.Message}'");

    /// <summary>True while taps are blocked: no moves left, the level over or paused, or the shop's dialog open.</summary>
    public bool StateGame() =>
        Units.MOVE < 1
        || Units.GAME_LOSE
        || Units.GAME_WIN
        || Units.GAME_PAUSE
        || shop.HoldsTaps
        || CardOver.IsUp(engine);

    /// <summary>The effect of a tap on the tile at <paramref name="index"/>.</summary>
    public void OnChain(Index index, TileBlock.TypeBlock _typeBlock)
    {
        var group = GetChain(index, _typeBlock);
        var n = group.Count;
        if (n < 2)
        {
            sound.BlockClickFail();
            return;
        }
        sound.BlockClick();
        ClearDangerMark();
        topBar.HandleMove();
        var tapped = _grid.Get(index);
        var at = tapped != null ? tapped.transform.position : Vector3.Zero;
        RemoveBox(group);
        var score = n * n * 10;
        pools.GetEffectScore(at, score, Edges());
        StartCoroutine(topBar.HandleScore(score, n / 120f));
        bar.UpdateProgressBooster(n / 150f);
        HandleIsBlock(group);
        ListMoveDownBlock(group, 0.2f);
        CheckRabbit();
        Invoke(StartMoveLeftIfIdle, Const.TIME_START_MOVE_LEFT);
    }

    /// <summary>Starts the left shift unless one is running already.</summary>
    public void StartMoveLeftIfIdle()
    {
        if (!moveLeft)
            StartCoroutine(MoveLeft());
    }

    /// <summary>The group of same-coloured, unlocked tiles touching <paramref name="startIndex"/> inside the play window, in search order.</summary>
    public List<Index> GetChain(Index startIndex, TileBlock.TypeBlock _typeBlock)
    {
        var result = new List<Index>();
        FillChain(result, startIndex, _typeBlock);
        return result;
    }

    // Neighbour steps in the order of GetNeighbours: below, above, left, right.
    private static readonly int[] NeighbourRow = { -1, 1, 0, 0 };
    private static readonly int[] NeighbourCol = { 0, 0, -1, 1 };

    /// <summary>
    /// The same search into a list the caller keeps: the hover glow runs it every frame, and the
    /// search itself makes no garbage.
    /// </summary>
    internal void FillChain(List<Index> result, Index startIndex, TileBlock.TypeBlock _typeBlock)
    {
        result.Clear();
        ClearVisitedList();
        searchQueue.Clear();
        searchQueue.Enqueue(startIndex);
        _visited[startIndex.row, startIndex.col] = true;
        while (searchQueue.Count > 0)
        {
            var e = searchQueue.Dequeue();
            result.Add(e);
            for (var k = 0; k < 4; k++)
            {
                var next = new Index(e.row + NeighbourRow[k], e.col + NeighbourCol[k]);
                if (InNewChain(next, _typeBlock))
                {
                    searchQueue.Enqueue(next);
                    _visited[next.row, next.col] = true;
                }
            }
        }
    }

    /// <summary>Below, above, left, right.</summary>
    public Index[] GetNeighbours(Index current) =>
        new[]
        {
            new Index(current.row - 1, current.col),
            new Index(current.row + 1, current.col),
            new Index(current.row, current.col - 1),
            new Index(current.row, current.col + 1),
        };

    /// <summary>The cell lies in the play window.</summary>
    public bool IsIndexValid(Index index) =>
        index.row <= _grid.row
        && index.row > _grid.row - rowShow
        && index.col >= 0
        && index.col < Units.WIDTH;

    public bool InNewChain(Index next, TileBlock.TypeBlock _typeBlock)
    {
        if (!IsIndexValid(next) || _visited[next.row, next.col])
            return false;
        var t = _grid.Get(next);
        return t != null && t.typeBlock == _typeBlock && !t.isLock;
    }

    public bool InNewChainBlock(Index next)
    {
        if (!IsIndexValid(next) || _visited[next.row, next.col])
            return false;
        var t = _grid.Get(next);
        return t != null && t.isLock;
    }

    /// <summary>Clears the search marks of the play window only.</summary>
    public void ClearVisitedList()
    {
        var bottom = Math.Max(0, _grid.row - rowShow + 1);
        for (var r = _grid.row; r >= bottom; r--)
        {
            for (var c = 0; c < Units.WIDTH; c++)
                _visited[r, c] = false;
        }
    }

    /// <summary>Removes the tiles of a list of cells; the first failure is logged and ends the removal.</summary>
    public void RemoveBox(List<Index> box)
    {
        try
        {
            foreach (var i in box)
            {
                var t =
                    _grid.Get(i)
                    ?? throw new InvalidOperationException($"no tile to remove at {i}");
                pools.GetToPool(t.typeBlock, t.transform.position);
                _grid.Remove(i);
                GameObject.Destroy(t.gameObject);
            }
        }
        catch (Exception e)
        {
            LogError(e);
        }
    }

    /// <summary>Unlocks the locked tiles beside a removed group, each once, with one lock sound.</summary>
    public void HandleIsBlock(List<Index> chains)
    {
        ClearVisitedList();
        var unlocked = false;
        foreach (var cell in chains)
        {
            foreach (var next in GetNeighbours(cell))
            {
                if (!InNewChainBlock(next))
                    continue;
                var t = _grid.Get(next)!;
                t.isLock = false;
                var p = t.transform.position;
                pools.GetPoolEffectLock(new Vector2(p.X, p.Y));
                if (t.childLock != null)
                    GameObject.Destroy(t.childLock);
                _visited[next.row, next.col] = true;
                unlocked = true;
            }
        }
        if (unlocked)
            sound.BlockLock();
    }
}
