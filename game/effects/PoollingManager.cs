using System.Collections;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Effects;

/// <summary>
/// Pools of the short visual effects. One instance survives scene changes; an effect is taken from
/// its pool (or made from its template when the pool is empty) and put back a fixed time later.
/// </summary>
public sealed class PoollingManager : Component
{
    public const float TimeBack = 1f;
    public const float TimeBackLock = 1.5f;

    // A wait holds only its length, so every put-back can share one.
    private static readonly WaitForSeconds waitBack = new(TimeBack);
    private static readonly WaitForSeconds waitBackLock = new(TimeBackLock);

    public Template? Effect_BLue;
    public Template? Effect_Green;
    public Template? Effect_Orange;
    public Template? Effect_Purple1;
    public Template? Effect_Purple2;
    public Template? Effect_Red;
    public Template? Effect_Yellow;
    public Template? Effect_Score;
    public Template? Effect_Lock;
    public Template? Effect_CollectItem;
    public Template? Effect_StarTop;

    // Hidden objects ready for use, oldest first: taken from the front, put back at the end.
    public List<GameObject> ListEffect_Blue = new();
    public List<GameObject> ListEffect_Green = new();
    public List<GameObject> ListEffect_Orange = new();
    public List<GameObject> ListEffect_Purple1 = new();
    public List<GameObject> ListEffect_Purple2 = new();
    public List<GameObject> ListEffect_Red = new();
    public List<GameObject> ListEffect_Yellow = new();
    public List<OrderText> ListEffect_Score = new();
    public List<GameObject> ListEffect_Lock = new();
    public List<GameObject> ListEffect_CollectItem = new();

    // StarStop (with an S): the pool of the Effect_StarTop template's objects.
    public List<GameObject> ListEffect_StarStop = new();

    /// <summary>Effect objects made from templates so far (the pools exist to keep this small).</summary>
    public int createdCount;

    /// <summary>The state of the particle bursts' jitter (a xorshift), so a run's effects replay alike.</summary>
    public uint effectSeed = 0x9e3779b9;

    // The pools outlive the scene that made them, with their pooled objects.
    public override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    /// <summary>The next number of the effects' own stream, 0 to 1: effects must not take draws from the game's random numbers.</summary>
    public float NextJitter()
    {
        var seed = effectSeed;
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        effectSeed = seed;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    // Taking ----------------------------------------------------------------------------------

    /// <summary>The removal effect of a tile colour; stones and rabbits have none.</summary>
    public void GetToPool(TileBlock.TypeBlock typeBlock, Vector3 pos)
    {
        var pool = ColourPool(typeBlock);
        if (pool == null)
            return;
        var obj = Take(pool, ColourTemplate(typeBlock), pos);
        if (obj != null)
            StartCoroutine(AddToPool(obj, typeBlock));
    }

    public void GetPoolEffectLock(Vector2 position)
    {
        var obj = Take(ListEffect_Lock, Effect_Lock, new Vector3(position, 0));
        if (obj != null)
            StartCoroutine(AddToPoolEffecLock(obj));
    }

    public void GetPoolEffectCollectItem(Vector2 position)
    {
        var obj = Take(ListEffect_CollectItem, Effect_CollectItem, new Vector3(position, 0));
        if (obj != null)
            StartCoroutine(AddToPoolEffecCollectItem(obj));
    }

    public void GetPoolEffectStarTop(Vector2 position)
    {
        var obj = Take(ListEffect_StarStop, Effect_StarTop, new Vector3(position, 0));
        if (obj != null)
            StartCoroutine(AddToPoolEffecStarTop(obj));
    }

    /// <summary>
    /// Shows a group's points at the tapped tile; the number floats away and comes back by itself.
    /// Given the board's left and right edges in world x, it stays over the board.
    /// </summary>
    public void GetEffectScore(Vector3 pos, int score, (float left, float right)? within = null)
    {
        DropDead(ListEffect_Score);
        OrderText? txt;
        if (ListEffect_Score.Count == 0)
        {
            if (Effect_Score == null)
                return;
            var made = Effect_Score.Create(engine, pos);
            createdCount++;
            txt = made.GetComponent<OrderText>();
            if (txt == null)
            {
                GameObject.Destroy(made);
                return;
            }
            txt.pools = this;
        }
        else
        {
            txt = ListEffect_Score[0];
            txt.transform.position = pos;
            ListEffect_Score.RemoveAt(0);
            txt.gameObject.SetActive(true);
        }
        txt.SetScore(score);
        // A number over an edge column would start at the window's edge: it stays over the board.
        if (within is var (left, right))
        {
            var p = txt.transform.position;
            var x = OrderText.KeepInside(
                p.X,
                OrderText.HalfWidth(score, txt.LineHeight),
                left,
                right
            );
            txt.transform.position = new Vector3(x, p.Y, p.Z);
        }
        txt.Rise();
    }

    private GameObject? Take(List<GameObject> pool, Template? template, Vector3 pos)
    {
        DropDead(pool);
        GameObject obj;
        if (pool.Count == 0)
        {
            if (template == null)
                return null;
            obj = template.Create(engine, pos);
            createdCount++;
        }
        else
        {
            obj = pool[0];
            pool.RemoveAt(0);
            // While shown it belongs to the scene it is shown in, not to the manager.
            obj.transform.SetParent(null, false);
            obj.transform.position = pos;
            obj.SetActive(true);
        }
        obj.GetComponent<EffectBurst>()?.Play(this);
        return obj;
    }

    // A score number waits in its pool without a parent, so it dies with its scene; never hand one out.
    private static void DropDead<T>(List<T> pool)
        where T : class
    {
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            var dead = pool[i] switch
            {
                GameObject go => go.IsDestroyed,
                Component c => !c.IsAlive,
                _ => false,
            };
            if (dead)
                pool.RemoveAt(i);
        }
    }

