using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The ladder on the menu's screens: each opponent's character beside its name, and the card that offers the next
/// level after a first match won by a walkover.
/// </summary>
public static partial class MenuScene
{
    /// <summary>What the word and the bar under each team's name say, for a player who meets them first.</summary>
    public const string CharacterNote = "Under each team: how it plays, and a bar for how hard it is to beat.";

    private static readonly Color barFrameColor = new(58, 72, 104);

    /// <summary>
    /// A team's character, a word and a small bar, under the team name <paramref name="nameLabel"/> shows; the bar
    /// comes first when <paramref name="barFirst"/> (towards the fixture's "VS"), and the word is aligned towards it.
    /// </summary>
    private static void CharacterTag(SceneObject parent, string name, TeamRepo teams, Text nameLabel, float x, float y, float width, float height, float fontSize, bool barFirst, TextAlignment? wordAlignment = null)
    {
        // The tag stays active to follow its name; what it shows hangs under a node it hides for the user's team.
        var tag = Node(name, parent);
        Place(tag.AddBehaviour(new UIElement()), x, y, width, height);
        var parts = Node(name + "Parts", tag);
        parts.AddBehaviour(new UIElement()).StretchToParent();
        const float barWidth = 60f, gap = 8f;
        var barHeight = MathF.Max(6f, height / 3f);
        var wordWidth = width - barWidth - gap;
        var barX = barFirst ? 0f : wordWidth + gap;
        var word = Label(name + "Word", parts, "", barFirst ? barWidth + gap : 0f, 0f, wordWidth, height, fontSize, MutedColor, wordAlignment ?? (barFirst ? TextAlignment.Left : TextAlignment.Right));
        var frame = Panel(name + "Bar", parts, barX, (height - barHeight) / 2f, barWidth, barHeight, barFrameColor, barHeight / 2f);
        var fill = Panel(name + "BarFill", frame, 0f, 0f, barWidth, barHeight, AccentColor, barHeight / 2f).GetBehaviour<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        tag.AddBehaviour(new TeamCharacter { teamRepo = teams, nameLabel = nameLabel, word = word, bar = fill, tag = parts });
    }

    // Under the week's results, shown only after a career's first match won by four touchdowns or more.
    private static void BuildLevelSuggestion(SceneObject screen, MenuUI ui)
    {
        var card = Panel("LevelSuggestion", screen, 190, 636, 900, 68, CardColor, 14f);
        var text = Label("LevelSuggestionText", card, "", 24, 0, 560, 68, 20, TextColor, TextAlignment.Left);
        text.Overflow = TextOverflow.Wrap;
        // Beside the screen's own CONTINUE, the offer is the second choice: a quieter button, its words in the accent.
        var button = MakeButton("LevelSuggestionButton", card, "", 600, 10, 280, 48, SecondaryButtonColor, AccentColor, 22);
        ui.LevelSuggestion = new LevelSuggestion { card = card, text = text, button = button };
        card.SetActive(false);
    }

    private sealed partial class MenuUI
    {
        public LevelSuggestion LevelSuggestion { get; set; } = null!;
    }
}
