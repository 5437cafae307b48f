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
internal readonly record struct MenuInput(Vector2 Pointer, bool Held, bool Pressed, bool Released, MenuKey Key = MenuKey.None);

internal enum MenuItemKind
{
    Button,
    Slider,
    Toggle,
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
    Back,
}

internal sealed record MenuItem(MenuItemId Id, string Label, MenuItemKind Kind);

/// <summary>An axis-aligned rectangle in window pixels.</summary>
internal readonly record struct MenuRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>
/// The pause menu (resume, settings, quit) and its settings screen: layout, pointer and key handling, and the
/// settings it changes. It draws nothing itself; <see cref="PauseOverlayView"/> does.
/// </summary>
/// <remarks>
/// A button acts on release over the item it was pressed on, so the press never reaches the game behind the menu.
/// A slider follows the pointer from a press on its row until release and saves once, at the release.
/// </remarks>
internal sealed class PauseMenu(GameSettings settings)
{
    private const float sliderStep = 0.1f;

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
        new(MenuItemId.Back, "Back", MenuItemKind.Button),
    ];

    private readonly MenuRect[] rects = new MenuRect[8];
    private Vector2 lastPointer = new(float.NaN);
    private float lastWidth = 1280f;
    private float lastHeight = 720f;

    public bool OnSettings { get; private set; }

    public IReadOnlyList<MenuItem> Items => OnSettings ? settingsItems : main;

    public string Title => OnSettings ? "SETTINGS" : "PAUSED";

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

    public GameSettings Settings => settings;

    public MenuRect RectOf(int index) => rects[index];

    /// <summary>The slider's track inside its row.</summary>
    public MenuRect TrackOf(int index)
    {
        var r = rects[index];
        return new MenuRect(r.X + (r.Width * 0.52f), r.Y + (r.Height * 0.42f), r.Width * 0.3f, r.Height * 0.16f);
    }

    /// <summary>Back to the first screen with the focus on its first item (each time the menu opens).</summary>
    public void Open()
    {
        OnSettings = false;
        Focus = 0;
        Pressed = -1;
        Hover = -1;
        lastPointer = new Vector2(float.NaN);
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
        _ => false,
    };

    public string ValueText(MenuItem item) => item.Kind switch
    {
        MenuItemKind.Slider => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(ValueOf(item.Id) * 100f):0}%"),
        MenuItemKind.Toggle => IsOn(item.Id) ? "On" : "Off",
        _ => string.Empty,
    };

    /// <summary>Lays the menu out for the window and handles one frame of input.</summary>
    public MenuAction Update(MenuInput input, float width, float height)
    {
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
        return released >= 0 && released == Hover && items[released].Kind != MenuItemKind.Slider
            ? Activate(items[released])
            : MenuAction.None;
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
            case MenuKey.Left or MenuKey.Right when item.Kind == MenuItemKind.Toggle:
            case MenuKey.Activate:
                return Activate(item);
            case MenuKey.Back when OnSettings:
                Show(settings: false);
                return MenuAction.None;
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
                return MenuAction.Quit;
            case MenuItemId.Settings:
                Show(settings: true);
                return MenuAction.None;
            case MenuItemId.Back:
                Show(settings: false);
                return MenuAction.None;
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
            default:
                return MenuAction.None;
        }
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

    private void Show(bool settings)
    {
        OnSettings = settings;
        Focus = 0;
        Pressed = -1;
        Layout(lastWidth, lastHeight);
    }

    private void Layout(float width, float height)
    {
        lastWidth = width;
        lastHeight = height;
        Scale = MathF.Max(0.25f, MathF.Min(width / 1280f, height / 720f));
        var s = Scale;
        var count = Items.Count;
        float rowHeight = 54f * s, gap = 12f * s, titleHeight = 84f * s, pad = 28f * s;
        var panelWidth = (OnSettings ? 640f : 420f) * s;
        var panelHeight = titleHeight + (count * rowHeight) + ((count - 1) * gap) + (2 * pad);
        var x = (width - panelWidth) / 2f;
        var y = (height - panelHeight) / 2f;
        Panel = new MenuRect(x, y, panelWidth, panelHeight);
        TitleRect = new MenuRect(x, y + pad, panelWidth, titleHeight - pad);
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i] = i < count
                ? new MenuRect(x + pad, y + pad + titleHeight + (i * (rowHeight + gap)), panelWidth - (2 * pad), rowHeight)
                : default;
        }
    }
}
