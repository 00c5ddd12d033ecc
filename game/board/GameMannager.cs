using System.Collections;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// The board controller of the play scene. This file holds its fields, its creation and start, and the
/// layout of the board; the rules of play are split by topic over the other partial files.
/// </summary>
public sealed partial class GameMannager : Component, IPlayedBoard
{
    // What the scene's builder hands the board: the level's values, the players, the pools, the bar,
    // the top bar and the shop over it. All live as long as the board or longer.
    public Units Units = null!;
    public Sound sound = null!;
    public Music music = null!;
    public PoollingManager pools = null!;
    public ControllerBooster bar = null!;
    public ITopBar topBar = null!;

    /// <summary>A level played with another move budget than its own (a developer's setting); null for players.</summary>
    public (int Level, int Moves)? movesOf;
    public IShopWindow shop = null!;

    public Grid _grid = null!;
    public Template block = null!;
    public Picture?[] sBlock = new Picture?[8];
    public Picture?[] sBlockStone = new Picture?[5];
    public Template[] NV = new Template[3];
    public GameObject gridContainer = null!;
    public bool[,] _visited = new bool[0, 0];
    public float yGrid;

    // countRabbit (two b's) counts the rabbits freed; countRabit (one b) the rabbit cells placed.
    public int countRabbit;
    public float TimeScale = 1;
    public int color1,
        color2,
        color3,
        color4,
        color5,
        color6,
        color7;
    public int[] boxarray = { 0, 1, 2, 3, 4, 5, 6 };
    public Template?[] targetCollect = new Template?[3];
    public int rowShow = 10;
    public float mapScale = 0.69f;
    public Target? target_1,
        target_2,
        target_3;
    public RectTransform? rtTop,
        rtMove,
        rtBtnPause;
    public bool moveFirst;
    public List<KeyValuePair<Units.TypeRabit, int>> rabbitTarget = new();

    // One b: rabbit cells placed so far (countRabbit, two b's, counts those freed).
    public int countRabit;
    public List<Units.TypeRabit> listRabits = new();

    // The top bar's widgets in use; a goal's kinds are Goal.listTarGet (capital G).
    public List<Target> listTarget = new();

    IReadOnlyList<Target> IPlayedBoard.listTarget => listTarget;
    public DataTarget? dataTarget;
    public bool checkRowEmty;
    public int count = 1;
    public bool[,] CheckCellRabbit = new bool[1, 9];
    public List<GameObject> listHelp = new();
    public bool NoObject = true;
    public List<Index> ind = new();
    public bool moveLeft;

    /// <summary>Shown over the empty board when the level cannot be played.</summary>
    public Text? messageText;

    /// <summary>Why this level was refused, or null when its board was built.</summary>
    public string? refusal { get; private set; }

    /// <summary>The opening (target banner and first-visit scroll) is still running.</summary>
    public bool openingRunning { get; private set; }

    // The booster half of the controller adds to this; it runs once per frame right after the tap.
    partial void BoosterReleaseStep();

    public override void Awake()
    {
        CheckCellRabbit = new bool[1, Units.WIDTH];
        try
        {
            var text =
                GetLevel(Units.LEVEL)
                ?? throw new LevelLoadException(
                    Units.LEVEL,
                    $"Level {Units.LEVEL} has no level file."
                );
            var data = ReadJson(text);
            // Checked before the rabbit kinds are handed out: a goal may ask for more than any board holds.
            var fault = LevelFile.Validate(data, GoalsOf(Units.LEVEL), $"Level {Units.LEVEL}");
            if (fault != null)
                throw new LevelLoadException(Units.LEVEL, fault);
            GetListTarget();
        }
        catch (LevelLoadException e)
        {
            Refuse(e.Message);
        }
        Units.HIGHT = refusal == null ? Units.listBlock.Count / Units.WIDTH : 0;
        _grid = GetComponent<Grid>() ?? gameObject.AddComponent<Grid>();
        // A line being shown plays on the colours the player was dealt; any draw only permutes them.
        if (dealtColours is { Length: 7 } dealt)
            DealColours(dealt);
        else
            RandomBlock();
        music.MusicStop();
        music.MusicGamePlay();
        moveFirst = false;
    }

    private void Refuse(string message)
    {
        refusal = message;
        Units.RABBIT = 0;
        Units.MOVE = 0;
        Units.listBlock = new List<P_Block>();
        listRabits = new List<Units.TypeRabit>();
        engine.Log.Write($"This level cannot be played: {message}");
        if (messageText != null)
        {
            messageText.text = message;
            messageText.gameObject.SetActive(true);
        }
    }

