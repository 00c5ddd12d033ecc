/*
 * Runs the sounds command through Program.Main with its console output captured, and checks its
 * exit code, its report and the files it writes. One test walks the sound catalogue and expects a
 * report entry, a sheet row, a WAV and a picture for each clip; the other gives an output path
 * that cannot be a folder.
 */
using Pebblegrove.App;

namespace Pebblegrove.App.Tests;

public class SoundsCommandTests
{
    private static (int code, string output, string errors) Run(params string[] args) =>
        ConsoleCapture.Run(() => Program.Main(["sounds", .. args]));

    [Fact]
    public void The_report_and_the_listening_sheet_cover_every_clip()
    {
        var dir = Path.Combine(
            Path.GetTempPath(),
            "pebblegrove-sounds-" + Guid.NewGuid().ToString("N")
        );
        try
        {
            var (code, output, _) = Run("--out", dir);
            Assert.Equal(0, code);
            Assert.Contains("music bed -24.4 LUFS", output);
            Assert.Contains("seam of music_menu", output);
            var sheet = File.ReadAllText(Path.Combine(dir, "sound.md"));
            foreach (var entry in SoundCatalogue.Entries)
            {
                // A line in the table, a WAV to listen to and a picture, each a real PNG.
                Assert.Contains(entry.name, output);
                Assert.Contains($"| [{entry.name}](#{entry.name}) | {entry.heard} |", sheet);
                // A plain WAV header takes 44 bytes, so a longer file holds some sound as well.
                Assert.True(new FileInfo(Path.Combine(dir, entry.name + ".wav")).Length > 44);
                var png = File.ReadAllBytes(
                    Path.Combine(dir, "sound", SoundSheet.PictureFile(entry.name))
                );
                Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
                Assert.Contains($"(sound/{SoundSheet.PictureFile(entry.name)})", sheet);
            }
            Assert.True(
                File.Exists(
                    Path.Combine(dir, "sound", SoundSheet.PictureFile(Tunes.PlayName, "_seam"))
                )
            );
        }
        finally
        {
            // The command makes the folder, so it may be missing if the run failed early; deleting
            // it blindly would then hide the real failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported()
    {
        // GetTempFileName creates the file, so the path is taken and no folder can be made there,
        // whatever rights the user running the test has.
        var file = Path.GetTempFileName();
        try
        {
            var (code, _, errors) = Run("--out", file);
            Assert.Equal(1, code);
            Assert.Contains("cannot write to", errors);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
