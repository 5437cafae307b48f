/*
 * Runs the built game headless for two frames with a temporary HOME and checks that its log lands
 * in .config/Gridiron beneath it.
 */
namespace Gridiron.Desktop.Tests;

/// <summary>Where the game keeps its career when no --data-dir is given.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void DefaultDataFolder_IsMadeInTheUsersConfigFolder_WhenThatFolderDoesNotExistYet()
    {
        using var home = new TempDir();

        // No --data-dir is passed, so the game must pick its folder from the environment.
        var r = Exe.Run(["--headless", "--frames", "2"], display: false, environment: new Dictionary<string, string>
        {
            ["HOME"] = home.Path,
            ["XDG_CONFIG_HOME"] = "",
        });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.True(File.Exists(Path.Combine(home.Path, ".config", "Gridiron", "gridiron.log")), "no log in ~/.config/Gridiron");
    }
}
