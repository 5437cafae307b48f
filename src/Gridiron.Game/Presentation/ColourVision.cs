using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>
/// How colours look to normal vision and to the three common dichromacies: the check every colour on the field passes
/// (the markers, the kits, a team's own colours chosen by the player).
/// </summary>
public static class ColourVision
{
    /// <summary>A way of seeing colour.</summary>
    public enum Kind
    {
        /// <summary>Normal vision.</summary>
        Normal,

        /// <summary>No red cones.</summary>
        Protanopia,

        /// <summary>No green cones.</summary>
        Deuteranopia,

        /// <summary>No blue cones.</summary>
        Tritanopia,
    }

    /// <summary>Every way of seeing the checks are made under.</summary>
    public static readonly Kind[] All = [Kind.Normal, Kind.Protanopia, Kind.Deuteranopia, Kind.Tritanopia];

    /// <summary>How far (ΔE, under every vision) whatever must be picked out on the field stands from its grass.</summary>
    public const double ReadableOnTheField = 30;

    // Full-severity dichromat simulation in linear RGB (Machado, Oliveira and Fernandes, 2009).
    private static readonly double[][] protanopia = [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]];
    private static readonly double[][] deuteranopia = [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]];
    private static readonly double[][] tritanopia = [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]];

    /// <summary>Distance between two colours as seen with the given vision: CIE 1976 ΔE in CIELAB (D65).</summary>
    public static double Difference(Color a, Color b, Kind vision)
    {
        var la = Lab(Simulate(a, vision));
        var lb = Lab(Simulate(b, vision));
        return Math.Sqrt(Square(la.L - lb.L) + Square(la.A - lb.A) + Square(la.B - lb.B));
    }

    private static (double R, double G, double B) Simulate(Color c, Kind vision)
    {
        var rgb = new[] { Linear(c.R), Linear(c.G), Linear(c.B) };
        var m = vision switch
        {
            Kind.Protanopia => protanopia,
            Kind.Deuteranopia => deuteranopia,
            Kind.Tritanopia => tritanopia,
            _ => null,
        };
        if (m is null)
        {
            return (rgb[0], rgb[1], rgb[2]);
        }

        double Row(int i) => Math.Clamp((m[i][0] * rgb[0]) + (m[i][1] * rgb[1]) + (m[i][2] * rgb[2]), 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        var x = ((0.4124 * c.R) + (0.3576 * c.G) + (0.1805 * c.B)) / 0.95047;
        var y = (0.2126 * c.R) + (0.7152 * c.G) + (0.0722 * c.B);
        var z = ((0.0193 * c.R) + (0.1192 * c.G) + (0.9505 * c.B)) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double Square(double v) => v * v;
}
