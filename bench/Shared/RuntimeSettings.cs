using System.Globalization;
using System.Reflection.PortableExecutable;

namespace Gridiron.Bench;

/// <summary>How this process compiles the game's code, which every in-process benchmark prints beside its figures.</summary>
internal static class RuntimeSettings
{
    /// <summary>"TieredPGO off, call counting after 1 ms, 4000 calls; the game's assemblies precompiled" or what differs.</summary>
    public static string Describe()
    {
        var pgo = AppContext.GetData("System.Runtime.TieredPGO")?.ToString() is { } p
            ? (bool.TryParse(p, out var on) && !on ? "off" : "on")
            : "on (default)";
        var delay = AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs")?.ToString() ?? "100 (default)";
        var calls = AppContext.GetData("System.Runtime.TieredCompilation.CallCountThreshold")?.ToString() ?? "30 (default)";
        var precompiled = Precompiled(typeof(Gridiron.Engine.GameHost).Assembly.Location) ? "precompiled" : "not precompiled (compiled as they run)";
        return string.Create(CultureInfo.InvariantCulture, $"TieredPGO {pgo}, call counting after {delay} ms, {calls} calls; the game's assemblies {precompiled}");
    }

    // A precompiled assembly carries native code beside its IL, found through its header's native section.
    private static bool Precompiled(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new PEReader(stream);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
