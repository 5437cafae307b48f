using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The play call's pieces of the match HUD: three cards along the foot of the countdown's overlay, with the line over
/// them, and the call's label on the score bar under the user's score.
/// </summary>
internal static class CallCards
{
    private const int cardCount = 3;
    private static readonly Vector2 cardSize = new(290f, 84f);
    private const float cardSpacing = 310f;
    private const float cardLift = 12f;
    private static readonly Color captionColor = new(235, 240, 250);
    private static readonly Color labelColor = new(255, 206, 84);
    private static readonly Color labelPanelColor = new(12, 16, 28, 190);
    private static readonly Color keyCapColor = new(230, 234, 242, 245);
    private static readonly Color keyInkColor = new(12, 16, 28);

    /// <summary>Builds the cards under <paramref name="overlay"/> and the label under <paramref name="hudRoot"/>, and the board that runs them.</summary>
    public static PlayCallBoard Build(SceneObject overlay, SceneObject hudRoot, PlayCallManager manager)
    {
        var row = UiLayout.Child(overlay, "CallCards");
        var board = new PlayCallBoard
        {
            manager = manager,
            cards = new Button[cardCount],
            titles = new Text[cardCount],
            lines = new Text[cardCount],
            keys = new Text[cardCount],
        };

        board.caption = UiLayout.Label(row, "CallCaption", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -(cardLift + cardSize.Y + 2f)), new Vector2(900f, 28f), 22f, captionColor, TextAlignment.Center, TextEffect.Outline);
        for (var i = 0; i < cardCount; i++)
        {
            var card = UiLayout.Place(
                UiLayout.Child(row, "CallCard" + (i + 1)).AddBehaviour(new Button { CornerRadius = 14f, PressedColor = new Color(8, 10, 18, 240) }),
                new Vector2(0.5f, 1f),
                new Vector2((i - 1) * cardSpacing, -cardLift),
                cardSize);
            board.cards[i] = card;
            // The card's key, drawn as a key: a light cap with the key's name on it.
            var cap = UiLayout.Panel(card.SceneObject, "KeyCap", new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(32f, 30f), keyCapColor, corner: 6f);
            board.keys[i] = UiLayout.Label(cap.SceneObject, "Key", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32f, 30f), 22f, keyInkColor, TextAlignment.Center);
            board.titles[i] = UiLayout.Label(card.SceneObject, "Title", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(200f, 38f), 30f, Color.White, TextAlignment.Center);
            board.lines[i] = UiLayout.Label(card.SceneObject, "Line", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(270f, 28f), 22f, Color.White, TextAlignment.Center);
            board.lines[i].Overflow = TextOverflow.Ellipsis;
        }

        // Under the user's score: a strip of the score bar that names the play's call, shown while there is one.
        var strip = UiLayout.Panel(hudRoot, "CallStrip", new Vector2(0f, 0f), new Vector2(20f, 76f), new Vector2(330f, 32f), labelPanelColor, corner: 8f);
        board.callStrip = strip.SceneObject;
        board.callLabel = UiLayout.Label(strip.SceneObject, "CallLabel", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 30f), 22f, labelColor, TextAlignment.Center, TextEffect.Shadow);
        strip.SceneObject.SetActive(false);
        return board;
    }
}
