using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Gridiron.Release.Tests;

/// <summary>
/// Builds the Linux release once with scripts/package.sh, in a build folder of its own, and unpacks it into an empty
/// folder; the tests run the game from there. Slow: about a minute of building.
/// </summary>
public sealed partial class LinuxRelease : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gridiron-release-" + Guid.NewGuid().ToString("N"));

    public LinuxRelease()
    {
        Repository = FindRepository();
        Version = VersionPattern().Match(File.ReadAllText(Path.Combine(Repository, "Directory.Build.props"))).Groups[1].Value;
        var archives = Path.Combine(root, "dist");
        Directory.CreateDirectory(archives);
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            return;
        }

        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(Repository, "scripts", "package.sh"), "--rid", "linux-x64", "--out", archives })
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
        Archive = Path.Combine(archives, $"gridiron-{Version}-linux-x64.tar.gz");
        if (built.ExitCode != 0 || !File.Exists(Archive))
        {
            return;
        }

        var unpacked = Path.Combine(root, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-C", unpacked, "-xzf", Archive })
        {
            tar.ArgumentList.Add(a);
        }

        if (Run(tar, TimeSpan.FromMinutes(1)).ExitCode == 0)
        {
            Folder = Path.Combine(unpacked, $"gridiron-{Version}-linux-x64");
        }
    }

    public string Repository { get; }

    /// <summary>The version the one place sets.</summary>
    public string Version { get; }

    public string? Archive { get; }

    /// <summary>The unpacked release, or null when the build or the unpacking failed (<see cref="PackageOutput"/> says why).</summary>
    public string? Folder { get; }

    public string PackageOutput { get; } = "";

    public string Scratch => root;

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs the unpacked game where no .NET can be found: a bare environment, a PATH with no dotnet on it.</summary>
    public (int ExitCode, string Out, string Err) RunGame(params string[] args)
    {
        Assert.True(Folder is not null, $"the release did not build or unpack:\n{PackageOutput}");
        var psi = new ProcessStartInfo(Path.Combine(Folder, "Gridiron")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet"))));
        psi.Environment.Clear();
        psi.Environment["PATH"] = path;
        psi.Environment["HOME"] = root;
        Assert.DoesNotContain(path.Split(':'), d => File.Exists(Path.Combine(d, "dotnet")));
        return Run(psi, TimeSpan.FromMinutes(5));
    }

    private static (int ExitCode, string Out, string Err) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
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
