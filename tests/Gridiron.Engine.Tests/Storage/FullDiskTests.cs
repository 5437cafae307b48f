using System.Diagnostics;

namespace Gridiron.Engine.Tests.Storage;

/// <summary>Runs where a child can mount a file system of its own (a private mount namespace through unshare).</summary>
public sealed class PrivateMountFactAttribute : FactAttribute
{
    public PrivateMountFactAttribute()
    {
        if (!FullDiskTests.CanMountPrivately(out var why))
        {
            Skip = $"a full disk needs a tmpfs of the test's own, and this machine gives none: {why}";
        }
    }
}

/// <summary>
/// A save that meets a full disk: the child process saves on a 256 KiB tmpfs mounted for it alone, fills it, saves
/// again and again, then frees it. The last good file must stay whole, one warning tell of the failure, and the
/// first save after space comes back hold everything the session kept.
/// </summary>
public sealed class FullDiskTests
{
    [PrivateMountFact]
    public void FullDisk_KeepsTheLastGoodSave_WarnsOnce_AndSavesAllOnceSpaceReturns()
    {
        var mount = Path.Combine(Path.GetTempPath(), "gridiron-full-disk", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        try
        {
            var writer = Path.Combine(AppContext.BaseDirectory, "Gridiron.PreferenceWriter.dll");
            var (code, output, errors) = Run(
                "unshare", "-rm", "sh", "-c", "mount -t tmpfs -o size=256k tmpfs \"$1\" && exec dotnet \"$2\" full-disk \"$1\"", "sh", mount, writer);
            Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

            Assert.Contains("saved {   \"Diamond\": 140,   \"Week\": 3 }", lines);
            Assert.Contains("full {   \"Diamond\": 140,   \"Week\": 3 }", lines);
            Assert.Contains("memory-only True", lines);
            Assert.Contains("files filler preferences.json", lines);
            var warnings = lines.Where(l => l.StartsWith("freed log Warning", StringComparison.Ordinal)).ToList();
            var warning = Assert.Single(warnings);
            Assert.Contains("kept for this session only", warning, StringComparison.Ordinal);
            Assert.Contains("freed {   \"Diamond\": 199,   \"Speed\": 1,   \"Week\": 4 }", lines);
            Assert.Contains(lines, l => l.StartsWith("freed log Info The preferences are saved again", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(mount, recursive: true);
        }
    }

    internal static bool CanMountPrivately(out string why)
    {
        try
        {
            var (code, _, errors) = Run("unshare", "-rm", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt");
            why = errors.Trim();
            return code == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = e.Message;
            return false;
        }
    }

    private static (int Code, string Out, string Err) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} ran longer than two minutes");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
