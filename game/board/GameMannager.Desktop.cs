using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>
/// Play with a mouse, a keyboard or a pad: the group under the pointer glows, arrow keys (the pad's
/// d-pad or stick) move a focus frame over the play window, Enter or Space (A) taps the focused
/// tile, H shows a hint; the shoulder buttons choose a booster, which A then drops on the focused
/// tile. No rule changes here.
/// </summary>
public sealed partial class GameMannager
{
    /// <summary>The frame drawn around the focused cell (made by the scene).</summary>
    public GameObject? focusFrame;

    /// <summary>Row and column of the keyboard focus.</summary>
    public Index focus { get; private set; } = new(-1, 4);

    /// <summary>The keyboard focus is shown (it hides again when the mouse moves).</summary>
    public bool keyboardMode { get; private set; }

    // The cell under the frame held a tile since the player last moved it there.
    private bool focusOnTile;

    private readonly List<TileBlock> glowing = new();
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    /// <summary>Tiles whose glow is on, for tests and the report.</summary>
    public IReadOnlyList<TileBlock> HoveredGroup => glowing;

    private bool CanPlay =>
        Units.startPlay && !StateGame() && !Units.USE_BOOSTER && !showingLine && !ShopOpen;

    // The shop covers the board without pausing it: the keys and the pad work the shop then.
    private bool ShopOpen => shop.IsOpen;

    private void DesktopStep()
    {
        var input = engine.Input;
        if (input.mousePosition != lastPointer)
        {
            if (
                !float.IsNaN(lastPointer.X)
                && Vector2.Distance(input.mousePosition, lastPointer) > 2
            )
                keyboardMode = false;
            lastPointer = input.mousePosition;
        }
        // While the board is played its arrows are its own; over a popup they move between buttons.
        if (Units.startPlay && !StateGame() && !showingLine && !ShopOpen)
            engine.UI.ClaimNavigation(this);
        else
            engine.UI.ReleaseNavigation(this);
        PadBoosterStep(input);
        KeyboardStep(input);
        UpdateGlow(input);
        UpdateFocusFrame();
    }

