namespace Gridiron.Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive operating-system lock on "gridiron.lock" in the folder, held while the
/// game runs, so a second copy started on the same folder cannot overwrite the first one's progress.
/// </summary>
/// <remarks>
/// The lock belongs to the open file, so the operating system lets go of it when the process ends in any way, a
/// crash or a kill included: no stale lock is ever left behind, and the file itself may stay. On Linux and macOS it is
/// the advisory lock .NET takes on a file opened for no sharing (so it binds .NET programs and others that ask for
/// it, and not at all when DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set); on Windows it is the file's share mode. A
/// folder removed while the game runs takes the lock file with it; the save that makes the folder again has the host
/// take the lock again (<see cref="TakeAgain"/>).
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    // Kept name: a second copy, of this version or another, is refused by it.
    public const string FileName = "gridiron.lock";

    private FileStream stream;

    private DataFolderLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another process holds it, and
    /// <see cref="DataFolderLockException"/> when the lock file is there but cannot be opened for locking (a folder
    /// in its place, or a file another account left and this one may not open): no copy then runs unprotected.
    /// Returns null only when the folder cannot be made at all, for then no save can be written either and each
    /// says so itself.
    /// </summary>
    /// <remarks>
    /// A symbolic link in the lock's place is replaced by a file of the game's own: the lock is never taken
    /// through a link, which could create or hold a file anywhere. A lock file this account may read but not
    /// write (another account's) is locked read-only, which the operating system's lock allows.
    /// </remarks>
    public static DataFolderLock? Acquire(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            return null;
        }

        try
        {
            ReplaceLink(path);
            return new DataFolderLock(path, Open(path));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw DataFolderInUseException.For(folder, e);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                // Nothing to lock and no file can be made: the folder is read-only, and so are its saves.
                return null;
            }

            try
            {
                return new DataFolderLock(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException held) when (HeldElsewhere(held))
            {
                throw DataFolderInUseException.For(folder, held);
            }
            catch (Exception readOnly) when (AtomicFile.IsStorageFault(readOnly))
            {
                throw DataFolderLockException.For(path, e);
            }
        }
    }

    /// <summary>
    /// Takes the lock again on a new lock file when the old one went with its folder (the folder was removed and a
    /// save made it again), so a second copy still finds the folder held. False when it could not be taken: another
    /// copy took the emptied folder meanwhile, or the folder cannot hold a lock.
    /// </summary>
    public bool TakeAgain()
    {
        if (File.Exists(Path))
        {
            return true;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            ReplaceLink(Path);
            var renewed = Open(Path);
            stream.Dispose();
            stream = renewed;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the lock.</summary>
    public void Dispose() => stream.Dispose();

    // Opened for no sharing: that is the lock.
    private static FileStream Open(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    // A link in the lock's place, dangling or not, is removed (the link, not what it names).
    private static void ReplaceLink(string path)
    {
        if (new FileInfo(path).LinkTarget is not null)
        {
            File.Delete(path);
        }
    }

    // EWOULDBLOCK from the lock on Linux and macOS; a sharing or lock violation on Windows.
    private static bool HeldElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);
}

/// <summary>Another copy of the game holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    /// <summary>Creates an empty error.</summary>
    public DataFolderInUseException()
    {
    }

    /// <summary>Creates the error with a message.</summary>
    public DataFolderInUseException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a message and its cause.</summary>
    public DataFolderInUseException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The error for a folder, saying what to do about it.</summary>
    public static DataFolderInUseException For(string folder, Exception inner) =>
        new($"Another copy of Gridiron is already running with the data folder {folder}. Close it first, or start this one with another --data-dir.", inner);
}

/// <summary>The data folder's lock file is there but cannot be opened for locking.</summary>
public sealed class DataFolderLockException : IOException
{
    /// <summary>Creates an empty error.</summary>
    public DataFolderLockException()
    {
    }

    /// <summary>Creates the error with a message.</summary>
    public DataFolderLockException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a message and its cause.</summary>
    public DataFolderLockException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>The error for a lock file, saying what to do about it.</summary>
    public static DataFolderLockException For(string path, Exception inner) =>
        new($"The lock file {path} cannot be opened for locking ({AtomicFile.OneLine(inner.Message)}), so Gridiron could not keep a second copy from overwriting this one's progress. If no other copy is running, remove it (or give it back to this account) and start again, or start with another --data-dir.", inner);
}
