namespace Pebblegrove.Engine;

public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    H,
    S,
    P,
    F1,
}

/// <summary>
/// Pointer, key and pad state of the current frame. A host (the window, a test, a script) sets it before
/// <see cref="GameEngine.Step"/>; the "went down / went up this frame" edges are cleared after the frame.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> keysHeld = new();
    private readonly HashSet<PadButton> padDown = new();
    private readonly HashSet<PadButton> padHeld = new();
    private readonly PadRepeat padRepeat = new();

    public Vector2 mousePosition { get; set; }
    public bool mouseHeld { get; private set; }
    public bool mouseWentDown { get; private set; }
    public bool mouseWentUp { get; private set; }
    public float wheel { get; set; }

    /// <summary>Moved this frame, in pixels.</summary>
    public Vector2 mouseDelta { get; private set; }
    private Vector2 lastPosition;
    private bool keyChanged;

    /// <summary>
    /// Something came in this frame: the pointer moved, a button or key went down or up, the
    /// wheel turned, or the pointer is held.
    /// </summary>
    public bool Arrived { get; private set; }

    /// <summary>A button, key or pad button went down or up this frame (not only a pointer that moved or a wheel that turned).</summary>
    public bool Pressed { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && mouseWentDown;

    public bool GetMouseButtonUp(int button) => button == 0 && mouseWentUp;

    public bool GetMouseButton(int button) => button == 0 && mouseHeld;

    // Whoever holds the keys (a full-screen ad) reads them alone; the rest of the game sees none.
    private object? keyOwner;

    public bool GetKeyDown(Key key) => keyOwner == null && keysDown.Contains(key);

    public bool GetKey(Key key) => keyOwner == null && keysHeld.Contains(key);

    /// <summary>
    /// A pad button went down this frame. The pad also works the keys: its d-pad and stick press
    /// the arrows (repeating while held), A presses Enter, B Escape, Start P and Y H, so whatever reads
    /// those keys is played with a pad too.
    /// </summary>
    public bool GetPadButtonDown(PadButton button) => keyOwner == null && padDown.Contains(button);

    /// <summary>The left stick, each axis -1 to 1, y down (the host sets it every frame).</summary>
    public Vector2 padStick { get; set; }

    /// <summary>A pad was used this frame: a button went down or the stick was pushed.</summary>
    public bool PadUsed { get; private set; }

    /// <summary>The back key (Escape on a desktop, B on a pad) went down this frame.</summary>
    public bool BackWentDown => GetKeyDown(Key.Escape);

    /// <summary>Something holds the keys: the game beneath it reads no key at all.</summary>
    public bool KeysHeld => keyOwner != null;

    /// <summary>What holds the keys, if anything: the back key goes to it alone.</summary>
    internal object? KeyOwner => keyOwner;

    /// <summary>The back key went down this frame and nothing has taken it yet, whoever holds the keys.</summary>
    internal bool BackPressed => keysDown.Contains(Key.Escape);

    /// <summary>The back key was taken: nothing later in the frame sees it.</summary>
    internal void UseBack() => keysDown.Remove(Key.Escape);

    /// <summary>
    /// Takes every key for <paramref name="owner"/> until it lets go, as a screen that covers the
    /// game does. A key that went down earlier in this frame belonged to what opened it, so it is
    /// dropped rather than handed on.
    /// </summary>
    public void HoldKeys(object owner)
    {
        keyOwner = owner;
        keysDown.Clear();
    }

    public void ReleaseKeys(object owner)
    {
        if (keyOwner == owner)
            keyOwner = null;
    }

    /// <summary>
    /// The holder's own reading of a key that went down this frame. The key is used up: nothing
    /// later in the frame sees it, even once the holder has let go.
    /// </summary>
    public bool TakeKeyDown(object owner, Key key) => keyOwner == owner && keysDown.Remove(key);

    public void PointerDown(Vector2 position)
    {
        mousePosition = position;
        if (!mouseHeld)
            mouseWentDown = true;
        mouseHeld = true;
    }

    public void PointerUp(Vector2 position)
    {
        mousePosition = position;
        if (mouseHeld)
            mouseWentUp = true;
        mouseHeld = false;
    }

    public void PointerMove(Vector2 position) => mousePosition = position;

    public void KeyDown(Key key)
    {
        if (keysHeld.Add(key))
            keysDown.Add(key);
    }

    public void KeyUp(Key key) => keyChanged |= keysHeld.Remove(key);

    public void PadButtonDown(PadButton button)
    {
        if (padHeld.Add(button))
            padDown.Add(button);
    }

    public void PadButtonUp(PadButton button) => keyChanged |= padHeld.Remove(button);

    /// <summary>Presses and releases a pad button within this frame (the edge is seen once).</summary>
    public void TapPad(PadButton button) => padDown.Add(button);

    /// <summary>Presses and releases a key within this frame (the edge is seen once).</summary>
    public void TapKey(Key key)
    {
        keysDown.Add(key);
    }

    internal void BeginFrame(float dt)
    {
        var padPushed = PadKeys(dt);
        mouseDelta = mousePosition - lastPosition;
        lastPosition = mousePosition;
        Arrived =
            mouseDelta != Vector2.Zero
            || mouseHeld
            || mouseWentDown
            || mouseWentUp
            || wheel != 0
            || keysDown.Count > 0
            || keyChanged
            || padPushed;
        Pressed = mouseWentDown || mouseWentUp || keysDown.Count > 0 || keyChanged || padPushed;
        keyChanged = false;
    }

    private static readonly (PadButton button, Key key)[] PadPresses =
    {
        (PadButton.A, Key.Enter),
        (PadButton.B, Key.Escape),
        (PadButton.Start, Key.P),
        (PadButton.Y, Key.H),
    };

    private static readonly (PadButton button, Key key)[] DpadPresses =
    {
        (PadButton.Up, Key.Up),
        (PadButton.Down, Key.Down),
        (PadButton.Left, Key.Left),
        (PadButton.Right, Key.Right),
    };

    /// <summary>The pad's presses as the keys they stand for; true while it is in use (a direction held counts).</summary>
    private bool PadKeys(float dt)
    {
        foreach (var (button, key) in PadPresses)
        {
            if (padDown.Contains(button))
                keysDown.Add(key);
        }
        // The d-pad wins over the stick; a d-pad button tapped within the frame presses once.
        var held =
            padHeld.Contains(PadButton.Up) ? Key.Up
            : padHeld.Contains(PadButton.Down) ? Key.Down
            : padHeld.Contains(PadButton.Left) ? Key.Left
            : padHeld.Contains(PadButton.Right) ? Key.Right
            : padRepeat.StickDirection(padStick);
        var pressed = padRepeat.Step(held, dt);
        if (pressed != Key.None)
            keysDown.Add(pressed);
        foreach (var (button, key) in DpadPresses)
        {
            if (padDown.Contains(button) && !padHeld.Contains(button))
                keysDown.Add(key);
        }
        PadUsed = padDown.Count > 0 || pressed != Key.None;
        return padDown.Count > 0 || padRepeat.Holding;
    }

    internal void EndFrame()
    {
        mouseWentDown = false;
        mouseWentUp = false;
        keysDown.Clear();
        padDown.Clear();
        wheel = 0;
    }
}
