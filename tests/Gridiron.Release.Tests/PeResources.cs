using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Gridiron.Release.Tests;

/// <summary>
/// The resources of a Windows executable, read from its resource section the way Windows' own resource loader walks
/// it: type, then id, then language (the first language of each id is taken). Named types and ids are left out: the
/// ones the game's executable carries are numbered.
/// </summary>
public sealed class PeResources
{
    public const int IconType = 3;
    public const int GroupIconType = 14;
    public const int VersionType = 16;

    private readonly Dictionary<(int Type, int Id), byte[]> resources = [];

    public PeResources(byte[] executable)
    {
        using var pe = new PEReader(new MemoryStream(executable));
        var table = pe.PEHeaders.PEHeader?.ResourceTableDirectory ?? default;
        Assert.True(table.Size > 0, "the executable has no resource section");
        var section = pe.GetSectionData(table.RelativeVirtualAddress).GetContent().AsSpan().ToArray();
        var sectionRva = table.RelativeVirtualAddress;
        foreach (var (type, typeDir) in Entries(section, 0))
        {
            foreach (var (id, idDir) in Entries(section, typeDir))
            {
                var (_, leaf) = Entries(section, idDir).First();
                var rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf));
                var size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4));
                resources[(type, id)] = section.AsSpan(rva - sectionRva, size).ToArray();
            }
        }
    }

    public IEnumerable<int> Ids(int type) => resources.Keys.Where(k => k.Type == type).Select(k => k.Id).Order();

    public byte[] Get(int type, int id)
    {
        Assert.True(resources.TryGetValue((type, id), out var data), $"no resource of type {type} with id {id}");
        return data;
    }

    /// <summary>The icon group's pictures in order: their width (256 written as 0) and the picture's bytes.</summary>
    public IReadOnlyList<(int Width, byte[] Picture)> IconGroup(int id)
    {
        var group = Get(GroupIconType, id);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var pictures = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var entry = group.AsSpan(6 + (14 * i));
            pictures.Add((entry[0], Get(IconType, BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]))));
        }

        return pictures;
    }

    /// <summary>An .ico file's pictures, as <see cref="IconGroup"/> gives an executable's.</summary>
    public static IReadOnlyList<(int Width, byte[] Picture)> IcoFile(byte[] ico)
    {
        ArgumentNullException.ThrowIfNull(ico);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var pictures = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i));
            var size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            pictures.Add((entry[0], ico.AsSpan(offset, size).ToArray()));
        }

        return pictures;
    }

    /// <summary>The version resource: the fixed file version (four parts) and every string of its string tables.</summary>
    public (Version FileVersion, Version ProductVersion, IReadOnlyDictionary<string, string> Strings) VersionInfo()
    {
        var data = Get(VersionType, Ids(VersionType).First());
        var strings = new Dictionary<string, string>();
        var (key, value, _) = Node(data, 0, strings);
        Assert.Equal("VS_VERSION_INFO", key);
        Assert.Equal(0xFEEF04BDu, BinaryPrimitives.ReadUInt32LittleEndian(value));
        return (FourParts(value[8..]), FourParts(value[16..]), strings);
    }

    private static Version FourParts(ReadOnlySpan<byte> msLs)
    {
        var ms = BinaryPrimitives.ReadUInt32LittleEndian(msLs);
        var ls = BinaryPrimitives.ReadUInt32LittleEndian(msLs[4..]);
        return new Version((int)(ms >> 16), (int)(ms & 0xFFFF), (int)(ls >> 16), (int)(ls & 0xFFFF));
    }

    // One node of the version tree: length, value length, type (1 text, 0 bytes), key, value, children; each part on a
    // four-byte boundary. Text nodes go into strings under their key.
    private static (string Key, byte[] Value, int Length) Node(byte[] data, int at, Dictionary<string, string> strings)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
        var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
        var text = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4)) == 1;
        var keyEnd = at + 6;
        while (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(keyEnd)) != 0)
        {
            keyEnd += 2;
        }

        var key = Encoding.Unicode.GetString(data, at + 6, keyEnd - at - 6);
        var valueAt = Align(keyEnd + 2);
        var valueBytes = text ? valueLength * 2 : valueLength;
        var value = data.AsSpan(valueAt, Math.Min(valueBytes, at + length - valueAt)).ToArray();
        if (text)
        {
            strings[key] = Encoding.Unicode.GetString(value).TrimEnd('\0');
        }

        for (var child = Align(valueAt + valueBytes); child < at + length;)
        {
            child = Align(child + Node(data, child, strings).Length);
        }

        return (key, value, length);
    }

    private static int Align(int at) => (at + 3) & ~3;

    // A directory's entries: the id (named ones skipped) and the offset, in the section, of what it points to.
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] section, int directory)
    {
        var named = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(directory + 12));
        var numbered = BinaryPrimitives.ReadUInt16LittleEndian(section.AsSpan(directory + 14));
        for (var i = named; i < named + numbered; i++)
        {
            var entry = section.AsSpan(directory + 16 + (8 * i));
            var id = BinaryPrimitives.ReadInt32LittleEndian(entry);
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(entry[4..]) & 0x7FFFFFFF;
            yield return (id, (int)offset);
        }
    }
}
