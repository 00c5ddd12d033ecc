using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// Boosters on the board: the release of a dragged booster icon over a tile, the areas the boosters
/// reach, and their four timed sequences. Boosters spend no move and earn no score or star progress.
/// </summary>
public sealed partial class GameMannager
{
    /// <summary>How long each booster effect object stays on screen.</summary>
    private const float HammerLife = 0.4f,
        ThunderLife = 1f,
        BombLife = 2f;

    /// <summary>Right after the tap: a booster dragged over a tile and let go there is applied to it.</summary>
    partial void BoosterReleaseStep()
    {
        var input = engine.Input;
        if (!Units.USE_BOOSTER || !input.GetMouseButtonUp(0) || !Units.startPlay || StateGame())
            return;
        var tile = TileUnder(input.mousePosition);
        if (tile == null || !tile.isHit || !IsIndexValid(new Index(tile.row, tile.column)))
            return;
        ApplyBooster(Units.BOOSTER_SELECTED, tile);
    }

    /// <summary>
    /// Pays for a booster from the bar and starts its sequence on <paramref name="tile"/>; a kind
    /// that is not one of this game's boosters does nothing.
    /// </summary>
    public void ApplyBooster(Units.TypeBooster type, TileBlock tile)
    {
        if (boosters.Find(type) is not { } booster)
            return;
        var index = new Index(tile.row, tile.column);
        booster.Cue?.Invoke(sound);
        bar.Pay(booster);
        StartCoroutine(booster.Sequence(this, booster.Area(this, index), index, tile));
    }

    /// <summary>The boosters of this board, in the order of the bar.</summary>
    public BoosterTable boosters = BoosterTable.Standard;

    private readonly Dictionary<Units.TypeBooster, Template?> effects = new();

    /// <summary>The template of a booster's effect, made once per board from its table entry.</summary>
    public Template? EffectOf(Units.TypeBooster type)
    {
        if (!effects.TryGetValue(type, out var template))
        {
            template = boosters.Find(type)?.Effect?.Invoke();
            effects[type] = template;
        }
        return template;
    }

    /// <summary>The effect of the bomb, the hammer and the column booster.</summary>
    public Template? effectBomb => EffectOf(Units.TypeBooster.BOMB);

    public Template? effectHammer => EffectOf(Units.TypeBooster.HAMMER);

    public Template? effectThunder_V => EffectOf(Units.TypeBooster.COLUMN);

    // Areas -------------------------------------------------------------------------------------

    /// <summary>The target's column through the play window, top row first.</summary>
    public List<Index> GetChainThunder_V(Index startIndex)
    {
        var list = new List<Index>(rowShow);
        for (var r = _grid.row; r > _grid.row - rowShow && r >= 0; r--)
            list.Add(new Index(r, startIndex.col));
        return list;
    }

    /// <summary>The nine cells around and including the target: the row below, its own row, the row above; each right to left.</summary>
    public Index[] getIndexBom(Index start)
    {
        var (r, c) = (start.row, start.col);
        return new[]
        {
            new Index(r - 1, c + 1),
            new Index(r - 1, c),
            new Index(r - 1, c - 1),
            new Index(r, c + 1),
            new Index(r, c),
            new Index(r, c - 1),
            new Index(r + 1, c + 1),
            new Index(r + 1, c),
            new Index(r + 1, c - 1),
        };
    }

    /// <summary>The bomb's square, without the cells outside the board's columns or the play window.</summary>
    public List<Index> GetChainBom(Index startIndex)
    {
        var list = new List<Index>(9);
        foreach (var i in getIndexBom(startIndex))
        {
            if (IsIndexValid(i))
                list.Add(i);
        }
        return list;
    }

