/*
 * Turns a valid JSON file into one damaged copy and reports what was done and where. Mutate parses
 * the bytes into a node tree, and Walk flattens that tree into a list of places, each with its
 * parent and its key or index. Truncation and byte changes work on the raw bytes; the other
 * operations draw a place, edit the live tree through it and serialise the root again. Replaced
 * and Write make the texts a node tree can't hold. The random source is shared by every step, so
 * adding, dropping or reordering a draw changes the damage a given seed yields.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gridiron.Game.Testing;

/// <summary>
/// Damages a JSON file the ways a crash, a full disk, another program or a hand edit do, knowing its structure: a
/// value of another kind, a null, a key removed or given twice, a number at an extreme, a list resized or repeated,
/// the file cut at an offset, nesting past any reader's depth, a huge string, an unknown key, flipped bytes.
/// </summary>
/// <remarks>Deterministic: the same bytes, operation and random source give the same damage.</remarks>
public static class JsonMutator
{
    /// <summary>The kinds of damage, by name.</summary>
    public static readonly IReadOnlyList<string> Operations =
        ["type", "null", "remove", "duplicate", "extreme", "list", "truncate", "nest", "huge", "unknown", "bytes"];

    /// <summary>
    /// JSON source texts, not values: each use parses one afresh, because a JsonNode can have only
    /// one parent. "null" parses to a C# null, which the callers write out as null.
    /// </summary>
    private static readonly string[] otherKinds = ["\"7\"", "true", "false", "null", "{}", "[]", "1.5", "\"\"", "-0", "1e3"];

    /// <summary>
    /// Includes both ends of the 32-bit integer range and the numbers one past each end, a number
    /// too large for a float, and a fraction.
    /// </summary>
    private static readonly string[] extremes = ["-2147483648", "2147483647", "-1", "0", "2147483648", "-2147483649", "1e300", "0.5", "99", "600000000"];

    /// <summary>
    /// The damaged bytes of <paramref name="original"/> (a valid JSON file) and what was done, as "extreme at
    /// pending.homeScore: 2147483647". <paramref name="path"/> is the damaged value's place ("" for the whole file).
    /// </summary>
    public static byte[] Mutate(byte[] original, string operation, Random random, out string what, out string path)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(random);
        var root = JsonNode.Parse(original)!;
        var places = new List<(string Path, JsonNode? Node, JsonNode? Parent, string? Key, int Index)>();
        // The list holds references into root's own tree, so a change made through a place shows
        // when root is serialised.
        Walk(root, "", null, null, -1, places);
        // Stays empty for the operations that damage the raw bytes and so have no single place.
        path = "";
        switch (operation)
        {
            case "truncate":
            {
                // The upper bound is exclusive, so at least one byte is lost; a cut at 0 leaves an
                // empty file.
                var cut = random.Next(0, original.Length);
                what = string.Create(CultureInfo.InvariantCulture, $"cut at byte {cut} of {original.Length}");
                return original[..cut];
            }

            case "bytes":
            {
                var bytes = (byte[])original.Clone();
                // Gives 1 to 3, as the upper bound is exclusive.
                var flips = random.Next(1, 4);
                for (var i = 0; i < flips; i++)
                {
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                }

                what = string.Create(CultureInfo.InvariantCulture, $"{flips} bytes changed");
                return bytes;
            }

            case "duplicate":
            {
                // Only object members have a key; the root and list entries are left out.
                var members = places.Where(p => p.Key is not null).ToList();
                if (members.Count == 0)
                {
                    break;
                }

                var m = members[random.Next(members.Count)];
                // One time in three the second value equals the first; otherwise it is drawn from
                // the other kinds.
                var copy = random.Next(3) == 0 ? m.Node?.DeepClone() : JsonNode.Parse(otherKinds[random.Next(otherKinds.Length)]);
                path = m.Path;
                what = $"duplicate key at {m.Path}: {copy?.ToJsonString() ?? "null"}";
                // A JsonObject can't hold one key twice, so the file is written out by hand
                // instead of from an edited tree.
                return Write(root, (JsonObject)m.Parent!, m.Key!, copy);
            }
        }

        var target = Pick(places, operation, random);
        if (operation == "list" && target.Node is not JsonArray)
        {
            // A file with no list (preferences.json) takes a change of kind instead.
            operation = "type";
        }

        path = target.Path;
        JsonNode? replacement;
        switch (operation)
        {
            case "type":
                replacement = JsonNode.Parse(otherKinds[random.Next(otherKinds.Length)]);
                break;
            case "null":
                replacement = null;
                break;
            case "remove":
                Remove(target);
                what = $"removed {target.Path}";
                return Encoding.UTF8.GetBytes(root.ToJsonString());
            case "extreme":
                replacement = JsonNode.Parse(extremes[random.Next(extremes.Length)]);
                break;
            case "list":
                what = $"{Resize((JsonArray)target.Node!, random)} at {target.Path}";
                return Encoding.UTF8.GetBytes(root.ToJsonString());
            case "nest":
            {
                // 40 levels alone stay under System.Text.Json's default reading depth of 64; 5000
                // go far past it.
                var depth = random.Next(2) == 0 ? 40 : 5000;
                what = string.Create(CultureInfo.InvariantCulture, $"nested {depth} deep at {target.Path}");
                return Replaced(root, target, new string('[', depth) + new string(']', depth));
            }

            case "huge":
                replacement = JsonValue.Create(new string('x', 200_000));
                break;
            case "unknown":
            {
                // The place picked above isn't used here, but its draw has already advanced the
                // random source. The path is set again to the object that gets the key.
                var obj = places.Where(p => p.Node is JsonObject).ToList();
                var o = obj[random.Next(obj.Count)];
                ((JsonObject)o.Node!)["colour"] = 3;
                path = o.Path;
                what = $"unknown key at {o.Path}";
                return Encoding.UTF8.GetBytes(root.ToJsonString());
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(operation), operation, "no such damage");
        }

        what = $"{operation} at {target.Path}: {Shorten(replacement?.ToJsonString() ?? "null")}";
        // The root has no parent to be set in, so the replacement becomes the whole file: "{}"
        // drawn for the root gives a file of two bytes.
        if (target.Parent is null)
        {
            return Encoding.UTF8.GetBytes(replacement?.ToJsonString() ?? "null");
        }

        Set(target, replacement);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Keeps the report short: without it "huge" would put 200,000 characters into the description.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Draws a place the operation can work on. "remove" and "null" leave out the root, while
    /// "type" and "nest" may take it.
    /// </summary>
    private static (string Path, JsonNode? Node, JsonNode? Parent, string? Key, int Index) Pick(
        List<(string Path, JsonNode? Node, JsonNode? Parent, string? Key, int Index)> places, string operation, Random random)
    {
        var fitting = operation switch
        {
            "extreme" => places.Where(p => p.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList(),
            "list" => places.Where(p => p.Node is JsonArray).ToList(),
            "huge" => places.Where(p => p.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList(),
            "remove" or "null" => places.Where(p => p.Parent is not null).ToList(),
            _ => places,
        };
        if (fitting.Count == 0)
        {
            // With nothing of the wanted kind, any place below the root will do, so the root must
            // then hold at least one value.
            fitting = places.Where(p => p.Parent is not null).ToList();
        }

        return fitting[random.Next(fitting.Count)];
    }

    /// <summary>
    /// Lists a node before its children, so the root comes first, with no parent. {"a":[5]} gives
    /// "", "a" and "a[0]". Parent, key and index are recorded because a JSON null is a C# null here
    /// and can't tell where it sits. Index is -1 outside lists, and key is null outside objects.
    /// </summary>
    private static void Walk(JsonNode? node, string path, JsonNode? parent, string? key, int index, List<(string, JsonNode?, JsonNode?, string?, int)> into)
    {
        into.Add((path, node, parent, key, index));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    Walk(v, path.Length == 0 ? k : path + "." + k, o, k, -1, into);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    Walk(a[i], string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), a, null, i, into);
                }

                break;
        }
    }

    /// <summary>
    /// Does nothing for the root, so callers deal with a missing parent first. The value must not
    /// belong to another tree already, or the assignment throws.
    /// </summary>
    private static void Set((string Path, JsonNode? Node, JsonNode? Parent, string? Key, int Index) t, JsonNode? value)
    {
        if (t.Parent is JsonObject o)
        {
            o[t.Key!] = value;
        }
        else if (t.Parent is JsonArray a)
        {
            a[t.Index] = value;
        }
    }

    private static void Remove((string Path, JsonNode? Node, JsonNode? Parent, string? Key, int Index) t)
    {
        if (t.Parent is JsonObject o)
        {
            o.Remove(t.Key!);
        }
        else if (t.Parent is JsonArray a)
        {
            // Moves later entries down, which leaves their recorded indexes stale; Mutate returns
            // without using them again.
            a.RemoveAt(t.Index);
        }
    }

    private static string Resize(JsonArray a, Random random)
    {
        // Cloned so that the entries have no parent and can be added again once the list is
        // cleared.
        var items = a.Select(static n => n?.DeepClone()).ToList();
        var kind = random.Next(5);
        a.Clear();
        switch (kind)
        {
            // The guard keeps an empty list from RemoveAt, which would throw; it goes to the
            // default branch, where reversing changes nothing.
            case 0 when items.Count > 0:
                items.RemoveAt(random.Next(items.Count));
                break;
            case 1 when items.Count > 0:
                var i = random.Next(items.Count);
                items.Insert(i, items[i]?.DeepClone());
                break;
            case 2:
                // Each repeat needs its own clones, as one node can't be added twice: [1,2]
                // becomes [1,2,1,2,1,2,1,2].
                items = [.. items, .. items.Select(static n => n?.DeepClone()), .. items.Select(static n => n?.DeepClone()), .. items.Select(static n => n?.DeepClone())];
                break;
            case 3:
                items.Clear();
                break;
            default:
                items.Reverse();
                break;
        }

        foreach (var n in items)
        {
            a.Add(n);
        }

        return kind switch
        {
            0 => "an entry removed",
            1 => "an entry given twice",
            2 => "the list repeated four times",
            3 => "the list emptied",
            _ => "the list reversed",
        };
    }

    // The file with one value's text replaced by raw JSON text (nesting too deep for any node to hold).
    private static byte[] Replaced(JsonNode root, (string Path, JsonNode? Node, JsonNode? Parent, string? Key, int Index) t, string raw)
    {
        // The quotes belong to the marker, so the whole string literal gives way to the raw text.
        // It must match what ToJsonString writes for the value set below, and appear nowhere else
        // in the file, since Replace changes every match.
        const string marker = "\"@@replaced@@\"";
        if (t.Parent is null)
        {
            return Encoding.UTF8.GetBytes(raw);
        }

        Set(t, JsonValue.Create("@@replaced@@"));
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(marker, raw, StringComparison.Ordinal));
    }

    // The file with one member written twice, the second time with another value.
    private static byte[] Write(JsonNode root, JsonObject owner, string key, JsonNode? second)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because that flushes its last buffered
        // bytes.
        using (var w = new Utf8JsonWriter(stream))
        {
            WriteNode(root, w, owner, key, second);
        }

        return stream.ToArray();
    }

    /// <summary>
    /// Copies the tree recursively and adds the second member straight after the first: {"a":1}
    /// with true as second gives {"a":1,"a":true}.
    /// </summary>
    private static void WriteNode(JsonNode? node, Utf8JsonWriter w, JsonObject owner, string key, JsonNode? second)
    {
        switch (node)
        {
            case null:
                w.WriteNullValue();
                break;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (k, v) in o)
                {
                    w.WritePropertyName(k);
                    WriteNode(v, w, owner, key, second);
                    // Compared by reference, so a member of the same name in another object isn't
                    // doubled. A cloned second value is a different object from owner, so writing
                    // it can't set off the doubling again.
                    if (ReferenceEquals(o, owner) && k == key)
                    {
                        w.WritePropertyName(k);
                        WriteNode(second, w, owner, key, second);
                    }
                }

                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var v in a)
                {
                    WriteNode(v, w, owner, key, second);
                }

                w.WriteEndArray();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }
}
