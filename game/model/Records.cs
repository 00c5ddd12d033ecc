namespace Pebblegrove.Game.Model;

/// <summary>One cell of a level file.</summary>
public record struct P_Block(int _ID, bool isLock, int loc_index);

/// <summary>Row and column of a board cell; row 0 is the bottom row.</summary>
public readonly record struct Index(int row, int col)
{
    public override string ToString() => $"({row}, {col})";
}

/// <summary>One goal of a level: a rabbit kind and how many of it.</summary>
public record struct PropertyGoal(Units.TypeRabit type, int count);

/// <summary>The goals of one level.</summary>
public sealed class Goal
{
    public string name = "";

    // Capital G: the level's goals; the board's widgets in use are GameMannager.listTarget.
    public List<PropertyGoal> listTarGet = new();
}

/// <summary>The goal data of every level: entry N-1 belongs to level N.</summary>
public sealed class DataTarget : Component
{
    public List<Goal> listGoal = new();
}
