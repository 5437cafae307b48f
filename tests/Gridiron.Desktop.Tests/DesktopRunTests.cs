/*
 * Runs the built game through Exe.Run and judges it from outside, by exit code, error text, log
 * file and screenshot. Two tests give it no display: headless mode must finish, windowed mode must
 * refuse. The third needs a window and samples the saved picture.
 */
namespace Gridiron.Desktop.Tests;

/// <summary>
/// Test classes in one xunit collection do not run in parallel with each other, which keeps these
/// window runs apart from the others in it.
/// </summary>
[Collection("raylib")]
public class DesktopRunTests
{
    [Fact]
    public void Headless_RunsSixHundredFramesAndExitsZero_WithoutAnyDisplay()
    {
        using var data = new TempDir();
        var r = Exe.Run(["--headless", "--frames", "600", "--data-dir", data.Path, "--seed", "7"], display: false);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.True(File.Exists(Path.Combine(data.Path, "gridiron.log")), "the log file is written to the data folder");
    }

    [Fact]
    public void Window_RefusesWithAHintAndNoCrash_WhenThereIsNoDisplay()
    {
        using var data = new TempDir();
        var r = Exe.Run(["--frames", "5", "--data-dir", data.Path], display: false);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot open a window", r.Err, StringComparison.Ordinal);
        Assert.Contains("--headless", r.Err, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Window_DrawsTheMenuAndSavesAScreenshot_AfterThreeHundredFrames()
    {
        using var data = new TempDir();
        // Nothing here creates the shots folder, so the game has to make it before saving.
        var shot = Path.Combine(data.Path, "shots", "menu.png");
        var r = Exe.Run(["--frames", "300", "--screenshot", shot, "--data-dir", data.Path, "--seed", "3"], display: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");

        using var pic = new Picture(shot);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        // Not a blank frame: many colours, none covering nearly everything.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (var y = 0; y < pic.Height; y += 4)
        {
            for (var x = 0; x < pic.Width; x += 4)
            {
                var c = pic[x, y];
                counts[(c.R, c.G, c.B)] = counts.GetValueOrDefault((c.R, c.G, c.B)) + 1;
            }
        }

        // Counts the samples of the first loop, 320 * 180 = 57,600. The loop below steps by 2 and
        // visits 230,400 points, so its threshold of 57,600 / 50 = 1,152 is half a percent of
        // them.
        var total = (pic.Width / 4) * (pic.Height / 4);
        var bright = 0;
        for (var y = 0; y < pic.Height; y += 2)
        {
            for (var x = 0; x < pic.Width; x += 2)
            {
                var c = pic[x, y];
                // One strong channel is enough, so saturated colours count as well as near-white:
                // (230, 40, 40) sums to only 310 but passes on red.
                bright += c.R + c.G + c.B > 600 || c.R > 220 || c.G > 220 || c.B > 220 ? 1 : 0;
            }
        }

        // The empty background is dim throughout; the menu's texts and buttons are not.
        Assert.True(bright > total / 50, $"only {bright} bright pixels: the menu did not draw");
        Assert.True(counts.Count >= 8, $"only {counts.Count} colours");
        Assert.True(counts.Values.Max() < total * 0.97, "one colour fills the frame");
        Assert.Contains("Screen captured to", File.ReadAllText(Path.Combine(data.Path, "gridiron.log")), StringComparison.Ordinal);
    }
}
