namespace Gridiron.Bench;

/// <summary>The machine's load, which every benchmark prints beside its figures: the machine is shared.</summary>
internal static class MachineLoad
{
    /// <summary>"load average 1.20 0.90 0.80" (1, 5 and 15 minutes), or a note where the system does not tell.</summary>
    public static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"load average {parts[0]} {parts[1]} {parts[2]}" : "load average unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "load average unknown";
        }
    }
}