    // Putting back ----------------------------------------------------------------------------

    public IEnumerator AddToPool(GameObject obj, TileBlock.TypeBlock typeBlock)
    {
        yield return waitBack;
        var pool = ColourPool(typeBlock);
        if (pool != null)
            PutBack(obj, pool);
    }

    public IEnumerator AddToPoolEffecLock(GameObject obj)
    {
        yield return waitBackLock;
        PutBack(obj, ListEffect_Lock);
    }

    public IEnumerator AddToPoolEffecCollectItem(GameObject obj)
    {
        yield return waitBack;
        PutBack(obj, ListEffect_CollectItem);
    }

    public IEnumerator AddToPoolEffecStarTop(GameObject obj)
    {
        yield return waitBack;
        PutBack(obj, ListEffect_StarStop);
    }

    /// <summary>Puts a score number back; it stays where it was, only hidden.</summary>
    public IEnumerator AddTextToPool(OrderText txt)
    {
        yield return waitBack;
        if (!txt.IsAlive)
            yield break;
        txt.gameObject.SetActive(false);
        ListEffect_Score.Add(txt);
    }

    private void PutBack(GameObject obj, List<GameObject> pool)
    {
        // Made in a scene that has ended since: it went with that scene.
        if (obj.IsDestroyed)
            return;
        obj.SetActive(false);
        obj.transform.SetParent(transform, false);
        obj.transform.localPosition = Vector3.Zero;
        pool.Add(obj);
    }

    // Colours ---------------------------------------------------------------------------------

    public List<GameObject>? ColourPool(TileBlock.TypeBlock kind) =>
        kind switch
        {
            TileBlock.TypeBlock.BLUE => ListEffect_Blue,
            TileBlock.TypeBlock.GREEN => ListEffect_Green,
            TileBlock.TypeBlock.ORANGE => ListEffect_Orange,
            TileBlock.TypeBlock.PURPLE_1 => ListEffect_Purple1,
            TileBlock.TypeBlock.PURPLE_2 => ListEffect_Purple2,
            TileBlock.TypeBlock.RED => ListEffect_Red,
            TileBlock.TypeBlock.YELLOW => ListEffect_Yellow,
            _ => null,
        };

    public Template? ColourTemplate(TileBlock.TypeBlock kind) =>
        kind switch
        {
            TileBlock.TypeBlock.BLUE => Effect_BLue,
            TileBlock.TypeBlock.GREEN => Effect_Green,
            TileBlock.TypeBlock.ORANGE => Effect_Orange,
            TileBlock.TypeBlock.PURPLE_1 => Effect_Purple1,
            TileBlock.TypeBlock.PURPLE_2 => Effect_Purple2,
            TileBlock.TypeBlock.RED => Effect_Red,
            TileBlock.TypeBlock.YELLOW => Effect_Yellow,
            _ => null,
        };

    /// <summary>How many hidden objects wait in each pool.</summary>
    public IEnumerable<(string name, int size)> PoolSizes()
    {
        yield return (nameof(ListEffect_Blue), ListEffect_Blue.Count);
        yield return (nameof(ListEffect_Green), ListEffect_Green.Count);
        yield return (nameof(ListEffect_Orange), ListEffect_Orange.Count);
        yield return (nameof(ListEffect_Purple1), ListEffect_Purple1.Count);
        yield return (nameof(ListEffect_Purple2), ListEffect_Purple2.Count);
        yield return (nameof(ListEffect_Red), ListEffect_Red.Count);
        yield return (nameof(ListEffect_Yellow), ListEffect_Yellow.Count);
        yield return (nameof(ListEffect_Score), ListEffect_Score.Count);
        yield return (nameof(ListEffect_Lock), ListEffect_Lock.Count);
        yield return (nameof(ListEffect_CollectItem), ListEffect_CollectItem.Count);
        yield return (nameof(ListEffect_StarStop), ListEffect_StarStop.Count);
    }

    /// <summary>Gives every template its look (the scene builder and tools call this).</summary>
    public void UseDefaultTemplates()
    {
        Effect_BLue = EffectTemplates.Removal(TileBlock.TypeBlock.BLUE);
        Effect_Green = EffectTemplates.Removal(TileBlock.TypeBlock.GREEN);
        Effect_Orange = EffectTemplates.Removal(TileBlock.TypeBlock.ORANGE);
        Effect_Purple1 = EffectTemplates.Removal(TileBlock.TypeBlock.PURPLE_1);
        Effect_Purple2 = EffectTemplates.Removal(TileBlock.TypeBlock.PURPLE_2);
        Effect_Red = EffectTemplates.Removal(TileBlock.TypeBlock.RED);
        Effect_Yellow = EffectTemplates.Removal(TileBlock.TypeBlock.YELLOW);
        Effect_Score = EffectTemplates.Score();
        Effect_Lock = EffectTemplates.LockBreak();
        Effect_CollectItem = EffectTemplates.CollectItem();
        Effect_StarTop = EffectTemplates.StarTop();
    }
}
