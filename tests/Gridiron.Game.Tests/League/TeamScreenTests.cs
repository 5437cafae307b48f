/*
 * Plays the team screen through GameTestHost: a test starts the menu, types and presses by widget
 * name, then reads labels, league data or the saved league file. Retype and OtherSwatch do the
 * player's part, and Field finds the widget whose value is checked. The tests with a second start
 * open another host on the same data folder after the first has quit, so only what reached the
 * disk can carry over. Two names matter throughout: the one the player typed, which screens show,
 * and TeamUnit.UserTeamName, which stays the key in fixtures, teams and rosters.
 */
using System.Text.Json;
using Gridiron.Engine.Input;
using Gridiron.Engine.Logging;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

public sealed class TeamScreenTests : IDisposable
{
    /// <summary>
    /// Three of its letters lie outside ASCII, so typing, drawing, upper-casing and the JSON round
    /// trip are all tried with more than plain Latin.
    /// </summary>
    private const string name = "\u0141\u00f3d\u017a Owls";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own folder, while two hosts inside one case share it.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that only reads from this path may never have created it, so a missing folder
        // counts as already removed.
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    // Named, shortened, dressed and its first player renamed on the team screen: every screen shows it at once, the
    // match dresses and paints it, the next start keeps it, and inside the files the team is still "Your Team".
    [Fact]
    public void Team_SavedOnTheTeamScreen_ShowsAtOnceEverywhere_AndStaysYourTeamInsideTheFiles()
    {
        // The block ends the first host before the league file is read and before a second host
        // opens the same folder.
        using (var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu())
        {
            t.Press("TeamButton");
            Assert.True(t.Host.Find("TeamScreen")!.ActiveSelf);
            Assert.Equal(("Your Team", "YOU"), (Field(t, "TeamNameField").Value, Field(t, "TeamShortField").Value));
            // The swatches are chosen before saving, while Team(1) still wears its old colours; a
            // swatch in the current colour would let the later colour check pass without any
            // change.
            var jersey = OtherSwatch(t, "Jersey", t.Team(1).primary);
            var trim = OtherSwatch(t, "Trim", t.Team(1).secondary);

            Retype(t, "TeamNameField", name);
            Retype(t, "TeamShortField", "OWL");
            Retype(t, "TeamPlayerField0", "Kowalski");
            Retype(t, "TeamNumberField0", "7");
            t.Press(jersey.SceneObject.Name);
            t.Press(trim.SceneObject.Name);
            t.Press("TeamSaveButton");

            Assert.Equal("", t.Label("TeamMessage"));
            Assert.Equal("TodaysMatches", t.Shown());
            Assert.Equal(name, t.Label("Home0Text"));
            t.Manager<MainUIManager>().OpenLeaderbord();
            // The user's row depends on the ranking, so the name is looked for in all eight rows
            // instead of at a fixed one.
            Assert.Contains(name, Enumerable.Range(0, 8).Select(i => t.Label($"RowTeam{i}")));
            Assert.Equal((jersey.NormalColor, trim.NormalColor), (t.Team(1).primary, t.Team(1).secondary));

            t.Manager<MainUIManager>().OpenTodaysMatches();
            t.Press("CareersButton");
            Assert.Equal(name, t.Label("CareerTeam1"));
            t.Press("CareersBackButton");
            t.Manager<MainUIManager>().OpenMatch();
            t.RunFrames(1);
            Assert.StartsWith("OWL ", t.Label("HomeScore"), StringComparison.Ordinal);
            // The field paints the name in capitals, so the typed name is upper-cased before it is
            // compared.
            Assert.Equal((name.ToUpperInvariant(), jersey.NormalColor), (t.Host.FindBehaviour<FieldVisual>()!.HomeName, t.Host.FindBehaviour<FieldVisual>()!.HomeEndZoneColor));
            // The roster is looked up under UserTeamName, not the typed name: renaming must not
            // change the key.
            Assert.Equal("#7 Kowalski", t.League().Rosters!.GetRoster(TeamUnit.UserTeamName)!.Players[0].Label);
            t.Host.Quit();
        }

        var file = Path.Combine(data, "careers", "1", LeagueStore.FileName);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file)))
        {
            var root = doc.RootElement;
            // The typed name lives in the separate ownTeam object, while teams and fixtures below
            // keep the fixed key.
            Assert.Equal((name, "OWL"), (root.GetProperty("ownTeam").GetProperty("name").GetString(), root.GetProperty("ownTeam").GetProperty("shortName").GetString()));
            Assert.Equal(TeamUnit.UserTeamName, root.GetProperty("teams")[0].GetProperty("name").GetString());
            Assert.Contains(root.GetProperty("fixtures").EnumerateArray(), f => f.GetProperty("home").GetString() == TeamUnit.UserTeamName);
        }

        using var again = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        // An entry above Info would mean the start complained about the save, so the empty check
        // below also shows that the file was accepted as written.
        Assert.Equal((name, "OWL"), (again.Label("Home0Text"), again.Team(1).shortName));
        Assert.DoesNotContain(again.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Each row is the field, the typed text and the expected message. "iron rams" shows that case
    /// is ignored, "07" is compared as the number 7, and field index 2 is reported as player 3
    /// because the message counts from one.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "TeamNameField", "iron rams", "Iron Rams is another team's name." },
        { "TeamShortField", "O W", "A short name is letters and digits only." },
        { "TeamNumberField1", "07", "Two players wear number 7." },
        { "TeamPlayerField2", " ", "Player 3 needs a name of 1 to 24 letters." },
    };

    // What the team's rules refuse is said on the screen, and nothing is saved.
    [Theory]
    [MemberData(nameof(Refusals))]
    public void TeamScreen_SaysWhatIsWrong_AndSavesNothing(string field, string typed, string says)
    {
        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        t.Press("TeamButton");
        // Gives the first player number 7, so that the "07" row typed into the second player's
        // field makes a duplicate.
        Retype(t, "TeamNumberField0", "7");
        Retype(t, field, typed);
        t.Press("TeamSaveButton");

        Assert.Equal(says, t.Label("TeamMessage"));
        Assert.True(t.Host.Find("TeamScreen")!.ActiveSelf);
        // OwnTeam stays null until a save succeeds, which proves that the valid number typed first
        // was not stored on its own either.
        Assert.Null(t.League().OwnTeam);
    }

    [Fact]
    public void TeamScreen_RefusesALetterTheFontsLack_AsItIsTyped()
    {
        using var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        t.Press("TeamButton");
        // The message must come without pressing save. Only the one letter is dropped: the "!"
        // typed after it still arrives.
        Retype(t, "TeamNameField", "Kanji \u6F22!");

        Assert.Equal("Kanji !", Field(t, "TeamNameField").Value);
        Assert.Equal("The game's font cannot draw the letter U+6F22, so it cannot be typed.", t.Label("TeamMessage"));
    }

    // A saved team the rules refuse (a colour off the palette, another team's name) is mended back to the content's
    // look, with the league's one warning.
    [Theory]
    [InlineData("#00FF00", "Owls")]
    [InlineData("#102A80", "Harbor Hawks")]
    public void SavedTeam_BreakingTheTeamsRules_GoesBackToTheContentsLook(string jersey, string teamName)
    {
        using (var t = new GameTestHost(dataDirectory: data, careers: true).StartMenu())
        {
            // A valid team is stored first, so the file has an ownTeam object whose single values
            // can then be spoiled.
            t.League().SetOwnTeam(new OwnTeam { Name = "Owls", ShortName = "OWL", Jersey = "#F2F2F2", Trim = "#141414" });
            t.Host.Quit();
        }

        var file = Path.Combine(data, "careers", "1", LeagueStore.FileName);
        // The second edit starts from the text returned by the first, so both values end up in the
        // file. Serialize adds the JSON quotes and escapes. In the first row only the colour
        // breaks a rule, in the second only the name.
        var text = League.SavedCareer.Edit(File.ReadAllText(file), "ownTeam.jersey", JsonSerializer.Serialize(jersey));
        File.WriteAllText(file, League.SavedCareer.Edit(text, "ownTeam.name", JsonSerializer.Serialize(teamName)));

        using var again = new GameTestHost(dataDirectory: data, careers: true).StartMenu();
        // Assert.Single fails on a second warning as well as on none.
        Assert.Contains("ownTeam breaks the team's rules", Assert.Single(again.Host.Log.Entries, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        Assert.Equal(("Your Team", "YOU"), (again.Label("Home0Text"), again.Team(1).shortName));
        Assert.Null(again.League().OwnTeam);
    }

    [Fact]
    public void FontLetters_ReadFromTheShippedFonts_KnowWhatTheyCanDraw()
    {
        var letters = FontLetters.Load(GameSetup.DefaultContentDirectory);
        Assert.All("A\u0141\u00e9\u0416\u03a9", c => Assert.True(letters.Has(new System.Text.Rune(c)), $"the fonts lack {c}"));
        Assert.False(letters.Has(new System.Text.Rune('\u6F22')));
        // Nothing was written to this folder, so there are no fonts to read, and the letter
        // refused above is then accepted.
        Assert.True(FontLetters.Load(data).Has(new System.Text.Rune('\u6F22')));
    }

    private static TextField Field(GameTestHost t, string name) => t.Host.Find(name)!.GetBehaviour<TextField>()!;

    // Clears a field with Backspace and types into it, as a player does.
    private static void Retype(GameTestHost t, string name, string text)
    {
        t.Press(name);
        var field = Field(t, name);
        // Each pass is a full press, frame and release, taking one letter at a time. The field
        // must have been pressed first, because the loop ends only once it has taken enough
        // Backspaces.
        while (field.Value.Length > 0)
        {
            t.Host.Input.Press(Key.Backspace);
            t.RunFrames(1);
            t.Host.Input.Release(Key.Backspace);
        }

        t.Host.Input.Type(text);
        t.RunFrames(1);
    }

    // A swatch of the row other than the colour the team wears now.
    private static Button OtherSwatch(GameTestHost t, string row, Engine.Scene.Color now)
    {
        // Inactive swatches are passed over, since a player could not press them. The returned
        // button's NormalColor is also the colour the caller expects the team to wear.
        for (var i = 0; i < Gridiron.Game.League.TeamPalette.Candidates.Length; i++)
        {
            var b = t.ButtonNamed($"{row}Swatch{i}");
            if (b.SceneObject.ActiveSelf && b.NormalColor != now)
            {
                return b;
            }
        }

        throw new InvalidOperationException($"the {row} row offers no other colour");
    }
}
