/*
 * Checks how damaged saves and preferences are read. Text goes through JsonSalvage, which gives a
 * value tree and a fault if the JSON breaks off; a RecordSchema then turns the tree into an Item
 * and lists each broken rule in a SchemaReport. The two schemas declare different repairs so that
 * the table of records can show each one at work. The preference tests go through PreferenceStore
 * and a real folder instead, and check the kept keys, the warning and the copy set aside.
 */
using System.Text;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>
/// Saves read field by field: a file cut short keeps what ended before the cut (and never a number the cut
/// shortened), and each rule a record breaks is reported and mended as its field declares.
/// </summary>
public sealed class SaveSchemaTests : IDisposable
{
    /// <summary>
    /// Fresh for each test case, as xUnit builds a new instance each time; only the preference
    /// tests create it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-schema-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Serves both schemas: a child fills just the name and count, while Extra and Children belong
    /// to the outer record.
    /// </summary>
    private sealed class Item
    {
        public int Count { get; set; }

        public string Name { get; set; } = "";

        public int Extra { get; set; }

        public List<Item> Children { get; set; } = [];
    }

    /// <summary>
    /// A count outside 0 to 10 drops this child alone; its siblings and the outer record stay.
    /// </summary>
    private static readonly RecordSchema<Item> child = new RecordSchema<Item>("a child")
        .Text("name", static i => i.Name, static (i, v) => i.Name = v, 8)
        .Int("count", static i => i.Count, static (i, v) => i.Count = v, 0, 10, Repair.DropRecord);

    /// <summary>
    /// Each field mends itself in its own way: count is clamped when out of range and otherwise
    /// becomes 3, name becomes "none", and extra becomes 7. Since extra is optional, its absence is
    /// no problem, whereas a missing count or children is reported. The list keeps at most 2
    /// children.
    /// </summary>
    private static readonly RecordSchema<Item> item = new RecordSchema<Item>("an item")
        .Int("count", static i => i.Count, static (i, v) => i.Count = v, 0, 10, Repair.Clamp, 3)
        .Text("name", static i => i.Name, static (i, v) => i.Name = v, 8, Repair.Fallback, "none")
        .Int("extra", static i => i.Extra, static (i, v) => i.Extra = v, 0, 10, Repair.Derive, 7, optional: true)
        .List("children", static i => i.Children, static (i, v) => i.Children = v, child, 2);

