namespace Pebblegrove.Game.Model;

/// <summary>
/// The level the player chose, and what the run of the game keeps around that choice from one
/// level to the next: whether the map is to walk its marker to it, the wins shown (for the rate
/// prompt), the losses of each level (for "show me how") and the line the player asked to watch.
/// One per run; nothing here is stored.
/// </summary>
public sealed class LevelChoice
{
    /// <summary>The level to play, 1 to 64; 13 until something chooses.</summary>
    public int LEVEL = 13;

    /// <summary>The player left a won level with "Next": the map walks its marker to the new level.</summary>
    public bool NextLevel;

    /// <summary>Wins shown in this run, and whether the rate prompt was shown in it.</summary>
    public int countRate;
    public bool showRate;

    /// <summary>
    /// Levels lost in this run, by level number: from the second loss of a level on, its lose
    /// popup offers to show the winning line.
    /// </summary>
    public Dictionary<int, int> LevelLosses { get; } = new();

    /// <summary>The line the player asked to watch; the next play scene of its level shows it and takes it.</summary>
    public LineToWatch? Watch { get; set; }
}

/// <summary>
/// A winning line to show on a fresh board of its level, dealt the colours the player had when
/// they lost it (seven colours, slots 1 to 7).
/// </summary>
public sealed record LineToWatch(WinningLine Line, int[] Colours);
