using System.Globalization;
using System.Text;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League.Records;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.League;

/// <summary>
/// The team screen: the player names his team, gives it a short name for the score bar, dresses it in two of the
/// palette's colours and names and numbers its five players. Saved with the league; every screen shows it at once.
/// </summary>
/// <remarks>
/// A letter the game's fonts cannot draw is refused as it is typed, with a line saying so. Inside the files the team
/// stays "Your Team": only how it is shown changes.
/// </remarks>
public sealed class TeamManager : Behaviour
{
    /// <summary>What the screen says when a letter is refused: the fonts have no picture of it (so it is named by its code).</summary>
    public const string NoSuchLetter = "The game's font cannot draw the letter U+{0:X4}, so it cannot be typed.";

    /// <summary>The team screen.</summary>
    public SceneObject? screen;

    /// <summary>The team's name.</summary>
    public TextField? nameField;

    /// <summary>The score bar's short name.</summary>
    public TextField? shortField;

    /// <summary>One swatch per palette colour, for the jersey.</summary>
    public List<Button> jerseys = [];

    /// <summary>One swatch per palette colour, for the trim.</summary>
    public List<Button> trims = [];

    /// <summary>The players' shirt numbers, spot by spot.</summary>
    public List<TextField> numberFields = [];

    /// <summary>The players' names, spot by spot.</summary>
    public List<TextField> playerFields = [];

    /// <summary>What is wrong, or what was refused.</summary>
    public Text? message;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The saved league (the team and the rosters are kept in it).</summary>
    public LeagueStore? league;

    /// <summary>The letters the fonts can draw.</summary>
    public FontLetters letters = FontLetters.Any;

    /// <summary>Raised after the team was saved: the screens under it show it anew.</summary>
    public event Action? Saved;

    private List<Color> jerseyColours = [];
    private List<Color> trimColours = [];
    private int jersey;
    private int trim;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        foreach (var field in (IEnumerable<TextField?>)[nameField, shortField, .. playerFields])
        {
            if (field is not null)
            {
                field.Refuse = RefuseLetter;
                field.Refused += Say;
            }
        }

        foreach (var field in numberFields)
        {
            field.MaxLength = 2;
            field.Refuse = static r => Rune.IsDigit(r) && r.Value < 128 ? null : "A shirt number is a number from 1 to 99.";
            field.Refused += Say;
        }

        if (nameField is not null)
        {
            nameField.MaxLength = OwnTeamSchema.MaxNameLength;
        }

        if (shortField is not null)
        {
            shortField.MaxLength = OwnTeamSchema.MaxShortLength;
        }

        foreach (var field in playerFields)
        {
            field.MaxLength = RosterRepo.MaxNameLength;
        }

        for (var i = 0; i < jerseys.Count; i++)
        {
            var at = i;
            jerseys[i].Clicked += () => PickJersey(at);
        }

        for (var i = 0; i < trims.Count; i++)
        {
            var at = i;
            trims[i].Clicked += () => PickTrim(at);
        }

