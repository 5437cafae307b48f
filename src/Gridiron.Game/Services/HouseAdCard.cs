using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Services;

/// <summary>
/// Draws the house interstitial over the frozen match: a full-screen card, clearly the game's own, with a close
/// button that works at once. It shows while the house advertising stand-in reports a card on screen.
/// </summary>
public sealed class HouseAdCard : Behaviour, IUpdate
{
    private static readonly Color shade = new(8, 12, 22, 235);
    private static readonly Color cardColor = new(26, 36, 58);
    private static readonly Color accent = new(255, 196, 46);
    private static readonly Color ink = new(236, 240, 248);

    private readonly List<Text> lines = [];
    private SceneObject? card;
    private HouseAdvertising? house;

    /// <summary>The close button (the bot and tests press it like a player).</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>True while the card is on screen.</summary>
    public bool IsOpen => card.IsAlive() && card.ActiveSelf;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        SceneObject.AddBehaviour(new Canvas { SortOrder = 1000 });
        card = Node("HouseCard", SceneObject);
        var backdrop = card.AddBehaviour(new Image { Color = shade, RaycastTarget = true });
        backdrop.StretchToParent();

        var panel = Node("HouseCardPanel", card);
        var panelRect = panel.AddBehaviour(new Image { Color = cardColor, CornerRadius = 18f });
        panelRect.AnchorTo(new Vector2(0.5f, 0.5f));
        panelRect.Size = new Vector2(700, 500);
        Label(panel, "A WORD FROM GRIDIRON", 0, 30, 700, 60, 40, accent);
        Label(panel, "This card is the game's own: no advertising network is involved.", 0, 92, 700, 30, 18, new Color(160, 172, 196));
        // The last line (the tip) may take two lines of its own; every line wraps rather than leave the card.
        for (var i = 0; i < 4; i++)
        {
            var line = Label(panel, string.Empty, 30, 160 + (i * 52), 640, i < 3 ? 46 : 80, 28, ink);
            line.Overflow = TextOverflow.Wrap;
            lines.Add(line);
        }

        var close = Node("HouseCardClose", panel);
        CloseButton = close.AddBehaviour(new Button
        {
            Text = "CLOSE",
            FontSize = 30,
            TextColor = cardColor,
            NormalColor = accent,
            HoverColor = Color.Lerp(accent, Color.White, 0.25f),
            PressedColor = Color.Lerp(accent, Color.Black, 0.2f),
            CornerRadius = 14f,
        });
        Place(CloseButton, 220, 400, 260, 72);

        // The card's one thing to do: it opens with the focus on it, so the first Enter closes it.
        CloseButton.IsDefault = true;
        CloseButton.Clicked += () => house?.Close();
        card.SetActive(false);
    }

    /// <inheritdoc/>
    public override void OnStart() => house = Host.Services.Get<IAdvertisingSdk>() as HouseAdvertising;

    /// <inheritdoc/>
    public void Update()
    {
        if (house is null || !card.IsAlive())
        {
            return;
        }

        var showing = house.IsShowing;
        if (showing && !card.ActiveSelf)
        {
            for (var i = 0; i < lines.Count; i++)
            {
                lines[i].Value = i < house.CardLines.Count ? house.CardLines[i] : string.Empty;
            }
        }

        if (showing != card.ActiveSelf)
        {
            card.SetActive(showing);
            if (showing && CloseButton is not null)
            {
                Host.UI.ShowFocus(CloseButton);
            }
        }
    }

    private static SceneObject Node(string name, SceneObject parent) => UiLayout.Child(parent, name);

    // The card is laid out from its top left corner.
    private static void Place(UIElement e, float x, float y, float w, float h) =>
        UiLayout.Place(e, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    private static Text Label(SceneObject parent, string value, float x, float y, float w, float h, float size, Color color) =>
        UiLayout.Label(parent, "HouseCardText", value, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), size, color, TextAlignment.Center);
}
