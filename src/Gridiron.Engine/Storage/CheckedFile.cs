using Gridiron.Engine.Logging;

namespace Gridiron.Engine.Storage;

/// <summary>
/// A small save read and written through its <see cref="RecordSchema{T}"/>, with the rules every save keeps
/// (<see cref="SaveFile"/>): a file read as far as it is sound, what broke a rule mended with one warning naming the
/// fields and a copy of the file kept beside it, a file with nothing sound set aside, one that cannot be read left
/// alone.
/// </summary>
/// <typeparam name="T">The file's top record.</typeparam>
public sealed class CheckedFile<T>
    where T : class, new()
{
    private readonly RecordSchema<T> schema;
    private readonly GameLog log;
    private readonly string title;

    /// <summary>Describes the file; <paramref name="title"/> and <paramref name="fallback"/> word its warnings as <see cref="SaveFile"/>'s.</summary>
    public CheckedFile(string path, string title, string fallback, RecordSchema<T> schema, GameLog log, Action? folderRemade = null)
    {
        this.schema = schema ?? throw new ArgumentNullException(nameof(schema));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.title = title ?? throw new ArgumentNullException(nameof(title));
        File = new SaveFile(path, title, fallback, log, folderRemade);
    }

    /// <summary>The file's save rules.</summary>
    public SaveFile File { get; }

    /// <summary>The file.</summary>
    public string Path => File.Path;

    /// <summary>
    /// Reads the file: null when there is none, it cannot be read, or nothing of it is sound (it is then set aside).
    /// A record that broke rules but is sound is returned mended; <paramref name="report"/> lists what was wrong,
    /// the warning names it, and with <paramref name="rewrite"/> the mended record is written back at once.
    /// </summary>
    public T? Read(out SchemaReport report, bool rewrite = true)
    {
        report = new SchemaReport();
        if (File.Read(out var bytes) != SaveReadOutcome.Read)
        {
            return null;
        }

        var value = Parse(bytes, report);
        if (value is null)
        {
            File.SetAside(bytes, report.Summary());
            return null;
        }

        if (!report.Clean)
        {
            var aside = File.CopyAside(bytes);
            var kept = aside is null ? "no copy of it could be set aside" : $"a copy of it was set aside as {aside}";
            log.Warning($"The {title} file {File.Path} broke its rules: {report.Summary()}. {char.ToUpperInvariant(kept[0])}{kept[1..]} and what was sound was kept.");
            if (rewrite)
            {
                Write(value);
            }
        }

        return value;
    }

    /// <summary>The record that <paramref name="bytes"/> hold as far as they are sound, or null; every problem goes to <paramref name="report"/>.</summary>
    public T? Parse(ReadOnlySpan<byte> bytes, SchemaReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var root = JsonSalvage.Read(bytes, out var fault);
        if (fault is not null)
        {
            report.Add("", fault);
        }

        if (root is null)
        {
            return null;
        }

        return schema.Read(root, "", report);
    }

    /// <summary>Writes the record whole; false when it was not written (the reason was logged once).</summary>
    public bool Write(T value) => File.Write(schema.ToBytes(value));

    /// <summary>Removes the file; false when it is still there (the folder refused).</summary>
    public bool Delete()
    {
        try
        {
            System.IO.File.Delete(File.Path);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsStorageFault(e))
        {
            log.Warning($"The {title} file {File.Path} could not be removed ({AtomicFile.OneLine(e.Message)}).");
            return false;
        }
    }
}
