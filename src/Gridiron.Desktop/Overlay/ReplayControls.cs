using System.Globalization;
using Gridiron.Game.Replay;

namespace Gridiron.Desktop.Overlay;

/// <summary>A key the replay's controls understand (keyboard or gamepad).</summary>
internal enum ReplayKey
{
    None,
    TogglePlay,
    Back,
    Forward,
    Slower,
    Faster,
    Quarter,
    Half,
    Full,
    View,
    Export,
    Close,
}

/// <summary>What the replay's controls ask of the window.</summary>
internal enum ReplayAction
{
    None,
    Close,
    Export,
}

/// <summary>The replay's controls in their order along the foot of the picture.</summary>
internal enum ReplayButton
{
    PlayPause,
    Quarter,
    Half,
    Full,
    View,
    Export,
    Close,
}

/// <summary>
/// The replay's controls: a bar to drag along the play, play and pause, the three speeds, the view, the GIF and Close;
/// their layout in the window and the pointer and keys. It draws nothing itself; <see cref="ReplayViewer"/> does.
/// </summary>
/// <remarks>
/// A button acts on release over the button it was pressed on; a press on the bar takes the replay's time to the
/// pointer and follows it until release, the clock held meanwhile, then plays on if it was playing.
/// </remarks>
internal sealed class ReplayControls
{
    /// <summary>Seconds of the replay one press of left or right moves it.</summary>
    public const float SkipSeconds = 0.25f;

    private const int buttonCount = 7;
    private readonly MenuRect[] rects = new MenuRect[buttonCount];
    private bool dragging;
    private bool playingBeforeDrag;

    /// <summary>The bar's track.</summary>
    public MenuRect Bar { get; private set; }

    /// <summary>The panel under the controls.</summary>
    public MenuRect Panel { get; private set; }

    /// <summary>Window pixels per reference pixel (laid out at 1280 × 720).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The button under the pointer, or −1.</summary>
    public int Hover { get; private set; } = -1;

    /// <summary>The button the pointer went down on and is still held over, or −1.</summary>
    public int Pressed { get; private set; } = -1;

    /// <summary>True while the bar is being dragged.</summary>
    public bool Dragging => dragging;

    /// <summary>Where a button lies.</summary>
    public MenuRect RectOf(ReplayButton button) => rects[(int)button];

    /// <summary>A button's text as the replay stands.</summary>
    public static string LabelOf(ReplayButton button, ReplayPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return button switch
        {
            ReplayButton.PlayPause => player.Playing ? "Pause" : "Play",
            ReplayButton.Quarter => "0.25×",
            ReplayButton.Half => "0.5×",
            ReplayButton.Full => "1×",
            ReplayButton.View => "View: " + ViewName(player.Camera),
            ReplayButton.Export => "Save GIF",
            _ => "Close",
        };
    }

    /// <summary>
    /// The key that does what a button does, shown on it: the speeds in their order, 1 slowest to 3 full speed, as the
    /// keys along the keyboard's top row run.
    /// </summary>
    public static string KeyOf(ReplayButton button) => KeyOf(button, ReplayActions.DefineIn(new Gridiron.Engine.Input.ActionMap()), Gridiron.Engine.Input.InputDevice.Keyboard);

    /// <summary>The key (or, after the gamepad, the button) the player bound to a button's action, as its cap shows it.</summary>
    public static string KeyOf(ReplayButton button, Gridiron.Engine.Input.ActionMap map, Gridiron.Engine.Input.InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(map);
        var id = button switch
        {
            ReplayButton.PlayPause => ReplayActions.TogglePlay,
            ReplayButton.Quarter => ReplayActions.Quarter,
            ReplayButton.Half => ReplayActions.Half,
            ReplayButton.Full => ReplayActions.Full,
            ReplayButton.View => ReplayActions.View,
            ReplayButton.Export => ReplayActions.Export,
            _ => ReplayActions.Close,
        };
        var action = map.Find(id);
        return action is null ? string.Empty
            : device == Gridiron.Engine.Input.InputDevice.Gamepad && action.Pad is { } pad ? Gridiron.Engine.Input.KeyNames.Of(pad)
            : Gridiron.Engine.Input.KeyNames.Of(action.KeyAt(0));
    }

    /// <summary>What the key shown on a button is read as (the window reads the named key as this).</summary>
    public static ReplayKey KeyFor(ReplayButton button) => button switch
    {
        ReplayButton.PlayPause => ReplayKey.TogglePlay,
        ReplayButton.Quarter => ReplayKey.Quarter,
        ReplayButton.Half => ReplayKey.Half,
        ReplayButton.Full => ReplayKey.Full,
        ReplayButton.View => ReplayKey.View,
        ReplayButton.Export => ReplayKey.Export,
        _ => ReplayKey.Close,
    };

    /// <summary>The short name of a view.</summary>
    public static string ViewName(ReplayCamera camera) => camera switch
    {
        ReplayCamera.Ball => "ball",
        ReplayCamera.Original => "match",
        _ => "side",
    };

    /// <summary>The speed a speed button sets, or 0 for the others.</summary>
    public static float SpeedOf(ReplayButton button) => button switch
    {
        ReplayButton.Quarter => 0.25f,
        ReplayButton.Half => 0.5f,
        ReplayButton.Full => 1f,
        _ => 0f,
    };

