/*
 * Checks what the level loader accepts and how it words its refusals, for level text and for files
 * on disk. Rows builds valid level text of a chosen height, which goes to LevelFile.Parse directly
 * or is first written to a file and read back by LevelFile.ReadFromDisk. Both report bad input as
 * a LevelLoadException, and the tests compare its message, so rewording one can break them.
 */
using System.Diagnostics;
using Pebblegrove.Game.Tests.Board;

namespace Pebblegrove.Game.Tests.State;

public class LevelFileTests
{
    private static string Rows(int count) =>
        BoardFixture.LevelJson(Enumerable.Repeat("1 2 3 4 5 6 7 1 2", count).ToList());

    /// <summary>
    /// The limit is inclusive: 200 rows load and 201 are refused. A null refusal marks the case
    /// that must load.
    /// </summary>
    [Theory]
    [InlineData(200, null)]
    [InlineData(201, "has 201 rows; a level has at most 200")]
    [InlineData(53_334, "has 53334 rows")]
    public void A_level_taller_than_the_format_needs_is_refused_with_a_message(
        int rows,
        string? refusal
    )
    {
        var text = Rows(rows);
        if (refusal == null)
        {
            Assert.Equal(rows, LevelFile.Parse(text, 13).Rows);
            return;
        }
        var e = Assert.Throws<LevelLoadException>(() => LevelFile.Parse(text, 13));
        Assert.Contains(refusal, e.Message);
    }

    [Theory]
    [InlineData("{\"objectgroup\":{\"object\":[{\"_name\":\"\\ud800\"}]}}")]
    [InlineData(
        "{\"objectgroup\":{\"object\":[{\"_name\":1,\"properties\":{\"property\":{\"_name\":\"\\udc00\"}}}]}}"
    )]
    public void Text_that_cannot_be_decoded_is_a_refusal_not_a_crash(string text)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelFile.Parse(text, 13));
        Assert.Contains("cannot be decoded", e.Message);
    }

    [Fact]
    public void Only_a_plain_file_of_a_sane_size_is_read_from_disk()
    {
        var dir = Directory.CreateTempSubdirectory("pebble-level-").FullName;
        try
        {
            var plain = Path.Combine(dir, "plain.json");
            File.WriteAllText(plain, Rows(10));
            Assert.Equal(10, LevelFile.Parse(LevelFile.ReadFromDisk(plain), 13).Rows);

            string Refusal(string path) =>
                Assert.Throws<LevelLoadException>(() => LevelFile.ReadFromDisk(path)).Message;
            var huge = Path.Combine(dir, "huge.json");
            // SetLength gives the file its size, one byte over the limit, without writing any
            // content.
            using (var fs = File.Create(huge))
                fs.SetLength(LevelFile.MaxTextLength + 1L);
            Assert.Equal(
                $"{huge} cannot be read: it is 16 MB, far more than such a file ever holds.",
                Refusal(huge)
            );
            Assert.Equal($"{dir} cannot be read: it is a folder, not a plain file.", Refusal(dir));
            var missing = Path.Combine(dir, "missing.json");
            Assert.Equal($"{missing} does not exist.", Refusal(missing));
            var notText = Path.Combine(dir, "latin1.json");
            // 0xE9 opens a three-byte sequence in UTF-8, and the closing brace after it is no
            // continuation byte.
            File.WriteAllBytes(notText, [(byte)'{', 0xE9, (byte)'}']);
            Assert.Equal($"{notText} is not UTF-8 text.", Refusal(notText));

            if (OperatingSystem.IsWindows())
                return;
            // Reading this device never reaches an end, so the refusal cannot wait for the whole
            // content.
            Assert.Equal(
                "/dev/zero cannot be read: it is a device, not a plain file.",
                Refusal("/dev/zero")
            );
            var fifo = Path.Combine(dir, "fifo.json");
            using (var p = Process.Start("mkfifo", [fifo]))
                p.WaitForExit();
            // On a thread of its own, so a read that blocks fails the test instead of hanging it.
            var read = Task.Factory.StartNew(
                () => LevelFile.ReadFromDisk(fifo),
                TaskCreationOptions.LongRunning
            );
            // Opening a FIFO that has no writer blocks. If that happened here, Wait would return
            // false after 60 seconds and Throws would fail; a refusal arrives wrapped in an
            // AggregateException, hence InnerException.
            Assert.Equal(
                $"{fifo} cannot be read: it is a FIFO, not a plain file.",
                Assert
                    .Throws<AggregateException>(() => read.Wait(TimeSpan.FromSeconds(60)))
                    .InnerException!.Message
            );
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
