using System.Text.Json.Serialization;
using Gridiron.Game.Scenes;

namespace Gridiron.Desktop.Settings;

/// <summary>
/// The player's desktop settings: sound, screen shake, play hints, touchdown replays, auto-pause, the window, the level
/// of challenge, the game's speed and the countdown's, the stick, the text size and high contrast, as saved in
/// settings.json.
/// </summary>
/// <remarks>
/// Kept apart from the game's preference keys, which hold only the league's progress. The setters are plain (not
/// init-only) because generated JSON reading would set every init-only member it did not find to zero, and a file
/// from before a setting existed must keep that setting's default.
/// </remarks>
// Kept name: the properties' names are settings.json's keys; a player's saved settings are read by them.
internal sealed record DesktopSettings
{
    public const int MinWidth = 320;
    public const int MinHeight = 200;
    public const int MaxSide = 16384;

    /// <summary>The value of <see cref="Difficulty"/> that lets the level follow the player's results.</summary>
    public const string AutoDifficulty = "Auto";

    /// <summary>The levels of challenge the player may choose, by their saved names: the ladder, easiest first, then Auto.</summary>
    public static readonly IReadOnlyList<string> Difficulties = [.. DifficultyTable.Ladder.Select(static l => l.ToString()), AutoDifficulty];

    /// <summary>The game speeds the player may choose, in per cent of real time.</summary>
    public static readonly IReadOnlyList<int> GameSpeeds = [75, 100, 125];

    /// <summary>The countdown steps the player may choose, in seconds.</summary>
    public static readonly IReadOnlyList<float> CountdownSteps = [0.66f, 1f];

    /// <summary>How the mouse or a finger may hold the stick, by their saved names (the engine's modes).</summary>
    public static readonly IReadOnlyList<string> StickModes = ["Floating", "FixedOrigin", "HoldFree"];

    /// <summary>The stick's sizes the player may choose, in per cent of its own.</summary>
    public static readonly IReadOnlyList<int> StickSizes = [75, 100, 125, 150];

    /// <summary>The stick's dead zones the player may choose, in per cent of its size.</summary>
    public static readonly IReadOnlyList<int> StickDeadZones = [0, 5, 10, 20];

    /// <summary>The text sizes the player may choose, in per cent of the game's own.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 110, 120, 130, 140, 150];

    /// <summary>Music volume, 0 (off) to 1.</summary>
    public float MusicVolume { get; set; } = 0.5f;

    /// <summary>Sound effect volume, 0 (off) to 1.</summary>
    public float EffectsVolume { get; set; } = 0.8f;

    /// <summary>False turns the camera's shake off.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>False keeps the first match's one-line hints out of the countdowns.</summary>
    public bool PlayHints { get; set; } = true;

    /// <summary>Replay every touchdown at once, at half speed, before the match goes on.</summary>
    public bool ReplayTouchdowns { get; set; }

    /// <summary>Pause when the window loses focus or is minimised.</summary>
    public bool AutoPause { get; set; } = true;

    /// <summary>Borderless fullscreen on the current monitor.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>How hard the computer plays from the next match on: one of <see cref="Difficulties"/> (Auto follows the results).</summary>
    public string Difficulty { get; set; } = "Normal";

    /// <summary>How fast the game runs, in per cent of real time: one of <see cref="GameSpeeds"/>.</summary>
    public int GameSpeed { get; set; } = 100;

    /// <summary>Seconds each of the countdown's "3", "2", "1" stays up: one of <see cref="CountdownSteps"/>.</summary>
    public float CountdownStep { get; set; } = 0.66f;

    /// <summary>How the mouse or a finger holds the stick: one of <see cref="StickModes"/>.</summary>
    public string StickMode { get; set; } = "Floating";

    /// <summary>The stick's size in per cent: one of <see cref="StickSizes"/>.</summary>
    public int StickSize { get; set; } = 100;

    /// <summary>The stick's dead zone in per cent of its size: one of <see cref="StickDeadZones"/>.</summary>
    public int StickDeadZone { get; set; }

    /// <summary>How large every text of the menus and the match is drawn, in per cent: one of <see cref="TextSizes"/>.</summary>
    public int TextSize { get; set; } = 100;

    /// <summary>Thicker outlines with a dark edge on the field's markers and rings, so none is told by its colour alone.</summary>
    public bool HighContrast { get; set; }

    /// <summary>The keys and gamepad buttons the player bound to each action (CONTROLS); none keeps every default.</summary>
    public ControlList? Controls { get; set; }

    /// <summary>The window's width when not fullscreen, in screen pixels.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>The window's height when not fullscreen, in screen pixels.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The same settings brought into range: a hand-edited file cannot make the window vanish or the sound blare.</summary>
    public DesktopSettings Sanitised() => this with
    {
        MusicVolume = Volume(MusicVolume, 0.5f),
        EffectsVolume = Volume(EffectsVolume, 0.8f),
        WindowWidth = Math.Clamp(WindowWidth, MinWidth, MaxSide),
        WindowHeight = Math.Clamp(WindowHeight, MinHeight, MaxSide),
        Difficulty = SoundDifficulty(Difficulty),
        GameSpeed = Nearest(GameSpeeds, GameSpeed, 100),
        CountdownStep = float.IsFinite(CountdownStep) ? Nearest(CountdownSteps, CountdownStep, 0.66f) : 0.66f,
        TextSize = Nearest(TextSizes, TextSize, 100),
        StickMode = StickModes.FirstOrDefault(m => string.Equals(m, StickMode, StringComparison.OrdinalIgnoreCase)) ?? "Floating",
        StickSize = Nearest(StickSizes, StickSize, 100),
        StickDeadZone = Nearest(StickDeadZones, StickDeadZone, 0),
        Controls = Controls?.Sanitised(),
    };

    // A level of the ladder or Auto, in any case; the three levels before the ladder had five: Easy lay below Normal,
    // the ladder's bottom now, and Hard keeps its name. Anything else plays Normal.
    private static string SoundDifficulty(string? value) =>
        string.Equals(value, "Easy", StringComparison.OrdinalIgnoreCase) ? nameof(Game.Services.Difficulty.Normal)
        : Difficulties.FirstOrDefault(d => string.Equals(d, value, StringComparison.OrdinalIgnoreCase)) ?? nameof(Game.Services.Difficulty.Normal);

    // A hand-edited value between two choices becomes the closer one. The gap is taken in double precision: a value
    // near the end of its type's range would overflow it (int.MinValue has no absolute value).
    private static T Nearest<T>(IReadOnlyList<T> choices, T value, T fallback)
        where T : System.Numerics.INumber<T>
    {
        var best = fallback;
        var gap = double.PositiveInfinity;
        var v = double.CreateSaturating(value);
        foreach (var c in choices)
        {
            var d = Math.Abs(double.CreateSaturating(c) - v);
            if (d < gap)
            {
                best = c;
                gap = d;
            }
        }

        return best;
    }

    private static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}

/// <summary>Source-generated JSON for the settings file; a member it does not know makes the file unreadable.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
