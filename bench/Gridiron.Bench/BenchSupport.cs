using System.Diagnostics;
using System.Globalization;
using Gridiron.Engine;
using Gridiron.Engine.Physics;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Scenes;
using Jitter2;

namespace Gridiron.Bench;

/// <summary>What the whole-game benchmarks share: a headless game with the bot at the controls, medians, one core.</summary>
internal static class BenchSupport
{
    public const float FrameTime = 1f / 60f;

    public static readonly CultureInfo Ic = CultureInfo.InvariantCulture;

    /// <summary>A headless host with both scenes (the match built with <paramref name="tuning"/>) and the bot at the controls.</summary>
    public static (GameHost Host, AutoplayBot Bot, string DataDirectory) NewGame(int seed, MatchTuning tuning, Action<GameHost>? services = null)
    {
        var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        var dir = Path.Combine(Path.GetTempPath(), "gridiron-bench", Guid.NewGuid().ToString("N"));
        var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir });
        services?.Invoke(host);
        GameSetup.RegisterScenes(host, content);
        host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, content, tuning));
        var bot = new AutoplayBot(host, content.Scores);
        host.InputSource = bot;
        return (host, bot, dir);
    }

    public static void Cleanup(GameHost host, string dir)
    {
        host.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>Runs the host from the menu until the bot has kicked off (the match scene is up).</summary>
    public static void RunToKickOff(GameHost host)
    {
        host.LoadSceneNow(GameSetup.MenuScene);
        for (var i = 0; i < 6000 && host.ActiveScene != GameSetup.MatchScene; i++)
        {
            host.RunFrame(FrameTime);
        }

        if (host.ActiveScene != GameSetup.MatchScene)
        {
            throw new InvalidOperationException("the bot never started a match");
        }
    }

    /// <summary>Keeps this thread (the game's, in the in-process benchmarks) on one idle processor, so a figure is one core's.</summary>
    /// <remarks>
    /// The runtime's own threads (the JIT's tiering, the collector) started before this and stay free; the shipped
    /// game's throughput is measured with the whole process on one core instead (see <see cref="MatchThroughput"/>).
    /// </remarks>
    public static string PinToOneCore()
    {
        var cpu = IdleCore(out var busy);
        return PinTo(cpu) ? string.Create(Ic, $"pinned to cpu {cpu} ({busy:F0} % busy in the second before)") : "not pinned (no affinity on this system)";
    }

    /// <summary>Restricts the calling thread to one processor (on Linux, threads and processes it starts inherit it).</summary>
    /// <returns>False where the system has no affinity to set.</returns>
    public static bool PinTo(int cpu) => PinTo([cpu]);

    /// <summary>Restricts the calling thread to the given processors (on Linux, threads and processes it starts inherit it).</summary>
    /// <returns>False where the system has no affinity to set.</returns>
    public static bool PinTo(IReadOnlyList<int> cpus)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            return false;
        }

        long mask = 0;
        foreach (var cpu in cpus)
        {
            mask |= 1L << cpu;
        }

        try
        {
            // On Linux this sets the main thread's mask, which is the calling thread in a console program's Main.
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)mask;
            return true;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The processors the calling thread may run on now, as a mask (all of them where the system does not tell).</summary>
    public static long Affinity()
    {
        var all = Environment.ProcessorCount >= 63 ? long.MaxValue : (1L << Environment.ProcessorCount) - 1;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            return all;
        }

        try
        {
            return (long)Process.GetCurrentProcess().ProcessorAffinity;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return all;
        }
    }

    /// <summary>Gives the calling thread back a mask taken with <see cref="Affinity"/>.</summary>
    public static void RestoreAffinity(long mask)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            try
            {
                Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)mask;
            }
            catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Stays pinned; the benchmark runs on.
            }
        }
    }

    /// <summary>
    /// The processor that was least busy over the last second (from /proc/stat), so a one-core figure is not taken on
    /// a core another job is using; the last processor where the system does not tell.
    /// </summary>
    public static int IdleCore(out double busyPercent) => IdleCores(1, out busyPercent)[0];

    /// <summary>
    /// The <paramref name="count"/> processors that were least busy over the last second (from /proc/stat), least busy
    /// first, and their mean busy share; the last processors where the system does not tell.
    /// </summary>
    public static List<int> IdleCores(int count, out double busyPercent)
    {
        busyPercent = double.NaN;
        count = Math.Clamp(count, 1, Environment.ProcessorCount);
        var fallback = Enumerable.Range(Environment.ProcessorCount - count, count).ToList();
        if (!OperatingSystem.IsLinux() || ReadCpuTimes() is not { Count: > 0 } before)
        {
            return fallback;
        }

        Thread.Sleep(1000);
        if (ReadCpuTimes() is not { Count: > 0 } after)
        {
            return fallback;
        }

        var allowed = Affinity();
        var shares = new List<(int Cpu, double Busy)>();
        foreach (var (cpu, (total, idle)) in after)
        {
            if (cpu >= 63 || (allowed & (1L << cpu)) == 0 || !before.TryGetValue(cpu, out var b) || total <= b.Total)
            {
                continue;
            }

            shares.Add((cpu, 100.0 * (1.0 - ((double)(idle - b.Idle) / (total - b.Total)))));
        }

        if (shares.Count < count)
        {
            return fallback;
        }

        shares.Sort(static (x, y) => x.Busy != y.Busy ? x.Busy.CompareTo(y.Busy) : x.Cpu.CompareTo(y.Cpu));
        var chosen = shares.Take(count).ToList();
        busyPercent = chosen.Average(static c => c.Busy);
        return chosen.ConvertAll(static c => c.Cpu);
    }

    private static Dictionary<int, (long Total, long Idle)>? ReadCpuTimes()
    {
        try
        {
            var result = new Dictionary<int, (long Total, long Idle)>();
            foreach (var line in File.ReadLines("/proc/stat"))
            {
                if (!line.StartsWith("cpu", StringComparison.Ordinal) || line.Length < 4 || !char.IsAsciiDigit(line[3]))
                {
                    continue;
                }

                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                long total = 0;
                for (var i = 1; i < f.Length; i++)
                {
                    total += long.Parse(f[i], Ic);
                }

                // Idle and waiting for I/O both leave the core free.
                result[int.Parse(f[0].AsSpan(3), Ic)] = (total, long.Parse(f[4], Ic) + long.Parse(f[5], Ic));
            }

            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    public static double Median(List<double> values)
    {
        var v = new List<double>(values);
        v.Sort();
        var n = v.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? v[n / 2] : (v[(n / 2) - 1] + v[n / 2]) / 2;
    }

    public static string Join(List<double> values, string format) =>
        string.Join(", ", values.ConvertAll(v => v.ToString(format, Ic)));
}

/// <summary>
/// Times the physics library's own step inside our physics world, through the library's pre- and post-step events,
/// so the share of a frame that is the bare library can be read in the same run as the frame.
/// </summary>
internal sealed class LibraryStepClock
{
    private readonly World world;
    private long started;

    public LibraryStepClock(PhysicsWorld physics)
    {
        world = physics.LibraryWorld;
        world.PreStep += Pre;
        world.PostStep += Post;
    }

    public long Ticks { get; private set; }

    public long Steps { get; private set; }

    /// <summary>Contacts (touching pairs of bodies) summed over the steps, as the library counts them after each step.</summary>
    public long Contacts { get; private set; }

    public void Detach()
    {
        world.PreStep -= Pre;
        world.PostStep -= Post;
    }

    private void Pre(TimeStep step) => started = Stopwatch.GetTimestamp();

    private void Post(TimeStep step)
    {
        Ticks += Stopwatch.GetTimestamp() - started;
        Steps++;
        Contacts += world.RawData.ActiveContacts.Length;
    }
}
