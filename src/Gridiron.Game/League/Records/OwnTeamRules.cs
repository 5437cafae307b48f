using System.Globalization;
using System.Text;
using Gridiron.Engine.Storage;

namespace Gridiron.Game.League.Records;

/// <summary>What the player's own team must be: a name of its own, a short name, and two of the palette's colours.</summary>
public static class OwnTeamRules
{
    /// <summary>Why <paramref name="name"/> cannot name the user's team, or null: blank, too long, a control character, or another team's name.</summary>
    public static string? NameProblem(string? name, IEnumerable<string> teamNames)
    {
        ArgumentNullException.ThrowIfNull(teamNames);
        if (string.IsNullOrWhiteSpace(name))
        {
            return "The team needs a name.";
        }

        if (name != name.Trim())
        {
            return "A name does not start or end with a space.";
        }

        if (Letters(name) > OwnTeamSchema.MaxNameLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"A name has at most {OwnTeamSchema.MaxNameLength} letters.");
        }

        if (name.EnumerateRunes().Any(Rune.IsControl))
        {
            return "A name holds no control characters.";
        }

        foreach (var other in teamNames)
        {
            if (other != TeamUnit.UserTeamName && string.Equals(other, name, StringComparison.OrdinalIgnoreCase))
            {
                return $"{other} is another team's name.";
            }
        }

        return null;
    }

    /// <summary>Why <paramref name="shortName"/> cannot stand in the score bar, or null: 1 to 4 letters or digits.</summary>
    public static string? ShortProblem(string? shortName)
    {
        if (string.IsNullOrEmpty(shortName))
        {
            return "The team needs a short name for the score bar.";
        }

        if (Letters(shortName) > OwnTeamSchema.MaxShortLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"A short name has at most {OwnTeamSchema.MaxShortLength} letters.");
        }

        return shortName.EnumerateRunes().All(Rune.IsLetterOrDigit) ? null : "A short name is letters and digits only.";
    }

    /// <summary>Why <paramref name="hex"/> cannot be one of the team's colours, or null: it must be one of the palette's.</summary>
    public static string? ColourProblem(string? hex) =>
        hex is not null && TeamPalette.Candidates.Any(c => LeagueStore.Hex(c) == hex) ? null : $"\"{hex}\" is none of the palette's colours.";

    /// <summary>Letters in a text: what a person counts, a letter made of two UTF-16 halves counting once.</summary>
    public static int Letters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var n = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            n++;
        }

        return n;
    }

    // A saved team that breaks a rule is left out, with a line in the report: the team goes back to the content's look.
    internal static void Mend(LeagueFile saved, LeagueFile league, SchemaReport report, List<string> teamNames)
    {
        league.OwnTeam = null;
        if (saved.OwnTeam is not { } own)
        {
            return;
        }

        var why = NameProblem(own.Name, teamNames) ?? ShortProblem(own.ShortName) ?? ColourProblem(own.Jersey) ?? ColourProblem(own.Trim)
            ?? (own.Jersey == own.Trim ? "its jersey and trim are one colour" : null);
        if (why is not null)
        {
            report.Add("ownTeam", $"breaks the team's rules: {why} (left out)");
            return;
        }

        league.OwnTeam = own;
    }
}
