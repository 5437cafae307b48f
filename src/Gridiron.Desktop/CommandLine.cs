using System.Globalization;

namespace Gridiron.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public bool ShowHelp { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public string DataDirectory { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Gridiron");

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }

    /// <summary>A PNG written after the last frame.</summary>
    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Headless { get; init; }

    /// <summary>The autoplay bot plays instead of the person at the window.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: exit after this many matches; null plays on.</summary>
    public int? Matches { get; init; }

    /// <summary>The folder of the game's content; null reads the one beside the game.</summary>
    public string? ContentDirectory { get; init; }
}

/// <summary>A command line that cannot be run; the message says why.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Parses the command line. Each option is one row of the option table, so adding one is adding a row.
/// </summary>
internal static class CommandLine
{
    private sealed record Option(string Name, string? Argument, string Help, Func<DesktopOptions, string, DesktopOptions> Apply);

    // Built on demand (start-up only) so the table needs no static state.
    private static Option[] OptionTable() =>
    [
        new("--help", null, "show this help and exit", (o, _) => o with { ShowHelp = true }),
        new("--seed", "N", "seed of the game's random source", (o, v) => o with { Seed = Int(v, "--seed", int.MinValue) }),
        new("--data-dir", "DIR", "folder for preferences, log and records (default: the user's application data/Gridiron)", (o, v) => o with { DataDirectory = Path.GetFullPath(NonEmpty(v, "--data-dir")) }),
        new("--frames", "N", "exit after N frames", (o, v) => o with { Frames = Int(v, "--frames", 1) }),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE", (o, v) => o with { Screenshot = Path.GetFullPath(NonEmpty(v, "--screenshot")) }),
        new("--width", "W", "window width in pixels (default 1280)", (o, v) => o with { Width = Int(v, "--width", 320, 16384) }),
        new("--height", "H", "window height in pixels (default 720)", (o, v) => o with { Height = Int(v, "--height", 200, 16384) }),
        new("--content-dir", "DIR", "folder of the game's content files (default: content/ beside the game)", (o, v) => o with { ContentDirectory = Path.GetFullPath(NonEmpty(v, "--content-dir")) }),
        new("--headless", null, "run without a window, as fast as possible on a 60 fps clock", (o, _) => o with { Headless = true }),
        new("--autoplay", null, "let the bot play (menu, matches, interstitial) and print a summary at exit", (o, _) => o with { Autoplay = true }),
        new("--matches", "N", "with --autoplay: exit after N matches", (o, v) => o with { Matches = Int(v, "--matches", 1) }),
    ];

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var option = Array.Find(OptionTable(), o => o.Name == arg)
                ?? throw new UsageException($"unknown option '{args[i]}'");
            string value = "";
            if (option.Argument is not null)
            {
                if (inline is not null)
                {
                    value = inline;
                }
                else if (i + 1 < args.Count)
                {
                    value = args[++i];
                }
                else
                {
                    throw new UsageException($"{option.Name} needs a value ({option.Argument})");
                }
            }
            else if (inline is not null)
            {
                throw new UsageException($"{option.Name} takes no value");
            }

            result = option.Apply(result, value);
        }

        if (result.Screenshot is not null && result.Headless)
        {
            throw new UsageException("--screenshot needs a window; it cannot be combined with --headless");
        }

        if (result.Matches is not null && !result.Autoplay)
        {
            throw new UsageException("--matches counts the bot's matches; it needs --autoplay");
        }

        return result;
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: Gridiron [options]", "", "Options:" };
        foreach (var o in OptionTable())
        {
            var left = o.Argument is null ? o.Name : $"{o.Name} {o.Argument}";
            lines.Add($"  {left,-20} {o.Help}");
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static int Int(string v, string name, int min, int max = int.MaxValue)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            throw new UsageException($"{name} needs a whole number, not '{v}'");
        }

        if (n < min || n > max)
        {
            throw new UsageException(max == int.MaxValue
                ? $"{name} must be at least {min}, not {n}"
                : $"{name} must be between {min} and {max}, not {n}");
        }

        return n;
    }

    private static string NonEmpty(string v, string name) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{name} needs a value") : v;
}
