/*
 * Drives a real preference store in a throw-away folder and checks what is on disk, what a second
 * store opened on the same folder reads back, and what the captured log holds. A typical test
 * prepares the save file, or leaves the folder absent, then constructs the store, calls SetInt and
 * reopens. xUnit builds a new instance per test, so each works under its own root. One test runs a
 * whole GameHost instead and asks the flock program whether the folder's lock is held.
 */
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>
/// The rules every save of the data folder keeps, on the preference store: a file that cannot be read is left alone,
/// a link stays a link, a folder deleted under the game is made again, values that move together are written
/// together, and numbers beyond 32 bits are mended rather than costing the whole save.
/// </summary>
public sealed class SaveRulesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests running at the same time, and leftovers of an aborted run, out of each
    /// other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-save-rules", Guid.NewGuid().ToString("N"));

    public SaveRulesTests() => Directory.CreateDirectory(root);

    /// <summary>
    /// Not created by the constructor, so a test can begin without a data folder or delete it
    /// halfway while root stays in place for Dispose.
    /// </summary>
    private string Folder => Path.Combine(root, "data");

    private string Save => Path.Combine(Folder, PreferenceStore.FileName);

    /// <summary>
    /// Runs after the test method's own using variables are disposed, so the log and the host are
    /// closed before their folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void LockedSave_IsLeftAsItIs_AndTheSessionPlaysOnInMemory_WithOneWarning()
    {
        Seed("{\"Week\": 5, \"Diamond\": 120}");
        // Bytes rather than parsed values, so even a rewrite of the same numbers in another layout
        // would fail the comparison below.
        var before = File.ReadAllBytes(Save);
        using var log = new GameLog(capture: true);

        // Another program holding the file shut: the lock stops reads for root too, where permission bits do not.
        PreferenceStore store;
        // The exclusive handle lives only while the store loads. It is closed before the SetInt
        // calls, so they could reach the file: the test shows that the store settles on memory at
        // load and does not return to the disk later.
        using (new FileStream(Save, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferenceStore(Folder, log);
        }

        store.SetInt("Week", 1);
        store.SetInt("Diamond", 7);

        Assert.Equal(7, store.GetInt("Diamond"));
        Assert.True(store.IsMemoryOnly);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(before, File.ReadAllBytes(Save));
        // A file that cannot be opened is not treated as corrupt, so no copy is put aside.
        Assert.Empty(Directory.GetFiles(Folder, "preferences.corrupt-*"));
        // Covers the load and both SetInt calls: neither adds a warning of its own.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be read", warning.Message, StringComparison.Ordinal);
        Assert.Contains("left as it is", warning.Message, StringComparison.Ordinal);

        // The next start reads the career the locked session could not see.
        Assert.Equal(120, new PreferenceStore(Folder, log).GetInt("Diamond"));
    }

    [Fact]
    public void SymlinkedSave_IsWrittenThroughToItsTarget_AndStaysALink()
    {
        // The target has another folder and another name than the link, so a save that replaced
        // the link with a plain file would leave this file at week 2 and fail below.
        var elsewhere = Path.Combine(root, "synced", "my-career.json");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.WriteAllText(elsewhere, "{\"Week\": 2}");
        Directory.CreateDirectory(Folder);
        File.CreateSymbolicLink(Save, elsewhere);
        using var log = new GameLog(capture: true);

        var store = new PreferenceStore(Folder, log);
        store.SetInt("Week", 3);

        // LinkTarget is null for an ordinary file, so this fails if the save took the link's
        // place.
        Assert.Equal(elsewhere, new FileInfo(Save).LinkTarget);
        Assert.Equal(3, new PreferenceStore(Folder, log).GetInt("Week"));
        Assert.Contains("\"Week\": 3", File.ReadAllText(elsewhere), StringComparison.Ordinal);
        // The link is the only entry: no temporary file or corrupt copy stays beside it.
        Assert.Equal([Save], Directory.GetFileSystemEntries(Folder));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void CorruptSymlinkedSave_IsCopiedAside_AndTheLinkKept()
    {
        var elsewhere = Path.Combine(root, "my-career.json");
        // Cut-off JSON: the file opens but does not parse, which sets this case apart from the
        // locked save.
        File.WriteAllText(elsewhere, "{ half a sa");
        Directory.CreateDirectory(Folder);
        File.CreateSymbolicLink(Save, elsewhere);
        using var log = new GameLog(capture: true);

        var store = new PreferenceStore(Folder, log);
        store.SetInt("Week", 1);

        // Assert.Single hands back the one matching path, so this checks both that there is
        // exactly one copy and that it holds the text from before SetInt wrote through the link.
        Assert.Equal("{ half a sa", File.ReadAllText(Assert.Single(Directory.GetFiles(Folder, "preferences.corrupt-*.json"))));
        Assert.Equal(elsewhere, new FileInfo(Save).LinkTarget);
        Assert.Equal(1, new PreferenceStore(Folder, log).GetInt("Week"));
        // The store reopened just above writes to the same log, so a single entry also shows that
        // the save parses again after the first write.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void DataFolderDeletedWhileRunning_IsMadeAgainWithEveryValue_AndOneWarning()
    {
        using var log = new GameLog(capture: true);
        var store = new PreferenceStore(Folder, log);
        store.SetInt("Week", 4);
        store.SetInt("Diamond", 90);

        Directory.Delete(Folder, recursive: true);
        // The first set finds the folder gone and brings it back; the second finds it in place,
        // which is why one warning is expected for the two.
        store.SetInt("Speed", 1);
        store.SetInt("Range", 2);

        Assert.False(store.IsMemoryOnly);
        // Week and Diamond were on disk only in the deleted folder, so finding them here means the
        // new file was written from all values in memory, not just the one that changed.
        Assert.Equal(
            new Dictionary<string, int> { ["Diamond"] = 90, ["Range"] = 2, ["Speed"] = 1, ["Week"] = 4 },
            new PreferenceStore(Folder, log).Snapshot());
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("was removed while the game ran", warning.Message, StringComparison.Ordinal);
    }

    [FlockFact]
    public void DataFolderDeletedWhileRunning_IsHeldAgainByTheGame_SoASecondCopyIsStillRefused()
    {
        var lockFile = Path.Combine(Folder, DataFolderLock.FileName);
        using var host = new GameHost(new GameHostOptions { DataDirectory = Folder, LockDataDirectory = true, CaptureLog = true });
        // Checks the starting point first: without it, the last assertion could not tell a lock
        // taken again from a probe that answers true regardless.
        Assert.True(HeldByAnotherProcess(lockFile));

        // On Unix this removes the lock file's name, while a handle already open keeps its lock on
        // the nameless file. A lock file made later at the same path is a different file and needs
        // a lock of its own.
        Directory.Delete(Folder, recursive: true);
        host.Prefs.SetInt("Week", 2);

        Assert.True(HeldByAnotherProcess(lockFile), "the folder made again is not held: a second copy could start on it");
    }

    // Another process asks for the lock without waiting: flock exits 99 when a holder has it.
    private static bool HeldByAnotherProcess(string lockFile)
    {
        // Has to come before the probe, because flock creates a missing file and would then lock
        // it itself. No file means nobody holds it.
        if (!File.Exists(lockFile))
        {
            return false;
        }

        // The command "true" ends at once, so a probe that does get the lock gives it back
        // immediately. Any exit code other than 99 counts as not held.
        using var p = System.Diagnostics.Process.Start("/usr/bin/flock", ["-n", "-E", "99", lockFile, "true"]);
        p.WaitForExit();
        return p.ExitCode == 99;
    }

    [Fact]
    public void Batch_WritesEveryValueInOneWrite_AtTheEndOfTheOutermostScope()
    {
        using var log = new GameLog(capture: true);
        var store = new PreferenceStore(Folder, log);
        using (store.Batch())
        {
            store.SetInt("Diamond", 30);
            using (store.Batch())
            {
                store.SetInt("PaidMatch", 1);
            }

            // The inner scope has already been disposed here, so this shows that only the end of
            // the outer one writes.
            Assert.Equal(0, store.WriteCount);
            Assert.False(File.Exists(Save));
        }

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(
            new Dictionary<string, int> { ["Diamond"] = 30, ["PaidMatch"] = 1 },
            new PreferenceStore(Folder, log).Snapshot());
    }

    [Fact]
    public void NumbersBeyond32Bits_AreBroughtToTheNearestThatFits_WithOneWarning_AndTheRestKept()
    {
        // 99999999999 lies above 2147483647 and becomes int.MaxValue, -5000000000 lies below
        // -2147483648 and becomes int.MinValue, and 4 fits and stays.
        Seed("{\"Diamond\": 99999999999, \"Range\": -5000000000, \"Week\": 4}");
        using var log = new GameLog(capture: true);

        var store = new PreferenceStore(Folder, log);

        Assert.Equal((int.MaxValue, int.MinValue, 4), (store.GetInt("Diamond"), store.GetInt("Range"), store.GetInt("Week")));
        // Two numbers were changed, yet they share one log entry.
        var warning = Assert.Single(log.Entries);
        Assert.Contains("Diamond 99999999999 to 2147483647", warning.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Folder, "preferences.corrupt-*"));
    }

    /// <summary>
    /// Writes the file directly, without a store, so a test can start from content that SetInt
    /// could not produce, such as numbers too large for an int.
    /// </summary>
    private void Seed(string json)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Save, json);
    }
}

/// <summary>Runs where flock(1) can ask, from another process, whether a file is locked.</summary>
public sealed class FlockFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xUnit report the test as skipped, with this reason, instead of failing it
    /// where the program is absent.
    /// </summary>
    public FlockFactAttribute()
    {
        if (!File.Exists("/usr/bin/flock"))
        {
            Skip = "flock(1) tells from another process whether the data folder is held, and this machine has none";
        }
    }
}
