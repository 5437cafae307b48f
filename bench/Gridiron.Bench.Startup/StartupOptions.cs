/*
 * Builds the harness's settings by starting from the property defaults and replacing values as
 * flags are read. Parse takes strict flag and value pairs, and a null from Positive stops a case
 * from matching. One bad pair rejects the whole command line, while a repeated flag keeps its last
 * value.
 */
using System.Globalization;

namespace Gridiron.Bench.Startup;

internal sealed record StartupOptions
{
    public const string Usage = """
        Usage: dotnet run -c Release --project bench/Gridiron.Bench.Startup -- [options]
          --runs N       measured starts of each program (default 10)
          --warmup N     starts of each thrown away first (default 2)
          --display N    first X display number to try for the two Xvfb servers (default 79)
          --size WxH     window and screen size (default 1280x720)
          --game FILE    the game's Gridiron.dll, or a published release's Gridiron executable
                         (default: the Release build this project was built with)
        """;

    public int Runs { get; init; } = 10;

    public int Warmup { get; init; } = 2;

    public int Display { get; init; } = 79;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string? Game { get; init; }

    /// <summary>The options, or null when the command line cannot be run.</summary>
    public static StartupOptions? Parse(IReadOnlyList<string> args)
    {
        var o = new StartupOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // A flag in last place has no value, so a lone "--help" ends here too.
            if (i + 1 >= args.Count)
            {
                return null;
            }

            // Leaves the flag at i - 1, and the loop's own increment then lands on the next flag.
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--runs" when Positive(value) is { } n:
                    o = o with { Runs = n };
                    break;
                case "--warmup" when Positive(value, 0) is { } n:
                    o = o with { Warmup = n };
                    break;
                case "--display" when Positive(value, 0) is { } n:
                    o = o with { Display = n };
                    break;
                // "800x600" passes; "300x600" is under the minimum width and "800X600" does not
                // split, so both reach default.
                case "--size" when value.Split('x') is [var w, var h] && Positive(w, 320) is { } width && Positive(h, 240) is { } height:
                    o = o with { Width = width, Height = height };
                    break;
                case "--game":
                    o = o with { Game = Path.GetFullPath(value) };
                    break;
                default:
                    return null;
            }
        }

        return o;
    }

    /// <summary>
    /// Text that is not a number or overflows int gives null, as does a value below min.
    /// </summary>
    private static int? Positive(string s, int min = 1) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min ? n : null;
}