        if (screen.IsAlive())
        {
            screen.SetActive(false);
        }
    }

    /// <summary>Shows the team as it stands.</summary>
    public void Open()
    {
        if (teamRepo?.list.Find(t => t.name == TeamUnit.UserTeamName) is not { } unit)
        {
            return;
        }

        jerseyColours = TeamPalette.Jerseys(teamRepo);
        trimColours = TeamPalette.Trims();
        jersey = Math.Max(0, jerseyColours.IndexOf(unit.primary));
        trim = Math.Max(0, trimColours.IndexOf(unit.secondary));
        Set(nameField, teamRepo.Shown(unit.name));
        Set(shortField, unit.shortName);
        var roster = league?.Rosters?.Ensure(TeamUnit.UserTeamName);
        for (var i = 0; i < playerFields.Count; i++)
        {
            var player = roster is not null && i < roster.Players.Count ? roster.Players[i] : null;
            Set(playerFields[i], player?.Name ?? "");
            if (i < numberFields.Count)
            {
                Set(numberFields[i], player?.Number.ToString(CultureInfo.InvariantCulture) ?? "");
            }
        }

        ShowSwatches();
        Say("");
        if (screen.IsAlive())
        {
            screen.SetActive(true);
        }
    }

    /// <summary>Leaves the team as it was.</summary>
    public void Cancel()
    {
        Host.UI.EndEditing();
        if (screen.IsAlive())
        {
            screen.SetActive(false);
        }
    }

    /// <summary>Dresses the team in the jersey at <paramref name="index"/> of the palette's offer.</summary>
    public void PickJersey(int index)
    {
        if (index >= 0 && index < jerseyColours.Count)
        {
            jersey = index;
            ShowSwatches();
        }
    }

    /// <summary>Gives the team the trim at <paramref name="index"/> of the palette's offer.</summary>
    public void PickTrim(int index)
    {
        if (index >= 0 && index < trimColours.Count)
        {
            trim = index;
            ShowSwatches();
        }
    }

    /// <summary>Keeps the team as the screen shows it, when every rule holds; says what is wrong otherwise.</summary>
    public bool Save()
    {
        Host.UI.EndEditing();
        if (teamRepo is null || league is null || jerseyColours.Count == 0 || trimColours.Count == 0)
        {
            return false;
        }

        var name = nameField?.Value.Trim() ?? "";
        var shortName = shortField?.Value.Trim() ?? "";
        var players = new List<RosterPlayer>();
        var why = OwnTeamRules.NameProblem(name, teamRepo.GetFullTeamList()) ?? OwnTeamRules.ShortProblem(shortName)
            ?? (TeamPalette.GoesWith(jerseyColours[jersey], trimColours[trim]) ? null : "The trim needs a colour that stands apart from the jersey.")
            ?? Players(players);
        if (why is not null)
        {
            Say(why);
            return false;
        }

        if (league.Rosters?.Ensure(TeamUnit.UserTeamName) is { } roster)
        {
            roster.Players.Clear();
            roster.Players.AddRange(players);
        }

        league.SetOwnTeam(new OwnTeam
        {
            Name = name,
            ShortName = shortName,
            Jersey = LeagueStore.Hex(jerseyColours[jersey]),
            Trim = LeagueStore.Hex(trimColours[trim]),
        });
        Log.Info($"The team is now {name} ({shortName}), in {LeagueStore.Hex(jerseyColours[jersey])} and {LeagueStore.Hex(trimColours[trim])}.");
        if (screen.IsAlive())
        {
            screen.SetActive(false);
        }

        Saved?.Invoke();
        return true;
    }

    // The five players as typed, or why they cannot stand: a name each, numbers 1 to 99, none worn twice.
    private string? Players(List<RosterPlayer> players)
    {
        var worn = new HashSet<int>();
        for (var i = 0; i < playerFields.Count && i < numberFields.Count; i++)
        {
            var name = playerFields[i].Value.Trim();
            if (!RosterRepo.IsSoundName(name))
            {
                return string.Create(CultureInfo.InvariantCulture, $"Player {i + 1} needs a name of 1 to {RosterRepo.MaxNameLength} letters.");
            }

            if (!int.TryParse(numberFields[i].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number is < 1 or > RosterRepo.MaxNumber)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{name} needs a shirt number from 1 to {RosterRepo.MaxNumber}.");
            }

            if (!worn.Add(number))
            {
                return string.Create(CultureInfo.InvariantCulture, $"Two players wear number {number}.");
            }

            players.Add(new RosterPlayer { Name = name, Number = number });
        }

        return null;
    }

    private string? RefuseLetter(Rune letter) =>
        letters.Has(letter) ? null : string.Format(CultureInfo.InvariantCulture, NoSuchLetter, letter.Value);

    private void Say(string text) => MenuText.Set(message, text);

    // The swatches of the palette's offer; the chosen one of each row marked.
    private void ShowSwatches()
    {
        Paint(jerseys, jerseyColours, jersey);
        Paint(trims, trimColours, trim);
    }

    private static void Paint(List<Button> swatches, List<Color> colours, int chosen)
    {
        for (var i = 0; i < swatches.Count; i++)
        {
            var b = swatches[i];
            var shown = i < colours.Count;
            b.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var c = colours[i];
            b.NormalColor = c;
            b.HoverColor = Color.Lerp(c, Color.White, 0.25f);
            b.PressedColor = Color.Lerp(c, Color.Black, 0.25f);

            // The mark in whichever of black and white stands out on the swatch.
            b.TextColor = (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B) > 140f ? Color.Black : Color.White;
            b.Text = i == chosen ? "\u25C6" : "";
        }
    }

    private static void Set(TextField? field, string value)
    {
        if (field is not null)
        {
            field.Value = value;
        }
    }
}
