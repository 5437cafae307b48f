using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Tests.Accessibility;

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
        // A pair has to pass both limits: over 35 to normal eyes, and under 12 for the vision that
        // confuses it. A simulation that did nothing would fail the second.
        Assert.True(ColourVision.Difference(a, b, ColourVision.Kind.Normal) > 35, "clearly apart to normal vision");
        Assert.True(ColourVision.Difference(a, b, vision) < 12, $"{first} and {second} run together under {vision}");
    }

    [Fact]
    public void Difference_LeavesGreysAlone_UnderEveryVision()
    {
        foreach (var vision in ColourVision.All)
        {
            Assert.True(ColourVision.Difference(new Color(128, 128, 128), new Color(128, 128, 128), vision) < 0.5);
            // Black and white differ by 100 in lightness and hardly at all in hue, and the
            // matrices must leave that as it is.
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

    // The player's own colours are offered only where they pass the same checks as the kits: off the grass and its
    // stripes as the markers stand, the jersey apart from every opponent's; the content's own are among them.
    [Fact]
    public void Palette_OffersOnlyColoursThatReadOnTheField_TheContentsOwnAmongThem()
    {
        var teams = GameSetup.LoadContent(GameSetup.DefaultContentDirectory).Teams;
        var user = teams.list.Single(IsUser);
        var field = new FieldVisual();
        var jerseys = Gridiron.Game.League.TeamPalette.Jerseys(teams);
        var trims = Gridiron.Game.League.TeamPalette.Trims();
        var faults = new List<string>();
        foreach (var vision in ColourVision.All)
        {
            foreach (var c in jerseys.Concat(trims))
            {
                Check($"offered {c}", c, "the grass", field.GrassColor, ColourVision.ReadableOnTheField, vision, faults);
                Check($"offered {c}", c, "the mowing stripes", field.StripeColor, ColourVision.ReadableOnTheField, vision, faults);
            }

            foreach (var c in jerseys)
            {
                foreach (var other in teams.list.Where(t => !IsUser(t)))
                {
                    Check($"offered jersey {c}", c, other.name, other.primary, onTheField, vision, faults);
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.True(jerseys.Count >= 8 && trims.Count >= 12, $"{jerseys.Count} jerseys and {trims.Count} trims offered");
        Assert.Contains(user.primary, jerseys);
        Assert.Contains(user.secondary, trims);
    }

    private static bool IsUser(TeamUnit team) => team.name == TeamUnit.UserTeamName;

    private static void Check(string first, Color a, string second, Color b, double needed, ColourVision.Kind vision, List<string> faults)
    {
        var d = ColourVision.Difference(a, b, vision);
        // A distance equal to the limit passes.
        if (d < needed)
        {
            faults.Add($"{first} and {second}: ΔE {d:F1} under {vision}, needs {needed}");
        }
    }
}
