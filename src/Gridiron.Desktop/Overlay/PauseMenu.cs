using System.Globalization;
using System.Numerics;
using Gridiron.Desktop.Settings;

namespace Gridiron.Desktop.Overlay;

/// <summary>What the pause menu asks of the window.</summary>
internal enum MenuAction
{
    None,
    Resume,
    Quit,
    ToggleFullscreen,
}

/// <summary>A key the menu understands (keyboard or gamepad).</summary>
internal enum MenuKey
{
    None,
    Up,
    Down,
    Left,
    Right,
    Activate,
    Back,
}

/// <summary>One frame of the menu's input, read from the window (or written by a test).</summary>
/// <param name="Pointer">Where the pointer is, in window pixels.</param>
/// <param name="Held">The primary button is held.</param>
/// <param name="Pressed">It went down this frame.</param>
/// <param name="Released">It came up this frame.</param>
/// <param name="Key">The menu's move this frame, from the keys or the gamepad as bound.</param>
/// <param name="Raw">The frame's first key, handed over while the controls screen waits for one.</param>
/// <param name="RawPad">The frame's first gamepad button, likewise.</param>
internal readonly record struct MenuInput(
    Vector2 Pointer, bool Held, bool Pressed, bool Released, MenuKey Key = MenuKey.None,
    Gridiron.Engine.Input.Key Raw = Gridiron.Engine.Input.Key.None, Gridiron.Engine.Input.GamepadButton? RawPad = null);

internal enum MenuItemKind
{
    Button,
    Slider,
    Toggle,

    /// <summary>One of a few values between two arrows: a click on ◀ or Left steps back, on ▶ or Right on, elsewhere on the row to the next, round.</summary>
    Choice,

    /// <summary>An action's keys and gamepad button: Left and Right pick one, Enter or a click waits for a new one.</summary>
    Binding,
}

internal enum MenuItemId
{
    Resume,
    Settings,
    Quit,
    MusicVolume,
    EffectsVolume,
    ScreenShake,
    PlayHints,
    ReplayTouchdowns,
    AutoPause,
    Fullscreen,
    Difficulty,
    GameSpeed,
    CountdownStep,
    StickMode,
    StickSize,
    StickDeadZone,
    TextSize,
    HighContrast,
    Controls,
    Binding,
    ResetControls,
    Back,
    Stay,
    ConfirmQuit,
}

/// <param name="Id">What the row changes.</param>
/// <param name="Label">What it says.</param>
/// <param name="Kind">How it is changed.</param>
/// <param name="OutsideMatchOnly">Shown only where no match is under way (a match is played at one level throughout).</param>
/// <param name="ActionId">The action a <see cref="MenuItemKind.Binding"/> row binds.</param>
internal sealed record MenuItem(MenuItemId Id, string Label, MenuItemKind Kind, bool OutsideMatchOnly = false, string? ActionId = null);

/// <summary>An axis-aligned rectangle in window pixels.</summary>
internal readonly record struct MenuRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>The screens of the pause menu.</summary>
internal enum MenuScreen
{
    Main,
    Settings,

    /// <summary>Quit asks first, saying what becomes of the match.</summary>
    QuitPrompt,

    /// <summary>Every action's keys and gamepad button, each rebindable.</summary>
    Controls,
}

/// <summary>
/// The pause menu (resume, settings, quit), its settings screen, which the menu's Settings button opens on its own,
/// and the prompt its Quit asks first: layout, pointer and key handling, and the settings it changes. It draws
/// nothing itself; <see cref="PauseOverlayView"/> does.
/// </summary>
/// <remarks>
/// The settings rows are defined once, here, for both ways in; the ones that only make sense between matches (the
/// level of challenge) are left out while a match is under way. A button acts on release over the item it was
/// pressed on, so the press never reaches the game behind the menu. A slider follows the pointer from a press on its
/// row until release and saves once, at the release.
/// </remarks>
internal sealed partial class PauseMenu
{
    private const float sliderStep = 0.1f;
    private const float arrowZone = 40f;
    private const float valueBox = 130f;

    /// <summary>The quit prompt's caption: this many lines at most, each this many reference pixels high.</summary>
    public const int CaptionLines = 3;

