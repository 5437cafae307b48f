using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Tests.Accessibility;

/// <summary>How colours look to normal vision and to the three common dichromacies.</summary>
public static class ColourVision
{
    public enum Kind
    {
        Normal,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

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

public class TeamPaletteTests
{
    // Jerseys this far apart stay apart at a glance, for anyone; the user's side shares the field with each
    // opponent, so that pair gets a wider margin.
    private const double anyPair = 15;
    private const double onTheField = 20;

    public static TheoryData<string, string, ColourVision.Kind> ConfusionPairs => new()
    {
        { "#D62728", "#2CA02C", ColourVision.Kind.Deuteranopia },
        { "#8E1B1B", "#6B4A2B", ColourVision.Kind.Protanopia },
        { "#0B7A75", "#2F7D32", ColourVision.Kind.Tritanopia },
    };

    [Theory]
    [MemberData(nameof(ConfusionPairs))]
    public void Difference_CollapsesAKnownConfusionPair_OnlyForTheVisionItConfuses(string first, string second, ColourVision.Kind vision)
    {
        var a = Color.Parse(first);
        var b = Color.Parse(second);
        Assert.True(ColourVision.Difference(a, b, ColourVision.Kind.Normal) > 35, "clearly apart to normal vision");
        Assert.True(ColourVision.Difference(a, b, vision) < 12, $"{first} and {second} run together under {vision}");
    }

    [Fact]
    public void Difference_LeavesGreysAlone_UnderEveryVision()
    {
        foreach (var vision in ColourVision.All)
        {
            Assert.True(ColourVision.Difference(new Color(128, 128, 128), new Color(128, 128, 128), vision) < 0.5);
            Assert.True(ColourVision.Difference(Color.Black, Color.White, vision) > 99, $"black and white stay apart under {vision}");
        }
    }

    // Every part of every kit (jersey, pants, helmet) stands off the grass and its mowing stripes as far as the
    // markers on the ground do; the jerseys stay apart from each other.
    [Fact]
    public void Kits_StandOffTheGrassAsTheMarkersDo_AndJerseysStayApart_UnderCommonColourBlindness()
    {
        var teams = GameSetup.LoadContent(GameSetup.DefaultContentDirectory).Teams.list;
        var field = new FieldVisual();
        var faults = new List<string>();
        foreach (var vision in ColourVision.All)
        {
            for (var i = 0; i < teams.Count; i++)
            {
                foreach (var (part, colour) in new[] { ("jersey", teams[i].primary), ("pants", teams[i].secondary), ("helmet", teams[i].helmet) })
                {
                    Check($"the {part} of {teams[i].name}", colour, "the grass", field.GrassColor, ColourVision.ReadableOnTheField, vision, faults);
                    Check($"the {part} of {teams[i].name}", colour, "the mowing stripes", field.StripeColor, ColourVision.ReadableOnTheField, vision, faults);
                }

                for (var j = i + 1; j < teams.Count; j++)
                {
                    var needed = IsUser(teams[i]) || IsUser(teams[j]) ? onTheField : anyPair;
                    Check(teams[i].name, teams[i].primary, teams[j].name, teams[j].primary, needed, vision, faults);
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private static bool IsUser(TeamUnit team) => team.name == TeamUnit.UserTeamName;

    private static void Check(string first, Color a, string second, Color b, double needed, ColourVision.Kind vision, List<string> faults)
    {
        var d = ColourVision.Difference(a, b, vision);
        if (d < needed)
        {
            faults.Add($"{first} and {second}: ΔE {d:F1} under {vision}, needs {needed}");
        }
    }
}
