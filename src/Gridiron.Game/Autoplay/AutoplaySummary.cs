using System.Globalization;
using Gridiron.Engine;

namespace Gridiron.Game.Autoplay;

/// <summary>The one-line account of an autoplayed run, printed when the run ends.</summary>
public static class AutoplaySummary
{
    /// <summary>Frames per simulated second of the headless clock.</summary>
    public const double FramesPerSecond = 60.0;

    /// <summary>
    /// "played 7 matches in 75600 frames (1260.0 s simulated): 4 won, 2 lost, 1 drawn; week 8; season 22; diamonds
    /// 450; range 1; speed 0": the bot's tally, the host's frame count, and the saved league keys as they stand now.
    /// </summary>
    // Kept name: the line's words are parsed by the tests and the benchmarks, and compared whole as the quick check
    // that a change left the match as it was.
    public static string Format(GameHost host, AutoplayBot bot)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bot);
        var prefs = host.Prefs;
        var frames = host.Time.FrameCount;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"played {bot.MatchesPlayed} {(bot.MatchesPlayed == 1 ? "match" : "matches")} in {frames} frames ({frames / FramesPerSecond:F1} s simulated): " +
            $"{bot.Won} won, {bot.Lost} lost, {bot.Drawn} drawn; week {prefs.GetInt("Week")}; season {prefs.GetInt("Season")}; " +
            $"diamonds {prefs.GetInt("Diamond")}; range {prefs.GetInt("Range")}; speed {prefs.GetInt("Speed")}");
    }
}