    /// <summary>Every cell of the window holding the target's colour, locked ones too; top row first, left to right.</summary>
    public List<Index> GetChainSpecial(Index startIndex)
    {
        var list = new List<Index>();
        var target = _grid.Get(startIndex);
        if (target == null)
            return list;
        for (var r = _grid.row; r > _grid.row - rowShow && r >= 0; r--)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                var t = _grid.Get(r, c);
                if (t != null && t.typeBlock == target.typeBlock)
                    list.Add(new Index(r, c));
            }
        }
        return list;
    }

    // Sequences ---------------------------------------------------------------------------------

    /// <summary>A tile a booster can act on: a colour tile (stones, rabbits and empty cells are left alone).</summary>
    private TileBlock? Hittable(Index i)
    {
        if (i.row < 0 || i.row >= _grid._grid.GetLength(0) || i.col < 0 || i.col >= Units.WIDTH)
            return null;
        var t = _grid.Get(i);
        return t != null && t.isHit ? t : null;
    }

    /// <summary>A booster breaks a lock instead of the tile: the tile stays where it is.</summary>
    public void UnlockTile(TileBlock t)
    {
        sound.BlockLock();
        var p = t.transform.position;
        pools.GetPoolEffectLock(new Vector2(p.X, p.Y));
        t.isLock = false;
        if (t.childLock != null)
            GameObject.Destroy(t.childLock);
    }

    /// <summary>Where the target tile is, or where it was when the sequence started if it is gone by now.</summary>
    private static Vector3 WhereIs(TileBlock tile, Vector3 fallback) =>
        tile.IsAlive ? tile.transform.position : fallback;

    private void Effect(Template? template, Vector3 at, float life)
    {
        if (template == null)
            return;
        var go = template.Create(engine, at);
        GameObject.Destroy(go, life);
    }

    private IEnumerator SettleAfterBooster(List<Index> removed)
    {
        ClearDangerMark();
        ListMoveDownBlock(removed, 0.2f);
        CheckRabbit();
        yield return new WaitForSeconds(0.2f);
        StartMoveLeftIfIdle();
    }

    /// <summary>The hammer swings down and breaks one tile (or only its lock).</summary>
    public IEnumerator HandleBoosterHammer(Index index, TileBlock _block)
    {
        var at = _block.transform.position;
        yield return new WaitForSeconds(0.05f);
        at = WhereIs(_block, at);
        Effect(effectHammer, new Vector3(at.X - 0.25f, at.Y + 0.25f, at.Z), HammerLife);
        yield return new WaitForSeconds(0.35f);
        var t = Hittable(index);
        if (t == null)
            yield break;
        if (t.isLock)
        {
            UnlockTile(t);
            yield break;
        }
        sound.BlockClick();
        var one = new List<Index> { index };
        RemoveBox(one);
        yield return SettleAfterBooster(one);
    }

    /// <summary>Lightning runs up the column from the bottom of the window, one cell every 0.05 s.</summary>
    public IEnumerator HandleBoosterColumn(List<Index> list, TileBlock _block)
    {
        var at = _block.transform.position;
        yield return new WaitForSeconds(0.05f);
        at = WhereIs(_block, at);
        Effect(effectThunder_V, new Vector3(at.X, 0, at.Z), ThunderLife);
        sound.Column();
        var removed = new List<Index>();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var t = Hittable(list[i]);
            if (t != null)
            {
                if (t.isLock)
                    UnlockTile(t);
                else
                {
                    sound.Thunder_V();
                    removed.Add(list[i]);
                    RemoveBox(t);
                }
            }
            yield return new WaitForSeconds(0.05f);
        }
        if (removed.Count == 0)
            yield break;
        yield return SettleAfterBooster(removed);
    }

    /// <summary>The bomb clears the square around the target; locked tiles in it only lose their locks.</summary>
    public IEnumerator HandleBoosterBomb(List<Index> list, TileBlock _block)
    {
        var at = _block.transform.position;
        yield return new WaitForSeconds(0.05f);
        Effect(effectBomb, WhereIs(_block, at), BombLife);
        var noted = UnlockOrNote(list);
        if (noted.Count == 0)
            yield break;
        sound.BlockClick();
        RemoveBox(noted);
        yield return new WaitForSeconds(0.35f);
        yield return SettleAfterBooster(noted);
    }

    /// <summary>Every tile of the target's colour in the window goes; the locked ones of that colour are unlocked.</summary>
    public IEnumerator HandleBoosterSpecial(List<Index> list, TileBlock _block)
    {
        yield return new WaitForSeconds(0.05f);
        var noted = UnlockOrNote(list);
        if (noted.Count == 0)
            yield break;
        sound.BlockClick();
        RemoveBox(noted);
        yield return SettleAfterBooster(noted);
    }

    /// <summary>Unlocks the locked colour tiles of an area and returns the cells of the others, in area order.</summary>
    private List<Index> UnlockOrNote(List<Index> list)
    {
        var noted = new List<Index>();
        foreach (var i in list)
        {
            var t = Hittable(i);
            if (t == null)
                continue;
            if (t.isLock)
                UnlockTile(t);
            else
                noted.Add(i);
        }
        return noted;
    }

    /// <summary>Removes one tile at once, with its colour's effect; a missing tile is nothing to do.</summary>
    public void RemoveBox(TileBlock? block)
    {
        if (block == null || !block.IsAlive)
            return;
        try
        {
            pools.GetToPool(block.typeBlock, block.transform.position);
            _grid.Remove(new Index(block.row, block.column));
            GameObject.Destroy(block.gameObject);
        }
        catch (Exception e)
        {
            LogError(e);
        }
    }
}
