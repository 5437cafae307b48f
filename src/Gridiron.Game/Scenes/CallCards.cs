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
    private static readonly Vector2 cardSize = new(320f, 112f);
    private const float cardSpacing = 340f;
    private const float cardLift = 74f;
    private static readonly Color captionColor = new(235, 240, 250);
    private static readonly Color labelColor = new(255, 206, 84);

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

        board.caption = UiLayout.Label(row, "CallCaption", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -(cardLift + (cardSize.Y / 2f) + 20f)), new Vector2(1100f, 30f), 22f, captionColor, TextAlignment.Center, TextEffect.Outline);
        for (var i = 0; i < cardCount; i++)
        {
            var card = UiLayout.Place(
                UiLayout.Child(row, "CallCard" + (i + 1)).AddBehaviour(new Button { CornerRadius = 14f, PressedColor = new Color(8, 10, 18, 240) }),
                new Vector2(0.5f, 1f),
                new Vector2((i - 1) * cardSpacing, -cardLift),
                cardSize);
            board.cards[i] = card;
            board.keys[i] = UiLayout.Label(card.SceneObject, "Key", string.Empty, new Vector2(0f, 0f), new Vector2(30f, 22f), new Vector2(48f, 30f), 20f, Color.White, TextAlignment.Center);
            board.titles[i] = UiLayout.Label(card.SceneObject, "Title", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), new Vector2(300f, 46f), 36f, Color.White, TextAlignment.Center);
            board.lines[i] = UiLayout.Label(card.SceneObject, "Line", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(300f, 30f), 19f, Color.White, TextAlignment.Center);
            board.lines[i].Overflow = TextOverflow.Ellipsis;
        }

        board.callLabel = UiLayout.Label(hudRoot, "CallLabel", string.Empty, new Vector2(0f, 0f), new Vector2(185f, 90f), new Vector2(330f, 30f), 22f, labelColor, TextAlignment.Center, TextEffect.Shadow);
        return board;
    }
}