    /// <summary>The replay's time and length as the bar shows them: "3.2 / 9.8 s".</summary>
    public static string TimeText(ReplayPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return string.Create(CultureInfo.InvariantCulture, $"{player.Time:0.0} / {player.Duration:0.0} s");
    }

    /// <summary>The time a pointer at <paramref name="x"/> on the bar stands for.</summary>
    public float TimeAt(float x, float duration) => Math.Clamp((x - Bar.X) / MathF.Max(1f, Bar.Width), 0f, 1f) * duration;

    /// <summary>Lays the controls out for the window and handles one frame of input.</summary>
    public ReplayAction Update(MenuInput input, ReplayKey key, ReplayPlayer player, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(player);
        Layout(width, height);
        Hover = -1;
        for (var i = 0; i < rects.Length; i++)
        {
            if (rects[i].Contains(input.Pointer))
            {
                Hover = i;
            }
        }

        var action = Pointer(input, player);
        return action != ReplayAction.None ? action : Key(key, player);
    }

    /// <summary>Lets the bar go, as a release would (the window put away mid-drag).</summary>
    public void Reset()
    {
        dragging = false;
        Pressed = -1;
    }

    private ReplayAction Pointer(MenuInput input, ReplayPlayer player)
    {
        var onBar = new MenuRect(Bar.X - (12f * Scale), Bar.Y - (16f * Scale), Bar.Width + (24f * Scale), Bar.Height + (32f * Scale)).Contains(input.Pointer);
        if (input.Pressed)
        {
            Pressed = Hover;
            if (Hover < 0 && onBar)
            {
                dragging = true;
                playingBeforeDrag = player.Playing;
                if (player.Playing)
                {
                    player.TogglePlay();
                }
            }
        }

        if (dragging)
        {
            player.Seek(TimeAt(input.Pointer.X, player.Duration));
            if (input.Released || !input.Held)
            {
                dragging = false;
                if (playingBeforeDrag && !player.Playing && player.Time < player.Duration)
                {
                    player.TogglePlay();
                }
            }

            return ReplayAction.None;
        }

        if (!input.Released)
        {
            if (!input.Held)
            {
                Pressed = -1;
            }

            return ReplayAction.None;
        }

        var released = Pressed;
        Pressed = -1;
        return released >= 0 && released == Hover ? Activate((ReplayButton)released, player) : ReplayAction.None;
    }

    private static ReplayAction Activate(ReplayButton button, ReplayPlayer player)
    {
        switch (button)
        {
            case ReplayButton.PlayPause:
                player.TogglePlay();
                return ReplayAction.None;
            case ReplayButton.Quarter or ReplayButton.Half or ReplayButton.Full:
                player.SetSpeed(SpeedOf(button));
                return ReplayAction.None;
            case ReplayButton.View:
                player.NextCamera();
                return ReplayAction.None;
            case ReplayButton.Export:
                return ReplayAction.Export;
            default:
                return ReplayAction.Close;
        }
    }

    private static ReplayAction Key(ReplayKey key, ReplayPlayer player)
    {
        switch (key)
        {
            case ReplayKey.TogglePlay:
                player.TogglePlay();
                break;
            case ReplayKey.Back:
                player.Skip(-SkipSeconds);
                break;
            case ReplayKey.Forward:
                player.Skip(SkipSeconds);
                break;
            case ReplayKey.Slower:
                player.ChangeSpeed(-1);
                break;
            case ReplayKey.Faster:
                player.ChangeSpeed(1);
                break;
            case ReplayKey.Quarter:
                player.SetSpeed(0.25f);
                break;
            case ReplayKey.Half:
                player.SetSpeed(0.5f);
                break;
            case ReplayKey.Full:
                player.SetSpeed(1f);
                break;
            case ReplayKey.View:
                player.NextCamera();
                break;
            case ReplayKey.Export:
                return ReplayAction.Export;
            case ReplayKey.Close:
                return ReplayAction.Close;
            default:
                break;
        }

        return ReplayAction.None;
    }

    // Along the foot of the picture: the bar across, the buttons under it, Close on its own at the right.
    private void Layout(float width, float height)
    {
        Scale = MathF.Max(0.25f, MathF.Min(width / 1280f, height / 720f));
        var s = Scale;
        float margin = 16f * s, pad = 14f * s, rowHeight = 46f * s, gap = 10f * s, barRow = 40f * s;
        var panelHeight = pad + barRow + rowHeight + pad;
        Panel = new MenuRect(margin, height - margin - panelHeight, width - (2f * margin), panelHeight);
        Bar = new MenuRect(Panel.X + pad + (8f * s), Panel.Y + pad + (barRow * 0.35f), Panel.Width - (2f * pad) - (16f * s), 10f * s);
        // Each wide enough for its label beside the key cap that names its key.
        ReadOnlySpan<float> widths = [158f, 118f, 106f, 90f, 186f, 160f, 136f];
        var x = Panel.X + pad;
        var y = Panel.Y + pad + barRow;
        for (var i = 0; i < buttonCount - 1; i++)
        {
            rects[i] = new MenuRect(x, y, widths[i] * s, rowHeight);
            x += (widths[i] * s) + gap;
        }

        var closeWidth = widths[^1] * s;
        rects[^1] = new MenuRect(MathF.Max(x, Panel.X + Panel.Width - pad - closeWidth), y, closeWidth, rowHeight);
    }
}
