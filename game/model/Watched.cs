namespace Pebblegrove.Game.Model;

/// <summary>
/// A value that parts watch instead of reading it every frame: a new value is told to every
/// watcher the moment it is set, and setting the value it already holds tells nobody.
/// </summary>
public sealed class Watched<T>(T initial)
{
    private T value = initial;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value))
                return;
            this.value = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Told each new value.</summary>
    public event Action<T>? Changed;

    /// <summary>Calls <paramref name="watcher"/> with the value now, and with each new one.</summary>
    public void Watch(Action<T> watcher)
    {
        Changed += watcher;
        watcher(value);
    }

    public void Unwatch(Action<T> watcher) => Changed -= watcher;

    public override string ToString() => value?.ToString() ?? "";
}