    /// <summary>
    /// Problems come in the order the schema declares its fields, not in file order: the last row
    /// has extra before name, yet name is reported first. In the row with five children, the null
    /// and the one with count 99 take up no places, so c and d fill the two allowed and e is left
    /// out.
    /// </summary>
    public static TheoryData<string, string, string> Records => new()
    {
        // the file, what is read (count name extra [children]), the problems
        { """{"count": 4, "name": "a", "children": []}""", "4 a 7 []", "" },
        { """{"count": 40, "name": "a", "extra": 2, "children": []}""", "10 a 2 []", "count is 40, more than 10 (made 10)" },
        { """{"count": "4", "name": null, "children": []}""", "3 none 7 []", "count is a JSON string, not a whole number (made 3) | name is null, not a string (made \"none\")" },
        { """{"count": 4, "count": 5, "name": "a", "children": []}""", "3 a 7 []", "count is given twice, with different values" },
        { """{"count": 4, "count": 4, "name": "a", "children": []}""", "4 a 7 []", "count is given twice (the copy left out)" },
        { """{"count": 4, "name": "a", "children": [null, {"name": "b", "count": 99}, {"name": "c", "count": 1}, {"name": "d", "count": 1}, {"name": "e", "count": 1}]}""", "4 a 7 [c d]", "children[0] is null (left out) | children[1].count is 99, more than 10 | children holds 5 entries, more than 2 (the rest left out)" },
        { """{"count": 4, "name": "a", "children": [], "colour": 1}""", "4 a 7 []", "colour is no field of an item (left out)" },
        { """{"name": "a"}""", "3 a 7 []", "it lacks the fields count, children" },
        { """{"count": 4, "extra": 1.5, "name": "abcdefghijk", "children": []}""", "4 none 7 []", "name is 11 characters long, more than 8 (made \"none\") | extra is the number 1.5, not a whole number" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Record_IsReadAsDeclared_WithEachBrokenRuleReported(string json, string read, string problems)
    {
        var report = new SchemaReport();
        var value = JsonSalvage.Read(Encoding.UTF8.GetBytes(json), out var fault);
        // The empty path leaves the names in the problems without a prefix, as in "count" or
        // "children[1].count".
        var got = item.Read(value!, "", report)!;

        Assert.Null(fault);
        Assert.Equal(read, $"{got.Count} {got.Name} {got.Extra} [{string.Join(" ", got.Children.Select(c => c.Name))}]");
        Assert.Equal(problems, string.Join(" | ", report.Problems));
        // Only an extra that is present but wrong counts as broken; a missing one also reads as 7
        // but leaves IsBroken false.
        Assert.Equal(problems.Contains("extra is", StringComparison.Ordinal), report.IsBroken("extra"));
    }

    [Fact]
    public void Record_WrittenByItsSchema_ReadsBackTheSame_WithNoProblem()
    {
        // The quote in the name tests escaping, and 9 differs from the derived 7, so a lost extra
        // would show.
        var written = new Item { Count = 2, Name = "x\"y", Extra = 9, Children = [new Item { Name = "c", Count = 1 }] };
        var report = new SchemaReport();
        var back = item.Read(JsonSalvage.Read(item.ToBytes(written), out _)!, "", report)!;

        Assert.True(report.Clean, report.Summary());
        Assert.Equal((2, "x\"y", 9, "c"), (back.Count, back.Name, back.Extra, back.Children.Single().Name));
    }

    /// <summary>
    /// Each proper prefix is tried, from no bytes to all but the last, so a fault is due every
    /// time. A cut that leaves no object to read gives no record, which the checks treat like the
    /// fallback count of 3.
    /// </summary>
    [Fact]
    public void Salvage_OfAFileCutAnywhere_NeverThrows_AndKeepsOnlyWhatEndedBeforeTheCut()
    {
        var whole = Encoding.UTF8.GetBytes("""{"count": 4, "name": "abc", "children": [{"name": "b", "count": 560}]}""");
        for (var cut = 0; cut < whole.Length; cut++)
        {
            var value = JsonSalvage.Read(whole.AsSpan(0, cut), out var fault);
            Assert.NotNull(fault);
            var report = new SchemaReport();
            var got = value is { Kind: SalvagedKind.Object } ? item.Read(value, "", report) : null;

            // "count": 4 read whole once the comma after it is in; before that the cut may have shortened it.
            var countWhole = cut > Encoding.UTF8.GetString(whole).IndexOf(',', StringComparison.Ordinal);
            // The comma is at index 11, so 4 is trusted from a cut of 12 bytes on. A cut of 11
            // ends right after the digit, where 4 could be the start of 40.
            Assert.Equal(countWhole ? 4 : 3, got?.Count ?? 3);
            // 560 is beyond the child's limit of 10, so a child read whole is dropped. Cut to 5 it
            // would pass the range, and this check would catch it.
            Assert.DoesNotContain(got?.Children ?? [], c => c.Count is not 560);
        }
    }

    /// <summary>
    /// 10,000 levels could exhaust the stack of a reader that recursed without a bound. The outer
    /// array is still returned, marked incomplete, with a fault.
    /// </summary>
    [Fact]
    public void Salvage_OfDeepNesting_StopsAtTheDepthBound()
    {
        var deep = new string('[', 10_000) + new string(']', 10_000);
        var value = JsonSalvage.Read(Encoding.UTF8.GetBytes(deep), out var fault);

        Assert.Equal(SalvagedKind.Array, value!.Kind);
        Assert.False(value.Complete);
        Assert.Contains("stops being JSON", fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// A key given twice keeps its first value here, unlike a schema field, which falls back when
    /// the two differ. Speed is lost although 17 looks whole, because the file ends right after it
    /// and more digits may have followed.
    /// </summary>
    public static TheoryData<string, string, string> Preferences => new()
    {
        // preferences.json, the keys kept, what the one warning names
        { """{"Diamond": 560, "Week": "3", "Range": 2}""", "Diamond=560 Range=2", "\"Week\" is a JSON string" },
        { """{"Diamond": 560, "Diamond": 9999999, "Range": 2}""", "Diamond=560 Range=2", "\"Diamond\" is given twice" },
        { """{"Diamond": 560, "Range": 2, "Speed": 17""", "Diamond=560 Range=2", "ends after" },
        { """{"Diamond": 560, "Range": null}""", "Diamond=560", "\"Range\" is null" },
    };

    [Theory]
    [MemberData(nameof(Preferences))]
    public void PreferenceKey_ThatCannotBeUsed_CostsOnlyItself_WithOneWarning_AndTheFileKeptAside(string saved, string kept, string named)
    {
        Directory.CreateDirectory(root);
        var path = Path.Combine(root, PreferenceStore.FileName);
        File.WriteAllText(path, saved);
        using var log = new GameLog(capture: true);

        var store = new PreferenceStore(root, log);

        // Sorted by key, because the order of the snapshot is not what is being tested.
        Assert.Equal(kept, string.Join(" ", store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        Assert.Contains(named, Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllText(Assert.Single(Directory.GetFiles(root, "preferences.corrupt-*.json"))));

        // The kept keys are on disk at once: a kill now loses nothing more.
        Assert.Equal(store.Snapshot(), new PreferenceStore(root, log).Snapshot());
        // The second store shares the log, so a count still at one shows that it found a clean
        // file and had nothing to warn about.
        Assert.Single(log.Entries);
    }
}