    // Level file --------------------------------------------------------------------------------

    /// <summary>The text resource of a level ("1" to "64"), or null when there is none.</summary>
    public string? GetLevel(int numberLevel) =>
        engine.Resources.Load(
            numberLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );

    /// <summary>Reads a level text into the rabbit count, the move budget and the cell list.</summary>
    public LevelData ReadJson(string json)
    {
        var data = LevelFile.Parse(json, Units.LEVEL, $"Level {Units.LEVEL}");
        Units.RABBIT = data.Rabbit;
        Units.MOVE =
            movesOf is { } m && m.Level == Units.LEVEL
                ? m.Moves
                : LevelFile.MoveBudget(data.Click, Units.LEVEL);
        Units.listBlock = data.Cells;
        return data;
    }

    private List<PropertyGoal>? GoalsOf(int level)
    {
        var goals = dataTarget?.listGoal;
        if (goals == null || level < 1 || level > goals.Count)
            return null;
        return goals[level - 1].listTarGet;
    }

    /// <summary>The rabbit kinds to hand out, in order: each goal's kind repeated by its count.</summary>
    public void GetListTarget()
    {
        listRabits = new List<Units.TypeRabit>();
        var goals =
            GoalsOf(Units.LEVEL)
            ?? throw new LevelLoadException(
                Units.LEVEL,
                $"Level {Units.LEVEL} has no entry in the goal table."
            );
        foreach (var g in goals)
        {
            for (var i = 0; i < g.count; i++)
                listRabits.Add(g.type);
        }
    }

    // Colours -----------------------------------------------------------------------------------

    /// <summary>
    /// Draws the level's colours. Each bound is one short of what is left in the pool, so the last
    /// entry (yellow) is never drawn for slots 1 to 6 and always ends up in slot 7.
    /// </summary>
    public void RandomBlock()
    {
        var rng = engine.Random;
        var pool = (int[])boxarray.Clone();
        var n = pool.Length;
        var drawn = new int[6];
        for (var i = 0; i < 6; i++)
        {
            var p = rng.Range(0, 6 - i);
            drawn[i] = pool[p];
            Delete_k(pool, p, n);
        }
        color1 = drawn[0];
        color2 = drawn[1];
        color3 = drawn[2];
        color4 = drawn[3];
        color5 = drawn[4];
        color6 = drawn[5];
        color7 = pool[rng.Range(0, 5)];
    }

    /// <summary>Shifts entries k + 1 to n - 1 of A one place left.</summary>
    public static void Delete_k(int[] A, int k, int n)
    {
        for (var i = k; i < n - 1; i++)
            A[i] = A[i + 1];
    }

    public int ColorOfSlot(int slot) =>
        slot switch
        {
            1 => color1,
            2 => color2,
            3 => color3,
            4 => color4,
            5 => color5,
            6 => color6,
            _ => color7,
        };

    // Start -------------------------------------------------------------------------------------

    public override void Start()
    {
        engine.Time.timeScale = TimeScale;
        Units.startPlay = false;
        if (refusal != null)
            return;
        _visited = new bool[Units.HIGHT, Units.WIDTH];
        ShowMap();
        yGrid = -(mapScale * (Units.HIGHT - rowShow));
        var key = PrefKeys.LevelLoaded(Units.LEVEL);
        // A line is only shown on a level already played, and showing it writes nothing.
        if (showingLine || engine.Prefs.GetInt(key, 0) != 0)
        {
            gridContainer.transform.localPosition = new Vector3(0, yGrid, 0);
        }
        else
        {
            engine.Prefs.SetInt(key, 1);
            moveFirst = true;
        }
        SetTargetGame();
        FitScreen();
        StartCoroutine(MoveGridStart());
    }

