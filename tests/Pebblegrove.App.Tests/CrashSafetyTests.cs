using System.Diagnostics;

namespace Pebblegrove.App.Tests;

/// <summary>A progress folder of the test's own, and the progress writer of the fault tests on it.</summary>
public abstract class ProgressWriterRig : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory("crash-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "pebblegrove.dll");

    /// <summary>The progress writer of the fault tests on this test's folder.</summary>
    protected ProcessStartInfo Stress(params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { AppDll, "prefs-stress", "--data-dir", dir }.Concat(extra))
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Once there is a backup, a kill at any moment leaves it whole: never empty, always JSON.</summary>
    protected void AssertBackupIsWhole()
    {
        var bak = Path.Combine(dir, PreferenceStore.FileName + ".bak");
        if (!File.Exists(bak))
            return;
        var bytes = File.ReadAllBytes(bak);
        Assert.NotEmpty(bytes);
        using var doc = System.Text.Json.JsonDocument.Parse(bytes);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}

/// <summary>Kills a process that is busy writing progress and checks that nothing completed is lost.</summary>
public sealed class CrashSafetyTests : ProgressWriterRig
{
    [Fact]
    public void Killing_a_burst_of_writes_never_leaves_an_unreadable_file()
    {
        var rng = new Random(1234);
        var lastSeen = 0;
        for (var round = 0; round < 20; round++)
        {
            using var p = Process.Start(Stress())!;
            var printed = 0;
            // Let it make a random number of writes once it is going (counted, so a slow machine
            // kills it just as far in), then kill it mid-burst.
            var first = p.StandardOutput.ReadLine();
            Assert.NotNull(first);
            var writes = rng.Next(5, 60);
            string? line = first;
            for (var i = 0; i < writes && line != null; i++)
            {
                printed = int.Parse(line);
                line = p.StandardOutput.ReadLine();
            }
            p.Kill();
            p.WaitForExit();

            AssertBackupIsWhole();
            using var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));
            Assert.DoesNotContain(store.Notices, n => n.Contains("could not be read"));
            var stored = store.GetInt("stress");
            Assert.True(
                stored >= printed,
                $"round {round}: {printed} was reported stored but the file holds {stored}"
            );
            Assert.True(stored >= lastSeen);
            lastSeen = stored;
        }
        Assert.True(lastSeen > 20, "the writer made progress");
    }

    [Fact]
    public void A_second_writer_on_the_same_folder_stops_and_the_first_loses_nothing()
    {
        using var first = Process.Start(Stress())!;
        Assert.NotNull(first.StandardOutput.ReadLine());

        using var second = Process.Start(Stress())!;
        var secondOut = second.StandardOutput.ReadToEnd();
        var secondErr = second.StandardError.ReadToEnd();
        Assert.True(second.WaitForExit(30_000));
        Assert.Equal(5, second.ExitCode);
        Assert.Equal("", secondOut);
        Assert.Contains("already running", secondErr);

        var last = 0;
        for (var i = 0; i < 200; i++)
            last = int.Parse(first.StandardOutput.ReadLine()!);
        first.Kill();
        first.WaitForExit();
        using var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));
        Assert.True(store.GetInt("stress") >= last);
    }
}

/// <summary>
/// Kills the game's own writes (purchases and wins) midway; a class of its own, so it runs beside
/// the other kills rather than after them.
/// </summary>
public sealed class KilledGameWriteTests : ProgressWriterRig
{
    [Fact]
    public void Killing_the_game_mid_purchase_or_mid_win_keeps_every_completed_write()
    {
        var rng = new Random(99);
        for (var round = 0; round < 20; round++)
        {
            using var p = Process.Start(Stress("--game"))!;
            var lastBomb = 0;
            (int level, int stars)? lastWin = null;
            // A random number of reported writes, whatever the machine's speed.
            var writes = rng.Next(250, 600);
            for (
                var line = p.StandardOutput.ReadLine();
                line != null && writes-- > 0;
                line = p.StandardOutput.ReadLine()
            )
            {
                var parts = line.Split(' ');
                if (parts[0] == "bomb")
                    lastBomb = int.Parse(parts[1]);
                else if (parts[0] == "win")
                    lastWin = (int.Parse(parts[1]), int.Parse(parts[2]));
            }
            p.Kill();
            p.WaitForExit();

            AssertBackupIsWhole();
            using var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));
            Assert.DoesNotContain(store.Notices, n => n.Contains("could not be read"));
            // Counts and progress only grow: what was reported stored is there, or more.
            Assert.True(
                store.GetInt("NumberBomb") >= lastBomb,
                $"round {round}: bombs {store.GetInt("NumberBomb")} < {lastBomb}"
            );
            if (lastWin is var (level, stars))
            {
                Assert.True(store.GetInt("numberStarLevel" + level) >= stars);
                Assert.Equal("finish", store.GetString("levelFinish" + level));
                Assert.True(store.GetInt("levelFinishMax") >= level);
            }
        }
    }
}
