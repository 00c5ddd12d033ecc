namespace Pebblegrove.Engine;

/// <summary>
/// Sorting layers in drawing order. World sprites and canvases interleave by layer: a canvas draws
/// at its own layer, so the overlay canvases (loading doors, ads) cover everything below them.
/// </summary>
public static class SortingLayers
{
    private static readonly string[] names =
    {
        "Background",
        "Default",
        "item",
        "Effect",
        "UI",
        "Top",
        "Overlay",
        "System",
    };

    public static IReadOnlyList<string> Names => names;

    public static int IndexOf(string name)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == name)
                return i;
        }
        return 1;
    }
}
