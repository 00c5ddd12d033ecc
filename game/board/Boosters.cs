using System.Collections;
using Pebblegrove.Game.Artwork;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Effects;
using Pebblegrove.Game.Model;

namespace Pebblegrove.Game.Board;

/// <summary>What the shop shows of a booster: the name on its card, its price in coins and its place among the cards.</summary>
public sealed record ShopCard(string Name, int Price, int Slot);

/// <summary>
/// One booster, and all the game knows of it: the board plays it, the bar charges for it, the
/// hint names it, the shop sells it, the simulator and the soak drop it, all from this one entry.
/// </summary>
public sealed record BoosterDefinition
{
    public required Units.TypeBooster Kind { get; init; }

    /// <summary>Its word in a simulation script and in the soak's report ("hammer").</summary>
    public required string Word { get; init; }

    /// <summary>What the hint calls it ("Drag the rainbow onto a tile!").</summary>
    public required string Name { get; init; }

    /// <summary>What it takes from the booster bar when it is applied.</summary>
    public required float Cost { get; init; }

    /// <summary>Where the shop keeps how many of it the player has bought.</summary>
    public required string BoughtKey { get; init; }

    /// <summary>The cells it acts on, dropped on the tile at a cell.</summary>
    public required Func<GameMannager, Index, List<Index>> Area { get; init; }

    /// <summary>Its timed sequence on the board: the area, the cell it was dropped on and that cell's tile.</summary>
    public required Func<
        GameMannager,
        List<Index>,
        Index,
        TileBlock,
        IEnumerator
    > Sequence { get; init; }

    /// <summary>The cue played the moment it is applied, before the bar pays; null for none.</summary>
    public Action<Sound>? Cue { get; init; }

    /// <summary>Makes the template of the effect its sequence shows; null for none.</summary>
    public Func<Template>? Effect { get; init; }

    /// <summary>Its picture on the bar and in the shop, and the colour of its round face.</summary>
    public required IconKind Icon { get; init; }
    public required ButtonStyle Style { get; init; }

    public required ShopCard Shop { get; init; }
}

/// <summary>
/// The boosters of a game, in the order of the bar. Every part that deals with boosters asks this
/// table; a kind that is not in it is a mistake, never another booster's values.
/// </summary>
public sealed class BoosterTable : IReadOnlyList<BoosterDefinition>
{
    private readonly BoosterDefinition[] all;

    public BoosterTable(IEnumerable<BoosterDefinition> boosters)
    {
        all = [.. boosters];
        for (var i = 0; i < all.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (all[j].Kind == all[i].Kind || all[j].Word == all[i].Word)
                    throw new ArgumentException(
                        $"the booster \"{all[i].Word}\" is in the table twice",
                        nameof(boosters)
                    );
            }
        }
    }

    public BoosterDefinition this[int index] => all[index];

    public int Count => all.Length;

    public IEnumerator<BoosterDefinition> GetEnumerator() =>
        ((IEnumerable<BoosterDefinition>)all).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() =>
        all.GetEnumerator();

    /// <summary>The booster of a kind.</summary>
    public BoosterDefinition Of(Units.TypeBooster kind) =>
        Find(kind) ?? throw new ArgumentException($"no booster of kind {kind}", nameof(kind));

    public BoosterDefinition? Find(Units.TypeBooster kind)
    {
        foreach (var b in all)
        {
            if (b.Kind == kind)
                return b;
        }
        return null;
    }

    /// <summary>The booster a script's word names, in any case; null for a word that names none.</summary>
    public BoosterDefinition? ByWord(string word)
    {
        foreach (var b in all)
        {
            if (string.Equals(b.Word, word, StringComparison.OrdinalIgnoreCase))
                return b;
        }
        return null;
    }

    /// <summary>The place of a kind on the bar, or -1.</summary>
    public int IndexOf(Units.TypeBooster kind)
    {
        for (var i = 0; i < all.Length; i++)
        {
            if (all[i].Kind == kind)
                return i;
        }
        return -1;
    }

    /// <summary>The words of the boosters, for a message ("hammer, column, bomb or special").</summary>
    public string Words()
    {
        var words = all.Select(b => b.Word).ToArray();
        return words.Length <= 1
            ? string.Concat(words)
            : string.Join(", ", words[..^1]) + " or " + words[^1];
    }

    /// <summary>The game's four boosters.</summary>
    public static BoosterTable Standard { get; } =
        new([
            new BoosterDefinition
            {
                Kind = Units.TypeBooster.HAMMER,
                Word = "hammer",
                Name = "hammer",
                Cost = 0.25f,
                // The hammer is sold under the key first used for a horizontal bolt.
                BoughtKey = PrefKeys.NumberThunderH,
                Area = (_, at) => [at],
                Sequence = (board, _, at, tile) => board.HandleBoosterHammer(at, tile),
                Effect = EffectTemplates.Hammer,
                Icon = IconKind.Hammer,
                Style = ButtonStyle.Blue,
                Shop = new ShopCard("Hammer", 30, 1),
            },
            new BoosterDefinition
            {
                Kind = Units.TypeBooster.COLUMN,
                Word = "column",
                Name = "column",
                Cost = 0.35f,
                BoughtKey = PrefKeys.NumberThunderV,
                Area = (board, at) => board.GetChainThunder_V(at),
                Sequence = (board, area, _, tile) => board.HandleBoosterColumn(area, tile),
                Effect = EffectTemplates.Thunder,
                Icon = IconKind.Column,
                Style = ButtonStyle.Green,
                Shop = new ShopCard("Column Thunder", 30, 2),
            },
            new BoosterDefinition
            {
                Kind = Units.TypeBooster.BOMB,
                Word = "bomb",
                Name = "bomb",
                Cost = 0.45f,
                BoughtKey = PrefKeys.NumberBomb,
                Area = (board, at) => board.GetChainBom(at),
                Sequence = (board, area, _, tile) => board.HandleBoosterBomb(area, tile),
                Cue = sound => sound.Bomb(),
                Effect = EffectTemplates.Bomb,
                Icon = IconKind.Bomb,
                Style = ButtonStyle.Red,
                Shop = new ShopCard("Bomb", 10, 0),
            },
            new BoosterDefinition
            {
                Kind = Units.TypeBooster.SPECIAL_COLOR,
                Word = "special",
                Name = "rainbow",
                Cost = 0.55f,
                BoughtKey = PrefKeys.NumberSpecial,
                Area = (board, at) => board.GetChainSpecial(at),
                Sequence = (board, area, _, tile) => board.HandleBoosterSpecial(area, tile),
                Cue = sound => sound.Special(),
                Icon = IconKind.Special,
                Style = ButtonStyle.Orange,
                Shop = new ShopCard("Rainbow", 50, 3),
            },
        ]);
}
