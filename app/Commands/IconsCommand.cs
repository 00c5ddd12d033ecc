using System.CommandLine;

namespace Pebblegrove.App;

/// <summary>
/// `pebblegrove icons --out DIR`: the game's icon at every size a desktop asks for, laid out as an
/// icon theme's folders (DIR/16x16/apps/NAME.png ... DIR/512x512/apps/NAME.png).
/// </summary>
public static class IconsCommand
{
    private const string Name = Cli.Name + " icons";

    /// <summary>The game's name on the desktop: its menu entry, its icon and its AppStream entry.</summary>
    public const string AppId = "io.github.pebblegrove.Pebblegrove";

    public static Command Create()
    {
        var command = new Command(
            "icons",
            $"Draws the game's icon at the desktop's sizes ({Art.AppIconSizes[0]} to {Art.AppIconSizes[^1]} pixels) as DIR/NxN/apps/{AppId}.png."
        );
        var output = Cli.Text(
            "--out",
            "DIR",
            "the folder to lay the icon theme's size folders in",
            "--out takes a folder",
            required: true
        );
        command.Options.Add(output);
        command.SetAction(r => Run(r.GetValue(output)!));
        return command;
    }

    /// <summary>Where the icon of <paramref name="size"/> pixels goes under the theme folder.</summary>
    public static string PathOf(int size) => Path.Combine($"{size}x{size}", "apps", AppId + ".png");

    private static int Run(string outDir)
    {
        var written = new List<string>();
        try
        {
            foreach (var size in Art.AppIconSizes)
            {
                var file = Path.Combine(outDir, PathOf(size));
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, Png.Encode(size, size, Art.AppIcon(size)));
                written.Add(file);
            }
        }
        catch (Exception e) when (Cli.IsFileProblem(e))
        {
            return Cli.Fail(Name, $"could not write the icons to '{outDir}': {e.Message}", 1);
        }
        foreach (var file in written)
            Console.WriteLine(file);
        return 0;
    }
}
