namespace Pebblegrove.Engine;

/// <summary>
/// What a game keeps for one engine, one object per type: the state of its run. Each engine has
/// its own, so two engines in one process never see each other's.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> byType = new();

    /// <summary>The engine's <typeparamref name="T"/>; asking for one that was never put here is a mistake of the caller.</summary>
    public T Get<T>()
        where T : class =>
        Find<T>()
        ?? throw new InvalidOperationException(
            $"This engine has no {typeof(T).Name}: it was never put in its services."
        );

    /// <summary>The engine's <typeparamref name="T"/>, or null when none has been put here.</summary>
    public T? Find<T>()
        where T : class => byType.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>The engine's <typeparamref name="T"/>, made with <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make)
        where T : class
    {
        if (Find<T>() is { } found)
            return found;
        var made = make();
        byType.Add(typeof(T), made);
        return made;
    }

    /// <summary>Puts <paramref name="service"/> in place of the engine's <typeparamref name="T"/>.</summary>
    public void Set<T>(T service)
        where T : class => byType[typeof(T)] = service;
}
