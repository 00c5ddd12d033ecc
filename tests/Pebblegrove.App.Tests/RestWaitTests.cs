/*
 * Checks how DisplayWait sleeps and which Woken value it returns, using real time, real threads
 * and files in temporary folders in place of input devices. PadWatch supplies the two things a
 * wait can watch besides Wake: the Devices handle for a folder, and the Pads list that FindPads
 * refreshes. Long limits such as 5 or 10 seconds are only there to stop a failing wait; the short
 * ones are meant to run out.
 */
using System.Diagnostics;
using Pebblegrove.RaylibHost;

namespace Pebblegrove.App.Tests;

/// <summary>What ends a resting window's wait: another thread's call, a device coming, a pad's news; and nothing else.</summary>
public class RestWaitTests
{
    [Fact]
    public void A_wait_without_end_is_ended_by_another_thread_and_a_timed_one_runs_its_time()
    {
        var wait = new DisplayWait();
        Assert.True(wait.CanWatch);

        var watch = Stopwatch.StartNew();
        Assert.Equal(Woken.None, wait.Wait(0.05));
        // The lower bound sits just under the 0.05 asked for to allow for timer rounding, the
        // upper one leaves room for a busy machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.045, 5);

        // The delay lets the endless wait below begin first, so that Wake has to end a sleep
        // already under way.
        using var waker = Task.Run(async () =>
        {
            await Task.Delay(50);
            wait.Wake();
        });
        Assert.Equal(Woken.Asked, wait.Wait(double.PositiveInfinity));
        // The call was taken: the next wait sleeps its time again.
        Assert.Equal(Woken.None, wait.Wait(0.02));
        // A call made before the wait ends it at once.
        wait.Wake();
        Assert.Equal(Woken.Asked, wait.Wait(10));
    }

    [Fact]
    public void A_device_coming_to_the_watched_folder_ends_the_wait_and_its_news_is_taken_once()
    {
        var folder = Directory.CreateTempSubdirectory("pads").FullName;
        try
        {
            // The watch is opened before the file is written, since it is the file's arrival that
            // has to be noticed.
            var pads = PadWatch.Open(folder);
            var wait = new DisplayWait();
            Assert.True(pads.Devices >= 0);
            Assert.Equal(Woken.None, wait.Wait(0.02, pads.Devices));

            File.WriteAllBytes(Path.Combine(folder, "event7"), []);
            Assert.Equal(Woken.Devices, wait.Wait(5, pads.Devices));
            // Taking the news clears it: the second call gives false, and a wait on the same
            // handle runs its time again.
            Assert.True(pads.TakeNews());
            Assert.False(pads.TakeNews());
            Assert.Equal(Woken.None, wait.Wait(0.02, pads.Devices));
            pads.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// FindPads tells whether the set of pads changed since the last look, not whether there are
    /// any: true when event3 is opened, false when asked again, true once it is closed. An open
    /// mouse0 does not count.
    /// </summary>
    [Fact]
    public void The_pads_are_the_device_files_the_process_holds_open_and_their_news_ends_a_wait()
    {
        var folder = Directory.CreateTempSubdirectory("pads").FullName;
        try
        {
            var pads = PadWatch.Open(folder);
            File.WriteAllBytes(Path.Combine(folder, "mouse0"), []);
            using (File.OpenRead(Path.Combine(folder, "mouse0")))
                Assert.False(pads.FindPads());

            var pad = Path.Combine(folder, "event3");
            File.WriteAllBytes(pad, [1, 2, 3]);
            using (var open = File.OpenRead(pad))
            {
                Assert.True(pads.FindPads());
                Assert.Equal(1, pads.Pads.Length);
                Assert.False(pads.FindPads());
                // A file with something to read is ready at once, as a pad with news is.
                Assert.Equal(Woken.Pads, new DisplayWait().Wait(5, -1, pads.Pads));
            }
            // The file still exists in the folder here; only its handle was closed, and that alone
            // takes it off the list.
            Assert.True(pads.FindPads());
            Assert.Equal(0, pads.Pads.Length);
            pads.Close();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_folder_that_is_not_there_is_not_watched()
    {
        var pads = PadWatch.Open(Path.Combine(Path.GetTempPath(), "no-such-input-folder-31"));
        // With -1 for the handle a wait has no folder to watch and simply runs its time.
        Assert.Equal(-1, pads.Devices);
        Assert.False(pads.TakeNews());
        Assert.Equal(Woken.None, new DisplayWait().Wait(0.02, pads.Devices));
    }
}
