/*
 * Drives PreferenceStore through folders it cannot write and saves it cannot parse, checking both
 * the values it still serves and what it logs. Each test works below a root folder of its own,
 * which the constructor creates and Dispose deletes. Block makes a folder unwritable by its layout
 * on disk and hands back the action that undoes it, so a test can fail writes first and let them
 * succeed later.
 */
using System.Text;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>Saves the game cannot read and folders it cannot write: the game goes on from what it has.</summary>
public sealed class PreferenceStoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case an empty
    /// folder that no other case shares.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-store-faults", Guid.NewGuid().ToString("N"));

    public PreferenceStoreFaultTests() => Directory.CreateDirectory(root);

    /// <summary>Ways to make a data folder the store cannot write, even for root.</summary>
    public static TheoryData<string> Blockers => new() { "folder under a file", "store name taken by a folder" };

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [MemberData(nameof(Blockers))]
    public void UnwritableFolder_KeepsValuesForTheSession_AndWarnsOnce(string blocker)
    {
        var folder = Block(blocker, out _);
        using var host = new GameHost(new GameHostOptions { DataDirectory = folder, CaptureLog = true, LogToFile = true });

        // Twenty rounds of failing writes show that the warning is not repeated; the last round
        // leaves Week at 19 and Diamond at 190.
        for (var i = 0; i < 20; i++)
        {
            host.Prefs.SetInt("Week", i);
            host.Prefs.SetInt("Diamond", 10 * i);
            host.RunFrame(1f / 60f);
        }

        host.Prefs.DeleteKey("Diamond");
        Assert.Equal(19, host.Prefs.GetInt("Week"));
        Assert.False(host.Prefs.HasKey("Diamond"));
        Assert.True(host.Prefs.IsMemoryOnly);
        // Only writes that reached the disk may count, and here none could.
        Assert.Equal(0, host.Prefs.WriteCount);
        // The log file in the same folder may fail too; it says so in a warning of its own.
        var warning = Assert.Single(host.Log.Entries, e => e.Level != LogLevel.Info && !e.Message.StartsWith("The log file ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("kept for this session only", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void UnwritableFolder_SavesEverythingHeld_OnceItCanBeWrittenAgain(string blocker)
    {
        var folder = Block(blocker, out var unblock);
        using var log = new GameLog(capture: true);
        var store = new PreferenceStore(folder, log);
        // Both writes fail while the folder is blocked, so the two values exist only in memory
        // until the write after unblock.
        store.SetInt("Week", 4);
        store.SetInt("Season", 2);

        unblock();
        store.SetInt("Diamond", 90);

        Assert.False(store.IsMemoryOnly);
        var reopened = new PreferenceStore(folder, log).Snapshot();
        // Setting Diamond alone must bring Season and Week to disk with it, which a second store
        // proves by reading the file afresh.
        Assert.Equal(new Dictionary<string, int> { ["Diamond"] = 90, ["Season"] = 2, ["Week"] = 4 }, reopened);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("binary")]
    [InlineData("array")]
    [InlineData("nested")]
    public void UnreadableSave_IsSetAsideAsIs_AndTheNextWriteStartsAFreshFile(string kind)
    {
        var folder = Path.Combine(root, "data");
        using var log = new GameLog(capture: true);
        // The same log serves this store and the later ones, so the single entry asserted below
        // covers good writes, the bad load and the final reopening together.
        var good = new PreferenceStore(folder, log);
        good.SetInt("Week", 5);
        good.SetInt("Diamond", 120);
        var path = Path.Combine(folder, PreferenceStore.FileName);
        var whole = File.ReadAllBytes(path);
        // The array and nested cases are valid JSON of the wrong shape, so successful parsing
        // alone must not make a save acceptable. The truncated case cuts a real save in half.
        byte[] bad = kind switch
        {
            "truncated" => whole[..(whole.Length / 2)],
            "empty" => [],
            "binary" => [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0xC3, 0x28, 0x0A],
            "array" => Encoding.UTF8.GetBytes("[5, 120]"),
            _ => Encoding.UTF8.GetBytes("{\"Week\": {\"value\": 5}}"),
        };
        File.WriteAllBytes(path, bad);

        var store = new PreferenceStore(folder, log);

        Assert.Empty(store.Snapshot());
        Assert.Single(log.Entries);
        // The set-aside file must hold the bad bytes unchanged, so nothing of the player's save is
        // lost.
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "preferences.corrupt-*.json"))));
        store.SetInt("Week", 1);
        Assert.Equal(1, new PreferenceStore(folder, log).GetInt("Week"));
        Assert.Single(log.Entries);
    }

    // A data folder the store cannot write, and the action that frees it.
    private string Block(string blocker, out Action unblock)
    {
        if (blocker == "folder under a file")
        {
            // A directory cannot be created beneath a regular file, whatever the user's rights.
            // After unblock neither folder of the returned path exists, so the store has to create
            // both.
            var file = Path.Combine(root, "not-a-folder");
            File.WriteAllText(file, "x");
            unblock = () => File.Delete(file);
            return Path.Combine(file, "data");
        }

        var folder = Path.Combine(root, "data");
        var taken = Path.Combine(folder, PreferenceStore.FileName);
        // A directory standing at the save file's own path stops a file from taking that name. The
        // delete in unblock is not recursive, so it works only while that directory is empty.
        Directory.CreateDirectory(taken);
        unblock = () => Directory.Delete(taken);
        return folder;
    }
}
