namespace Pebblegrove.Tools.Model;

public enum Outcome
{
    Playing,
    Won,
    OutOfMoves,
    StuckAtBottom,
    RabbitPushedOff,
}

/// <summary>
/// A fast copy of the board rules for searching. Cells hold the level-file codes (0 empty, 1 to 7 a
/// colour slot, 8 a rabbit, 9 a stone) with <see cref="Locked"/> set on locked cells. A tap settles to
/// rest at once: the board's delayed steps (left-shift passes, rabbit removals, scrolls, discarded rows)
/// run from a small queue of timed events in the order the game runs them, so the interleavings that
/// matter (a column held while its rabbit leaves) come out the same.
/// </summary>
public sealed class Board
{
    public const int W = 9;
    public const int RowShow = 10;
    public const byte Locked = 0x10;
    public const byte Rabbit = 8;
    public const byte Stone = 9;

    // Times of the delayed steps, in whole milliseconds of the game's own times.
    private const float Ms = 1000;
    internal const int ShiftDelay = (int)(Const.TIME_START_MOVE_LEFT * Ms + 0.5f);
    internal const int PassGap = (int)(Const.TIME_MOVE_LEFT * Ms + 0.5f);
    internal const int ScrollDelay = (int)(Const.TIME_SCROLL_DELAY * Ms + 0.5f);
    internal const int Scroll = (int)(Const.TIME_SCROLL * Ms + 0.5f);
    internal const int ScrollPerRow = (int)(Const.TIME_SCROLL_PER_ROW * Ms + 0.5f);
    internal const int DiscardScroll = (int)(Const.TIME_MOVE_UP * Ms + 0.5f);

    // The game times a freed rabbit's steps from the end of its own fall (its timeMoveDown times
    // TIME_MOVE_DOW); the model follows no tile's fall and takes a first fall of two rows
    // (0.85 + 0.1).
    private const float RabbitFall = 0.95f * Const.TIME_MOVE_DOW;
    internal const int RabbitClose = (int)((RabbitFall + Const.TIME_DESTROY_RABBIT) * Ms + 0.5f);
    internal const int RabbitCount = (int)(
        (RabbitFall + Const.TIME_DESTROY_RABBIT + Const.TIME_COUNT_RABBIT) * Ms + 0.5f
    );

    public readonly int Rows;
    private byte[] cells;
    private bool[] freeing = new bool[W];
    private Event[] queue = new Event[16];
    private int queued;
    private int seq;
    private int scrolls;
    private int[] scrollEnds = new int[8];

    public int GridRow { get; private set; }
    public int Moves { get; private set; }
    public int RabbitGoal { get; }
    public int Freed { get; private set; }
    public int Score { get; private set; }
    public Outcome Outcome { get; private set; }
    public int Bottom => GridRow - RowShow + 1;
    public bool Over => Outcome != Outcome.Playing;

    private int count = 1;
    private bool shiftRunning;
    private bool noObject = true;

    public Board(LevelData level, int moves)
    {
        Rows = level.Rows;
        cells = new byte[Rows * W];
        for (var k = 0; k < Rows * W; k++)
        {
            var p = level.Cells[k];
            var code = (byte)Math.Clamp(p._ID, 0, 9);
            // Stones are never locked, whatever the file says.
            if (p.isLock && code is >= 1 and <= 8)
                code |= Locked;
            cells[k] = code;
        }
        GridRow = Rows - 1;
        Moves = moves;
        RabbitGoal = level.Rabbit;
    }

    private Board(Board other)
    {
        Rows = other.Rows;
        cells = (byte[])other.cells.Clone();
        freeing = (bool[])other.freeing.Clone();
        GridRow = other.GridRow;
        Moves = other.Moves;
        RabbitGoal = other.RabbitGoal;
        Freed = other.Freed;
        Score = other.Score;
        Outcome = other.Outcome;
        count = other.count;
        noObject = other.noObject;
    }

    /// <summary>A copy at rest (no step pending), for trying a move.</summary>
    public Board Clone() => new(this);

    public byte this[int row, int col] => cells[row * W + col];

    public int Code(int row, int col) => cells[row * W + col] & 0x0F;

    public bool IsLocked(int row, int col) => (cells[row * W + col] & Locked) != 0;

    private bool Empty(int r, int c) => cells[r * W + c] == 0;

    private bool IsStone(int r, int c) => cells[r * W + c] == Stone;

