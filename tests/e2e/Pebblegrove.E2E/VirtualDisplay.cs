using System.Diagnostics;

namespace Pebblegrove.E2E;

/// <summary>
/// An Xvfb server of our own on a display number nobody holds. Picking the number ourselves and
/// waiting for its socket avoids the race of two runs that both think the same number is free.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process process;
    public string Name { get; }

    private VirtualDisplay(Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    public static VirtualDisplay Start(int width = 1280, int height = 1024)
    {
        for (var n = 90 + Random.Shared.Next(0, 400); ; n++)
        {
            if (n > 2000)
                throw new InvalidOperationException("no free X display number between 90 and 2000");
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var psi = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (
                var a in new[]
                {
                    $":{n}",
                    "-screen",
                    "0",
                    $"{width}x{height}x24",
                    "-nolisten",
                    "tcp",
                    "-noreset",
                }
            )
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                    return new VirtualDisplay(p, $":{n}");
                Thread.Sleep(50);
            }
            // Someone took the number between our look and Xvfb's start: try the next one.
            if (!p.HasExited)
                p.Kill();
            p.WaitForExit();
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
