namespace Pebblegrove.Engine.Tests;

/// <summary>The back key goes to the highest open layer of the screen, and to nothing beneath it.</summary>
public class BackKeyTests
{
    private sealed class Layer : Component, IBackHandler
    {
        public int layer;
        public bool open = true;
        public readonly List<string> heard = new();
        public string name = "";

        public int BackLayer => layer;

        public bool OnBack()
        {
            if (open)
                heard.Add(name);
            return open;
        }
    }

    [Fact]
    public void Each_press_reaches_the_highest_open_layer_alone_and_a_key_holder_takes_it_all()
    {
        var engine = new GameEngine();
        Layer Make(string name, int layer)
        {
            var l = new GameObject(engine, name).AddComponent<Layer>();
            l.name = name;
            l.layer = layer;
            return l;
        }
        var screen = Make("screen", 0);
        var popup = Make("popup", 1);
        var ad = Make("ad", 3);
        ad.open = false;
        engine.Step(1f / 60);
        string Press()
        {
            foreach (var l in new[] { screen, popup, ad })
                l.heard.Clear();
            engine.Input.TapKey(Key.Escape);
            engine.Step(1f / 60);
            var who = new[] { screen, popup, ad }.Where(l => l.heard.Count > 0).ToList();
            Assert.True(who.Count <= 1);
            return who.Count == 1 ? who[0].name : "nobody";
        }

        // The closed ad lets it down to the popup, which takes it; the screen beneath hears nothing.
        Assert.Equal("popup", Press());
        popup.open = false;
        Assert.Equal("screen", Press());
        ad.open = true;
        Assert.Equal("ad", Press());
        // While something that is no layer holds the keys, no layer hears the back key.
        ad.open = false;
        var holder = new object();
        engine.Input.HoldKeys(holder);
        Assert.Equal("nobody", Press());
        engine.Input.ReleaseKeys(holder);
        // A layer made this frame hears it once it has started, in the same frame.
        popup.gameObject.SetActive(false);
        var late = Make("late", 2);
        engine.Input.TapKey(Key.Escape);
        engine.Step(1f / 60);
        Assert.Equal(["late"], late.heard);
        Assert.Empty(screen.heard);
    }
}
