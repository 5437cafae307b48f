namespace Gridiron.Engine.Storage;

/// <summary>The saving rules every file of the data folder follows: whole or not at all, bad files kept aside.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk and
    /// renames it over the file, so a crash leaves the old content or the new, never half of either.
    /// </summary>
    /// <remarks>
    /// A save that is a symbolic link is written through to the file it finally points at, so the link stays
    /// (with <paramref name="throughLinks"/> false a link in the path's place is replaced instead): the temporary
    /// file goes beside that file, where the rename cannot cross file systems. The temporary file is always made
    /// new: whatever stands at its name (a stale one, a link planted there) is removed first, so nothing is ever
    /// written through it. Creates a missing folder. On a storage fault the temporary file is removed and the fault
    /// rethrown.
    /// </remarks>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool throughLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        var target = path;
        var tmp = path + ".tmp";
        try
        {
            target = throughLinks ? FinalTarget(path) : Path.GetFullPath(path);
            tmp = target + ".tmp";

            // A folder removed while the game runs is made again.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>The file a path finally names: itself, or the end of its chain of symbolic links (which may not exist yet).</summary>
    /// <remarks>A chain that loops or runs too deep raises an <see cref="IOException"/>, a storage fault.</remarks>
    public static string FinalTarget(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget is null)
        {
            return full;
        }

        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>
    /// An unused name for setting a bad file aside, "<paramref name="stem"/>.corrupt-yyyyMMddHHmmssfff.json" with
    /// "-2", "-3" ... added when taken: never over an earlier bad file, each is kept for whoever looks into it.
    /// </summary>
    public static string AsideName(string folder, string stem)
    {
        var stamp = $"{stem}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        var aside = Path.Combine(folder, stamp + ".json");
        for (var n = 2; File.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
        {
            aside = Path.Combine(folder, $"{stamp}-{n}.json");
        }

        return aside;
    }

    /// <summary>True for the faults a full, missing, read-only or locked disk raises.</summary>
    public static bool IsStorageFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>A message on one line, for one-line warnings.</summary>
    public static string OneLine(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.ReplaceLineEndings(" ");
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            // Nothing was written, or the folder refuses even this: the next write replaces it.
        }
    }
}
