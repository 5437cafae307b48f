namespace Gridiron.Bench.Render;

/// <summary>What the benchmark's figures are read beside: the machine's load, and the quantiles they are given as.</summary>
internal static class Machine
{
    /// <summary>"load average 1.20 0.90 0.80" (1, 5 and 15 minutes): the machine is shared, so a figure is read beside its load.</summary>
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

    /// <summary>The <paramref name="q"/> quantile of ascending <paramref name="sorted"/>, between neighbours; NaN when empty.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        var at = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(at);
        var hi = (int)Math.Ceiling(at);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (at - lo));
    }
}
