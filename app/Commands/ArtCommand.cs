/*
 * Draws the whole picture catalogue into a folder in two passes: the first only draws and times,
 * the second encodes and writes. Create binds the required folder option to Run, which returns 0
 * when done and 1 when the folder cannot be made or written to.
 */
using System.CommandLine;
using System.Diagnostics;

namespace Pebblegrove.App;

/// <summary>`pebblegrove art --out DIR`: writes every picture of the game as a PNG, and a contact sheet of them all.</summary>
public static class ArtCommand
{
    private const string Name = Cli.Name + " art";

    public static Command Create()
    {
        var command = new Command(
            "art",
            "Draws every picture of the game and writes each as a PNG, with a contact sheet."
        );
        var output = Cli.Text(
            "--out",
            "DIR",
            "the folder to write the pictures to",
            "--out takes a folder",
            required: true
        );
        command.Options.Add(output);
        // A missing or empty --out is a parse error, refused with status 2 before Run is called,
        // so the value is not null here.
        command.SetAction(r => Run(r.GetValue(output)!));
        return command;
    }

    private static int Run(string outDir)
    {
        // The folder comes first, so an unusable path fails before any drawing is done.
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (Cli.IsFileProblem(e))
        {
            return Cli.Fail(Name, $"cannot make the folder '{outDir}': {e.Message}", 1);
        }

        var pictures = Art.Catalog();
        var clock = Stopwatch.StartNew();
        var took = new Dictionary<string, double>();
        foreach (var p in pictures)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            // Reading Pixels is what draws the picture; doing it here keeps PNG encoding and disk
            // time out of the figures.
            _ = p.Pixels;
            took[p.Name] = clock.Elapsed.TotalMilliseconds - start;
        }
        // Taken before the second pass, so the reported total covers drawing alone.
        var drawn = clock.Elapsed;

        try
        {
            var index = new List<string>();
            foreach (var p in pictures)
            {
                // Picture names must be unique: a repeated one would overwrite both the file and
                // its entry in took.
                File.WriteAllBytes(
                    Path.Combine(outDir, p.Name + ".png"),
                    Png.Encode(p.Width, p.Height, p.Pixels)
                );
                index.Add(
                    $"{p.Name}\t{p.Width}x{p.Height}\t{p.PixelsPerUnit} px/unit\tborder {p.Border}\t{took[p.Name]:F1} ms"
                );
            }
            var sheet = ContactSheet.Make(pictures);
            File.WriteAllBytes(
                Path.Combine(outDir, "contact-sheet.png"),
                Png.Encode(sheet.Width, sheet.Height, sheet.ToBytes())
            );
            var board = ContactSheet.BoardPreview();
            File.WriteAllBytes(
                Path.Combine(outDir, "board-preview.png"),
                Png.Encode(board.Width, board.Height, board.ToBytes())
            );
            // Written last, so a failure above leaves the pictures already written but no new
            // index.
            File.WriteAllLines(Path.Combine(outDir, "index.txt"), index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Cli.Fail(Name, $"could not write the pictures to '{outDir}': {e.Message}", 1);
        }
        Console.WriteLine(
            $"{pictures.Count} pictures drawn in {drawn.TotalMilliseconds:F0} ms, written to {outDir} with contact-sheet.png"
        );
        return 0;
    }
}
