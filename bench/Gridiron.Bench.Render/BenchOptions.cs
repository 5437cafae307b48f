using System.Globalization;
using Gridiron.Game.Match;

namespace Gridiron.Bench.Render;

/// <summary>The benchmark's command line.</summary>
internal sealed record BenchOptions
{
    public const string Usage = "usage: Gridiron.Bench.Render [--frames N] [--warmup N] [--rounds N] [--seed N] [--size WxH] [--breakdown] [--picture FILE.png]\n" +
        "       Gridiron.Bench.Render --match [--seed N] [--first-side attack|defence] [--size WxH] [--match-frames N] [--shots DIR [--shot-frames N,N,...]]";

    /// <summary>Time a whole autoplayed match in the game's window instead of one play against bare raylib.</summary>
    public bool Match { get; init; }

    /// <summary>With <see cref="Match"/>: the side of the match's first play ("Offence" or "Defence"), or drawn.</summary>
    public string? FirstSide { get; init; }

    /// <summary>With <see cref="Match"/>: stop after this many frames even if the match is not over.</summary>
    public long? MatchFrames { get; init; }

    /// <summary>With <see cref="Match"/>: a folder for pictures of the frames in <see cref="ShotFrames"/>.</summary>
    public string? Shots { get; init; }

    public IReadOnlyList<long> ShotFrames { get; init; } = [600, 1500, 3000, 4500, 6000, 7500, 9000];

    public int Frames { get; init; } = 300;

    public int Warmup { get; init; } = 30;

    public int Rounds { get; init; } = 3;

    public int? Seed { get; init; }

    /// <summary>Also time the bare loop's calls by kind and mesh (the floor's own profile; adds a little to it).</summary>
    public bool Breakdown { get; init; }

    /// <summary>Where to save the first measured frame's picture, if anywhere.</summary>
    public string? Picture { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public static BenchOptions? Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--frames" when Positive(value) is { } n: o = o with { Frames = n }; i++; break;
                case "--warmup" when Positive(value) is { } n: o = o with { Warmup = n }; i++; break;
                case "--rounds" when Positive(value) is { } n: o = o with { Rounds = n }; i++; break;
                case "--seed" when Positive(value) is { } n: o = o with { Seed = n }; i++; break;
                case "--size" when value?.Split('x') is [var w, var h] && Positive(w) is { } pw && Positive(h) is { } ph:
                    o = o with { Width = pw, Height = ph };
                    i++;
                    break;
                case "--picture" when value is { Length: > 0 }: o = o with { Picture = Path.GetFullPath(value) }; i++; break;
                case "--breakdown": o = o with { Breakdown = true }; break;
                case "--match": o = o with { Match = true }; break;
                case "--first-side" when value is "attack" or "defence":
                    o = o with { FirstSide = value == "attack" ? SideManager.Offence : SideManager.Defence };
                    i++;
                    break;
                case "--match-frames" when Positive(value) is { } n: o = o with { MatchFrames = n }; i++; break;
                case "--shots" when value is { Length: > 0 }: o = o with { Shots = Path.GetFullPath(value) }; i++; break;
                case "--shot-frames" when value?.Split(',').Select(Positive).ToArray() is { Length: > 0 } list && list.All(n => n is not null):
                    o = o with { ShotFrames = list.Select(n => (long)n!.Value).ToArray() };
                    i++;
                    break;
                default:
                    return null;
            }
        }

        return o;
    }

    private static int? Positive(string? s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}
