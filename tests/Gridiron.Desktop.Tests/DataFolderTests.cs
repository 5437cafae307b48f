/*
 * Runs the built game headless and inspects the files it leaves: first the default folder under a
 * substituted home, then the career slots inside a given data folder. The slot test runs the game
 * twice on the same folder, because the second start must pick up the slot that the first one
 * recorded.
 */
namespace Gridiron.Desktop.Tests;

/// <summary>Where the game keeps its career when no --data-dir is given.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void DefaultDataFolder_IsMadeInTheUsersConfigFolder_WhenThatFolderDoesNotExistYet()
    {
        // An empty home has no .config either, so the game must create the whole path. It also
        // keeps the run away from the real user's career.
        using var home = new TempDir();

        var r = Exe.Run(["--headless", "--frames", "2"], display: false, environment: new Dictionary<string, string>
        {
            ["HOME"] = home.Path,
            ["XDG_CONFIG_HOME"] = "",
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.True(File.Exists(Path.Combine(home.Path, ".config", "Gridiron", "gridiron.log")), "no log in ~/.config/Gridiron");
    }

    // --slot plays that slot's career; a career kept in the data folder itself, as before the slots, becomes slot 1 as
    // it was; the next start without --slot opens the one played last.
    [Fact]
    public void SlotOption_PlaysThatSlotsCareer_AndTheOldCareerBecomesSlot1()
    {
        using var data = new TempDir();
        var old = Path.Combine(data.Path, "preferences.json");
        File.WriteAllText(old, "{\n  \"Diamond\": 140,\n  \"FromGame\": 2,\n  \"Week\": 3\n}");
        // Kept as raw bytes, so that even a rewrite with the same values would be noticed.
        var bytes = File.ReadAllBytes(old);

        var r = Exe.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "5", "--slot", "2", "--data-dir", data.Path], display: false);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.StartsWith("played 1 match in ", r.Out, StringComparison.Ordinal);
        // The old file must be moved, not copied.
        Assert.False(File.Exists(old));
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(data.Path, "careers", "1", "preferences.json")));
        // The match was played in slot 2, so slot 1 must hold no league; slot 2 stands at week 2
        // after it.
        Assert.False(File.Exists(Path.Combine(data.Path, "careers", "1", "league.json")));
        Assert.Contains("\"week\": 2", File.ReadAllText(Path.Combine(data.Path, "careers", "2", "league.json")), StringComparison.Ordinal);

        var again = Exe.Run(["--headless", "--frames", "5", "--data-dir", data.Path], display: false);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Out}\n{again.Err}");
        Assert.Contains("Playing the career of slot 2", File.ReadAllText(Path.Combine(data.Path, "gridiron.log")), StringComparison.Ordinal);
        Assert.Contains("\"current\": 2", File.ReadAllText(Path.Combine(data.Path, "careers.json")), StringComparison.Ordinal);
    }
}
