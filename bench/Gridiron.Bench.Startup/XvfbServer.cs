using System.Diagnostics;

namespace Gridiron.Bench.Startup;

/// <summary>An X server of our own on a free display, so each side of the race draws on a server nobody else uses.</summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process process;

    private XvfbServer(Process process, int display)
    {
        this.process = process;
        Display = display;
    }

    public int Display { get; }

    public string DisplayName => $":{Display}";

    /// <summary>Starts Xvfb on the first free display from <paramref name="first"/> on and waits until it takes clients.</summary>
    public static XvfbServer Start(int first, int width, int height)
    {
        for (var display = first; display < first + 100; display++)
        {
            if (File.Exists($"/tmp/.X{display}-lock") || File.Exists($"/tmp/.X11-unix/X{display}"))
            {
                continue;
            }

            var info = new ProcessStartInfo("Xvfb", $":{display} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{display}";
            var waited = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            if (!process.HasExited && File.Exists(socket))
            {
                return new XvfbServer(process, display);
            }

            // Lost the display to someone starting at the same moment: try the next one.
            Stop(process);
        }

        throw new InvalidOperationException($"no free X display from :{first} to :{first + 99}");
    }

    public void Dispose() => Stop(process);

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }
}
