/*
 * Checks how objects live in a GameEngine: the order of component callbacks, activity inherited
 * from parents, scene changes, world transforms and copies made from a Template. Each test builds
 * its own engine, so no scene or object is shared between them. Frames pass only when a test calls
 * Step, which is why destruction and background loads are checked after stepping, while LoadScene
 * is checked straight after the call.
 */
namespace Pebblegrove.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Writes down each callback as it comes. The list belongs to the probe, so it can still be
    /// read after the object is destroyed.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> calls = new();

        public override void Awake() => calls.Add("awake");

        public override void Start() => calls.Add("start");

        public override void Update() => calls.Add("update");

        public override void OnDestroy() => calls.Add("destroy");
    }

    [Fact]
    public void Life_cycle_runs_in_order()
    {
        var engine = new GameEngine();
        var probe = new GameObject(engine, "p", null).AddComponent<Probe>();
        engine.Step(0.016f);
        engine.Step(0.016f);
        GameObject.Destroy(probe.gameObject);
        engine.Step(0.016f);
        // Two steps give two updates, so Start and the first Update share a frame. The third step
        // adds "destroy" but no third "update".
        Assert.Equal(new[] { "awake", "start", "update", "update", "destroy" }, probe.calls);
    }

    /// <summary>
    /// Only the parent is switched; the child's own setting is never touched, so the probe stops
    /// and resumes purely through the hierarchy.
    /// </summary>
    [Fact]
    public void Inactive_objects_do_not_update_and_children_follow_their_parent()
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "parent", null);
        var child = new GameObject(engine, "child", parent.transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        engine.Step(0.016f);
        Assert.DoesNotContain("update", probe.calls);
        parent.SetActive(true);
        engine.Step(0.016f);
        Assert.Contains("update", probe.calls);
    }

    [Fact]
    public void Activity_in_the_hierarchy_follows_every_change_above_an_object()
    {
        var engine = new GameEngine();
        var top = new GameObject(engine, "top", null);
        var middle = new GameObject(engine, "middle", top.transform);
        var leaf = new GameObject(engine, "leaf", middle.transform);
        var elsewhere = new GameObject(engine, "elsewhere", null);
        Assert.True(leaf.activeInHierarchy);

        // Each step changes something above the leaf after its activity was last asked.
        (Action change, bool active)[] steps =
        [
            (() => top.SetActive(false), false),
            (() => top.SetActive(true), true),
            (() => elsewhere.SetActive(false), true),
            (() => middle.transform.SetParent(elsewhere.transform), false),
            (() => elsewhere.SetActive(true), true),
            (() => leaf.SetActive(false), false),
            (() => leaf.SetActive(true), true),
            (() => middle.transform.SetParent(null), true),
        ];
        foreach (var (change, active) in steps)
        {
            change();
            // Asked twice on purpose: the first reading follows a change, the second follows none,
            // so an answer that is remembered must be both refreshed and kept correctly.
            Assert.Equal(active, leaf.activeInHierarchy);
            Assert.Equal(active, leaf.activeInHierarchy);
        }
        // The leaf is not destroyed by name; losing its parent must be enough to make it inactive.
        GameObject.Destroy(middle);
        engine.Step(0.016f);
        Assert.False(leaf.activeInHierarchy);
    }

    /// <summary>
    /// LoadSceneAsync leaves the old scene active until LoadFrames steps have passed. Then the
    /// builder of B must have run exactly once, with A's own object destroyed and the one marked by
    /// DontDestroyOnLoad still alive.
    /// </summary>
    [Fact]
    public void Background_load_replaces_the_scene_and_survivors_live_on()
    {
        var engine = new GameEngine();
        var built = new List<string>();
        engine.Scenes.Register("A", s => new GameObject(s.engine, "in A"));
        engine.Scenes.Register("B", s => built.Add(s.name));
        engine.Scenes.LoadScene("A");
        var keeper = new GameObject(engine, "keeper", null);
        GameObject.DontDestroyOnLoad(keeper);
        // Single throws unless exactly one root has this name, so it also proves that A was built
        // once. The reference is taken now because the scene will be gone later.
        var inA = engine.Scenes.ActiveScene.Roots.Single(r => r.name == "in A");

        engine.Scenes.LoadSceneAsync("B");
        Assert.Equal("A", engine.Scenes.ActiveScene.name);
        for (var i = 0; i < engine.Scenes.LoadFrames; i++)
            engine.Step(0.016f);
        Assert.Equal("B", engine.Scenes.ActiveScene.name);
        Assert.Equal(new[] { "B" }, built);
        Assert.True(inA.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void The_scene_left_is_gone_before_the_next_is_built()
    {
        var engine = new GameEngine();
        var order = new List<string>();
        GameObject? inA = null;
        engine.Scenes.Register("A", s => inA = new GameObject(s.engine, "in A"));
        engine.Scenes.Register("B", s => order.Add("build B"));
        // The text is formed when the event fires, so it records whether A's object was already
        // destroyed at that moment. On the first load inA is still null, which prints as nothing
        // after the colon.
        engine.Scenes.SceneUnloaded += left =>
            order.Add($"left {left.name}, its objects destroyed: {inA?.IsDestroyed}");
        engine.Scenes.SceneLoaded += arrived => order.Add($"arrived {arrived.name}");
        engine.Scenes.LoadScene("A");
        engine.Scenes.LoadScene("B");
        // The engine starts in a scene named "(empty)", so even the first load leaves one. A's
        // builder writes no entry of its own, hence no "build A".
        Assert.Equal(
            [
                "left (empty), its objects destroyed: ",
                "arrived A",
                "left A, its objects destroyed: True",
                "build B",
                "arrived B",
            ],
            order
        );
    }

    [Fact]
    public void World_position_follows_parent_scale_and_survives_reparenting()
    {
        var engine = new GameEngine();
        var board = new GameObject(engine, "board", null);
        board.transform.localScale = new Vector3(0.69f, 0.69f, 1);
        board.transform.localPosition = new Vector3(0, -1.38f, 0);
        var tile = new GameObject(engine, "tile", board.transform);
        tile.transform.localPosition = new Vector3(-4, -4, 1);
        // Scale applies before the parent's offset: x is -4 * 0.69 = -2.76, and y is -4 * 0.69 -
        // 1.38 = -4.14. The small tolerance covers float rounding.
        Assert.True(
            Vector3.Distance(new Vector3(-2.76f, -4.14f, 1), tile.transform.position) < 1e-4
        );

        var other = new GameObject(engine, "other", null);
        // The new parent sits at the origin with scale 1, so keeping the tile in place means its
        // local position and scale must be rewritten; its world scale stays 0.69.
        tile.transform.SetParent(other.transform);
        Assert.True(
            Vector3.Distance(new Vector3(-2.76f, -4.14f, 1), tile.transform.position) < 1e-4
        );
        Assert.Equal(0.69f, tile.transform.lossyScale.X, 4);
    }

    [Fact]
    public void Templates_are_copied_with_position_and_parent()
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "parent", null);
        // The maker sets no position, so the one checked below can only come from Create.
        var template = new Template(
            "dot",
            (e, p) =>
            {
                var go = new GameObject(e, "dot", p);
                go.AddComponent<SpriteRenderer>();
                return go;
            }
        );
        var a = template.Create(engine, new Vector3(1, 2, 0), parent.transform);
        var b = template.Create(engine, new Vector3(3, 4, 0), parent.transform);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(3, 4, 0), b.transform.position);
        // Just the two copies hang under the parent; the template adds no child of its own.
        Assert.Equal(2, parent.transform.childCount);
        Assert.NotNull(b.GetComponent<SpriteRenderer>());
    }
}