    private static bool IsColour(byte v) => (v & 0x0F) is >= 1 and <= 7;

    private bool InWindow(int r, int c) => r <= GridRow && r > GridRow - RowShow && c >= 0 && c < W;

    /// <summary>A tap the board would take: an unlocked colour tile in the play window while play is open.</summary>
    public bool CanTap(int row, int col)
    {
        if (Over || Moves < 1 || !InWindow(row, col))
            return false;
        var v = cells[row * W + col];
        return IsColour(v) && (v & Locked) == 0;
    }

    /// <summary>
    /// The groups a player can tap: one cell of each group of two or more, found from the top of the
    /// window down, left to right.
    /// </summary>
    public List<(int Row, int Col, int Size)> Groups()
    {
        var list = new List<(int, int, int)>();
        if (Over || Moves < 1)
            return list;
        Span<bool> seen = stackalloc bool[RowShow * W];
        Span<int> stack = stackalloc int[RowShow * W];
        var b = Bottom;
        for (var r = GridRow; r >= b; r--)
        {
            for (var c = 0; c < W; c++)
            {
                var i = (r - b) * W + c;
                if (seen[i])
                    continue;
                var v = cells[r * W + c];
                if (!IsColour(v) || (v & Locked) != 0)
                    continue;
                var size = 0;
                var top = 0;
                stack[top++] = i;
                seen[i] = true;
                while (top > 0)
                {
                    var e = stack[--top];
                    size++;
                    var er = e / W + b;
                    var ec = e % W;
                    for (var d = 0; d < 4; d++)
                    {
                        var nr =
                            d == 0 ? er - 1
                            : d == 1 ? er + 1
                            : er;
                        var nc =
                            d == 2 ? ec - 1
                            : d == 3 ? ec + 1
                            : ec;
                        if (nr < b || nr > GridRow || nc < 0 || nc >= W)
                            continue;
                        var j = (nr - b) * W + nc;
                        if (!seen[j] && cells[nr * W + nc] == v)
                        {
                            seen[j] = true;
                            stack[top++] = j;
                        }
                    }
                }
                if (size >= 2)
                    list.Add((r, c, size));
            }
        }
        return list;
    }

    /// <summary>The group a tap on (row, col) would remove, in the order the breadth-first search meets it.</summary>
    public List<(int Row, int Col)> GetChain(int row, int col)
    {
        var result = new List<(int, int)>();
        var v = cells[row * W + col];
        var b = Bottom;
        var seen = new bool[RowShow * W];
        var q = new Queue<(int, int)>();
        q.Enqueue((row, col));
        seen[(row - b) * W + col] = true;
        while (q.Count > 0)
        {
            var (r, c) = q.Dequeue();
            result.Add((r, c));
            foreach (var (nr, nc) in Neighbours(r, c))
            {
                if (!InWindow(nr, nc) || seen[(nr - b) * W + nc] || cells[nr * W + nc] != v)
                    continue;
                seen[(nr - b) * W + nc] = true;
                q.Enqueue((nr, nc));
            }
        }
        return result;
    }

    private static (int, int)[] Neighbours(int r, int c) =>
        [(r - 1, c), (r + 1, c), (r, c - 1), (r, c + 1)];

    /// <summary>
    /// Taps (row, col) and lets the board come to rest. Returns false when the board would not take the
    /// tap or the tile stands alone (no move is spent then).
    /// </summary>
    public bool Tap(int row, int col)
    {
        if (!CanTap(row, col))
            return false;
        var group = GetChain(row, col);
        var n = group.Count;
        if (n < 2)
            return false;
        Moves--;
        Score += n * n * 10;
        foreach (var (r, c) in group)
            cells[r * W + c] = 0;
        Unlock(group);
        MoveDown(group);
        CheckRabbit(0);
        Schedule(ShiftDelay, EventKind.StartShift, 0);
        Run();
        return true;
    }

    private void Unlock(List<(int Row, int Col)> group)
    {
        foreach (var (r, c) in group)
        {
            foreach (var (nr, nc) in Neighbours(r, c))
            {
                if (InWindow(nr, nc) && (cells[nr * W + nc] & Locked) != 0)
                    cells[nr * W + nc] &= unchecked((byte)~Locked);
            }
        }
    }

    /// <summary>The tiles above each emptied cell drop one row, up to the first gap or stone; highest cell first.</summary>
    private void MoveDown(List<(int Row, int Col)> emptied)
    {
        if (emptied.Count > 1)
            emptied.Sort(static (a, b) => b.Row.CompareTo(a.Row));
        foreach (var (r, c) in emptied)
            FallInto(r, c);
    }

