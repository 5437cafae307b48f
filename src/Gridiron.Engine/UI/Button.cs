using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>The look of a button.</summary>
public enum ButtonState
{
    /// <summary>Idle.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Hover,

    /// <summary>Pressed on it and still held over it.</summary>
    Pressed,

    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled,
}

/// <summary>A clickable rectangle with an optional label.</summary>
/// <remarks>
/// A click is a press and a release both over the button, where nothing that takes the pointer lies on top, or a
/// press of Enter, Space or a gamepad's south button while it has the keyboard focus (see <see cref="UISystem"/>). It
/// is raised in the frame's input phase, after every button's state is updated. A button that is not interactable
/// ignores clicks but still takes the pointer (it is "over a control"). Buttons take the pointer by default.
/// </remarks>
public sealed class Button : UIElement
{
    private ButtonState state;

    /// <summary>Creates a button that takes the pointer.</summary>
    public Button() => RaycastTarget = true;

    /// <summary>Raised when the button is clicked.</summary>
    public event Action? Clicked;

    /// <summary>False disables the button: it ignores clicks and draws in <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The button's look this frame.</summary>
    public ButtonState State
    {
        get => Interactable ? state : ButtonState.Disabled;
        internal set => state = value;
    }

    /// <summary>True makes it its screen's way back: Escape or a gamepad's east button presses it while it can be pressed.</summary>
    public bool IsCancel { get; set; }

    /// <summary>True puts the keyboard's focus on it when its screen opens (otherwise the screen's first button).</summary>
    public bool IsDefault { get; set; }

    /// <summary>The label, or null for none.</summary>
    public string? Text { get; set; }

    /// <summary>The label's glyph height in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>The label's colour.</summary>
    public Color TextColor { get; set; } = Color.Black;

    /// <summary>The key of a background texture, or null for a flat colour.</summary>
    public string? Texture { get; set; }

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Background when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Background while the pointer is over it.</summary>
    public Color HoverColor { get; set; } = new(235, 235, 235);

    /// <summary>Background while pressed.</summary>
    public Color PressedColor { get; set; } = new(200, 200, 200);

    /// <summary>Background when not interactable.</summary>
    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>The background colour of the current state.</summary>
    public Color CurrentColor => State switch
    {
        ButtonState.Hover => HoverColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Raises <see cref="Clicked"/> as a pointer click would, when the button is shown and interactable (keyboard).</summary>
    /// <returns>True when the click was raised.</returns>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !UISystem.IsInteractable(this))
        {
            return false;
        }

        Clicked?.Invoke();
        return true;
    }

    internal TextFitCache Fit { get; } = new();

    internal KeyCapCache Caps { get; } = new();

    internal void RaiseClicked() => Clicked?.Invoke();
}
