using System.Diagnostics;
using System.Runtime;
using Pebblegrove.Engine;

namespace Pebblegrove.RaylibHost;

/// <summary>
/// When the window collects garbage on purpose, at moments the player cannot notice: when the
/// warm-up's pictures are drawn and again once they are on the GPU (under the loading screen),
/// between a scene left and the next one built, and when a new scene has arrived behind the doors
/// and the pictures it asked for are made.
/// </summary>
internal sealed class HostMemory
{
    // Frames the collection after a scene arrives waits at most for the scene's pictures.
    private const int MaxCollectWaitFrames = 20;

    private readonly GameEngine engine;
    private readonly TextureCache textures;
    private readonly FrameStats? stats;
    private bool sceneArrived;
    private long collectAt = -1;
    private bool warmedUp;
    private bool warmDrawn;
    private double collectedInStepMs;

    public HostMemory(
        GameEngine engine,
        TextureCache textures,
        Action<GameEngine>? sceneLeft,
        FrameStats? stats
    )
    {
        this.engine = engine;
        this.textures = textures;
        this.stats = stats;
        engine.Scenes.SceneLoaded += _ => sceneArrived = true;
        // The scene left is garbage now and the next one is not built yet: collecting here keeps
        // the two from being held together while the next scene's pictures are drawn.
        engine.Scenes.SceneUnloaded += _ =>
        {
            sceneLeft?.Invoke(engine);
            if (!warmedUp)
                return;
            var ms = Timed(CompactNow);
            collectedInStepMs += ms;
            stats?.SceneCollectMs.Add(ms);
        };
    }

    /// <summary>
    /// Milliseconds the collection between scenes took inside the step just made: it runs in the
    /// game's update but is the host's work, so it is timed apart.
    /// </summary>
    public double TakeCollectedInStep()
    {
        var ms = collectedInStepMs;
        collectedInStepMs = 0;
        return ms;
    }

    /// <summary>Called after each frame, drawn or not.</summary>
    public void AfterFrame(long frame)
    {
        if (frame == 0)
            return;
        // The warm-up's drawing leaves its garbage behind in one burst under the loading
        // screen: collecting as soon as the last picture is drawn (while the uploads go on)
        // and again once the last is on the GPU gives it back before the first scene arrives
        // rather than holding it until then.
        if (!warmDrawn && textures.Drawing == 0)
        {
            warmDrawn = true;
            CompactNow();
        }
        if (!warmedUp && textures.Pending == 0)
        {
            warmedUp = true;
            CompactNow();
        }
        if (sceneArrived)
        {
            sceneArrived = false;
            textures.SceneArrived(engine.Scenes.ActiveScene.name);
            collectAt = frame + MaxCollectWaitFrames;
        }
        // The new scene is built and its doors still cover it: the one moment when a full,
        // compacting collection costs the player nothing, and it leaves the heap small enough
        // that nothing of generation 1 or 2 comes due during the level. It waits until the
        // pictures the scene asked for are made, so their drawing's garbage goes with it.
        if (collectAt >= 0 && (textures.Pending == 0 || frame >= collectAt))
        {
            collectAt = -1;
            var ms = Timed(CompactNow);
            stats?.SceneCollectMs.Add(ms);
        }
    }

    private static double Timed(Action action)
    {
        var t0 = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// A full collection that also compacts the large objects and hands memory back, the C heap's
    /// free pages (textures let go, pictures' uploads) included.
    /// </summary>
    public static void CompactNow()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
