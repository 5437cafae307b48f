/*
 * Puts a folder or a symbolic link where DataFolderLock and PreferenceStore expect their own
 * files, then checks what they leave on disk. Each test works in a data folder under a root of its
 * own, with link targets beside that folder, so a write that followed a link would show up in the
 * target.
 */
using Gridiron.Engine.Logging;
using Gridiron.Engine.Storage;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>
/// What stands in the data folder in place of the game's own files: the lock is never skipped nor taken through
/// a link, and a link planted where a temporary file goes is never written through.
/// </summary>
public sealed class DataFolderLinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own root, and Dispose
    /// removes it with the links inside.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-link-tests", Guid.NewGuid().ToString("N"));

    public DataFolderLinkTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void LockFileThatIsAFolder_StopsTheGame_NamingTheFileAndWhatToDo()
    {
        var folder = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(folder, DataFolderLock.FileName));

        var e = Assert.Throws<DataFolderLockException>(() => DataFolderLock.Acquire(folder));

        Assert.Contains(Path.Combine(folder, DataFolderLock.FileName), e.Message, StringComparison.Ordinal);
        Assert.Contains("remove it", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LockFileThatIsALink_IsReplaced_TheTargetUntouched_AndTheLockHeld(bool targetExists)
    {
        var folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(root, "elsewhere.txt");
        if (targetExists)
        {
            File.WriteAllText(target, "someone else's");
        }

        var lockPath = Path.Combine(folder, DataFolderLock.FileName);
        // The link can be made without its target, so the false case leaves it dangling; opening
        // through it could then create elsewhere.txt.
        File.CreateSymbolicLink(lockPath, target);

        using var held = DataFolderLock.Acquire(folder);

        Assert.NotNull(held);
        Assert.Null(new FileInfo(lockPath).LinkTarget);
        // Null stands for no file at all: a missing target must still be missing.
        Assert.Equal(targetExists ? "someone else's" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        // The first lock must still be held here, which shows that the replacement file really
        // locks.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
    }

    [Fact]
    public void LinkPlantedAsTheTemporaryFile_IsNeverWrittenThrough()
    {
        var folder = Path.Combine(root, "data");
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The name must match the temporary file the store writes, or the link is never met.
        File.CreateSymbolicLink(Path.Combine(folder, PreferenceStore.FileName + ".tmp"), victim);
        using var log = new GameLog(capture: true);

        new PreferenceStore(folder, log).SetInt("Diamond", 7);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Renaming the link into place would spare the victim for now but leave the preferences
        // pointing at it.
        Assert.Null(new FileInfo(Path.Combine(folder, PreferenceStore.FileName)).LinkTarget);
        // A second store has to read the value from disk, not from the first one's memory.
        Assert.Equal(7, new PreferenceStore(folder, log).GetInt("Diamond"));
        Assert.False(Path.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));
    }
}