    private void FallInto(int r, int c)
    {
        for (var k = r + 1; k <= GridRow; k++)
        {
            var v = cells[k * W + c];
            if (v == 0 || v == Stone)
                break;
            cells[(k - 1) * W + c] = v;
            cells[k * W + c] = 0;
        }
    }

    private void CheckRabbit(int now)
    {
        for (var c = 0; c < W; c++)
        {
            if ((cells[c] & 0x0F) == Rabbit && !freeing[c])
            {
                freeing[c] = true;
                Schedule(now + RabbitClose, EventKind.RabbitClose, c);
                Schedule(now + RabbitCount, EventKind.RabbitCount, c);
            }
        }
    }

    private bool AnyFreeing()
    {
        for (var c = 0; c < W; c++)
            if (freeing[c])
                return true;
        return false;
    }

    private void CheckGameLose()
    {
        if (!AnyFreeing() && Moves <= 0 && Outcome == Outcome.Playing)
            Outcome = Outcome.OutOfMoves;
    }

    /// <summary>True when no tap in the window removes anything; also notes whether any colour tile is left.</summary>
    public bool NoMoreMove()
    {
        noObject = true;
        var b = Bottom;
        for (var c = 0; c < W; c++)
        {
            for (var k = GridRow; k >= b; k--)
            {
                var v = cells[k * W + c];
                if (!IsColour(v))
                    continue;
                noObject = false;
                if ((v & Locked) != 0)
                    continue;
                if (
                    (k > b && cells[(k - 1) * W + c] == v)
                    || (k < GridRow && cells[(k + 1) * W + c] == v)
                    || (c > 0 && cells[k * W + c - 1] == v)
                    || (c < W - 1 && cells[k * W + c + 1] == v)
                )
                    return false;
            }
        }
        return true;
    }

    // ---- the delayed steps ----

    private enum EventKind : byte
    {
        StartShift,
        Pass,
        RabbitClose,
        RabbitCount,
        RemoveLine,
        DiscardScrolled,
        ScrollEnd,
    }

    private struct Event
    {
        public int Time;
        public int Seq;
        public EventKind Kind;
        public int Arg;
    }

    private void Schedule(int time, EventKind kind, int arg)
    {
        if (queued == queue.Length)
            Array.Resize(ref queue, queued * 2);
        queue[queued++] = new Event
        {
            Time = time,
            Seq = seq++,
            Kind = kind,
            Arg = arg,
        };
    }

    private void Run()
    {
        while (queued > 0)
        {
            var best = 0;
            for (var i = 1; i < queued; i++)
            {
                if (
                    queue[i].Time < queue[best].Time
                    || (queue[i].Time == queue[best].Time && queue[i].Seq < queue[best].Seq)
                )
                    best = i;
            }
            var e = queue[best];
            queue[best] = queue[--queued];
            // Once the level is decided nothing more can change the outcome.
            if (Outcome != Outcome.Playing)
                continue;
            Handle(e);
        }
        queued = 0;
        seq = 0;
        scrolls = 0;
        shiftRunning = false;
    }

    private void Handle(Event e)
    {
        switch (e.Kind)
        {
            case EventKind.StartShift:
                if (!shiftRunning)
                    StartShift(e.Time);
                break;
            case EventKind.Pass:
                Pass(e.Time);
                break;
            case EventKind.RabbitClose:
                CloseColumn(e.Arg);
                break;
            case EventKind.RabbitCount:
                freeing[e.Arg] = false;
                if (Freed < RabbitGoal)
                {
                    CheckRabbit(e.Time);
                    if (!shiftRunning)
                        StartShift(e.Time);
                    CheckGameLose();
                }
                else
                {
                    Outcome = Outcome.Won;
                }
                break;
            case EventKind.RemoveLine:
                RemoveLine(e.Time);
                break;
            case EventKind.DiscardScrolled:
                ScrollEnded(e.Arg, resetCount: false);
                if (Outcome == Outcome.Playing)
                    MoveUpGrid(e.Time);
                break;
            case EventKind.ScrollEnd:
                ScrollEnded(e.Arg, resetCount: true);
                break;
        }
    }

