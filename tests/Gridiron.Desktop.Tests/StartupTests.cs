using Gridiron.Desktop.Rendering;

namespace Gridiron.Desktop.Tests;

/// <summary>The mipmap chains built on the CPU at start-up: level count and the 2×2 average of each level.</summary>
public sealed class TextureMipsTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 64, 9)]
    [InlineData(64, 256, 9)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 7, 3)]
    [InlineData(1000, 2000, 11)]
    public void LevelCount_CountsDownToOnePixel_AsGlHalvesSides(int width, int height, int levels) =>
        Assert.Equal(levels, TextureMips.LevelCount(width, height));

    [Fact]
    public void Halve_AveragesEachBlockRounded_AndDropsAnOddLastColumn()
    {
        // 3×2, one channel varying: the third column has no partner and is dropped, as GL's halving drops it.
        byte[] source =
        [
            10, 0, 0, 255, 11, 0, 0, 255, 200, 0, 0, 255,
            12, 0, 0, 255, 14, 0, 0, 0, 200, 0, 0, 255,
        ];
        var target = new byte[4];

        TextureMips.Halve(source, 3, 2, target);

        // (10 + 11 + 12 + 14 + 2) / 4 = 12.25 → 12; alpha (255·3 + 0 + 2) / 4 = 191.75 → 191.
        Assert.Equal(new byte[] { 12, 0, 0, 191 }, target);
    }

    [Fact]
    public void Halve_KeepsTheOnePixelSide_WhenTheImageIsOneWide()
    {
        // 1×4 column: each target pixel averages two rows of the one column, not a column that is not there.
        byte[] source = [0, 0, 0, 0, 100, 0, 0, 0, 40, 0, 0, 0, 80, 0, 0, 0];
        var target = new byte[8];

        TextureMips.Halve(source, 1, 4, target);

        Assert.Equal(new byte[] { 50, 0, 0, 0, 60, 0, 0, 0 }, target);
    }
}

/// <summary>The window made while the content loads: broken content still stops before anything is shown or saved.</summary>
[Collection("raylib")]
public sealed class StartupTests
{
    [WindowFact]
    public void BrokenContent_StopsWithOneLineAndLeavesTheSave_WhenAWindowWasBeingMade()
    {
        using var content = new TempDir();
        using var data = new TempDir();
        foreach (var json in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*.json"))
        {
            File.Copy(json, Path.Combine(content.Path, Path.GetFileName(json)));
        }

        var teams = Path.Combine(content.Path, "teams.json");
        File.WriteAllText(teams, File.ReadAllText(teams)[..40]);
        var save = Path.Combine(data.Path, "preferences.json");
        File.WriteAllText(save, "{\n  \"Diamond\": 140\n}");

        var r = Exe.Run(["--frames", "5", "--data-dir", data.Path, "--content-dir", content.Path], display: true);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        var line = Assert.Single((r.Out + r.Err).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(teams, line, StringComparison.Ordinal);
        Assert.Equal([save], Directory.GetFileSystemEntries(data.Path));
    }
}
