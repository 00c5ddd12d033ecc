using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Pebblegrove.Game.Tests.Architecture;

/// <summary>
/// The game's folders are layers, each its own namespace, in this order: a layer may use those
/// before it and none after it. A type that reaches up (the board asking the popups, the model
/// holding a controller, anything in the game asking the simulator) fails here.
/// </summary>
public class LayerTests
{
    /// <summary>Bottom first. Audio and the art use nothing of each other; nor do the effects and the services.</summary>
    public static readonly string[] Layers =
    [
        "Model",
        "Audio",
        "Artwork",
        "Kit",
        "Effects",
        "Services",
        "Board",
        "Play",
        "Screens",
        "Scenes",
        "Sim",
    ];

    private static readonly ArchUnitNET.Domain.Architecture Game = new ArchLoader()
        .LoadAssemblies(typeof(GameMannager).Assembly)
        .Build();

    private static string Namespace(string layer) => "Pebblegrove.Game." + layer;

    /// <summary>A pattern that matches the namespaces of these layers and nothing else.</summary>
    private static string Exactly(params string[] layers) =>
        @"^Pebblegrove\.Game\.(" + string.Join("|", layers) + ")$";

    public static TheoryData<string> Each => new(Layers[..^1]);

    [Theory]
    [MemberData(nameof(Each))]
    public void A_layer_uses_none_of_the_layers_above_it(string layer)
    {
        var above = Layers[(Array.IndexOf(Layers, layer) + 1)..];
        Types()
            .That()
            .ResideInNamespaceMatching(Exactly(layer))
            .Should()
            .NotDependOnAny(Types().That().ResideInNamespaceMatching(Exactly(above)))
            .Because($"the {layer} layer lies below {string.Join(", ", above)}")
            .Check(Game);
    }

    [Fact]
    public void Every_type_of_the_game_lives_in_one_of_its_layers()
    {
        var layers = Layers.Select(Namespace).ToHashSet();
        var outside = typeof(GameMannager)
            .Assembly.GetTypes()
            .Where(t => t.Namespace != null && t.Namespace.StartsWith("Pebblegrove.Game"))
            .Where(t => !layers.Contains(t.Namespace!))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(outside);
    }
}
