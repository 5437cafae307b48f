using System.Diagnostics;
using System.Globalization;
using System.Reflection;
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

    /// <summary>Keeps the process on one processor, so a figure is one core's.</summary>
    public static string PinToOneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            return "not pinned (no affinity on this system)";
        }

        try
        {
            var cpu = Environment.ProcessorCount - 1;
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)(1L << cpu);
            return string.Create(Ic, $"pinned to cpu {cpu}");
        }
        catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "not pinned (" + e.Message + ")";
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
        // The library world is private to our layer; the benchmark alone reaches in to listen.
        var field = typeof(PhysicsWorld).GetField("world", BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException("PhysicsWorld no longer keeps its library world in a field named 'world'.");
        world = (World)(field.GetValue(physics) ?? throw new InvalidOperationException("PhysicsWorld has no library world yet."));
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