    private void KeyboardStep(Input input)
    {
        // A line being shown is only watched: no focus to move, nothing to tap.
        if (showingLine)
        {
            keyboardMode = false;
            return;
        }
        var dr = (input.GetKeyDown(Key.Up) ? 1 : 0) - (input.GetKeyDown(Key.Down) ? 1 : 0);
        var dc = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        if (dr != 0 || dc != 0)
        {
            if (!keyboardMode || focus.row < 0)
                focus = new Index(focus.row < 0 ? _grid.row : focus.row, focus.col);
            keyboardMode = true;
            focus = new Index(focus.row + dr, focus.col + dc);
        }
        // Kept inside the window, which moves down as the board scrolls.
        if (keyboardMode || focus.row >= 0)
            focus = new Index(
                Math.Clamp(focus.row, Math.Max(0, Bottom), _grid.row),
                Math.Clamp(focus.col, 0, Units.WIDTH - 1)
            );
        // A cleared group, the tiles falling and the columns moving left can empty the cell under
        // the frame: once the board has settled (so it does not hop along with every pass of the
        // shift) it goes to the nearest tile, where the next Enter does something. A frame the
        // player walks over empty cells stays where it is put.
        if (dr != 0 || dc != 0)
            focusOnTile = focus.row >= 0 && _grid.Get(focus) != null;
        else if (keyboardMode && focus.row >= 0)
        {
            if (_grid.Get(focus) != null)
                focusOnTile = true;
            else if (
                focusOnTile
                && !moveLeft
                && engine.Coroutines.CountOwnedBy(c => c == this) == 0
                && NearestTile(focus) is { } nearest
            )
                focus = nearest;
        }
        if (input.GetKeyDown(Key.H) && CanPlay)
            ShowHelpGame();
        if (
            (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))
            && keyboardMode
            && focus.row >= 0
            && CanPlay
        )
        {
            if (padBooster is { } type)
                DropPadBooster(type, _grid.Get(focus));
            else
                TapTile(_grid.Get(focus));
        }
    }

    /// <summary>
    /// The window's cell nearest to <paramref name="from"/> that holds a tile, a stone only when no
    /// tile is left; at equal distance the one in the same column, then the lower, then the left
    /// one. Null when the window is empty.
    /// </summary>
    private Index? NearestTile(Index from)
    {
        Index? best = null;
        var bestKey = (rank: int.MaxValue, d: int.MaxValue, dc: 0, row: 0, col: 0);
        for (var r = Math.Max(0, Bottom); r <= _grid.row; r++)
        {
            for (var c = 0; c < Units.WIDTH; c++)
            {
                if (_grid.Get(r, c) is not { } tile)
                    continue;
                var dr = r - from.row;
                var dc = c - from.col;
                var key = (
                    rank: tile.typeBlock == TileBlock.TypeBlock.OBSTACLE ? 1 : 0,
                    d: dr * dr + dc * dc,
                    dc: Math.Abs(dc),
                    row: r,
                    col: c
                );
                if (key.CompareTo(bestKey) < 0)
                {
                    bestKey = key;
                    best = new Index(r, c);
                }
            }
        }
        return best;
    }

    /// <summary>The booster chosen with the shoulder buttons, dropped with A on the focused tile; null for none. Its icon watches it on the bar.</summary>
    public Units.TypeBooster? padBooster
    {
        get => bar.PadChoice.Value;
        private set => bar.PadChoice.Value = value;
    }

    /// <summary>
    /// The right shoulder chooses the next booster the bar can give, the left one the one before;
    /// past the last (or the first) none is chosen. A choice the bar can no longer pay for, or a
    /// board that cannot be played (a popup, the end), lets go of it.
    /// </summary>
    private void PadBoosterStep(Input input)
    {
        if (padBooster is { } held && (!CanPlay || !bar.CanPickUp(held)))
            padBooster = null;
        var step =
            (input.GetPadButtonDown(PadButton.RightShoulder) ? 1 : 0)
            - (input.GetPadButtonDown(PadButton.LeftShoulder) ? 1 : 0);
        // X opens the shop, as its button on the play screen does.
        if (input.GetPadButtonDown(PadButton.X) && CanPlay)
            shop.OpenShop();
        if (step == 0 || !CanPlay)
            return;
        // The places go none, then each booster in the bar's order, round again.
        var n = boosters.Count;
        var at = padBooster is { } now ? boosters.IndexOf(now) + 1 : 0;
        for (var tries = 0; tries < n + 1; tries++)
        {
            at = (at + step + n + 1) % (n + 1);
            if (at == 0 || bar.CanPickUp(boosters[at - 1].Kind))
                break;
        }
        padBooster = at == 0 ? null : boosters[at - 1].Kind;
        sound.Button();
        if (padBooster != null && (!keyboardMode || focus.row < 0))
        {
            // The focus frame shows where it will drop.
            keyboardMode = true;
            focus = new Index(focus.row < 0 ? _grid.row : focus.row, focus.col);
        }
    }

    /// <summary>Drops the chosen booster on a tile it can act on; the choice is used up.</summary>
    private void DropPadBooster(Units.TypeBooster type, TileBlock? tile)
    {
        if (tile == null || !tile.isHit || !IsIndexValid(new Index(tile.row, tile.column)))
            return;
        padBooster = null;
        ApplyBooster(type, tile);
    }

    private readonly List<Index> hoverChain = new();

    private void UpdateGlow(Input input)
    {
        // While a line is shown, the group it is about to tap is the one that glows.
        var group = showingLine && lineGroup is { Count: >= 2 } shown ? shown : null;
        if (CanPlay)
        {
            var tile =
                keyboardMode ? (focus.row >= 0 ? _grid.Get(focus) : null)
                : engine.UI.IsPointerOverUI ? null
                : TileUnder(input.mousePosition);
            if (
                tile != null
                && tile.isHit
                && !tile.isLock
                && IsIndexValid(new Index(tile.row, tile.column))
            )
            {
                FillChain(hoverChain, new Index(tile.row, tile.column), tile.typeBlock);
                // A lone tile cannot be removed, so it is not lit.
                if (hoverChain.Count >= 2)
                    group = hoverChain;
            }
        }
        foreach (var t in glowing)
        {
            if (t.IsAlive && t.glow != null)
                t.glow.enabled = false;
        }
        glowing.Clear();
        if (group == null)
            return;
        // The group a line is about to tap glows gold and breathes, so the eye finds it at once.
        var tint = Color.white;
        if (group == lineGroup)
        {
            var k =
                0.5f + 0.5f * MathF.Sin((float)(engine.Time.time % 60) * MathF.Tau * LineGlowPulse);
            tint = Color.Lerp(LineGlowDim, LineGlowBright, k);
        }
        foreach (var i in group)
        {
            var t = _grid.Get(i);
            if (t?.glow == null)
                continue;
            t.glow.enabled = true;
            t.glow.color = tint;
            glowing.Add(t);
        }
    }

    /// <summary>How many times a second the glow of a group a line is about to tap breathes.</summary>
    public const float LineGlowPulse = 2.5f;

    private static readonly Color LineGlowBright = Color.Hex(0xfff27a);
    private static readonly Color LineGlowDim = Color.Hex(0xffc23a);

    private void UpdateFocusFrame()
    {
        if (focusFrame == null)
            return;
        var show = keyboardMode && focus.row >= 0 && Units.startPlay;
        focusFrame.SetActive(show);
        if (show)
            focusFrame.transform.localPosition = new Vector3(focus.col - 4, focus.row - 4, 0.9f);
    }
}
