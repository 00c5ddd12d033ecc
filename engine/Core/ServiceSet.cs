namespace Pebblegrove.Engine;

/// <summary>
/// What a game keeps for one engine, one object per type: the state of its run, its live
/// controllers. Each engine has its own, so two engines in one process never see each other's.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> byType = new();

    /// <summary>The engine's <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public T Get<T>()
        where T : class, new()
    {
        if (byType.TryGetValue(typeof(T), out var found))
            return (T)found;
        var made = new T();
        byType.Add(typeof(T), made);
        return made;
    }

    /// <summary>The engine's <typeparamref name="T"/>, or null when none has been made.</summary>
    public T? Find<T>()
        where T : class => byType.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts <paramref name="service"/> in place of the engine's <typeparamref name="T"/>.</summary>
    public void Set<T>(T service)
        where T : class => byType[typeof(T)] = service;
}