    private void CloseColumn(int c)
    {
        cells[c] = 0;
        for (var k = 1; k <= GridRow; k++)
        {
            var v = cells[k * W + c];
            if (v == 0)
                continue;
            if (v == Stone)
                break;
            cells[(k - 1) * W + c] = v;
            cells[k * W + c] = 0;
        }
        Freed++;
    }

    private void StartShift(int now)
    {
        shiftRunning = true;
        Pass(now);
    }

    private void Pass(int now)
    {
        if (ShiftPass())
        {
            Schedule(now + PassGap, EventKind.Pass, 0);
            return;
        }
        CheckRabbit(now);
        shiftRunning = false;
        CheckGameLose();
        if (GridRow >= RowShow)
            MoveUpGrid(now);
        else if (NoMoreMove() && Outcome == Outcome.Playing && !AnyFreeing())
            Outcome = Outcome.StuckAtBottom;
    }

    // The run of the pass: rows of the non-stone tiles met in the current column, top first.
    private readonly int[] run = new int[64];
    private int runLength;

    // Whether a pass really moved a tile: a rule may fire and find every destination taken, and
    // such a pass does not count, or the shift would never end.
    private bool changed;

    /// <summary>One pass of the left shift; true when a tile really went left.</summary>
    internal bool ShiftPass()
    {
        changed = false;
        var b = Bottom;
        for (var c = 1; c < W; c++)
        {
            var l = c - 1;
            runLength = 0;
            for (var r = GridRow; r >= b; r--)
            {
                if (freeing[c])
                {
                    runLength = 0;
                    break;
                }
                var v = cells[r * W + c];
                if (v == 0)
                    continue;
                if (v != Stone)
                {
                    run[runLength++] = r;
                    if (r == b && Empty(b, l) && !freeing[l])
                    {
                        SlideAlongBottom(c);
                    }
                    continue;
                }
                if (runLength == 0)
                    continue;
                if (!Empty(r + 1, l))
                    runLength = 0;
                else if (IsStone(r, l))
                {
                    SlideOntoLedge(r, c);
                    runLength = 0;
                }
                else if (!Empty(r, l))
                    runLength = 0;
                else
                {
                    DropPastStone(r, c);
                    runLength = 0;
                }
            }
            runLength = 0;
        }
        return changed;
    }

    private int EmptyUpFrom(int r, int col)
    {
        var k = 0;
        for (var y = r; y <= GridRow && Empty(y, col); y++)
            k++;
        return k;
    }

    // A tile never moves onto a taken cell (a stone beside the run, say); it stays where it is.
    private bool MoveLeftOne(int r, int c)
    {
        if (cells[r * W + c - 1] != 0)
            return false;
        cells[r * W + c - 1] = cells[r * W + c];
        cells[r * W + c] = 0;
        changed = true;
        return true;
    }

    /// <summary>Moves the k lowest tiles of the run one column left; returns the cells they left.</summary>
    private List<(int Row, int Col)> MoveLowest(int c, int k)
    {
        var left = new List<(int, int)>(k);
        for (var i = runLength - 1; i >= runLength - k; i--)
        {
            if (MoveLeftOne(run[i], c))
                left.Add((run[i], c));
        }
        return left;
    }

    /// <summary>Moves every tile of the run one column left; returns the cells they left.</summary>
    private List<(int Row, int Col)> MoveAll(int c)
    {
        var left = new List<(int, int)>(runLength);
        for (var i = 0; i < runLength; i++)
        {
            if (MoveLeftOne(run[i], c))
                left.Add((run[i], c));
        }
        return left;
    }

    private void SlideAlongBottom(int c)
    {
        var k = EmptyUpFrom(Bottom, c - 1);
        if (k < runLength)
            MoveDown(MoveLowest(c, k));
        else
            MoveAll(c);
    }

    private void SlideOntoLedge(int r, int c)
    {
        var k = EmptyUpFrom(r + 1, c - 1);
        if (k < runLength)
            MoveDown(MoveLowest(c, k));
        else
            MoveAll(c);
    }

    private void DropPastStone(int r, int c)
    {
        var l = c - 1;
        var e = new List<(int, int)>();
        for (var y = r; y >= Bottom && Empty(y, l); y--)
            e.Add((y, l));
        var k = e.Count;
        if (k < runLength)
        {
            var left = MoveLowest(c, k);
            MoveDown(e);
            MoveDown(left);
        }
        else
        {
            // A stone higher up beside the run keeps its tile here; what stays of the run falls
            // onto the stone below it instead of hanging over the cell its neighbour left.
            var left = MoveAll(c);
            MoveDown(e);
            MoveDown(left);
        }
    }

