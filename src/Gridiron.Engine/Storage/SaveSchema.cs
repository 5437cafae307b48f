using System.Globalization;
using System.Text.Json;

namespace Gridiron.Engine.Storage;

/// <summary>How a field that breaks its rule is mended when a save is read.</summary>
public enum Repair
{
    /// <summary>A number beyond its bounds becomes the nearer bound; a value of the wrong kind, or none, the fallback.</summary>
    Clamp,

    /// <summary>Anything wrong takes the fallback.</summary>
    Fallback,

    /// <summary>
    /// Anything wrong makes the record holding the field unsound: a list leaves the record out, a record that may be
    /// none becomes none, and a file's top record is rebuilt by its owner.
    /// </summary>
    DropRecord,

    /// <summary>Anything wrong leaves the fallback and marks the field, for its owner to work out from elsewhere.</summary>
    Derive,
}

/// <summary>What reading a save against its schema found wrong, field by field, in the words of one warning.</summary>
public sealed class SchemaReport
{
    private readonly List<string> problems = [];
    private readonly HashSet<string> broken = new(StringComparer.Ordinal);

    /// <summary>Each rule broken, "week is 99, more than 8", in file order.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>True when nothing was wrong.</summary>
    public bool Clean => problems.Count == 0;

    /// <summary>True when the field at <paramref name="path"/> ("week", "pending") was left for its owner to work out.</summary>
    public bool IsBroken(string path) => broken.Contains(path);

    /// <summary>Records a rule broken (and, with <paramref name="mark"/>, the field as broken) that the schema's owner found.</summary>
    public void Add(string path, string what, bool mark = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(what);
        problems.Add(path.Length == 0 ? what : path + " " + what);
        if (mark)
        {
            broken.Add(path);
        }
    }

    /// <summary>Marks the field at <paramref name="path"/> as broken, its problems being reported already.</summary>
    public void Mark(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        broken.Add(path);
    }

    /// <summary>The problems as one clause for a warning: the first few, then how many more.</summary>
    public string Summary(int shown = 6)
    {
        if (problems.Count <= shown)
        {
            return string.Join("; ", problems);
        }

        return string.Join("; ", problems.Take(shown)) + string.Create(CultureInfo.InvariantCulture, $"; and {problems.Count - shown} more");
    }
}

