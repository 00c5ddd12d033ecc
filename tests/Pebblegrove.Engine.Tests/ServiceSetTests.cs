namespace Pebblegrove.Engine.Tests;

public class ServiceSetTests
{
    private sealed class Thing
    {
        public int made;
    }

    [Fact]
    public void Asking_for_what_was_never_put_there_says_so_instead_of_making_an_empty_one()
    {
        var services = new GameEngine().Services;

        var e = Assert.Throws<InvalidOperationException>(() => services.Get<Thing>());
        Assert.Contains(nameof(Thing), e.Message);
        Assert.Null(services.Find<Thing>());

        // Made once when asked for with a maker, then the same one everywhere.
        var first = services.GetOrAdd(() => new Thing { made = 1 });
        Assert.Same(first, services.GetOrAdd(() => new Thing { made = 2 }));
        Assert.Same(first, services.Get<Thing>());
        Assert.Equal(1, services.Get<Thing>().made);
        // Another engine has its own.
        Assert.Null(new GameEngine().Services.Find<Thing>());
    }
}
