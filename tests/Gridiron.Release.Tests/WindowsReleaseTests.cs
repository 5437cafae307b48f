/*
 * Checks the Windows release by reading its zip, without running the game. The tests share one
 * WindowsRelease, which packages the zip once; Read takes the executable out of it as bytes, and
 * PeResources decodes the icon and version resources from those bytes. Expected values come from
 * the repository's own files and from the version in Directory.Build.props.
 */
using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace Gridiron.Release.Tests;

/// <summary>The Windows release as Explorer shows it: the game's icon and its name and version in the file's properties.</summary>
[Trait("Category", "Release")]
public sealed class WindowsReleaseTests(WindowsRelease release) : IClassFixture<WindowsRelease>
{
    [PackagingFact]
    public void Executable_CarriesTheIconMadeFromTheGamesPicture()
    {
        var exe = new PeResources(Read("Gridiron.exe"));

        // Assert.Single returns the only group id, and fails if the executable has no icon group
        // or several.
        var pictures = exe.IconGroup(Assert.Single(exe.Ids(PeResources.GroupIconType)));

        var ico = PeResources.IcoFile(File.ReadAllBytes(Path.Combine(release.Repository, "packaging", "gridiron.ico")));
        // The width is a single byte, so the last picture, 256 wide, reads as 0.
        Assert.Equal([16, 24, 32, 48, 64, 0], pictures.Select(p => p.Width));
        // Arrays inside tuples compare by reference, so the bytes are turned into hex strings to
        // compare by content.
        Assert.Equal(ico.Select(p => (p.Width, Convert.ToHexString(p.Picture))), pictures.Select(p => (p.Width, Convert.ToHexString(p.Picture))));
        // The largest picture must be icon.png byte for byte, so changing that file means remaking
        // gridiron.ico too.
        Assert.Equal(File.ReadAllBytes(Path.Combine(release.Repository, "content", "icon.png")), pictures[^1].Picture);
    }

    [PackagingFact]
    public void Executable_NamesTheProductAndVersion_IsAWindowedProgram_AndTheZipCarriesTheGamesFiles()
    {
        var bytes = Read("Gridiron.exe");

        var (fileVersion, productVersion, strings) = new PeResources(bytes).VersionInfo();

        var version = Version.Parse(release.Version);
        var fourParts = new Version(version.Major, version.Minor, Math.Max(version.Build, 0), 0);
        Assert.Equal((fourParts, fourParts), (fileVersion, productVersion));
        Assert.Equal("Gridiron", strings["ProductName"]);
        Assert.Equal("Gridiron", strings["FileDescription"]);
        Assert.Equal(fourParts.ToString(), strings["FileVersion"]);
        // Unlike FileVersion, this string keeps the version as the repository writes it, without
        // padding to four parts.
        Assert.Equal(release.Version, strings["ProductVersion"]);
        Assert.Equal("Copyright (c) 2026 the Gridiron developers", strings["LegalCopyright"]);
        using (var pe = new PEReader(new MemoryStream(bytes)))
        {
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        }

        using var zip = ZipFile.OpenRead(release.BuiltArchive());
        var names = zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).ToHashSet();
        foreach (var file in new[] { "Gridiron.exe", "raylib.dll", "LICENSE", "README.txt", "content/teams.json", "content/icon.png", "content/fonts/DejaVuSans.ttf", "content/fonts/LICENSE-DejaVu.txt" })
        {
            Assert.Contains($"{release.Name}/{file}", names);
        }

        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".xml", StringComparison.Ordinal));
        // Comparing the whole sequence means one more .dll anywhere in the zip fails, as does a
        // missing raylib.dll.
        Assert.Equal([$"{release.Name}/raylib.dll"], names.Where(n => n.EndsWith(".dll", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Returns one file from under the archive's top folder; a failed build or a missing entry
    /// fails the calling test.
    /// </summary>
    private byte[] Read(string file)
    {
        using var zip = ZipFile.OpenRead(release.BuiltArchive());
        var entry = zip.GetEntry($"{release.Name}/{file}");
        Assert.True(entry is not null, $"{file} is missing from {release.Archive}");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
