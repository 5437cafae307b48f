using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;

namespace Gridiron.Game.Presentation;

/// <summary>
/// The play call on the screen: three cards along the foot of the picture while the countdown runs, picked by a
/// click, a number key or the gamepad's shoulders, and the call of the play under way on the score bar.
/// </summary>
public sealed class PlayCallBoard : Behaviour, IUpdate
{
    /// <summary>The calls' rules and state.</summary>
    public PlayCallManager? manager;

    /// <summary>The three cards, in order.</summary>
    public Button[] cards = [];

    /// <summary>Each card's title.</summary>
    public Text[] titles = [];

    /// <summary>Each card's line.</summary>
    public Text[] lines = [];

    /// <summary>Each card's key.</summary>
    public Text[] keys = [];

    /// <summary>The line over the cards: what they are and how to pick one.</summary>
    public Text? caption;

    /// <summary>On the score bar: the call of the play under way.</summary>
    public Text? callLabel;

    /// <summary>The strip the call's label sits on, shown while a play has a call.</summary>
    public SceneObject? callStrip;

    /// <summary>A card's colour when not picked.</summary>
    public Color cardColor = new(12, 16, 28, 215);

    /// <summary>The picked card's colour.</summary>
    public Color pickedColor = new(255, 206, 84, 240);

    /// <summary>A card's texts when not picked.</summary>
    public Color textColor = Color.White;

    /// <summary>The picked card's texts.</summary>
    public Color pickedTextColor = new(12, 16, 28);

    private PlayCallManager? subscribed;
    private bool dirty = true;
    private (int Version, InputDevice Device) keysSaid = (-1, InputDevice.Keyboard);

    // The cards' texts are made once, not at every countdown.
    private readonly Dictionary<PlayCall, string> titlesOf = [];
    private string? attackCaption;
    private string? defenceCaption;

    /// <inheritdoc/>
    public override void OnStart()
    {
        subscribed = manager;
        if (subscribed.IsAlive())
        {
            subscribed.Changed += MarkDirty;
        }

        for (var i = 0; i < cards.Length; i++)
        {
            var index = i;
            cards[i].Clicked += () => manager?.Pick(index);
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (subscribed.IsAlive())
        {
            subscribed.Changed -= MarkDirty;
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (manager.IsAlive() && manager.IsOpen)
        {
            var input = Host.Input;
            if (PlayControls.WasPressed(input, PlayAction.CallFirst))
            {
                manager.Pick(0);
            }
            else if (PlayControls.WasPressed(input, PlayAction.CallSecond))
            {
                manager.Pick(1);
            }
            else if (PlayControls.WasPressed(input, PlayAction.CallThird))
            {
                manager.Pick(2);
            }
            else if (PlayControls.WasPressed(input, PlayAction.CallPrevious))
            {
                manager.PickBeside(-1);
            }
            else if (PlayControls.WasPressed(input, PlayAction.CallNext))
            {
                manager.PickBeside(1);
            }
        }

        // A key rebound, or the player gone over to the gamepad: the cards name what is bound now.
        var said = (Host.Input.Actions.Version, Host.Input.LastDevice);
        if (said != keysSaid)
        {
            keysSaid = said;
            dirty = true;
        }

        if (dirty)
        {
            dirty = false;
            Refresh();
        }
    }

    /// <summary>How the caption over the cards reads for the cards on offer.</summary>
    public static string CaptionText(bool defence) =>
        (defence ? "CALL THE DEFENCE" : "CALL A PLAY") + " — press " + PlayControls.KeyCap(PlayAction.CallFirst) + " "
        + PlayControls.KeyCap(PlayAction.CallSecond) + " " + PlayControls.KeyCap(PlayAction.CallThird) + ", or click a card";

    private void MarkDirty() => dirty = true;

    private void Refresh()
    {
        if (!manager.IsAlive())
        {
            return;
        }

        var offered = manager.Offered;
        var standing = manager.Standing;
        for (var i = 0; i < cards.Length && i < offered.Length; i++)
        {
            var call = offered[i];
            var picked = call == standing;
            cards[i].NormalColor = picked ? pickedColor : cardColor;
            cards[i].HoverColor = picked ? pickedColor : new Color(40, 50, 78, 235);
            var ink = picked ? pickedTextColor : textColor;
            if (!titlesOf.TryGetValue(call, out var title))
            {
                title = manager.NameOf(call).ToUpperInvariant();
                titlesOf[call] = title;
            }

            SetText(titles, i, title, ink);
            SetText(lines, i, manager.LineOf(call), ink);
            SetText(keys, i, PlayControls.CapName(Host.Input, i switch { 0 => PlayAction.CallFirst, 1 => PlayAction.CallSecond, _ => PlayAction.CallThird }), pickedTextColor);
        }

        if (caption.IsAlive())
        {
            caption.Value = manager.OffersDefence ? defenceCaption ??= CaptionText(true) : attackCaption ??= CaptionText(false);
        }

        var named = manager.IsOpen ? string.Empty : manager.CallText(manager.Current);
        if (callLabel.IsAlive())
        {
            callLabel.Value = named;
        }

        if (callStrip.IsAlive())
        {
            callStrip.SetActive(named.Length > 0);
        }
    }

    private static void SetText(Text[] texts, int i, string value, Color color)
    {
        if (i < texts.Length && texts[i].IsAlive())
        {
            texts[i].Value = value;
            texts[i].Color = color;
        }
    }
}
