/*
 * Saves one valid settings file, then damages its bytes in 400 seeded ways and starts the settings
 * from each result. Failures are gathered in a list and asserted once at the end, so one run names
 * every bad case.
 */
using Gridiron.Desktop.Settings;
using Gridiron.Engine.Logging;
using Gridiron.Game.Testing;

namespace Gridiron.Desktop.Tests;

/// <summary>settings.json damaged every way the other saves are: the settings load without a throw, in range, with at most one warning.</summary>
public sealed class SettingsFuzzTests
{
    [Fact]
    public void DamagedSettings_LoadInRange_WithAtMostOneWarning()
    {
        using var dir = new TempDir();
        using var log = new GameLog(capture: true);
        var store = new SettingsStore(dir.Path, log);
        store.Save(new DesktopSettings { GameSpeed = 125, Difficulty = "Hard", WindowWidth = 1600, CountdownStep = 1f });
        var good = File.ReadAllBytes(store.FilePath);
        var failures = new List<string>();
        for (var i = 0; i < 400; i++)
        {
            // Operations are taken in turn, and seeding with the case number makes each case
            // repeatable by itself.
            var operation = JsonMutator.Operations[i % JsonMutator.Operations.Count];
            var damaged = JsonMutator.Mutate(good, operation, new Random(i), out var what, out _);
            // Files set aside by an earlier case go too, so each case starts with only its own
            // damaged file.
            foreach (var f in Directory.GetFiles(dir.Path))
            {
                File.Delete(f);
            }

            File.WriteAllBytes(store.FilePath, damaged);
            log.ClearCapture();
            try
            {
                var s = new GameSettings(new SettingsStore(dir.Path, log)).Current;
                // Sanitising again must change nothing: the loaded values have to be in range
                // already.
                if (s != s.Sanitised() || !DesktopSettings.GameSpeeds.Contains(s.GameSpeed) || log.Entries.Count(e => e.Level != LogLevel.Info) > 1)
                {
                    failures.Add($"case {i}, {what}: {s}");
                }
            }
            catch (Exception e)
            {
                failures.Add($"case {i}, {what}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }
}
