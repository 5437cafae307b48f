using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Gridiron.Release.Tests;

/// <summary>
/// Builds one platform's release once with scripts/package.sh, in a build folder of its own, into a scratch folder
/// that goes when the tests are done. Slow: about a minute of building for each platform.
/// </summary>
public abstract partial class PackagedRelease : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-release-" + Guid.NewGuid().ToString("N"));

    /// <param name="rid">The platform, as package.sh names it.</param>
    /// <param name="build">False leaves the release unbuilt (a platform this machine cannot build it on).</param>
    protected PackagedRelease(string rid, bool build)
    {
        Rid = rid;
        Repository = FindRepository();
        Version = VersionPattern().Match(File.ReadAllText(Path.Combine(Repository, "Directory.Build.props"))).Groups[1].Value;
        Name = $"gridiron-{Version}-{rid}";
        var archives = Path.Combine(root, "dist");
        Directory.CreateDirectory(archives);
        Archive = Path.Combine(archives, Name + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
        if (!build)
        {
            return;
        }

        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(Repository, "scripts", "package.sh"), "--rid", rid, "--out", archives })
        {
            psi.ArgumentList.Add(a);
        }

        // The outer `dotnet test` leaves its MSBuild and test-host settings in the environment; the script's build is
        // a fresh one, in a folder of its own, that leaves no build server running behind it.
        foreach (var key in psi.Environment.Keys.ToArray())
        {
            if (key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                || key.StartsWith("TESTINGPLATFORM", StringComparison.OrdinalIgnoreCase) || key == "DOTNET_HOST_PATH")
            {
                psi.Environment.Remove(key);
            }
        }

        psi.Environment["GRIDIRON_ARTIFACTS"] = Path.Combine(root, "build");
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        psi.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        psi.Environment["UseSharedCompilation"] = "false";
        var built = Run(psi, TimeSpan.FromMinutes(15));
        PackageOutput = built.Out + built.Err;
        Built = built.ExitCode == 0 && File.Exists(Archive);
    }

    /// <summary>package.sh is a bash script: every release but Linux's is built wherever it runs.</summary>
    public static bool CanPackage => !OperatingSystem.IsWindows();

    /// <summary>The platform.</summary>
    public string Rid { get; }

    public string Repository { get; }

    /// <summary>The version the one place sets.</summary>
    public string Version { get; }

    /// <summary>The archive's top folder, gridiron-VERSION-RID.</summary>
    public string Name { get; }

    /// <summary>Where package.sh was asked to write the archive.</summary>
    public string Archive { get; }

    /// <summary>The script succeeded and wrote the archive (<see cref="PackageOutput"/> says why not).</summary>
    protected bool Built { get; }

    public string PackageOutput { get; } = "";

    public string Scratch => root;

    /// <summary>The archive, or a failed assertion showing the script's output.</summary>
    public string BuiltArchive()
    {
        Assert.True(Built, $"package.sh --rid {Rid} did not write {Archive}:\n{PackageOutput}");
        return Archive;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    protected static (int ExitCode, string Out, string Err) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(psi);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} ran longer than {timeout}");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gridiron.sln")))
            {
                return dir.FullName;
            }
        }

        // Built into an artifacts folder outside the tree: the test's source path still names it.
        return Path.GetFullPath(Path.Combine(ThisFile(), "..", "..", ".."));
    }

    private static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionPattern();
}

/// <summary>The Linux release, built and unpacked into an empty folder; the tests run the game from there.</summary>
public sealed class LinuxRelease : PackagedRelease
{
    public LinuxRelease()
        : base("linux-x64", OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64)
    {
        if (!Built)
        {
            return;
        }

        var unpacked = Path.Combine(Scratch, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-C", unpacked, "-xzf", Archive })
        {
            tar.ArgumentList.Add(a);
        }

        if (Run(tar, TimeSpan.FromMinutes(1)).ExitCode == 0)
        {
            Folder = Path.Combine(unpacked, Name);
        }
    }

    /// <summary>The unpacked release, or null when the build or the unpacking failed (<see cref="PackagedRelease.PackageOutput"/> says why).</summary>
    public string? Folder { get; }

    /// <summary>Runs the unpacked game where no .NET can be found: a bare environment, a PATH with no dotnet on it.</summary>
    public (int ExitCode, string Out, string Err) RunGame(params string[] args)
    {
        Assert.True(Folder is not null, $"the release did not build or unpack:\n{PackageOutput}");
        var psi = new ProcessStartInfo(Path.Combine(Folder, "Gridiron")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Scratch };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet"))));
        psi.Environment.Clear();
        psi.Environment["PATH"] = path;
        psi.Environment["HOME"] = Scratch;
        Assert.DoesNotContain(path.Split(':'), d => File.Exists(Path.Combine(d, "dotnet")));
        return Run(psi, TimeSpan.FromMinutes(5));
    }
}

/// <summary>The Windows release's zip, built here (the SDK cross-builds it) and read as it is, never run.</summary>
public sealed class WindowsRelease() : PackagedRelease("win-x64", CanPackage);

/// <summary>The macOS (Apple silicon) release's archive, built here and read as it is, never run.</summary>
public sealed class MacRelease() : PackagedRelease("osx-arm64", CanPackage);

/// <summary>A release read from its archive, built wherever package.sh can run.</summary>
public sealed class PackagingFactAttribute : FactAttribute
{
    public PackagingFactAttribute()
    {
        if (!PackagedRelease.CanPackage)
        {
            Skip = "package.sh needs bash";
        }
    }
}
