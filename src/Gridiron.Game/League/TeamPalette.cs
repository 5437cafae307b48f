using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.League;

/// <summary>
/// The colours the player may dress his team in. Each is offered only where it reads on the field as the markers do:
/// off the grass and its mowing stripes by <see cref="ColourVision.ReadableOnTheField"/> under every vision, and a
/// jersey apart from every opponent's by <see cref="ApartFromOpponents"/>, the margin the user's side keeps.
/// </summary>
public static class TeamPalette
{
    /// <summary>How far (ΔE, under every vision) the user's jersey stands from each opponent's.</summary>
    public const double ApartFromOpponents = 20;

    /// <summary>How far (ΔE, normal vision) the trim stands from the jersey, so the kit reads as two colours.</summary>
    public const double TrimFromJersey = 25;

    /// <summary>Every colour the palette may offer, in the order it shows them.</summary>
    public static readonly Color[] Candidates =
    [
        // Blues, purples and pales, which stay apart from every other team's jersey under every vision...
        Color.Parse("#102A80"), Color.Parse("#4444FF"), Color.Parse("#330099"), Color.Parse("#000022"), Color.Parse("#AABBFF"),
        Color.Parse("#DD99FF"), Color.Parse("#BB66FF"), Color.Parse("#BB00FF"), Color.Parse("#883377"), Color.Parse("#EECC99"),
        Color.Parse("#BBFFCC"),

        // ... and whites, blacks, golds and pinks, which read on the grass as a trim.
        Color.Parse("#F2F2F2"), Color.Parse("#FFFFFF"), Color.Parse("#141414"), Color.Parse("#3A3F47"), Color.Parse("#B8BEC8"),
        Color.Parse("#F5C518"), Color.Parse("#E85AA5"),
    ];

    /// <summary>The jerseys on offer against the league's other teams.</summary>
    public static List<Color> Jerseys(TeamRepo teams)
    {
        ArgumentNullException.ThrowIfNull(teams);
        var field = new FieldVisual();
        var offered = new List<Color>();
        foreach (var c in Candidates)
        {
            if (StandsOff(c, field) && teams.list.TrueForAll(t => t.name == TeamUnit.UserTeamName || Apart(c, t.primary, ApartFromOpponents)))
            {
                offered.Add(c);
            }
        }

        return offered;
    }

    /// <summary>The trims on offer: every colour that reads on the field.</summary>
    public static List<Color> Trims()
    {
        var field = new FieldVisual();
        return [.. Candidates.Where(c => StandsOff(c, field))];
    }

    /// <summary>True when a trim reads apart from the jersey it goes with.</summary>
    public static bool GoesWith(Color jersey, Color trim) =>
        ColourVision.Difference(jersey, trim, ColourVision.Kind.Normal) >= TrimFromJersey;

    private static bool StandsOff(Color c, FieldVisual field) =>
        Apart(c, field.GrassColor, ColourVision.ReadableOnTheField) && Apart(c, field.StripeColor, ColourVision.ReadableOnTheField);

    private static bool Apart(Color a, Color b, double needed)
    {
        foreach (var vision in ColourVision.All)
        {
            if (ColourVision.Difference(a, b, vision) < needed)
            {
                return false;
            }
        }

        return true;
    }
}
