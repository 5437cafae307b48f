using Gridiron.Game.Tests.Reliability;

namespace Gridiron.Game.Tests.Soak;

/// <summary>Thousands of damaged saves and content files, after the fast test's few hundred.</summary>
[Trait("Category", "Soak")]
public sealed class SaveFuzzSoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const int Cases = 3000;

    [Fact]
    public void ThousandsOfDamagedFiles_NeverCrashSoftLockOrMoveADiamond()
    {
        var result = SaveFuzz.Run(SaveFuzzTests.Cases, Cases);
        output.WriteLine(result.ToString());

        Assert.True(result.Failures.Count == 0, result + Environment.NewLine + string.Join(Environment.NewLine, result.Failures.Take(20)));
        Assert.Equal((0, 0, 0), (result.Crashes, result.SoftLocks, result.WealthChanges));
    }

    [Fact]
    public void LeagueFileCutEvery53Bytes_AtEveryCareerPoint_NeverCrashesSoftLocksOrMovesADiamond()
    {
        // league.json is some 5.5 KB: 110 cuts at each of the five points cover it, the ones past its end run clean.
        var result = SaveFuzz.Run(SaveFuzz.TruncationSweep, 110 * Enum.GetValues<League.CareerPoint>().Length);
        output.WriteLine(result.ToString());

        Assert.True(result.Failures.Count == 0, result + Environment.NewLine + string.Join(Environment.NewLine, result.Failures.Take(20)));
        Assert.Equal((0, 0, 0), (result.Crashes, result.SoftLocks, result.WealthChanges));
    }
}
