namespace Pebblegrove.Engine;

/// <summary>The console output of the game: every line is kept (for reports) and echoed to a sink.</summary>
public sealed class Log
{
    private readonly List<string> lines = new();

    /// <summary>Where lines go besides the record; standard error by default, nothing when null.</summary>
    public Action<string>? Sink { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>Keep at most this many lines in memory (older ones are dropped).</summary>
    public int Capacity { get; set; } = 10000;

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        if (lines.Count >= Capacity)
            lines.RemoveAt(0);
        lines.Add(line);
        Sink?.Invoke(line);
    }

    public void Clear() => lines.Clear();
}