    /// <summary>The height of one caption line at 1280 × 720.</summary>
    public const float CaptionLineRef = 26f;

    private readonly MenuItem[] main =
    [
        new(MenuItemId.Resume, "Resume", MenuItemKind.Button),
        new(MenuItemId.Settings, "Settings", MenuItemKind.Button),
        new(MenuItemId.Quit, "Quit", MenuItemKind.Button),
    ];

    private readonly MenuItem[] settingsItems =
    [
        new(MenuItemId.MusicVolume, "Music volume", MenuItemKind.Slider),
        new(MenuItemId.EffectsVolume, "Effects volume", MenuItemKind.Slider),
        new(MenuItemId.ScreenShake, "Screen shake", MenuItemKind.Toggle),
        new(MenuItemId.PlayHints, "Hints in the first match", MenuItemKind.Toggle),
        new(MenuItemId.ReplayTouchdowns, "Replay every touchdown", MenuItemKind.Toggle),
        new(MenuItemId.AutoPause, "Pause when the window is away", MenuItemKind.Toggle),
        new(MenuItemId.Fullscreen, "Fullscreen", MenuItemKind.Toggle),
        new(MenuItemId.Difficulty, "Difficulty", MenuItemKind.Choice, OutsideMatchOnly: true),
        new(MenuItemId.GameSpeed, "Game speed", MenuItemKind.Choice),
        new(MenuItemId.CountdownStep, "Countdown step", MenuItemKind.Choice),
        new(MenuItemId.StickMode, "Stick", MenuItemKind.Choice),
        new(MenuItemId.StickSize, "Stick size", MenuItemKind.Choice),
        new(MenuItemId.StickDeadZone, "Stick dead zone", MenuItemKind.Choice),
        new(MenuItemId.TextSize, "Text size", MenuItemKind.Choice),
        new(MenuItemId.HighContrast, "High contrast", MenuItemKind.Toggle),
        new(MenuItemId.Controls, "Controls", MenuItemKind.Button),
        new(MenuItemId.Back, "Back", MenuItemKind.Button),
    ];

    // Stay first, with the focus: Enter or Esc on the prompt never quits by accident.
    private readonly MenuItem[] quitPrompt =
    [
        new(MenuItemId.Stay, "Stay", MenuItemKind.Button),
        new(MenuItemId.ConfirmQuit, "Quit", MenuItemKind.Button),
    ];

    private readonly GameSettings settings;
    private readonly Func<string> quitNotice;
    private readonly List<MenuItem> shownSettings = [];
    private readonly MenuRect[] rects;
    private Vector2 lastPointer = new(float.NaN);
    private float lastWidth = 1280f;
    private float lastHeight = 720f;

