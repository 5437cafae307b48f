namespace Gridiron.Game.Tests.Reliability;

/// <summary>A few hundred damaged saves and content files, each launched headless; thousands more in the soak.</summary>
public sealed class SaveFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Cases here, the table of files, operations and career points once; the soak (<see cref="Soak.SaveFuzzSoakTests"/>) runs the ones after them.</summary>
    public static int Cases => SaveFuzz.TableSize;

    [Fact]
    public void DamagedFiles_NeverCrashSoftLockOrMoveADiamond()
    {
        var result = SaveFuzz.Run(0, Cases);
        output.WriteLine(result.ToString());

        Assert.True(result.Failures.Count == 0, result + Environment.NewLine + string.Join(Environment.NewLine, result.Failures.Take(20)));
        Assert.Equal((0, 0, 0), (result.Crashes, result.SoftLocks, result.WealthChanges));
    }
}
