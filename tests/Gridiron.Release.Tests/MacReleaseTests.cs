/*
 * Reads the packed macOS archive straight into memory and checks its bytes, so nothing is written
 * to disk and no macOS tool is needed. Each test calls Unpack for its own dictionary from path to
 * mode and contents; the fixture, which names the archive, is what they share. One test follows
 * the property list to the executable and icon and compares these with each other and with the
 * repository, while the other compares the names found with fixed lists. Plist, Icns and
 * MinimumSystem are small parsers that turn raw file bytes into values the first test can assert
 * on.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Gridiron.Release.Tests;

/// <summary>
/// The macOS release as Finder shows it: an application, Gridiron.app, with its description, icon, executable and
/// content where macOS and the game look for them. Read from the archive as a player's tar unpacks it.
/// </summary>
[Trait("Category", "Release")]
public sealed class MacReleaseTests(MacRelease release) : IClassFixture<MacRelease>
{
    private const string bundle = "Gridiron.app/Contents/";

    [PackagingFact]
    public void Archive_HoldsTheApplication_WithItsDescriptionExecutableIconAndContent()
    {
        var files = Unpack();

        var plist = Plist(files[bundle + "Info.plist"].Data);

        Assert.Equal("Gridiron", plist["CFBundleName"]);
        Assert.Equal("org.gridiron.game", plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(release.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(release.Version, plist["CFBundleVersion"]);
        // The name comes from the property list, so a list naming a file the archive lacks fails
        // here with KeyNotFoundException.
        var executable = files[bundle + "MacOS/" + plist["CFBundleExecutable"]];
        Assert.True((executable.Mode & UnixFileMode.UserExecute) != 0, "the executable is not executable");
        // The 64-bit Mach-O magic, then the arm64 CPU type: a universal binary starts with another
        // magic and would fail.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(executable.Data));
        Assert.Equal(0x0100000C, BinaryPrimitives.ReadInt32LittleEndian(executable.Data.AsSpan(4)));
        // The property list must promise the same oldest system the binary was built for, so
        // changing one means changing the other.
        Assert.Equal(MinimumSystem(executable.Data), plist["LSMinimumSystemVersion"]);
        Assert.True(files.ContainsKey(bundle + "MacOS/libraylib.dylib"), "raylib is not beside the executable");
        var icon = Icns(files[bundle + "Resources/" + plist["CFBundleIconFile"]].Data);
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08"], icon.Keys);
        Assert.Equal(File.ReadAllBytes(Path.Combine(release.Repository, "content", "icon.png")), icon["ic08"]);
        var content = Path.Combine(release.Repository, "content");
        // Walks the repository's folder, so a newly added content file is checked without touching
        // this test.
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            var name = bundle + "Resources/content/" + Path.GetRelativePath(content, file).Replace('\\', '/');
            Assert.True(files.TryGetValue(name, out var shipped), $"{name} is missing from the application");
            Assert.Equal(File.ReadAllBytes(file), shipped.Data);
        }
    }

    [PackagingFact]
    public void Archive_HoldsOnlyTheApplicationAndThePlayersTwoTexts()
    {
        var files = Unpack();

        Assert.Equal(["Gridiron.app", "LICENSE", "README.txt"], files.Keys.Select(n => n.Split('/')[0]).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(["Info.plist", "MacOS", "PkgInfo", "Resources"], files.Keys.Where(n => n.StartsWith(bundle, StringComparison.Ordinal))
            .Select(n => n[bundle.Length..].Split('/')[0]).Distinct().Order(StringComparer.Ordinal));
        // No Distinct here, so a file nested deeper under MacOS/ would also show up; the 6 is the
        // length of "MacOS/".
        Assert.Equal(["Gridiron", "libraylib.dylib"], files.Keys.Where(n => n.StartsWith(bundle + "MacOS/", StringComparison.Ordinal))
            .Select(n => n[(bundle.Length + 6)..]).Order(StringComparer.Ordinal));
        Assert.Equal("APPL????", Encoding.ASCII.GetString(files[bundle + "PkgInfo"].Data));
    }

    // Every file of the archive under its path inside the release's folder, with its mode.
    private Dictionary<string, (UnixFileMode Mode, byte[] Data)> Unpack()
    {
        var files = new Dictionary<string, (UnixFileMode, byte[])>();
        using var gzip = new GZipStream(File.OpenRead(release.BuiltArchive()), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        // The archive is read as a forward-only stream, so an entry's data has to be copied before
        // the next entry is asked for.
        while (tar.GetNextEntry() is { } entry)
        {
            // Must hold before the slice below, which cuts the folder name and its slash by length
            // alone.
            Assert.StartsWith(release.Name + "/", entry.Name, StringComparison.Ordinal);
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
            {
                using var data = new MemoryStream();
                // DataStream is null for an empty file, which is then kept as an empty array.
                entry.DataStream?.CopyTo(data);
                files[entry.Name[(release.Name.Length + 1)..]] = (entry.Mode, data.ToArray());
            }
        }

        return files;
    }

    // The plist's top dictionary: each key with its string, or "true"/"false".
    private static Dictionary<string, string> Plist(byte[] data)
    {
        // A property list normally carries a DOCTYPE, which the default settings reject with an
        // exception; Ignore skips it, and the null resolver keeps the reader from fetching
        // anything.
        using var reader = XmlReader.Create(new MemoryStream(data), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // A boolean is an empty element whose name is its value; a repeated key makes Add
            // throw.
            values.Add(dict[i].Value, dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value);
        }

        return values;
    }

    // An .icns file's entries in order: four-letter type, the picture (after each entry's 8-byte header).
    private static Dictionary<string, byte[]> Icns(byte[] data)
    {
        Assert.Equal("icns", Encoding.ASCII.GetString(data, 0, 4));
        Assert.Equal(data.Length, BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4)));
        var entries = new Dictionary<string, byte[]>();
        for (var at = 8; at < data.Length;)
        {
            // The length counts the entry's own 8-byte header: 108 at offset 8 means 100 bytes of
            // picture and the next entry at 116. A length under 8 makes the slice throw, so the
            // loop cannot stall.
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at + 4));
            entries.Add(Encoding.ASCII.GetString(data, at, 4), data.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }

        return entries;
    }

    // The oldest macOS a Mach-O executable is built for, from its build-version load command, as "12.0".
    private static string MinimumSystem(byte[] macho)
    {
        var commands = BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(16));
        // Load commands follow the 32-byte 64-bit header, each opening with its type and its whole
        // size, which is the step to the next.
        for (int i = 0, at = 32; i < commands; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at));
            if (command == 0x32)
            {
                var minos = BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 12));
                // The version is packed as major in the upper 16 bits, then a byte each for minor
                // and patch: 0x000B0300 gives "11.3", and the patch is dropped.
                return $"{minos >> 16}.{(minos >> 8) & 0xFF}";
            }

            at += BinaryPrimitives.ReadInt32LittleEndian(macho.AsSpan(at + 4));
        }

        Assert.Fail("the executable names no oldest macOS");
        return "";
    }
}