    /// <param name="settings">The settings its settings screen changes.</param>
    /// <param name="quitNotice">What quitting now does to the match and the career, asked each time Quit is chosen.</param>
    /// <param name="actions">The actions its controls screen rebinds; none: the game's and the engine's as they come.</param>
    public PauseMenu(GameSettings settings, Func<string>? quitNotice = null, Gridiron.Engine.Input.ActionMap? actions = null)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.quitNotice = quitNotice ?? (() => Gridiron.Game.Match.QuitNotice.Kept);
        this.actions = actions ?? Gridiron.Game.Presentation.PlayControls.DefineIn(Gridiron.Engine.Input.EngineActions.DefineIn(new Gridiron.Engine.Input.ActionMap()));
        rects = new MenuRect[128];
        ShowRows(inMatch: true);
    }

    public MenuScreen Screen { get; private set; }

    public bool OnSettings => Screen == MenuScreen.Settings;

    public bool OnQuitPrompt => Screen == MenuScreen.QuitPrompt;

    /// <summary>The quit prompt's notice of what becomes of the match; empty on the other screens.</summary>
    public string Caption { get; private set; } = string.Empty;

    /// <summary>Where the caption is drawn (wrapped to its width); empty on the screens without one.</summary>
    public MenuRect CaptionRect { get; private set; }

    /// <summary>True when the settings screen was opened on its own (from the menu): going back closes it.</summary>
    public bool SettingsOnly { get; private set; }

    public IReadOnlyList<MenuItem> Items => Screen switch
    {
        MenuScreen.Settings => shownSettings,
        MenuScreen.QuitPrompt => quitPrompt,
        MenuScreen.Controls => ControlItems(),
        _ => main,
    };

    public string Title => Screen switch
    {
        MenuScreen.Settings => "SETTINGS",
        MenuScreen.QuitPrompt => "QUIT GRIDIRON?",
        MenuScreen.Controls => "CONTROLS",
        _ => "PAUSED",
    };

    /// <summary>The item the keys act on (and that shows the focus look).</summary>
    public int Focus { get; private set; }

    /// <summary>The item under the pointer, or −1.</summary>
    public int Hover { get; private set; } = -1;

    /// <summary>The item the pointer went down on and is still held over, or −1.</summary>
    public int Pressed { get; private set; } = -1;

    public MenuRect Panel { get; private set; }

    public MenuRect TitleRect { get; private set; }

    /// <summary>Window pixels per reference pixel (the menu is laid out at 1280 × 720).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The rows' text height in window pixels: never below the legible floor, grown by the player's text size.</summary>
    public float LabelSize { get; private set; } = 22f;

    /// <summary>The title's text height in window pixels.</summary>
    public float TitleSize { get; private set; } = 40f;

    /// <summary>The height of the hint under the panel ("Esc: back") in window pixels.</summary>
    public float HintSize { get; private set; } = 16f;

    /// <summary>One line of the quit prompt's caption, in window pixels (its glyphs are 0.72 of it).</summary>
    public float CaptionLineHeight { get; private set; } = CaptionLineRef;

    public GameSettings Settings => settings;

    public MenuRect RectOf(int index) => rects[index];

    /// <summary>Where a choice row's ◀ is, to click: at the left of its value.</summary>
    public MenuRect BackArrowOf(int index)
    {
        var r = rects[index];
        return new MenuRect(ValueBoxOf(index).X - (arrowZone * Scale), r.Y, arrowZone * Scale, r.Height);
    }

    /// <summary>Where a choice row's ▶ is, to click: at the right end of the row.</summary>
    public MenuRect OnArrowOf(int index)
    {
        var r = rects[index];
        return new MenuRect(r.X + r.Width - ((18f + arrowZone) * Scale), r.Y, arrowZone * Scale, r.Height);
    }

    /// <summary>Where a choice row's value is shown, between its arrows.</summary>
    public MenuRect ValueBoxOf(int index)
    {
        var r = rects[index];
        var on = OnArrowOf(index);
        return new MenuRect(on.X - (valueBox * Scale), r.Y, valueBox * Scale, r.Height);
    }

    /// <summary>The slider's track inside its row.</summary>
    public MenuRect TrackOf(int index)
    {
        var r = rects[index];
        return new MenuRect(r.X + (r.Width * 0.52f), r.Y + (r.Height * 0.42f), r.Width * 0.3f, r.Height * 0.16f);
    }

    /// <summary>Back to the first screen with the focus on its first item (each time the menu opens).</summary>
    /// <param name="inMatch">True while a match is under way: the rows that only make sense between matches stay out.</param>
    public void Open(bool inMatch = true)
    {
        ShowRows(inMatch);
        Screen = MenuScreen.Main;
        Caption = string.Empty;
        SettingsOnly = false;
        Focus = 0;
        Pressed = -1;
        Hover = -1;
        lastPointer = new Vector2(float.NaN);

        // Drawn before the next update lays it out: the rows must stand where this screen has them, not the last one.
        Layout(lastWidth, lastHeight);
    }

    /// <summary>Opens the settings screen on its own: going back from it closes the menu.</summary>
    public void OpenSettings(bool inMatch)
    {
        Open(inMatch);
        SettingsOnly = true;
        Show(MenuScreen.Settings);
    }

    public float ValueOf(MenuItemId id) => id switch
    {
        MenuItemId.MusicVolume => settings.Current.MusicVolume,
        MenuItemId.EffectsVolume => settings.Current.EffectsVolume,
        _ => 0f,
    };

    public bool IsOn(MenuItemId id) => id switch
    {
        MenuItemId.ScreenShake => settings.Current.ScreenShake,
        MenuItemId.PlayHints => settings.Current.PlayHints,
        MenuItemId.ReplayTouchdowns => settings.Current.ReplayTouchdowns,
        MenuItemId.AutoPause => settings.Current.AutoPause,
        MenuItemId.Fullscreen => settings.Current.Fullscreen,
        MenuItemId.HighContrast => settings.Current.HighContrast,
        _ => false,
    };

    public string ValueText(MenuItem item) => item.Kind switch
    {
        MenuItemKind.Slider => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(ValueOf(item.Id) * 100f):0}%"),
        MenuItemKind.Toggle => IsOn(item.Id) ? "On" : "Off",
        MenuItemKind.Choice => ChoiceText(item.Id, ChoiceOf(item.Id)),
        MenuItemKind.Binding => CapsOf(item) is var (first, second, pad) ? $"{first}, {second}, {pad}" : string.Empty,
        _ => string.Empty,
    };

    /// <summary>Which of its values a choice row stands at.</summary>
    public int ChoiceOf(MenuItemId id)
    {
        var c = settings.Current;
        return Math.Max(0, id switch
        {
            MenuItemId.Difficulty => IndexOf(DesktopSettings.Difficulties, c.Difficulty),
            MenuItemId.GameSpeed => IndexOf(DesktopSettings.GameSpeeds, c.GameSpeed),
            MenuItemId.CountdownStep => IndexOf(DesktopSettings.CountdownSteps, c.CountdownStep),
            MenuItemId.TextSize => IndexOf(DesktopSettings.TextSizes, c.TextSize),
            MenuItemId.StickMode => IndexOf(DesktopSettings.StickModes, c.StickMode),
            MenuItemId.StickSize => IndexOf(DesktopSettings.StickSizes, c.StickSize),
            MenuItemId.StickDeadZone => IndexOf(DesktopSettings.StickDeadZones, c.StickDeadZone),
            _ => 0,
        });
    }

    /// <summary>How many values a choice row has.</summary>
    public static int ChoiceCount(MenuItemId id) => id switch
    {
        MenuItemId.Difficulty => DesktopSettings.Difficulties.Count,
        MenuItemId.GameSpeed => DesktopSettings.GameSpeeds.Count,
        MenuItemId.CountdownStep => DesktopSettings.CountdownSteps.Count,
        MenuItemId.TextSize => DesktopSettings.TextSizes.Count,
        MenuItemId.StickMode => DesktopSettings.StickModes.Count,
        MenuItemId.StickSize => DesktopSettings.StickSizes.Count,
        MenuItemId.StickDeadZone => DesktopSettings.StickDeadZones.Count,
        _ => 1,
    };

    private static string ChoiceText(MenuItemId id, int index) => id switch
    {
        MenuItemId.Difficulty => DesktopSettings.Difficulties[index],
        MenuItemId.GameSpeed => string.Create(CultureInfo.InvariantCulture, $"{DesktopSettings.GameSpeeds[index]}%"),
        MenuItemId.CountdownStep => string.Create(CultureInfo.InvariantCulture, $"{DesktopSettings.CountdownSteps[index]:0.##} s"),
        MenuItemId.TextSize => string.Create(CultureInfo.InvariantCulture, $"{DesktopSettings.TextSizes[index]}%"),
        MenuItemId.StickMode => DesktopSettings.StickModes[index] switch { "FixedOrigin" => "Fixed origin", "HoldFree" => "Hold-free", var m => m },
        MenuItemId.StickSize => string.Create(CultureInfo.InvariantCulture, $"{DesktopSettings.StickSizes[index]}%"),
        MenuItemId.StickDeadZone => string.Create(CultureInfo.InvariantCulture, $"{DesktopSettings.StickDeadZones[index]}%"),
        _ => string.Empty,
    };

    private static int IndexOf<T>(IReadOnlyList<T> list, T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], value))
            {
                return i;
            }
        }

        return -1;
    }

    private void SetChoice(MenuItemId id, int index)
    {
        index = Math.Clamp(index, 0, ChoiceCount(id) - 1);
        switch (id)
        {
            case MenuItemId.Difficulty:
                settings.Change(s => s with { Difficulty = DesktopSettings.Difficulties[index] });
                break;
            case MenuItemId.GameSpeed:
                settings.Change(s => s with { GameSpeed = DesktopSettings.GameSpeeds[index] });
                break;
            case MenuItemId.CountdownStep:
                settings.Change(s => s with { CountdownStep = DesktopSettings.CountdownSteps[index] });
                break;
            case MenuItemId.TextSize:
                settings.Change(s => s with { TextSize = DesktopSettings.TextSizes[index] });
                break;
            case MenuItemId.StickMode:
                settings.Change(s => s with { StickMode = DesktopSettings.StickModes[index] });
                break;
            case MenuItemId.StickSize:
                settings.Change(s => s with { StickSize = DesktopSettings.StickSizes[index] });
                break;
            case MenuItemId.StickDeadZone:
                settings.Change(s => s with { StickDeadZone = DesktopSettings.StickDeadZones[index] });
                break;
        }
    }

    private void ShowRows(bool inMatch)
    {
        shownSettings.Clear();
        foreach (var item in settingsItems)
        {
            if (!inMatch || !item.OutsideMatchOnly)
            {
                shownSettings.Add(item);
            }
        }
    }

    /// <summary>Lays the menu out for the window and handles one frame of input.</summary>
    public MenuAction Update(MenuInput input, float width, float height)
    {
        if (Capturing)
        {
            Capture(input);
            Layout(width, height);
            return MenuAction.None;
        }

        Layout(width, height);
        var items = Items;
        Hover = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (rects[i].Contains(input.Pointer))
            {
                Hover = i;
            }
        }

        // The pointer moving onto an item takes the focus there; a still pointer leaves it to the keys.
        if (Hover >= 0 && input.Pointer != lastPointer)
        {
            Focus = Hover;
        }

        lastPointer = input.Pointer;
        var action = Pointer(input, items);
        if (action == MenuAction.None && input.Key != MenuKey.None)
        {
            action = Key(input.Key, items);
        }

        return action;
    }

    private MenuAction Pointer(MenuInput input, IReadOnlyList<MenuItem> items)
    {
        if (input.Pressed)
        {
            Pressed = Hover;
        }

        if (Pressed >= 0 && Pressed < items.Count && items[Pressed].Kind == MenuItemKind.Slider && (input.Held || input.Released))
        {
            var track = TrackOf(Pressed);
            var value = Math.Clamp((input.Pointer.X - track.X) / MathF.Max(track.Width, 1f), 0f, 1f);
            SetVolume(items[Pressed].Id, value, commit: input.Released);
        }

        if (!input.Released)
        {
            if (!input.Held)
            {
                Pressed = -1;
            }

            return MenuAction.None;
        }

        var released = Pressed;
        Pressed = -1;
        if (released < 0 || released != Hover || items[released].Kind == MenuItemKind.Slider)
        {
            return MenuAction.None;
        }

        // A choice's arrows step the way they point and stop at the ends; the rest of its row goes on round.
        var item = items[released];
        if (item.Kind == MenuItemKind.Choice && BackArrowOf(released).Contains(input.Pointer))
        {
            SetChoice(item.Id, ChoiceOf(item.Id) - 1);
            return MenuAction.None;
        }

        if (item.Kind == MenuItemKind.Choice && OnArrowOf(released).Contains(input.Pointer))
        {
            SetChoice(item.Id, ChoiceOf(item.Id) + 1);
            return MenuAction.None;
        }

        if (item.Kind == MenuItemKind.Binding)
        {
            PickCap(released, input.Pointer);
        }

        return Activate(item);
    }

    private MenuAction Key(MenuKey key, IReadOnlyList<MenuItem> items)
    {
        Focus = Math.Clamp(Focus, 0, items.Count - 1);
        var item = items[Focus];
        switch (key)
        {
            case MenuKey.Up:
                Focus = (Focus + items.Count - 1) % items.Count;
                return MenuAction.None;
            case MenuKey.Down:
                Focus = (Focus + 1) % items.Count;
                return MenuAction.None;
            case MenuKey.Left or MenuKey.Right when item.Kind == MenuItemKind.Slider:
                var step = key == MenuKey.Left ? -sliderStep : sliderStep;
                SetVolume(item.Id, MathF.Round((ValueOf(item.Id) + step) * 10f) / 10f, commit: true);
                return MenuAction.None;
            case MenuKey.Left or MenuKey.Right when item.Kind == MenuItemKind.Choice:
                SetChoice(item.Id, ChoiceOf(item.Id) + (key == MenuKey.Left ? -1 : 1));
                return MenuAction.None;
            case MenuKey.Left or MenuKey.Right when item.Kind == MenuItemKind.Binding:
                Slot = Math.Clamp(Slot + (key == MenuKey.Left ? -1 : 1), 0, BindingSlots - 1);
                return MenuAction.None;
            case MenuKey.Left or MenuKey.Right when item.Kind == MenuItemKind.Toggle:
            case MenuKey.Activate:
                return Activate(item);
            case MenuKey.Back when OnSettings || OnQuitPrompt || OnControls:
                return Back();
            case MenuKey.Back:
                return MenuAction.Resume;
            default:
                return MenuAction.None;
        }
    }

    private MenuAction Activate(MenuItem item)
    {
        switch (item.Id)
        {
            case MenuItemId.Resume:
                return MenuAction.Resume;
            case MenuItemId.Quit:
                Caption = quitNotice();
                Show(MenuScreen.QuitPrompt);
                return MenuAction.None;
            case MenuItemId.ConfirmQuit:
                return MenuAction.Quit;
            case MenuItemId.Settings:
                Show(MenuScreen.Settings);
                return MenuAction.None;
            case MenuItemId.Back or MenuItemId.Stay:
                return Back();
            case MenuItemId.ScreenShake:
                settings.Change(s => s with { ScreenShake = !s.ScreenShake });
                return MenuAction.None;
            case MenuItemId.PlayHints:
                settings.Change(s => s with { PlayHints = !s.PlayHints });
                return MenuAction.None;
            case MenuItemId.ReplayTouchdowns:
                settings.Change(s => s with { ReplayTouchdowns = !s.ReplayTouchdowns });
                return MenuAction.None;
            case MenuItemId.AutoPause:
                settings.Change(s => s with { AutoPause = !s.AutoPause });
                return MenuAction.None;
            case MenuItemId.Fullscreen:
                // The window changes mode and the settings follow the mode it really took.
                return MenuAction.ToggleFullscreen;
            case MenuItemId.HighContrast:
                settings.Change(s => s with { HighContrast = !s.HighContrast });
                return MenuAction.None;
            case MenuItemId.Controls:
                Message = string.Empty;
                Show(MenuScreen.Controls);
                return MenuAction.None;
            case MenuItemId.Binding:
                StartCapture(item);
                return MenuAction.None;
            case MenuItemId.ResetControls:
                ResetControls();
                return MenuAction.None;
            case MenuItemId.Difficulty or MenuItemId.GameSpeed or MenuItemId.CountdownStep or MenuItemId.TextSize
                or MenuItemId.StickMode or MenuItemId.StickSize or MenuItemId.StickDeadZone:
                // A click goes on to the next value, round to the first after the last.
                SetChoice(item.Id, (ChoiceOf(item.Id) + 1) % ChoiceCount(item.Id));
                return MenuAction.None;
            default:
                return MenuAction.None;
        }
    }

    // Settings opened on their own close the menu; from the pause menu they, and the quit prompt, lead back to it,
    // with the focus on the item that led there.
    private MenuAction Back()
    {
        if (OnControls)
        {
            Message = string.Empty;
            Show(MenuScreen.Settings);
            Focus = shownSettings.FindIndex(i => i.Id == MenuItemId.Controls);
            return MenuAction.None;
        }

        if (SettingsOnly)
        {
            return MenuAction.Resume;
        }

        var from = Screen == MenuScreen.QuitPrompt ? MenuItemId.Quit : MenuItemId.Settings;
        Caption = string.Empty;
        Show(MenuScreen.Main);
        Focus = Array.FindIndex(main, i => i.Id == from);
        return MenuAction.None;
    }

    private void SetVolume(MenuItemId id, float value, bool commit)
    {
        Func<DesktopSettings, DesktopSettings> edit = id == MenuItemId.MusicVolume
            ? s => s with { MusicVolume = value }
            : s => s with { EffectsVolume = value };
        settings.Preview(edit);
        if (commit)
        {
            settings.Commit();
        }
    }

    private void Show(MenuScreen screen)
    {
        Screen = screen;
        Focus = 0;
        Pressed = -1;
        Layout(lastWidth, lastHeight);
    }
}