    /// <summary>One tile object per non-empty cell, bottom row first, with its drawing orders.</summary>
    public void ShowMap()
    {
        var n = 0;
        for (var r = 0; r < Units.HIGHT; r++)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                var cell = Units.listBlock[9 * r + c];
                if (cell._ID == 0)
                    continue;
                var go = block.Create(engine, gridContainer.transform);
                var tile = go.GetComponent<TileBlock>()!;
                tile.spriteRender.sortingOrder = n;
                if (cell.isLock)
                {
                    n++;
                    tile.spriteRenderLock.sortingOrder = n;
                }
                SetPositionBlock(tile, new Vector3(c - 4, r - 4, 1));
                _grid.Set(r, c, tile);
                n++;
                SetUpTile(tile, cell, r, c);
            }
        }
    }

    private void SetUpTile(TileBlock tile, P_Block cell, int r, int c)
    {
        switch (cell._ID)
        {
            case >= 1 and <= 7:
                var kind = (TileBlock.TypeBlock)ColorOfSlot(cell._ID);
                tile.SetPropertiesTileBlock(PictureAt(sBlock, (int)kind), kind, r, c, cell.isLock);
                break;
            case 8:
                tile.SetPropertiesTileBlock(
                    PictureAt(sBlock, 7),
                    TileBlock.TypeBlock.RABBIT,
                    r,
                    c,
                    cell.isLock
                );
                tile.SetSprite(null, true);
                CreateNV(tile);
                break;
            case 9:
                // A stone is never locked, whatever the file says.
                var p = Math.Clamp(cell.loc_index, 1, 5);
                if (p - 1 >= sBlockStone.Length)
                {
                    engine.Log.Write(
                        "count: "
                            + Units.listBlock.Count
                            + ",----------------error--------------"
                            + cell.loc_index
                    );
                    return;
                }
                tile.SetPropertiesTileBlock(
                    sBlockStone[p - 1],
                    TileBlock.TypeBlock.OBSTACLE,
                    r,
                    c,
                    false
                );
                break;
        }
    }

    private static Picture? PictureAt(Picture?[] pictures, int i) =>
        i >= 0 && i < pictures.Length ? pictures[i] : null;

    /// <summary>Gives a rabbit cell the next kind of the level's sequence and its figure.</summary>
    public void CreateNV(TileBlock tileBlock)
    {
        var kind =
            countRabit < listRabits.Count ? listRabits[countRabit] : Units.TypeRabit.RABBIT_1;
        countRabit++;
        var at = rabbitTarget.FindIndex(p => p.Key == kind);
        if (at < 0)
            rabbitTarget.Add(new KeyValuePair<Units.TypeRabit, int>(kind, 1));
        else
            rabbitTarget[at] = new KeyValuePair<Units.TypeRabit, int>(
                kind,
                rabbitTarget[at].Value + 1
            );
        var template = (int)kind - 1 >= 0 && (int)kind - 1 < NV.Length ? NV[(int)kind - 1] : null;
        if (template != null)
        {
            var figure = template.Create(engine);
            figure.transform.SetParent(tileBlock.transform, false);
            figure.transform.localPosition = Vector3.Zero;
            var sr = figure.GetComponent<SpriteRenderer>();
            // The figure draws at the cell's own order, so a lock cover (the next order) stays on top of it.
            if (sr != null)
                sr.sortingOrder = tileBlock.spriteRender.sortingOrder;
            tileBlock.figure = figure;
            tileBlock.danger = figure.transform.Find("Danger")?.gameObject;
        }
        tileBlock.typeRabbit = kind;
    }

    /// <summary>Puts a tile under the board container at a resting position.</summary>
    public void SetPositionBlock(TileBlock block, Vector3 position)
    {
        block.transform.SetParent(gridContainer.transform, false);
        block.transform.localScale = Vector3.One;
        block.transform.localPosition = position;
        block.position = position;
    }

    /// <summary>Renumbers the drawing order bottom row first; rabbit cells keep the orders they were built with.</summary>
    public void SetLayerBlock()
    {
        var n = 0;
        for (var r = 0; r < Units.HIGHT; r++)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                var t = _grid.Get(r, c);
                if (t == null || t.typeBlock == TileBlock.TypeBlock.RABBIT)
                    continue;
                t.spriteRender.sortingOrder = n;
                if (t.isLock)
                {
                    n++;
                    t.spriteRenderLock.sortingOrder = n;
                }
                n++;
            }
        }
    }

    // Targets and screen fit --------------------------------------------------------------------

    private static readonly Vector2[][] TopTargetPlaces =
    {
        new[] { new Vector2(0, 8) },
        new[] { new Vector2(-50, 8), new Vector2(50, 8) },
        new[] { new Vector2(-100, 8), new Vector2(0, 8), new Vector2(100, 8) },
    };

    private static readonly Vector2[][] OwnTargetPlaces =
    {
        new[] { new Vector2(0, -15) },
        new[] { new Vector2(-75, -15), new Vector2(75, -15) },
        new[] { new Vector2(-130, -15), new Vector2(0, -15), new Vector2(130, -15) },
    };

    /// <summary>Shows one target widget per rabbit kind placed, valued by the rabbit cells on the board.</summary>
    public void SetTargetGame()
    {
        var own = new List<Target>();
        foreach (var (kind, n) in rabbitTarget)
        {
            if (kind is < Units.TypeRabit.RABBIT_1 or > Units.TypeRabit.RABBIT_3)
                continue;
            if (topBar.TargetOf(kind) is { } top)
            {
                top.gameObject.SetActive(true);
                top.SetTarget(n, kind);
                listTarget.Add(top);
            }
            var mine = kind switch
            {
                Units.TypeRabit.RABBIT_1 => target_1,
                Units.TypeRabit.RABBIT_2 => target_2,
                _ => target_3,
            };
            if (mine != null)
            {
                mine.gameObject.SetActive(true);
                mine.SetTarget(n, kind);
                own.Add(mine);
            }
        }
        Place(listTarget, TopTargetPlaces);
        Place(own, OwnTargetPlaces);
    }

    private static void Place(List<Target> widgets, Vector2[][] places)
    {
        if (widgets.Count is < 1 or > 3)
            return;
        var row = places[widgets.Count - 1];
        for (var i = 0; i < widgets.Count; i++)
        {
            var rt = widgets[i].GetComponent<RectTransform>();
            if (rt != null)
                rt.anchoredPosition = row[i];
        }
    }

    /// <summary>Fits the board and the top bar to the screen's shape (height over width).</summary>
    public void FitScreen()
    {
        var size = engine.ScreenSize;
        var aspect = (double)size.Y / size.X;
        if (aspect > 2.1)
        {
            if (rtTop != null)
                rtTop.anchoredPosition = new Vector2(0, -100);
            MultiScene();
        }
        else if (aspect > 1.6 && aspect >= 2.0)
        {
            MultiScene();
        }
        else if (aspect > 1.6)
        {
            MultiScene();
            MoveCounterAndPause();
        }
        else
        {
            MoveCounterAndPause();
        }
    }

    private void MoveCounterAndPause()
    {
        if (rtMove != null)
            rtMove.anchoredPosition = new Vector2(-275, -11);
        if (rtBtnPause != null)
            rtBtnPause.anchoredPosition = new Vector2(300, 15);
    }

    /// <summary>Scales the board so its width keeps to the screen's width.</summary>
    public void MultiScene()
    {
        var size = engine.ScreenSize;
        var s = size.X / size.Y / 0.5625f;
        transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// True when the board has come to rest: no opening, step, fall or slide under way, nor any
    /// movement of a tile or of the board. A tap then lands where a player would see it land. A
    /// hint's endless blink does not count.
    /// </summary>
    public bool IsQuiet()
    {
        if (refusal != null)
            return true;
        if (openingRunning || !Units.startPlay && !Units.GAME_WIN && !Units.GAME_LOSE)
            return false;
        if (engine.Coroutines.CountOwnedBy(c => c == this) > 0)
            return false;
        var tweens = engine.Tweens;
        if (tweens.IsTweening(gridContainer.transform))
            return false;
        var grid = _grid._grid;
        for (var r = 0; r < grid.GetLength(0); r++)
        {
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                var t = grid[r, c];
                if (t == null || !t.IsAlive)
                    continue;
                if (tweens.IsTweening(t.transform))
                    return false;
                if (tweens.IsTweening(t.gameObject) && !listHelp.Contains(t.gameObject))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The target banner, then on a first visit the scroll from the bottom of the board to its top.</summary>
    public IEnumerator MoveGridStart()
    {
        openingRunning = true;
        yield return new WaitForSeconds(0.3f);
        topBar.ShowTarget();
        yield return new WaitForSeconds(3f);
        if (moveFirst)
        {
            var T = (Units.HIGHT - rowShow + 1) * 0.1f;
            var t = 0f;
            while (t < T)
            {
                t += engine.Time.deltaTime;
                var y = yGrid * Math.Min(1f, t / T);
                gridContainer.transform.localPosition = new Vector3(0, y, 0);
                yield return null;
            }
            gridContainer.transform.localPosition = new Vector3(0, yGrid, 0);
        }
        Units.startPlay = true;
        openingRunning = false;
    }
}
