namespace Pebblegrove.Engine;

/// <summary>Application life events from the host: pause (focus lost), resume, quit; and the quit request.</summary>
public sealed class PlatformEvents
{
    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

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

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;
}
