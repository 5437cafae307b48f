using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gridiron.Engine.Storage;

/// <summary>What kind of JSON value a <see cref="SalvagedValue"/> is.</summary>
public enum SalvagedKind
{
    /// <summary>An object: <see cref="SalvagedValue.Members"/>.</summary>
    Object,

    /// <summary>An array: <see cref="SalvagedValue.Items"/>.</summary>
    Array,

    /// <summary>A string: <see cref="SalvagedValue.Text"/>.</summary>
    String,

    /// <summary>A number: its text in <see cref="SalvagedValue.Text"/>.</summary>
    Number,

    /// <summary>true.</summary>
    True,

    /// <summary>false.</summary>
    False,

    /// <summary>null.</summary>
    Null,
}

/// <summary>
/// One JSON value as far as the bytes held it: a save cut short by a full disk or a kill keeps every value that ended
/// before the cut, and says which were cut.
/// </summary>
public sealed class SalvagedValue
{
    private List<KeyValuePair<string, SalvagedValue>>? members;
    private List<SalvagedValue>? items;

    internal SalvagedValue(SalvagedKind kind, string? text = null)
    {
        Kind = kind;
        Text = text;
    }

    /// <summary>The kind of value.</summary>
    public SalvagedKind Kind { get; }

    /// <summary>
    /// False when the bytes ended or broke inside the value: an object or array that never closed, or a number that
    /// ran to the last byte of a file that did not close (560 cut to 56 reads as a whole number, and is not one).
    /// </summary>
    public bool Complete { get; internal set; } = true;

    /// <summary>A string's value, or a number's text as written.</summary>
    public string? Text { get; }

    /// <summary>An object's members in file order, a name given twice kept twice.</summary>
    public IReadOnlyList<KeyValuePair<string, SalvagedValue>> Members => members ?? [];

    /// <summary>An array's items in order.</summary>
    public IReadOnlyList<SalvagedValue> Items => items ?? [];

    /// <summary>The kind as a warning names it: "a JSON string".</summary>
    public string Describe() => Kind switch
    {
        SalvagedKind.Object => "a JSON object",
        SalvagedKind.Array => "a JSON array",
        SalvagedKind.String => "a JSON string",
        SalvagedKind.Number => "the number " + Text,
        SalvagedKind.True => "true",
        SalvagedKind.False => "false",
        _ => "null",
    };

    /// <summary>A whole number's value, however it is written (12, 12.0, 1.2e1); false for anything else.</summary>
    /// <remarks>A whole number beyond 64 bits reads as the nearest 64-bit value, so bounds checks still see which side it lies.</remarks>
    public bool TryGetWhole(out long value)
    {
        value = 0;
        if (Kind != SalvagedKind.Number || !Complete || Text is null)
        {
            return false;
        }

        if (long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        if (!double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || Math.Floor(d) != d)
        {
            return false;
        }

        value = d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
        return true;
    }

    /// <summary>True when <paramref name="other"/> holds the same value, written the same way.</summary>
    public bool SameAs(SalvagedValue other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Kind != other.Kind || Complete != other.Complete || Text != other.Text
            || Members.Count != other.Members.Count || Items.Count != other.Items.Count)
        {
            return false;
        }

        for (var i = 0; i < Members.Count; i++)
        {
            if (Members[i].Key != other.Members[i].Key || !Members[i].Value.SameAs(other.Members[i].Value))
            {
                return false;
            }
        }

        for (var i = 0; i < Items.Count; i++)
        {
            if (!Items[i].SameAs(other.Items[i]))
            {
                return false;
            }
        }

        return true;
    }

    internal void Add(string? name, SalvagedValue value)
    {
        if (Kind == SalvagedKind.Object)
        {
            (members ??= []).Add(new(name ?? "", value));
        }
        else
        {
            (items ??= []).Add(value);
        }
    }
}

/// <summary>Reads JSON as far as it goes: never throws, keeps what was whole before the first fault.</summary>
public static class JsonSalvage
{
    /// <summary>How deep objects and arrays may nest; deeper is a fault, as a cut is.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Reads <paramref name="bytes"/>: the top value with everything that was read before the first fault, or null when
    /// not even its start could be read. <paramref name="fault"/> says what the first fault was and where, or is null.
    /// </summary>
    public static SalvagedValue? Read(ReadOnlySpan<byte> bytes, out string? fault)
    {
        fault = null;
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        var open = new List<SalvagedValue>();
        SalvagedValue? root = null;
        string? name = null;
        try
        {
            while (reader.Read())
            {
                SalvagedValue value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        name = reader.GetString();
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open[^1].Complete = true;
                        open.RemoveAt(open.Count - 1);
                        continue;
                    case JsonTokenType.StartObject:
                        value = new SalvagedValue(SalvagedKind.Object) { Complete = false };
                        break;
                    case JsonTokenType.StartArray:
                        value = new SalvagedValue(SalvagedKind.Array) { Complete = false };
                        break;
                    case JsonTokenType.String:
                        value = new SalvagedValue(SalvagedKind.String, reader.GetString());
                        break;
                    case JsonTokenType.Number:
                        value = new SalvagedValue(SalvagedKind.Number, Encoding.UTF8.GetString(reader.ValueSpan))
                        {
                            // Inside an open value a number that runs to the last byte may have been cut.
                            Complete = open.Count == 0 || reader.BytesConsumed < bytes.Length,
                        };
                        break;
                    case JsonTokenType.True:
                        value = new SalvagedValue(SalvagedKind.True);
                        break;
                    case JsonTokenType.False:
                        value = new SalvagedValue(SalvagedKind.False);
                        break;
                    case JsonTokenType.Null:
                        value = new SalvagedValue(SalvagedKind.Null);
                        break;
                    default:
                        continue;
                }

                if (open.Count == 0)
                {
                    root = value;
                }
                else
                {
                    open[^1].Add(name, value);
                }

                name = null;
                if (value.Kind is SalvagedKind.Object or SalvagedKind.Array)
                {
                    open.Add(value);
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A cut file runs out inside a value; anything else is bytes that are not JSON.
            fault = reader.BytesConsumed >= bytes.Length && open.Count > 0
                ? string.Create(CultureInfo.InvariantCulture, $"it ends after {bytes.Length} bytes, inside a value")
                : string.Create(CultureInfo.InvariantCulture, $"it stops being JSON at byte {reader.BytesConsumed} of {bytes.Length}: {FirstSentence(e.Message)}");
        }

        if (root is null && fault is null)
        {
            fault = "the file is empty";
        }

        return root;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).ReplaceLineEndings(" ").TrimEnd('.', ' ');
    }
}