    private void MoveUpGrid(int now)
    {
        var row = GridRow;
        if (row >= RowShow)
        {
            while (true)
            {
                var empty = true;
                for (var c = 0; c < W; c++)
                {
                    var v = cells[row * W + c];
                    if (v != 0 && v != Stone)
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty)
                    break;
                ClearRow(GridRow);
                GridRow--;
                StartScroll(now + ScrollDelay + count * ScrollPerRow + Scroll);
                count++;
                if (row - 1 < RowShow)
                    break;
                row--;
            }
        }
        if (count >= 2)
            Schedule(now + count * ScrollPerRow + Scroll, EventKind.RemoveLine, 0);
        else
            RemoveLine(now);
    }

    private void StartScroll(int end)
    {
        if (scrolls == scrollEnds.Length)
            Array.Resize(ref scrollEnds, scrolls * 2);
        scrollEnds[scrolls++] = end;
        Schedule(end, EventKind.ScrollEnd, end);
    }

    // The board's scroll counter falls back to 1 only when a scroll of empty rows ends with no other
    // scroll still running; the scroll after a discarded row never resets it.
    private void ScrollEnded(int end, bool resetCount)
    {
        for (var i = 0; i < scrolls; i++)
        {
            if (scrollEnds[i] == end)
            {
                scrollEnds[i] = scrollEnds[--scrolls];
                break;
            }
        }
        if (resetCount && scrolls == 0)
            count = 1;
    }

    private void RemoveLine(int now)
    {
        if (!NoMoreMove())
            return;
        if (GridRow >= RowShow)
        {
            for (var c = 0; c < W; c++)
            {
                if ((cells[GridRow * W + c] & 0x0F) == Rabbit)
                {
                    Outcome = Outcome.RabbitPushedOff;
                    break;
                }
            }
            ClearRow(GridRow);
            GridRow--;
            if (scrolls == scrollEnds.Length)
                Array.Resize(ref scrollEnds, scrolls * 2);
            scrollEnds[scrolls++] = now + DiscardScroll;
            Schedule(now + DiscardScroll, EventKind.DiscardScrolled, now + DiscardScroll);
        }
        else if (!noObject)
        {
            Outcome = Outcome.StuckAtBottom;
        }
    }

    // Rows above the play window take no further part in play; clearing them keeps states comparable.
    private void ClearRow(int row) => Array.Clear(cells, row * W, W);

    /// <summary>A hash of everything that decides the rest of the level.</summary>
    public ulong Hash()
    {
        var h = 14695981039346656037UL;
        var n = (GridRow + 1) * W;
        for (var i = 0; i < n; i++)
            h = (h ^ cells[i]) * 1099511628211UL;
        h = (h ^ (ulong)GridRow) * 1099511628211UL;
        h = (h ^ (ulong)Freed) * 1099511628211UL;
        h = (h ^ (ulong)Moves) * 1099511628211UL;
        return h;
    }

    /// <summary>Rows of the rabbits still on the board (lowest is closest to freedom).</summary>
    public IEnumerable<(int Row, int Col)> Rabbits()
    {
        for (var r = 0; r <= GridRow; r++)
        for (var c = 0; c < W; c++)
            if ((cells[r * W + c] & 0x0F) == Rabbit)
                yield return (r, c);
    }

    internal byte[] RawCells => cells;

    /// <summary>The board as a level again (for building variants of a fixture).</summary>
    internal LevelData ToLevel(int? rabbits = null)
    {
        var list = new List<P_Block>(cells.Length);
        foreach (var v in cells)
        {
            var code = v & 0x0F;
            list.Add(new P_Block(code, (v & Locked) != 0, code == Stone ? 1 : 0));
        }
        return new LevelData(rabbits ?? RabbitGoal, 0, list);
    }

    /// <summary>The board as text, top row first: codes as digits, locked cells as letters, a bar beside the play window.</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (var r = GridRow; r >= 0; r--)
        {
            sb.Append(r >= Bottom ? '|' : ' ');
            for (var c = 0; c < W; c++)
            {
                var v = cells[r * W + c];
                var code = v & 0x0F;
                sb.Append(
                    v == 0 ? '.'
                    : code == Stone ? '#'
                    : code == Rabbit ? ((v & Locked) != 0 ? 'r' : 'R')
                    : (v & Locked) != 0 ? (char)('a' + code - 1)
                    : (char)('0' + code)
                );
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
