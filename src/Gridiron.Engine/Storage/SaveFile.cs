using Gridiron.Engine.Logging;

namespace Gridiron.Engine.Storage;

/// <summary>What reading a save found.</summary>
public enum SaveReadOutcome
{
    /// <summary>No file: a first start, the defaults apply.</summary>
    Missing,

    /// <summary>The bytes were read; the caller parses them and calls <see cref="SaveFile.SetAside"/> if they are bad.</summary>
    Read,

    /// <summary>
    /// A file is there but could not be read (permissions, another program's lock): it is left as it is, nothing is
    /// written over it this session, and the game plays on from the defaults.
    /// </summary>
    Unreadable,
}

/// <summary>
/// One file of the data folder and the rules every save keeps: written whole or not at all, a file that fails to
/// parse set aside (never deleted), a file that cannot be read left alone, and a folder that refuses a write never
/// stopping the game.
/// </summary>
/// <remarks>
/// Unreadable is not corrupt: only bytes that were read and failed to parse are set aside. A save that cannot be
/// read at all may be whole and good (a backup tool holding it, a permission mended later), so the session's values
/// live in memory only and the file is never replaced. A write that fails (full disk, read-only or vanished folder)
/// keeps the last good file, warns once, and is tried again at every later write; the first that succeeds says so.
/// A data folder deleted while the game runs is made again, with a warning. A save that is a symbolic link is
/// written through to its target, so the link stays.
/// </remarks>
public sealed class SaveFile
{
    private readonly GameLog log;
    private readonly string title;
    private readonly string fallback;
    private bool failing;
    private bool folderSeen;
    private readonly Action? folderRemade;

    /// <summary>Describes one save file.</summary>
    /// <param name="path">The file.</param>
    /// <param name="title">What it holds, as the warnings name it: "preferences", "settings", "league results".</param>
    /// <param name="fallback">What the game does without it, ending the warnings: "the game starts from defaults".</param>
    /// <param name="log">Where the warnings go.</param>
    /// <param name="folderRemade">Called after a write made the data folder again (the host takes its lock again).</param>
    public SaveFile(string path, string title, string fallback, GameLog log, Action? folderRemade = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(fallback);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        this.title = title;
        this.fallback = fallback;
        this.log = log;
        this.folderRemade = folderRemade;
    }

    /// <summary>The file.</summary>
    public string Path { get; }

    /// <summary>True when the file could not be read at the start: this session writes nothing to it.</summary>
    public bool IsSessionOnly { get; private set; }

    /// <summary>True while the values live in memory only: the file was unreadable, or the last write failed.</summary>
    public bool IsMemoryOnly => IsSessionOnly || failing;

    /// <summary>How many times the file has been written.</summary>
    public int WriteCount { get; private set; }

    private string Folder => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;

    /// <summary>Reads the file's bytes; warns itself when the file is there but cannot be read.</summary>
    public SaveReadOutcome Read(out byte[] bytes)
    {
        bytes = [];
        folderSeen |= Directory.Exists(Folder);

        // A folder standing where the file should be holds no save to protect: the writes report it.
        if (!File.Exists(Path))
        {
            return SaveReadOutcome.Missing;
        }

        try
        {
            bytes = File.ReadAllBytes(Path);
            return SaveReadOutcome.Read;
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            IsSessionOnly = true;
            log.Warning($"The {title} file {Path} is there but cannot be read ({AtomicFile.OneLine(e.Message)}); it is left as it is and nothing is saved over it this session: {fallback}.");
            return SaveReadOutcome.Unreadable;
        }
    }

    /// <summary>
    /// Leaves a file that was read but must not be replaced (a newer game's format) as it is: nothing is written to it
    /// this session, with a warning giving <paramref name="reason"/>.
    /// </summary>
    public void KeepForSession(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        IsSessionOnly = true;
        log.Warning($"The {title} file {Path} is left as it is and nothing is saved over it this session ({AtomicFile.OneLine(reason)}): {fallback}.");
    }

    /// <summary>
    /// Keeps bytes that were read but failed to parse beside the file, under a name no other bad file has, with a
    /// warning; the next write starts a fresh file.
    /// </summary>
    public void SetAside(ReadOnlySpan<byte> bytes, string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        var aside = AtomicFile.AsideName(Folder, System.IO.Path.GetFileNameWithoutExtension(Path));
        try
        {
            // A link stays a link: its bad bytes are copied aside and the next write goes through to its target.
            if (new FileInfo(Path).LinkTarget is not null)
            {
                AtomicFile.Write(aside, bytes, throughLinks: false);
            }
            else
            {
                File.Move(Path, aside);
            }

            log.Warning($"The {title} file {Path} could not be read ({AtomicFile.OneLine(reason)}); it was set aside as {aside} and {fallback}.");
        }
        catch (Exception moveError) when (AtomicFile.IsStorageFault(moveError))
        {
            log.Warning($"The {title} file {Path} could not be read ({AtomicFile.OneLine(reason)}) nor set aside ({AtomicFile.OneLine(moveError.Message)}); {fallback}.");
        }
    }

    /// <summary>
    /// Keeps a copy of bytes that broke the file's rules beside it, under a name no other bad file has, before the
    /// mended file is written over them; returns the copy's path, or null when the folder refused it (the caller's
    /// warning says so).
    /// </summary>
    public string? CopyAside(ReadOnlySpan<byte> bytes)
    {
        var aside = AtomicFile.AsideName(Folder, System.IO.Path.GetFileNameWithoutExtension(Path));
        try
        {
            AtomicFile.Write(aside, bytes, throughLinks: false);
            return aside;
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            return null;
        }
    }

    /// <summary>Writes the file whole; false when it was not written (the reason was logged once).</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        if (IsSessionOnly)
        {
            return false;
        }

        var folder = Folder;
        var folderGone = folderSeen && !Directory.Exists(folder);
        try
        {
            AtomicFile.Write(Path, bytes);
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            if (!failing)
            {
                failing = true;
                log.Warning($"The {title} cannot be saved to {Path} ({AtomicFile.OneLine(e.Message)}); they are kept for this session only.");
            }

            return false;
        }

        if (folderGone)
        {
            log.Warning($"The data folder {folder} was removed while the game ran; it was made again to save the {title}.");
            folderRemade?.Invoke();
        }

        folderSeen = true;
        if (failing)
        {
            failing = false;
            log.Info($"The {title} are saved again to {Path}.");
        }

        WriteCount++;
        return true;
    }
}
