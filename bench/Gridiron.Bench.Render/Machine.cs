namespace Gridiron.Bench.Render;

/// <summary>The quantiles the benchmark's figures are given as.</summary>
internal static class Machine
{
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
