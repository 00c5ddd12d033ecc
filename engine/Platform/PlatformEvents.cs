namespace Pebblegrove.Engine;

/// <summary>Application life events from the host: pause (focus lost), resume, quit; and the quit request.</summary>
public sealed class PlatformEvents
{
    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    /// <summary>A quit was asked (from any thread: a signal's handler asks from its own), for a host that sleeps between frames.</summary>
    public event Action? QuitAsked;

    public bool IsPaused { get; private set; }

    // Set from another thread when a signal asks to quit.
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public void RaisePause()
    {
        if (IsPaused)
            return;
        IsPaused = true;
        Paused?.Invoke();
    }

    public void RaiseResume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        Resumed?.Invoke();
    }

    public void RaiseQuit() => Quitting?.Invoke();

    /// <summary>
    /// The texts the game will draw from now on (those of a language just chosen): the host makes
    /// its font hold their characters before the next frame is drawn.
    /// </summary>
    public event Action<IReadOnlyCollection<string>>? TextsChanged;

    public void ChangeTexts(IReadOnlyCollection<string> texts) => TextsChanged?.Invoke(texts);

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit()
    {
        quitRequested = true;
        QuitAsked?.Invoke();
    }
}
