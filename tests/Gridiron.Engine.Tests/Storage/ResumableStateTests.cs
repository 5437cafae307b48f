/*
 * Checks what lets a career or match be put down and picked up elsewhere: the state of a random
 * source, the clock of a host, preferences opened after start, and small JSON files read through a
 * record schema. The random and clock tests run two objects side by side and compare them once one
 * has taken the other's state. The file tests feed raw text to JsonSalvage, a CheckedFile or
 * PreferenceStore, then check the value read together with the problems, warnings and set-aside
 * copies it leaves. Tests that write to disk work under one folder, which Dispose removes.
 */
using System.Text;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Storage;
using Gridiron.Engine.Timing;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>
/// What a career kept in a folder of its own and a match resumed in another process rest on: a store opened late, the
/// draws and clocks read and set, numbers kept to the bit, small files checked field by field.
/// </summary>
public sealed class ResumableStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps the cases out of each
    /// other's files. The folder itself is made only by the tests that need it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-resumable-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that stay in memory leave no folder, and Directory.Delete throws when there is
        // none.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void RandomSource_SetToAnothersState_DrawsWhatItWouldHaveDrawn()
    {
        var a = new RandomSource(77);
        for (var i = 0; i < 13; i++)
        {
            a.NextUInt();
        }

        // The seeds differ, so only the copied state can make the two agree. The 13 draws above
        // move the first source away from its starting point.
        var b = new RandomSource(1) { State = a.State };
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.NextUInt()), Enumerable.Range(0, 50).Select(_ => b.NextUInt()));

        // All zeros would draw zeros for ever.
        var stuck = new RandomSource(1) { State = default };
        // The draws are ORed so that a single zero among them, which a working source may give,
        // does not fail the test.
        Assert.NotEqual(0u, stuck.NextUInt() | stuck.NextUInt() | stuck.NextUInt());
    }

    // A host set to another's clock reading resumes the same waits on the same frames and owes the same steps.
    [Fact]
    public void Host_SetToAnothersClock_RunsOnInStep()
    {
        using var a = new GameHost();
        for (var i = 0; i < 41; i++)
        {
            a.RunFrame(1f / 60f);
        }

        using var b = new GameHost();
        b.SetClock(a.ReadClock());
        Assert.Equal(a.ReadClock(), b.ReadClock());
        var stepsBefore = a.Time.PhysicsStepCount;
        for (var i = 0; i < 30; i++)
        {
            a.RunFrame(1f / 60f);
            b.RunFrame(1f / 60f);
        }

        Assert.Equal(a.ReadClock(), b.ReadClock());
        // SetClock does not carry the step count over, so the steps run since the reading are
        // compared with the second host's whole count.
        Assert.Equal(a.Time.PhysicsStepCount - stepsBefore, b.Time.PhysicsStepCount);

        // A reading from a damaged file cannot owe more than a frame may run.
        b.SetClock(new ClockReading(double.NaN, -5, 99, 1f));
        // The two hosts ran in step, so the first one's RealTime is also what the second held
        // before the bad reading: NaN leaves it as it was, and the time owed is cut to MaxDelta.
        Assert.Equal((a.Time.RealTime, b.Time.MaxDelta), (b.Time.RealTime, b.ReadClock().Owed));
    }

    /// <summary>
    /// Until OpenSaves is called a preference lives in memory only. Opening replaces those values
    /// with the folder's own, so Week reads 0 again rather than the 3 set earlier, and from then on
    /// SetInt reaches the file at once.
    /// </summary>
    [Fact]
    public void Host_WithSavesOpenedLater_WritesNothingUntilAFolderIsOpened()
    {
        var data = Path.Combine(root, "data");
        var career = Path.Combine(data, "careers", "2");
        Directory.CreateDirectory(career);
        File.WriteAllText(Path.Combine(career, PreferenceStore.FileName), "{\"Diamond\": 40}");
        using var host = new GameHost(new GameHostOptions { DataDirectory = data, OpenSavesAtStart = false, CaptureLog = true });

        host.Prefs.SetInt("Week", 3);
        Assert.Null(host.SaveDirectory);
        Assert.False(File.Exists(Path.Combine(data, PreferenceStore.FileName)));

        host.OpenSaves(career);
        Assert.Equal((career, 40, 0), (host.SaveDirectory, host.Prefs.GetInt("Diamond"), host.Prefs.GetInt("Week")));
        host.Prefs.SetInt("Week", 4);
        Assert.Contains("\"Week\": 4", File.ReadAllText(Path.Combine(career, PreferenceStore.FileName)), StringComparison.Ordinal);
    }

    private sealed class Reading
    {
        public double Value { get; set; }

        public string Name { get; set; } = "";
    }

    /// <summary>
    /// A value out of range moves to the nearer bound, while one that is no number at all becomes
    /// 2. The name declares no repair, so one longer than 8 characters costs the whole record.
    /// </summary>
    private static readonly RecordSchema<Reading> reading = new RecordSchema<Reading>("a reading")
        .Double("value", static r => r.Value, static (r, v) => r.Value = v, -1e300, 1e300, Repair.Clamp, 2)
        .Text("name", static r => r.Name, static (r, v) => r.Name = v, 8);

    /// <summary>
    /// Values that careless formatting would change: a float widened to double, a subnormal
    /// (1e-310), negative zero, the largest float and a fraction with no finite binary form.
    /// </summary>
    public static TheoryData<double> Numbers => [0.1, 0.1f, 17.58333425037563, 1e-310, -0.0, 3.4028234663852886E+38, 1.0 / 3];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void DoubleField_ReadsBackEveryBit(double value)
    {
        var bytes = reading.ToBytes(new Reading { Value = value, Name = "x" });
        var report = new SchemaReport();
        var back = reading.Read(JsonSalvage.Read(bytes, out _)!, "", report);
        Assert.True(report.Clean, report.Summary());
        // Bits are compared because -0.0 equals 0.0 as a double, so a lost sign would otherwise
        // pass.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back!.Value));
    }

    /// <summary>
    /// 1e301 is a number beyond the bound and is clamped to 1e300; a string or a boolean has no
    /// nearest bound and takes the fallback, 2.
    /// </summary>
    [Theory]
    [InlineData("{\"value\": 1e301, \"name\": \"x\"}", "value is 1e301, more than 1E+300 (made 1E+300)", 1e300)]
    [InlineData("{\"value\": \"fast\", \"name\": \"x\"}", "value is a JSON string, not a number (made 2)", 2)]
    [InlineData("{\"value\": true, \"name\": \"x\"}", "value is true, not a number (made 2)", 2)]
    public void DoubleField_MendsWhatBreaksItsRule(string json, string problem, double mended)
    {
        var report = new SchemaReport();
        var back = reading.Read(JsonSalvage.Read(Encoding.UTF8.GetBytes(json), out _)!, "", report);
        Assert.True(report.Problems.Contains(problem), string.Join(" | ", report.Problems));
        Assert.Equal(mended, back?.Value ?? mended);
    }

    // A small file read through its schema: nothing there reads as none; one with nothing sound is set aside, one
    // that broke a rule but is sound is mended (below).
    [Theory]
    [InlineData(null, 0)]
    [InlineData("{\"value\": 5, \"name\": \"far too long a name\"}", 1)]
    [InlineData("[1, 2]", 1)]
    public void CheckedFile_ReadsNone_WhenNothingOfItIsSound(string? text, int setAside)
    {
        var (file, log) = ReadingFile(text);

        Assert.Null(file.Read(out _));
        Assert.Equal(setAside, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(setAside, Directory.GetFiles(root, "reading.corrupt-*.json").Length);
    }

    /// <summary>
    /// 5e400 is too large for a double, yet the warning quotes it as the file spells it. The value
    /// is clamped to 1e300, the damaged text is kept in a corrupt copy, and the mended record
    /// replaces the file.
    /// </summary>
    [Fact]
    public void CheckedFile_MendsWhatBrokeARule_WithOneWarning_AndWritesItBack()
    {
        var (file, log) = ReadingFile("{\"value\": 5e400, \"name\": \"x\"}");

        var value = file.Read(out var report);

        Assert.Equal((1e300, false), (value!.Value, report.Clean));
        Assert.Contains("broke its rules: value is 5e400", Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(root, "reading.corrupt-*.json"));
        Assert.Contains("\"value\": 1E+300", File.ReadAllText(file.Path), StringComparison.Ordinal);
    }

    /// <summary>
    /// Null text means no file is written, but the folder is still made, because the callers list
    /// its files and that would throw without it.
    /// </summary>
    private (CheckedFile<Reading> File, GameLog Log) ReadingFile(string? text)
    {
        Directory.CreateDirectory(root);
        var path = Path.Combine(root, "reading.json");
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }

        var log = new GameLog(capture: true);
        return (new CheckedFile<Reading>(path, "reading", "the game reads nothing", reading, log), log);
    }

    [Fact]
    public void PreferenceCheck_PassesASoundFile() => Assert.Null(PreferenceStore.Check("{\"Diamond\": 40, \"Week\": 3}"u8));

    /// <summary>
    /// Check returns null for sound text and a description otherwise; "(passes)" stands in for null
    /// so that a failure reads clearly. In the fourth case the text is 13 bytes long, which is the
    /// count the message gives.
    /// </summary>
    [Theory]
    [InlineData("{\"Diamond\": 40, \"Diamond\": 41}", "\"Diamond\" is given twice")]
    [InlineData("{\"Diamond\": \"many\"}", "is a JSON string, not a whole number")]
    [InlineData("{\"Diamond\": 99999999999}", "Diamond 99999999999 to 2147483647")]
    [InlineData("{\"Diamond\": 4", "it ends after 13 bytes")]
    [InlineData("[]", "not an object of keys")]
    public void PreferenceCheck_SaysWhatAFileBreaks(string text, string says) =>
        Assert.Contains(says, PreferenceStore.Check(Encoding.UTF8.GetBytes(text)) ?? "(passes)", StringComparison.Ordinal);
}
