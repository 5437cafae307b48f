/*
 * Drives a text field through whole frames to check how it takes the keyboard, edits its value,
 * refuses letters and gives the keyboard back. The tests get a field and a second button from
 * Fields, then feed input through Click, Type and Key, which run the frames themselves, so what is
 * asserted afterwards is the state a frame left. The field has to be clicked first, since typed
 * letters go to it while it is being edited.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class TextFieldTests
{
    // The field's box covers (100..500, 100..160); another button lies below it.
    private static (TextField Field, Button Other) Fields(UIFixture f)
    {
        var box = f.Add<Button>(new Vector2(300, 130), new Vector2(400, 60), name: "Name");
        var field = box.SceneObject.AddBehaviour<TextField>();
        // Covers (200..400, 360..440), clear of the field, so a press at (300, 400) hits this
        // button and not the field.
        var other = f.Add<Button>(new Vector2(300, 400), new Vector2(200, 80), name: "Other");
        f.Host.RunFrame(0.016f);
        return (field, other);
    }

    private static void Click(UIFixture f, float x, float y)
    {
        f.Pointer(true, x, y);
        f.Pointer(false, x, y);
    }

    private static void Type(UIFixture f, string text)
    {
        f.Host.Input.Type(text);
        f.Host.RunFrame(0.016f);
    }

    /// <summary>
    /// The release comes after the frame, so the key is down while the frame reads it. The method
    /// hides the enum of the same name, hence the longer Engine.Input.Key at the calls.
    /// </summary>
    private static void Key(UIFixture f, Key key)
    {
        f.Host.Input.Press(key);
        f.Host.RunFrame(0.016f);
        f.Host.Input.Release(key);
    }

    [Fact]
    public void Field_TakesTheKeyboardWhenPressed_TypesAndErases_AndShowsACaretWhileItDoes()
    {
        using var f = new UIFixture();
        var (field, _) = Fields(f);
        field.Value = "Ox";

        Click(f, 300, 130);
        Assert.Equal((true, true), (field.IsEditing, f.Host.Input.TextEntry));
        Type(f, "en Bl\u00e5");
        Key(f, Engine.Input.Key.Backspace);
        // This letter is two UTF-16 units, so one Backspace has to remove both; taking one would
        // leave half a letter after "Oxen Bl".
        Type(f, "\U0001D4B3");
        Key(f, Engine.Input.Key.Backspace);

        Assert.Equal(("Oxen Bl", "Oxen Bl|"), (field.Value, field.Box!.Text));
        Key(f, Engine.Input.Key.Enter);
        Assert.Equal((false, false, "Oxen Bl"), (field.IsEditing, f.Host.Input.TextEntry, field.Box.Text));
    }

    // While a field types, no key's action reads pressed: a W typed moves no focus, an Escape or Enter ends the typing
    // and presses nothing else; a press elsewhere ends it too.
    [Fact]
    public void Field_Typing_PressesNoAction_AndEndsOnEnterEscapeOrAPressElsewhere()
    {
        using var f = new UIFixture();
        var (field, other) = Fields(f);
        other.IsCancel = true;
        var cancels = 0;
        other.Clicked += () => cancels++;
        var map = f.Host.Input.Actions;

        Click(f, 300, 130);
        f.Host.Input.Press(Engine.Input.Key.W);
        Assert.False(EngineActions.Get(map, EngineActions.MenuUp).WasPressed(f.Host.Input));
        f.Host.Input.Release(Engine.Input.Key.W);
        // The other button is marked IsCancel, so a count still at 0 shows that Escape ended the
        // typing and went no further.
        Key(f, Engine.Input.Key.Escape);
        Assert.Equal((false, 0), (field.IsEditing, cancels));

        Click(f, 300, 130);
        Click(f, 300, 400);
        Assert.Equal((false, 1), (field.IsEditing, cancels));
    }

    [Fact]
    public void Field_RefusesALetterItMayNotTake_AndAnyBeyondItsLength_SayingWhy()
    {
        using var f = new UIFixture();
        var (field, _) = Fields(f);
        field.MaxLength = 4;
        field.Refuse = static r => r.Value == '\u6F22' ? "no such letter" : null;
        var said = new List<string>();
        field.Refused += said.Add;

        Click(f, 300, 130);
        // A is taken, the next letter is refused by the rule, B, C and D fill the four places, and
        // E is one too many: two refusals, in that order.
        Type(f, "A\u6F22BCDE");

        Assert.Equal("ABCD", field.Value);
        Assert.Equal(["no such letter", "At most 4 letters."], said);
    }

    // A press on another button while typing ends the typing and presses it, whether the press and release come in one
    // frame or two, and with a letter typed in the same frame.
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PressElsewhere_WhileTyping_PressesThatButton(bool typedThatFrame, bool zeroGap)
    {
        using var f = new UIFixture();
        var (field, other) = Fields(f);
        var clicks = 0;
        other.Clicked += () => clicks++;
        Click(f, 300, 130);
        if (typedThatFrame)
        {
            f.Host.Input.Type("L");
        }

        f.Host.Input.SetPointer(true, new Vector2(300, 400));
        if (zeroGap)
        {
            // Both edges now wait for the same frame. The repeated release further down must not
            // add a second click.
            f.Host.Input.SetPointer(false, new Vector2(300, 400));
        }

        f.Host.RunFrame(0.016f);
        f.Pointer(false, 300, 400);

        Assert.Equal((1, false), (clicks, field.IsEditing));
    }
}
