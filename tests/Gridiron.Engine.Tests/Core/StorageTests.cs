/*
 * Checks that preferences reach the disk and outlive a damaged file, and that seeded random
 * numbers repeat and stay in range. A restart is played by opening a second PreferenceStore on the
 * same folder, and a capturing log shows which warnings were raised.
 */
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Storage;

namespace Gridiron.Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its
    /// own, which Dispose removes if it was created.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gridiron-engine-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Preferences_SurviveARestart_AndAbsentKeysReadZero()
    {
        using var log = new GameLog(capture: true);
        var first = new PreferenceStore(folder, log);
        Assert.Equal(0, first.GetInt("Week"));
        first.SetInt("Week", 3);
        first.SetInt("Diamond", -5);

        // Nothing is saved explicitly, so the values read here must have been written by SetInt
        // itself.
        var second = new PreferenceStore(folder, log);
        Assert.Equal(3, second.GetInt("Week"));
        Assert.Equal(-5, second.GetInt("Diamond"));
        Assert.False(second.HasKey("Speed"));
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Text that is not JSON, a value of the wrong kind, a fraction and a bare null are all
    /// rejected. The old content is kept under another name, and the store can be written again at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Week\": \"three\"}")]
    [InlineData("{\"Week\": 3.5}")]
    [InlineData("null")]
    public void CorruptPreferences_AreSetAside_WithOneWarning_AndDefaultsUsed(string content)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        using var log = new GameLog(capture: true);

        var store = new PreferenceStore(folder, log);

        Assert.Equal(0, store.GetInt("Week"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.corrupt-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        store.SetInt("Week", 1);
        Assert.Equal(1, new PreferenceStore(folder, log).GetInt("Week"));
    }

    [Fact]
    public void Random_IsRepeatableForASeed_AndKeepsItsRanges()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seenMin = false;
        for (var i = 0; i < 10_000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            var n = a.Range(0, 3);
            Assert.InRange(n, 0, 2);
            seenMin |= n == 0;
            Assert.InRange(a.Range(-2f, 5f), -2f, 5f);
            Assert.True(a.InsideUnitCircle().LengthSquared() <= 1f);
            // Repeats the draws made from a and ignores the results, so both sources stand at the
            // same place when the next round compares them.
            b.Range(0, 3);
            b.Range(-2f, 5f);
            b.InsideUnitCircle();
        }

        Assert.True(seenMin);
        // The upper bound of an integer range is left out, as 0 to 3 gives 0, 1 or 2, but an empty
        // range returns its lower bound.
        Assert.Equal(4, a.Range(4, 4));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
