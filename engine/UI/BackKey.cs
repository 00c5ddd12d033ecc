namespace Pebblegrove.Engine;

/// <summary>
/// A part of the screen the back key can reach. Each frame the back key went down, it goes to the
/// parts in order of their layer, highest first, until one says it was open and took it; nothing
/// below that one sees it. While something holds the keys, only that part is asked.
/// </summary>
public interface IBackHandler
{
    /// <summary>How high the part stands: a higher layer covers a lower one.</summary>
    int BackLayer { get; }

    /// <summary>The back key, for this part: false when it is not open, and the key goes on down.</summary>
    bool OnBack();
}

public sealed partial class EventSystem
{
    private readonly List<IBackHandler> backHandlers = new();

    /// <summary>
    /// Hands a back key of this frame to the highest open layer: once the parts made since the
    /// last frame have started, before any of them updates.
    /// </summary>
    internal void DispatchBack()
    {
        var input = engine.Input;
        if (!input.BackPressed)
            return;
        backHandlers.Clear();
        // While something holds the keys (a full-screen ad), the back key is its alone.
        var owner = input.KeyOwner;
        var all = engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (
                c is IBackHandler handler
                && (owner == null || ReferenceEquals(owner, c))
                && c.IsAlive
                && c.enabled
                && c.started
                && c.gameObject.activeInHierarchy
            )
                backHandlers.Add(handler);
        }
        // A stable sort: within one layer the part made first is asked first.
        for (var i = 1; i < backHandlers.Count; i++)
        {
            var h = backHandlers[i];
            var j = i - 1;
            while (j >= 0 && backHandlers[j].BackLayer < h.BackLayer)
            {
                backHandlers[j + 1] = backHandlers[j];
                j--;
            }
            backHandlers[j + 1] = h;
        }
        foreach (var h in backHandlers)
        {
            if (h.OnBack())
            {
                input.UseBack();
                break;
            }
        }
        backHandlers.Clear();
    }
}