/// <summary>
/// One record of a save, declared field by field: each field's name in the file, its kind, its bounds and how it is
/// mended. The declaration reads the record (never throwing, whatever the bytes held) and writes it, so a field is
/// declared in one place only.
/// </summary>
/// <remarks>
/// Reading works on a <see cref="SalvagedValue"/>, so a file cut short keeps the fields that ended before the cut. A
/// field the file lacks is a broken rule unless it is declared optional (a field newer than the file, which takes its
/// fallback without a word). A name the record does not declare, a name given twice and a null in a list are broken
/// rules too: this game writes none of them.
/// </remarks>
/// <typeparam name="T">The record's type.</typeparam>
public sealed class RecordSchema<T>
    where T : class, new()
{
    private readonly List<Field> fields = [];

    /// <summary>Starts a record's declaration; <paramref name="what"/> names it in warnings ("a fixture").</summary>
    public RecordSchema(string what)
    {
        ArgumentNullException.ThrowIfNull(what);
        What = what;
    }

    /// <summary>What a record is, as warnings name it.</summary>
    public string What { get; }

    /// <summary>The declared fields' names, in file order.</summary>
    public IEnumerable<string> FieldNames => fields.Select(static f => f.Name);

    /// <summary>A 32-bit whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public RecordSchema<T> Int(string name, Func<T, int> get, Action<T, int> set, int min, int max, Repair repair = Repair.Clamp, int fallback = 0, bool optional = false)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        fields.Add(new Field(name, repair, optional)
        {
            Read = (target, v, path, report) =>
            {
                if (v is null || !v.TryGetWhole(out var n))
                {
                    var what = v is null ? "is missing" : v.Kind == SalvagedKind.Number && !v.Complete ? "is cut short" : $"is {v.Describe()}, not a whole number";
                    return Broken(report, path, what, repair, () => set(target, fallback), fallback.ToString(CultureInfo.InvariantCulture));
                }

                if (n >= min && n <= max)
                {
                    set(target, (int)n);
                    return true;
                }

                var bound = n < min ? min : max;
                var beyond = n < min
                    ? string.Create(CultureInfo.InvariantCulture, $"is {v.Text}, less than {min}")
                    : string.Create(CultureInfo.InvariantCulture, $"is {v.Text}, more than {max}");
                if (repair == Repair.Clamp)
                {
                    set(target, bound);
                    report.Add(path, string.Create(CultureInfo.InvariantCulture, $"{beyond} (made {bound})"));
                    return true;
                }

                return Broken(report, path, beyond, repair, () => set(target, fallback), fallback.ToString(CultureInfo.InvariantCulture));
            },
            Write = (w, source) => w.WriteNumber(name, get(source)),
        });
        return this;
    }

    /// <summary>
    /// A number from <paramref name="min"/> to <paramref name="max"/>, kept to the last bit: it is written in the shortest
    /// form that reads back as the same value.
    /// </summary>
    public RecordSchema<T> Double(string name, Func<T, double> get, Action<T, double> set, double min, double max, Repair repair = Repair.Clamp, double fallback = 0, bool optional = false)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        fields.Add(new Field(name, repair, optional)
        {
            Read = (target, v, path, report) =>
            {
                var fallbackText = fallback.ToString("R", CultureInfo.InvariantCulture);
                if (v is not { Kind: SalvagedKind.Number, Complete: true, Text: { } text }
                    || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d))
                {
                    var what = v is null ? "is missing" : v.Kind == SalvagedKind.Number && !v.Complete ? "is cut short" : $"is {v.Describe()}, not a number";
                    return Broken(report, path, what, repair, () => set(target, fallback), fallbackText);
                }

                if (d >= min && d <= max)
                {
                    set(target, d);
                    return true;
                }

                var bound = d < min ? min : max;
                var beyond = string.Create(CultureInfo.InvariantCulture, $"is {text}, {(d < min ? "less" : "more")} than {(d < min ? min : max):R}");
                if (repair == Repair.Clamp)
                {
                    set(target, bound);
                    report.Add(path, string.Create(CultureInfo.InvariantCulture, $"{beyond} (made {bound:R})"));
                    return true;
                }

                return Broken(report, path, beyond, repair, () => set(target, fallback), fallbackText);
            },
            Write = (w, source) => w.WriteNumber(name, get(source)),
        });
        return this;
    }

    /// <summary>true or false.</summary>
    public RecordSchema<T> Bool(string name, Func<T, bool> get, Action<T, bool> set, Repair repair = Repair.Fallback, bool fallback = false, bool optional = false)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        fields.Add(new Field(name, repair, optional)
        {
            Read = (target, v, path, report) =>
            {
                if (v is { Kind: SalvagedKind.True or SalvagedKind.False })
                {
                    set(target, v.Kind == SalvagedKind.True);
                    return true;
                }

                return Broken(report, path, v is null ? "is missing" : $"is {v.Describe()}, not true or false", repair, () => set(target, fallback), fallback ? "true" : "false");
            },
            Write = (w, source) => w.WriteBoolean(name, get(source)),
        });
        return this;
    }

    /// <summary>A string of at most <paramref name="maxLength"/> characters, never null.</summary>
    public RecordSchema<T> Text(string name, Func<T, string> get, Action<T, string> set, int maxLength, Repair repair = Repair.DropRecord, string fallback = "", bool optional = false)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        fields.Add(new Field(name, repair, optional)
        {
            Read = (target, v, path, report) =>
            {
                if (v is { Kind: SalvagedKind.String, Text: { } s } && s.Length <= maxLength)
                {
                    set(target, s);
                    return true;
                }

                var what = v is null ? "is missing"
                    : v.Kind == SalvagedKind.String ? string.Create(CultureInfo.InvariantCulture, $"is {v.Text!.Length} characters long, more than {maxLength}")
                    : $"is {v.Describe()}, not a string";
                return Broken(report, path, what, repair, () => set(target, fallback), "\"" + fallback + "\"");
            },
            Write = (w, source) => w.WriteString(name, get(source)),
        });
        return this;
    }

    /// <summary>A record of its own, or none when <paramref name="nullable"/>.</summary>
    public RecordSchema<T> Record<TRecord>(string name, Func<T, TRecord?> get, Action<T, TRecord?> set, RecordSchema<TRecord> schema, bool nullable, Repair repair = Repair.Derive, bool optional = false)
        where TRecord : class, new()
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(schema);
        fields.Add(new Field(name, repair, optional)
        {
            Read = (target, v, path, report) =>
            {
                if (v is { Kind: SalvagedKind.Null } && nullable)
                {
                    set(target, null);
                    return true;
                }

                if (v is null or { Kind: SalvagedKind.Null })
                {
                    return Broken(report, path, v is null ? "is missing" : "is null", repair, () => set(target, null), "none");
                }

                var record = schema.Read(v, path, report);
                if (record is not null)
                {
                    set(target, record);
                    return true;
                }

                // The record's own problems are in the report already.
                return Broken(report, path, null, repair, () => set(target, null), "none");
            },
            Write = (w, source) =>
            {
                w.WritePropertyName(name);
                if (get(source) is { } record)
                {
                    schema.Write(w, record);
                }
                else
                {
                    w.WriteNullValue();
                }
            },
        });
        return this;
    }

    /// <summary>
    /// A list of records, at most <paramref name="maxCount"/>: a null or unsound entry is left out, entries beyond
    /// the bound are dropped. A list that is missing or not a list is empty, mended by <paramref name="repair"/>.
    /// With <paramref name="entryPerLine"/> each entry is written on one line of its own (a long list of small records
    /// reads as a table and takes half the room); reading is the same either way.
    /// </summary>
    public RecordSchema<T> List<TItem>(string name, Func<T, List<TItem>> get, Action<T, List<TItem>> set, RecordSchema<TItem> item, int maxCount, Repair repair = Repair.Derive, bool optional = false, bool entryPerLine = false)
        where TItem : class, new()
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ArgumentNullException.ThrowIfNull(item);
        fields.Add(new Field(name, repair, optional)
        {
            Read = (target, v, path, report) =>
            {
                if (v is not { Kind: SalvagedKind.Array })
                {
                    return Broken(report, path, v is null ? "is missing" : $"is {v.Describe()}, not a list", repair, () => set(target, []), "empty");
                }

                var list = new List<TItem>(Math.Min(v.Items.Count, maxCount));
                var sound = true;
                for (var i = 0; i < v.Items.Count; i++)
                {
                    var itemPath = string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]");
                    if (list.Count == maxCount)
                    {
                        report.Add(path, string.Create(CultureInfo.InvariantCulture, $"holds {v.Items.Count} entries, more than {maxCount} (the rest left out)"));
                        sound = false;
                        break;
                    }

                    if (v.Items[i].Kind == SalvagedKind.Null)
                    {
                        report.Add(itemPath, "is null (left out)");
                        sound = false;
                        continue;
                    }

                    if (item.Read(v.Items[i], itemPath, report) is { } entry)
                    {
                        list.Add(entry);
                    }
                    else
                    {
                        sound = false;
                    }
                }

                set(target, list);
                if (!sound && repair == Repair.Derive)
                {
                    report.Mark(path);
                }

                return sound || repair != Repair.DropRecord;
            },
            Write = (w, source) =>
            {
                w.WritePropertyName(name);
                w.WriteStartArray();
                foreach (var entry in get(source))
                {
                    if (entryPerLine && w.Options.Indented)
                    {
                        item.WriteLine(w, entry);
                    }
                    else
                    {
                        item.Write(w, entry);
                    }
                }

                w.WriteEndArray();
            },
        });
        return this;
    }

    /// <summary>
    /// Reads one record at <paramref name="path"/> ("" for a file's top record); null when it is unsound (not an
    /// object, or a field declared <see cref="Repair.DropRecord"/> broke its rule). Every problem goes to the report.
    /// </summary>
    public T? Read(SalvagedValue value, string path, SchemaReport report)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(report);
        if (value.Kind != SalvagedKind.Object)
        {
            report.Add(path, (path.Length == 0 ? "it " : "") + $"is {value.Describe()}, not {What}");
            return null;
        }

        var prefix = path.Length == 0 ? "" : path + ".";
        foreach (var group in value.Members.GroupBy(static m => m.Key, StringComparer.Ordinal))
        {
            if (!fields.Exists(f => f.Name == group.Key))
            {
                report.Add(prefix + group.Key, $"is no field of {What} (left out)");
            }
        }

        var target = new T();
        var sound = true;
        var missing = new List<string>();
        foreach (var field in fields)
        {
            var fieldPath = prefix + field.Name;
            SalvagedValue? found = null;
            var twice = false;
            foreach (var m in value.Members)
            {
                if (m.Key != field.Name)
                {
                    continue;
                }

                if (found is null)
                {
                    found = m.Value;
                }
                else if (!twice)
                {
                    twice = true;
                    if (!found.SameAs(m.Value))
                    {
                        // Two different values: neither can be trusted over the other.
                        found = null;
                    }
                }
            }

            if (twice && found is null)
            {
                sound &= Broken(report, fieldPath, "is given twice, with different values", field.Repair, () => field.Read(target, null, "", new SchemaReport()), null);
                continue;
            }

            if (twice)
            {
                report.Add(fieldPath, "is given twice (the copy left out)");
            }

            if (found is null && field.Optional)
            {
                // A field newer than the file takes its fallback: the read reports into a report of its own.
                field.Read(target, null, fieldPath, new SchemaReport());
                continue;
            }

            if (found is null)
            {
                // Reported below in one line for the record; the field is still mended by its repair.
                missing.Add(field.Name);
                var quiet = new SchemaReport();
                sound &= field.Read(target, null, fieldPath, quiet);
                if (quiet.IsBroken(fieldPath))
                {
                    report.Mark(fieldPath);
                }

                continue;
            }

            sound &= field.Read(target, found, fieldPath, report);
        }

        if (missing.Count > 0)
        {
            report.Add(path, (path.Length == 0 ? "it " : "") + (missing.Count == 1 ? "lacks the field " : "lacks the fields ") + string.Join(", ", missing));
        }

        return sound ? target : null;
    }

    /// <summary>Writes one record as a JSON object, its fields in declaration order.</summary>
    public void Write(Utf8JsonWriter writer, T value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        writer.WriteStartObject();
        foreach (var field in fields)
        {
            field.Write(writer, value);
        }

        writer.WriteEndObject();
    }

    // One entry of an indented list on a line of its own: written whole without indentation, then placed as the
    // indented writer would have placed it (a new line, the list's indentation).
    private void WriteLine(Utf8JsonWriter writer, T value)
    {
        using var stream = new MemoryStream();
        var indent = writer.Options.IndentSize * writer.CurrentDepth;
        stream.WriteByte((byte)'\n');
        for (var i = 0; i < indent; i++)
        {
            stream.WriteByte((byte)writer.Options.IndentCharacter);
        }

        using (var line = new Utf8JsonWriter(stream))
        {
            Write(line, value);
        }

        writer.WriteRawValue(stream.ToArray(), skipInputValidation: true);
    }

    /// <summary>The record as a file's bytes: indented UTF-8 JSON.</summary>
    public byte[] ToBytes(T value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(writer, value);
        }

        return stream.ToArray();
    }

    // A field that broke its rule: reported (unless its record's problems already were) and mended by its repair;
    // false when that makes the record unsound.
    private static bool Broken(SchemaReport report, string path, string? what, Repair repair, Action fallback, string? fallbackText)
    {
        fallback();
        var mark = repair is Repair.Derive or Repair.DropRecord;
        if (what is not null)
        {
            var mended = repair switch
            {
                Repair.Clamp or Repair.Fallback when fallbackText is not null => $" (made {fallbackText})",
                _ => "",
            };
            report.Add(path, what + mended, mark);
        }
        else if (mark)
        {
            report.Mark(path);
        }

        return repair != Repair.DropRecord;
    }

    private sealed class Field(string name, Repair repair, bool optional)
    {
        public string Name { get; } = name;

        public Repair Repair { get; } = repair;

        public bool Optional { get; } = optional;

        public required Func<T, SalvagedValue?, string, SchemaReport, bool> Read { get; init; }

        public required Action<Utf8JsonWriter, T> Write { get; init; }
    }
}
