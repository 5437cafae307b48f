/*
 * Starts the game from the unpacked Linux archive and checks its exit code, console output, log
 * and files. Both tests share one LinuxRelease, whose constructor packages and unpacks the release
 * before either runs. LinuxX64FactAttribute skips them on other machines, under the same condition
 * the fixture uses to decide whether to build.
 */
using System.Runtime.InteropServices;

namespace Gridiron.Release.Tests;

/// <summary>The Linux release, built and unpacked as a player gets it, runs with no .NET installed.</summary>
[Trait("Category", "Release")]
public sealed class ReleaseTests(LinuxRelease release) : IClassFixture<LinuxRelease>
{
    [LinuxX64Fact]
    public void UnpackedRelease_PlaysAMatch_WithNoDotnetOnThePath()
    {
        var data = Path.Combine(release.Scratch, "data");

        var r = release.RunGame("--headless", "--autoplay", "--matches", "1", "--seed", "5", "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // Dropping empty pieces removes the one after the final newline, so a second printed line
        // fails here.
        var line = Assert.Single(r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^played 1 match in \d+ frames \([\d.]+ s simulated\): \d won, \d lost, \d drawn; week 2; season \d+; diamonds \d+; range \d+; speed \d+$", line);
        Assert.Equal("", r.Err);
        // Only the end of the log's first line is compared, so whatever precedes the level is left
        // unchecked.
        Assert.EndsWith($"[info] Gridiron {release.Version} (linux-x64)", File.ReadLines(Path.Combine(data, "gridiron.log")).First(), StringComparison.Ordinal);
    }

    [LinuxX64Fact]
    public void UnpackedRelease_PrintsTheVersion_AndCarriesItsFilesAndTheVersionInItsName()
    {
        var r = release.RunGame("--version");

        Assert.Equal((0, $"Gridiron {release.Version}\n"), (r.ExitCode, r.Out));
        Assert.Equal($"gridiron-{release.Version}-linux-x64.tar.gz", Path.GetFileName(release.Archive));
        foreach (var file in new[] { "Gridiron", "libraylib.so", "LICENSE", "README.txt", "gridiron.desktop", "gridiron.png", "install-desktop-entry.sh", "content/teams.json", "content/icon.png", "content/fonts/DejaVuSans.ttf", "content/fonts/LICENSE-DejaVu.txt" })
        {
            // RunGame has already asserted that Folder is not null, which is what allows the
            // null-forgiving operator here.
            Assert.True(File.Exists(Path.Combine(release.Folder!, file)), $"{file} is missing from the release");
        }

        Assert.Empty(Directory.GetFiles(release.Folder!, "*.pdb", SearchOption.AllDirectories));
        // A managed assembly left beside the executable would fail this; the native library ends
        // in .so.
        Assert.Empty(Directory.GetFiles(release.Folder!, "*.dll", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(release.Folder!, "*.xml", SearchOption.AllDirectories));
    }
}

/// <summary>The Linux x64 release is built and run only on Linux x64.</summary>
public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        // Keep this in step with the build condition in LinuxRelease: a test that runs without a
        // build fails in RunGame.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            Skip = "the Linux x64 release runs on Linux x64 only";
        }
    }
}
