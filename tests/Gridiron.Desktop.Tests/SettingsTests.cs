/*
 * Checks how settings travel between settings.json, the store that reads and writes it, and the
 * game settings built on that store. Most tests write a file by hand in a throwaway folder, load
 * it, and compare the result with the expected values and the captured log. The log is part of the
 * contract: out-of-range values are corrected silently, while a file that cannot be parsed, read
 * or written leaves one warning. Two tests cover the window's start size, one by direct call and
 * one by running the game.
 */
using System.Text.RegularExpressions;
using Gridiron.Desktop.Overlay;
using Gridiron.Desktop.Settings;
using Gridiron.Engine.Logging;

namespace Gridiron.Desktop.Tests;

public partial class SettingsTests
{
    /// <summary>
    /// Each value here must be one that loading leaves alone, because the round trip compares the
    /// whole record; an out-of-range value would come back corrected and fail the test.
    /// </summary>
    private static readonly DesktopSettings changed = new()
    {
        MusicVolume = 0.25f,
        EffectsVolume = 0f,
        ScreenShake = false,
        AutoPause = false,
        Fullscreen = true,
        WindowWidth = 1600,
        WindowHeight = 900,
    };

    [Fact]
    public void Save_ThenLoad_GivesTheSameSettings_AndLeavesNoTemporaryFile()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);

        Assert.Equal(new DesktopSettings(), store.Load()); // nothing saved yet: the defaults
        Assert.True(store.Save(changed));

        // A second store on the same folder has to read the file, so the values cannot come from
        // the first store's memory.
        Assert.Equal(changed, new SettingsStore(dir.Path, log).Load());
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        // A missing file is a normal first start, so even the load before the first save logs
        // nothing.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Not only broken syntax counts as corrupt: a bare null, an array, a wrongly typed member and
    /// an unknown member do too. In the last case the valid volume of 0.3 is discarded with the
    /// rest, as the file is taken whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"MusicVolume\": \"loud\"}")]
    [InlineData("{\"MusicVolume\": 0.3, \"Brightness\": 2}")] // a member this game does not know
    public void Load_SetsACorruptFileAsideWithAWarning_AndUsesTheDefaults(string content)
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, content);

        Assert.Equal(new DesktopSettings(), store.Load());

        Assert.False(File.Exists(store.FilePath));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "settings.corrupt-*.json"));
        // The player's text survives unchanged under the new name, so a hand-edited file can still
        // be repaired.
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"The settings file {store.FilePath} could not be read (", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith($"it was set aside as {aside} and the default settings are used.", warning.Message, StringComparison.Ordinal);

        // The next start finds no file and starts quietly from the defaults; a second bad file does not replace the first.
        File.WriteAllText(store.FilePath, content);
        // The first load moved the file away, so it had to be written again. Both loads may fall
        // within the same moment, and the names set aside must still differ.
        store.Load();
        Assert.Equal(2, Directory.GetFiles(dir.Path, "settings.corrupt-*.json").Length);
    }

    [Fact]
    public void Load_FillsMissingMembersWithDefaults_AndBringsValuesIntoRange()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, "{\"MusicVolume\": 7, \"EffectsVolume\": -1, \"WindowWidth\": 10, \"WindowHeight\": 99999}");

        // Only four members are in the file; the rest must equal a new record's defaults. Each
        // given value moves to its nearest bound: 7 to 1, -1 to 0, 10 to the least width and 99999
        // to the largest side.
        Assert.Equal(
            new DesktopSettings { MusicVolume = 1f, EffectsVolume = 0f, WindowWidth = DesktopSettings.MinWidth, WindowHeight = DesktopSettings.MaxSide },
            store.Load());
        Assert.Empty(log.Entries);
    }

    // A hand-edited value between the choices becomes the closer one; one that is none of them, the default.
    [Theory]
    [InlineData("{\"Difficulty\": \"Insane\", \"GameSpeed\": 90, \"CountdownStep\": 0.9}", "Normal", 100, 1f)]
    [InlineData("{\"Difficulty\": \"hard\", \"GameSpeed\": 400, \"CountdownStep\": 0.1}", "Hard", 125, 0.66f)]
    [InlineData("{\"Difficulty\": \"Easy\", \"GameSpeed\": -5, \"CountdownStep\": 7}", "Normal", 75, 1f)] // the old bottom level: the ladder's bottom now
    [InlineData("{\"Difficulty\": \"legend\"}", "Legend", 100, 0.66f)]
    [InlineData("{\"Difficulty\": \"Hard\"}", "Hard", 100, 0.66f)]
    [InlineData("{\"GameSpeed\": -2147483573}", "Normal", 75, 0.66f)] // far enough down that 75 minus it overflowed
    [InlineData("{\"GameSpeed\": -2147483648, \"CountdownStep\": 1000}", "Normal", 75, 1f)]
    [InlineData("{\"GameSpeed\": 2147483647, \"CountdownStep\": -3.4e38}", "Normal", 125, 0.66f)]
    public void Load_BringsTheChoicesToOneTheMenuOffers(string text, string difficulty, int speed, float step)
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, text);

        // The constructor loads from the store, so the corrected values are there at once. For
        // example, speed 90 is 10 from 100 but 15 from 75 and becomes 100; step 0.9 is 0.1 from 1
        // but 0.24 from 0.66 and becomes 1.
        var settings = new GameSettings(store);

        Assert.Equal((difficulty, speed, step), (settings.Current.Difficulty, settings.Current.GameSpeed, settings.Current.CountdownStep));
        // This parse is case-sensitive, so the text kept must be the enum's exact name: "hard" in
        // the file has to be stored as "Hard".
        Assert.Equal(Enum.Parse<Gridiron.Game.Services.Difficulty>(difficulty), settings.Difficulty);
        Assert.Equal(step, settings.CountdownStep);
        Assert.Equal(speed / 100f, settings.GameSpeedFactor);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AutoLevel_IsKeptAsChosen_AndTakingALevelTurnsItOff()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, "{\"Difficulty\": \"auto\"}");

        var settings = new GameSettings(store);
        // Auto is kept as its own text beside the real levels, and its lower-case spelling in the
        // file is normalised like theirs.
        Assert.Equal(("Auto", true), (settings.Current.Difficulty, settings.AutoDifficulty));

        Assert.True(settings.ChooseDifficulty(Gridiron.Game.Services.Difficulty.Pro));
        Assert.Equal(("Pro", false, Gridiron.Game.Services.Difficulty.Pro), (settings.Current.Difficulty, settings.AutoDifficulty, settings.Difficulty));
        // Choosing a level saves at once: fresh settings on the same folder already read Pro, with
        // no separate save call.
        Assert.Equal("Pro", new GameSettings(new SettingsStore(dir.Path, log)).Current.Difficulty);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{}", 100, false)]
    [InlineData("{\"TextSize\": 137, \"HighContrast\": true}", 140, true)]
    [InlineData("{\"TextSize\": -2147483648}", 100, false)]
    [InlineData("{\"TextSize\": 99999}", 150, false)]
    public void Load_BringsTheTextSizeToOneTheMenuOffers_AndKeepsHighContrast(string text, int size, bool contrast)
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, text);

        var settings = new GameSettings(store);

        // The menu's size is a whole percentage and the scale its hundredth, so 137 becomes 140
        // and then 1.4. Sizes beyond either end stop at 100 or 150.
        Assert.Equal((size, contrast, size / 100f), (settings.Current.TextSize, settings.Current.HighContrast, settings.TextScale));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{}", "Floating", 100, 0)]
    [InlineData("{\"StickMode\": \"holdfree\", \"StickSize\": 130, \"StickDeadZone\": 12}", "HoldFree", 125, 10)]
    [InlineData("{\"StickMode\": \"Sideways\", \"StickSize\": -5, \"StickDeadZone\": 2147483647}", "Floating", 75, 20)]
    [InlineData("{\"StickMode\": \"FixedOrigin\"}", "FixedOrigin", 100, 0)]
    public void Load_BringsTheStickToAModeSizeAndDeadZoneTheMenuOffers(string text, string mode, int size, int deadZone)
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        File.WriteAllText(store.FilePath, text);

        var settings = new GameSettings(store);

        Assert.Equal((mode, size, deadZone), (settings.Current.StickMode, settings.Current.StickSize, settings.Current.StickDeadZone));
        // Size and dead zone are stored as percentages but handed out as fractions: a saved 12
        // becomes 10, then 0.1. An unknown mode falls back to Floating without touching the other
        // two.
        Assert.Equal((Enum.Parse<Gridiron.Engine.UI.JoystickMode>(mode), size / 100f, deadZone / 100f), (settings.StickMode, settings.StickSize, settings.StickDeadZone));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Save_KeepsTheSettingsForTheSession_WithOneWarning_WhenTheFolderCannotBeWritten()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created whatever rights the test runs with.
        var blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var settings = new GameSettings(new SettingsStore(Path.Combine(blocker, "data"), log));

        settings.Change(s => s with { ScreenShake = false });
        settings.Change(s => s with { MusicVolume = 0.1f });

        Assert.False(settings.ScreenShake);
        Assert.Equal(0.1f, settings.Current.MusicVolume);
        // Two changes mean two failed saves but one warning. Loading from the absent folder adds
        // none, since the single entry is about saving.
        var warning = Assert.Single(log.Entries);
        Assert.StartsWith($"The settings cannot be saved to {settings.FilePath} (", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LockedSettings_AreLeftAsTheyAre_AndTheSessionUsesTheDefaults()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        Assert.True(store.Save(changed));
        var before = File.ReadAllBytes(store.FilePath);

        GameSettings settings;
        // The exclusive handle makes the load fail, and it is closed before the change below. The
        // file's unchanged bytes therefore show that the settings hold back from saving after a
        // failed read, not that the lock stopped them.
        using (new FileStream(store.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            settings = new GameSettings(new SettingsStore(dir.Path, log));
        }

        settings.Change(s => s with { MusicVolume = 0.9f });

        Assert.Equal(0.9f, settings.Current.MusicVolume);
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.corrupt-*"));
        Assert.Contains("cannot be read", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each side is limited by itself, so 3000x700 on a 1280x720 monitor gives 1280x700. A monitor
    /// reported as 0x0 sets no limit, and the saved size stands.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Fits => new()
    {
        // saved width and height, monitor width and height, window width and height
        { 1600, 900, 1920, 1080, 1600, 900 },
        { 16384, 16384, 1920, 1080, 1920, 1080 },
        { 3000, 700, 1280, 720, 1280, 700 },
        { 1600, 900, 0, 0, 1600, 900 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void StartSize_KeepsTheSavedWindowWithinTheMonitor(int w, int h, int mw, int mh, int ew, int eh)
    {
        var saved = new DesktopSettings { WindowWidth = w, WindowHeight = h };
        Assert.Equal((ew, eh), DesktopShell.StartSize(new DesktopOptions(), saved, (mw, mh)));

        // A size asked for on the command line is taken as asked.
        Assert.Equal((2000, 1000), DesktopShell.StartSize(new DesktopOptions { Width = 2000, Height = 1000 }, saved, (mw, mh)));
    }

    [WindowFact]
    public void HandEditedHugeWindow_OpensNoLargerThanTheMonitor()
    {
        using var data = new TempDir();
        File.WriteAllText(Path.Combine(data.Path, SettingsStore.FileName), "{\"WindowWidth\": 100000, \"WindowHeight\": 100000}");
        var shot = Path.Combine(data.Path, "shot.png");

        var r = Exe.Run(["--frames", "20", "--screenshot", shot, "--data-dir", data.Path], display: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        var log = File.ReadAllText(Path.Combine(data.Path, "gridiron.log"));
        var m = OpensAt().Match(log);
        Assert.True(m.Success, $"no line about the monitor in the log: {log}");
        var (w, h) = (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Staying below the largest allowed side shows that the monitor set the size, not merely
        // the range check on the loaded values.
        Assert.True(w < DesktopSettings.MaxSide && h < DesktopSettings.MaxSide, $"{w}x{h}");
        using var pic = new Picture(shot);
        Assert.Equal((w, h), (pic.Width, pic.Height));
    }

    /// <summary>
    /// The back-references make the pattern match only when the window's size repeats the
    /// monitor's, so the two groups serve for both.
    /// </summary>
    [GeneratedRegex(@"larger than the monitor \((\d+)x(\d+)\); the window opens at \1x\2")]
    private static partial Regex OpensAt();

    [Fact]
    public void Change_SavesOnlyWhatDiffers_AndTheGameReadsTheShakeSetting()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var settings = new GameSettings(new SettingsStore(dir.Path, log));
        Assert.True(settings.ScreenShake);

        // A change that returns equal settings must not write, so no file appears yet.
        settings.Change(s => s);
        Assert.False(File.Exists(settings.FilePath));

        // NaN compares false with any bound and would slip through a plain clamp; it has to become
        // the default volume, leaving the shake as the one saved difference.
        settings.Change(s => s with { ScreenShake = false, EffectsVolume = float.NaN });
        Assert.False(settings.ScreenShake);
        Assert.Equal(new DesktopSettings { ScreenShake = false }, new SettingsStore(dir.Path, log).Load());
    }
}
