using System.Text;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>
/// A line of text the player types, in the box of the button on its object: pressing the button takes the keyboard,
/// Enter, Escape or a press elsewhere gives it back. While it has the keyboard it shows a caret, takes the letters
/// typed (<see cref="InputState.Typed"/>) and Backspace, and no key's action fires.
/// </summary>
/// <remarks>
/// A letter may be refused (<see cref="Refuse"/>: a letter the fonts lack); the field then keeps what it had and says why
/// (<see cref="Refused"/>). Its text is made again only when it changes.
/// </remarks>
public sealed class TextField : Behaviour
{
    private const string caret = "|";
    private Button? button;
    private string value = "";

    /// <summary>The text.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? "";
            Show();
        }
    }

    /// <summary>The most letters it holds.</summary>
    public int MaxLength { get; set; } = 24;

    /// <summary>Says why a letter cannot be typed here, or null to take it.</summary>
    public Func<Rune, string?>? Refuse { get; set; }

    /// <summary>Raised with the reason when a letter typed is refused.</summary>
    public event Action<string>? Refused;

    /// <summary>Raised when the text changes by typing.</summary>
    public event Action? Changed;

    /// <summary>The button the field is drawn and pressed as.</summary>
    public Button? Box => button;

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsEditing => ReferenceEquals(Host.UI.Editing, this);

    /// <inheritdoc/>
    public override void OnCreate()
    {
        button = GetBehaviour<Button>();
        if (button is not null)
        {
            button.Clicked += Begin;
        }

        Show();
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (IsEditing)
        {
            Host.UI.EndEditing();
        }
    }

    /// <summary>Takes the keyboard.</summary>
    public void Begin() => Host.UI.BeginEditing(this);

    /// <summary>This frame's typing: the letters typed, Backspace.</summary>
    internal void Edit(InputState input)
    {
        var changed = false;
        var count = CountOf(value);
        foreach (var letter in input.Typed)
        {
            if (Rune.IsControl(letter))
            {
                continue;
            }

            var why = count >= MaxLength ? $"At most {MaxLength} letters." : Refuse?.Invoke(letter);
            if (why is not null)
            {
                Refused?.Invoke(why);
                continue;
            }

            value += letter.ToString();
            count++;
            changed = true;
        }

        if (input.WasPressed(Key.Backspace) && value.Length > 0)
        {
            // A whole letter goes, not half of a pair that makes one.
            var last = value.EnumerateRunes().Last();
            value = value[..^last.Utf16SequenceLength];
            changed = true;
        }

        if (changed)
        {
            Show();
            Changed?.Invoke();
        }
    }

    /// <summary>Shows the text, with the caret while editing.</summary>
    internal void Show()
    {
        if (button is not null)
        {
            button.Text = Host.UI.Editing == this ? value + caret : value;
        }
    }

    private static int CountOf(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes())
        {
            n++;
        }

        return n;
    }
}
