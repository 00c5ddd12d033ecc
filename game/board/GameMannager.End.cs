using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>The no-move test, the out-of-moves loss and the hint.</summary>
public sealed partial class GameMannager
{
    /// <summary>
    /// True when no tap in the play window can remove a group. Also notes in <see cref="NoObject"/>
    /// whether the window holds no colour tile at all (locked ones count as colour tiles here).
    /// </summary>
    public bool NoMoreMove()
    {
        NoObject = true;
        var bottom = Bottom;
        for (var c = 0; c < Units.WIDTH; c++)
        {
            for (var k = _grid.row; k >= bottom; k--)
            {
                var t = _grid.Get(k, c);
                if (t == null)
                    continue;
                if (
                    !t.isLock
                    && t.typeBlock != TileBlock.TypeBlock.OBSTACLE
                    && t.typeBlock != TileBlock.TypeBlock.RABBIT
                )
                {
                    if (GetChain(new Index(k, c), t.typeBlock).Count > 1)
                        return false;
                }
                if (t.isHit)
                    NoObject = false;
            }
        }
        return true;
    }

    /// <summary>The out-of-moves loss: no moves left, no rabbit being freed, and the level not over yet.</summary>
    public void CheckGameLose()
    {
        if (AnyRabbitBusy() || Units.MOVE > 0 || Units.GAME_WIN || Units.GAME_LOSE)
            return;
        Units.GAME_LOSE_REWATCH = true;
        DeclareLoss(LoseKind.OutOfMoves);
    }

    /// <summary>Makes one playable group blink; a bigger group is picked more often, in proportion to its size.</summary>
    public void ShowHelpGame()
    {
        if (listHelp.Count > 0)
            HideHelpGame();
        listHelp = new List<GameObject>();
        var candidates = new List<List<Index>>();
        for (var r = _grid.row; r >= Bottom; r--)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                var t = _grid.Get(r, c);
                if (
                    t == null
                    || !t.isHit
                    || t.isLock
                    || t.typeBlock >= TileBlock.TypeBlock.OBSTACLE
                )
                    continue;
                var group = GetChain(new Index(r, c), t.typeBlock);
                if (group.Count >= 2)
                    candidates.Add(group);
            }
        }
        if (candidates.Count == 0)
            return;
        var chosen = candidates[engine.Random.Range(0, candidates.Count)];
        foreach (var i in chosen)
        {
            var t = _grid.Get(i)!;
            listHelp.Add(t.gameObject);
            t.spriteRender.DOFade(0.25f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Stops the blinking and brings the hinted tiles back to full colour.</summary>
    public void HideHelpGame()
    {
        foreach (var go in listHelp)
        {
            if (go.IsDestroyed)
                continue;
            var t = go.GetComponent<TileBlock>();
            if (t == null)
                continue;
            // Only the blinking is cancelled: a fall or a shift under way keeps going.
            engine.Tweens.KillTarget(t.spriteRender);
            t.spriteRender.DOFade(1f, 0.05f);
        }
        listHelp = new List<GameObject>();
    }
}
