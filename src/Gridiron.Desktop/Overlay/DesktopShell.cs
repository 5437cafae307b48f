using Gridiron.Desktop.Audio;
using Gridiron.Desktop.Settings;
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Logging;
using Gridiron.Engine.Services;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Overlay;

/// <summary>
/// What a desktop player expects around the game: the pause menu and its settings, pausing when the window is put
/// away, fullscreen and the window's size remembered, and the sound. Runs each frame in place of the window's own.
/// </summary>
internal sealed class DesktopShell : IDisposable, ISettingsScreen
{
    private readonly GameHost host;
    private readonly DesktopWindow window;
    private readonly GameSettings settings;
    private readonly DesktopAudio audio;
    private readonly PauseGate gate = new();
    private readonly PauseMenu menu;
    private readonly PauseOverlayView view;
    private readonly ReplayViewer replay;
    private readonly StateFile? state = StateFile.FromEnvironment();
    private const double sizeSettleSeconds = 1.0;
    private int windowedWidth;
    private int windowedHeight;
    private double sizeChangedAt = double.NaN;
    private bool seenFocus;
    private bool musicHeld;
    private (float Music, float Effects) appliedVolumes = (-1f, -1f);
    private bool disposed;
    private bool settingsAsked;

    public DesktopShell(GameHost host, DesktopWindow window, GameSettings settings)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.window = window ?? throw new ArgumentNullException(nameof(window));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // Every action's keys as the player bound them: the game's, the window's and the replay's, all in the host's map.
        var actions = host.Input.Actions;
        PlayControls.DefineIn(actions);
        ReplayActions.DefineIn(actions);
        settings.ApplyControls(actions);
        menu = new PauseMenu(settings, () => QuitNotice.For(host), actions);
        view = new PauseOverlayView(menu);
        replay = new ReplayViewer(host.Log) { Actions = actions };
        window.Replay = replay;
        audio = DesktopAudio.Open(host.Log);
        host.Services.Register<ISoundCues>(audio);
        host.Services.Register<IGameSettings>(settings);
        host.Services.Register<ISettingsScreen>(this);
        gate.WindowShown += NotifyShown;
        windowedWidth = settings.Current.WindowWidth;
        windowedHeight = settings.Current.WindowHeight;
        if (settings.Current.Fullscreen && !IsBorderless)
        {
            ToggleBorderlessWindowed();
        }

        ApplySettings();
    }

    /// <summary>True while the game is paused (menu open or window away).</summary>
    public bool IsPaused => gate.IsPaused;

    private static bool IsBorderless => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// The window size to open with: the command line's when it asked for one, else the remembered one, no larger
    /// than <paramref name="monitor"/> (a hand-edited settings.json must not open a window bigger than the screen).
    /// </summary>
    public static (int Width, int Height) StartSize(DesktopOptions options, DesktopSettings saved, (int Width, int Height)? monitor = null, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(saved);
        var defaults = new DesktopOptions();
        if (options.Width != defaults.Width || options.Height != defaults.Height)
        {
            return (options.Width, options.Height);
        }

        if (monitor is not ({ } mw, { } mh) || mw <= 0 || mh <= 0 || (saved.WindowWidth <= mw && saved.WindowHeight <= mh))
        {
            return (saved.WindowWidth, saved.WindowHeight);
        }

        var fitted = (Math.Min(saved.WindowWidth, Math.Max(mw, DesktopSettings.MinWidth)), Math.Min(saved.WindowHeight, Math.Max(mh, DesktopSettings.MinHeight)));
        log?.Info($"The saved window size {saved.WindowWidth}x{saved.WindowHeight} is larger than the monitor ({mw}x{mh}); the window opens at {fitted.Item1}x{fitted.Item2}.");
        return fitted;
    }

    /// <summary>One frame: the menu and window keys, then the game's frame (or only its picture while paused).</summary>
    public void Frame(string? screenshot = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);

        // A replay stands the game too, but says so itself: only the menu and the window put away count as a pause here.
        var wasPaused = gate.MenuOpen || gate.Away;
        audio.Update();
        var focused = IsWindowFocused();

        // A window manager may hand the focus over a few frames after the window opens: that is not "put away".
        seenFocus |= focused;
        var away = IsWindowMinimized() || IsWindowHidden() || (seenFocus && !focused);

        var input = window.Input;
        input.Sample();

        // F11 (or its rebound key) and Alt+Enter change the window's mode whatever is open over the game (the pause menu,
        // the settings, the quit prompt, a replay): answered here, before a menu or the replay takes the frame's keys.
        // Not while the controls screen waits for a key: that key is the one being bound.
        var actions = host.Input.Actions;
        var fullscreen = PlayControls.Get(actions, PlayControls.Fullscreen);
        if (!(gate.MenuOpen && menu.Capturing) && (input.Pressed(fullscreen) || (EnterPressed(input) && AltDown(input))))
        {
            input.Consume(fullscreen);
            if (AltDown(input))
            {
                input.Consume(KeyboardKey.Enter);
                input.Consume(KeyboardKey.KpEnter);
            }

            ToggleFullscreen();
        }

        var pause = PlayControls.Get(actions, PlayControls.Pause);
        var start = input.PadPressed(pause.Pad);
        var escape = input.KeyPressed(pause);
        var menuWasOpen = gate.MenuOpen;
        var settingsOnly = settingsAsked && !menuWasOpen;
        settingsAsked = false;
        if (settingsOnly)
        {
            // The menu's Settings button, pressed in the game's last frame.
            OpenMenu();
        }
        else if (!menuWasOpen && replay.IsOpen && !start)
        {
            // The replay answers its own keys and clicks, Esc (close) included; Start still opens the pause menu.
            if (replay.Update(input, GetFrameTime(), GetScreenWidth(), GetScreenHeight()) != ReplayAction.None)
            {
                audio.Play(SoundCue.Click);
            }

            input.Withhold();
        }
        else if (!menuWasOpen && (start || (escape && !GameTakesEscape())))
        {
            input.Consume(pause);
            OpenMenu();
        }
        else if (menuWasOpen)
        {
            HandleMenu(input, escape || start);

            // What the menu answered this frame is not the game's, even if it closed the menu.
            input.Withhold();
        }

        gate.ReplayOpen = replay.IsOpen;
        var delta = gate.Frame(GetFrameTime(), away);
        if (gate.MenuOpen && !menuWasOpen)
        {
            var inMatch = host.ActiveScene == GameSetup.MatchScene;
            if (settingsOnly)
            {
                menu.OpenSettings(inMatch);
            }
            else
            {
                menu.Open(inMatch);
            }
        }

        if ((gate.MenuOpen || gate.Away) && !wasPaused)
        {
            host.Log.Info(settingsOnly ? "The settings are open." : "The game is paused.");
        }

        HoldMusic(gate.Away);
        window.Overlay = gate.MenuOpen ? view : replay.IsOpen ? replay : null;
        if (delta is { } d)
        {
            window.Frame(screenshot, d);
            OpenAskedReplay();
        }
        else
        {
            window.Draw(screenshot);
        }

        TrackWindow();
        state?.Write(host, window.FramesDrawn, gate.IsPaused, replay, (input.Pointer, input.Button.Held));
    }

    /// <inheritdoc/>
    public void Open() => settingsAsked = true;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        gate.WindowShown -= NotifyShown;
        window.Overlay = null;
        window.Replay = null;
        replay.Dispose();
        settings.Change(s => s with { WindowWidth = windowedWidth, WindowHeight = windowedHeight, Fullscreen = IsBorderless });

        // A cue asked for after this (the last frame's teardown) finds the audio closed and plays nothing.
        audio.Dispose();
    }

    // The prompt, R, the gamepad's button or the setting asked for the play again during the game's frame.
    private void OpenAskedReplay()
    {
        if (replay.IsOpen || host.ActiveScene != Game.Scenes.GameSetup.MatchScene
            || host.GetInstance<Game.Replay.ReplayRecorder>() is not { } recorder || !recorder.TakeRequest(out var automatic)
            || recorder.Recording is not { } recording)
        {
            return;
        }

        replay.Open(recording, automatic);
        if (!automatic)
        {
            audio.Play(SoundCue.Click);
        }
    }

    private static bool EnterPressed(RaylibInput input) => input.WasPressed(KeyboardKey.Enter) || input.WasPressed(KeyboardKey.KpEnter);

    // Held now, or pressed in this frame: a quick Alt+Enter may be let go of before the frame reads it.
    private static bool AltDown(RaylibInput input) =>
        IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)
        || input.WasPressed(KeyboardKey.LeftAlt) || input.WasPressed(KeyboardKey.RightAlt);

    // Keys come from the frame's key queue, so a tap shorter than a frame still counts; the menus' moves are read as
    // the player bound them.
    private MenuKey ReadKey(RaylibInput input, bool escape)
    {
        var map = host.Input.Actions;
        if (escape || input.Pressed(EngineActions.Get(map, EngineActions.MenuBack)))
        {
            return MenuKey.Back;
        }

        if (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt))
        {
            return MenuKey.None; // Alt+Enter is the fullscreen key, not a choice
        }

        var shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        var tab = input.Pressed(EngineActions.Get(map, EngineActions.MenuNext));
        return input.Pressed(EngineActions.Get(map, EngineActions.MenuUp)) || (tab && shift) ? MenuKey.Up
            : input.Pressed(EngineActions.Get(map, EngineActions.MenuDown)) || tab ? MenuKey.Down
            : input.Pressed(EngineActions.Get(map, EngineActions.MenuLeft)) ? MenuKey.Left
            : input.Pressed(EngineActions.Get(map, EngineActions.MenuRight)) ? MenuKey.Right
            : input.Pressed(EngineActions.Get(map, EngineActions.MenuPress)) ? MenuKey.Activate
            : MenuKey.None;
    }

    // A screen with a way back (a menu's back or quit button) answers Escape itself; elsewhere it pauses.
    private bool GameTakesEscape() => !gate.IsPaused && host.UI.CancelTarget is not null;

    private void OpenMenu()
    {
        gate.OpenMenu();
        audio.Play(SoundCue.Click);
    }

    private void HandleMenu(RaylibInput frame, bool escape)
    {
        // While the controls screen waits for a key, the frame's first key or button is handed over as it is.
        var input = menu.Capturing
            ? new MenuInput(frame.Pointer, frame.Button.Held, frame.Button.Pressed, frame.Button.Released, MenuKey.None, frame.FirstKeyPressed(), frame.FirstPadPressed())
            : new MenuInput(frame.Pointer, frame.Button.Held, frame.Button.Pressed, frame.Button.Released, ReadKey(frame, escape));
        var before = (menu.OnSettings, settings.Current);
        var action = menu.Update(input, GetScreenWidth(), GetScreenHeight());
        if (action != MenuAction.None || before != (menu.OnSettings, settings.Current))
        {
            audio.Play(SoundCue.Click);
        }

        switch (action)
        {
            case MenuAction.Resume:
                gate.Resume();
                if (!gate.IsPaused)
                {
                    host.Log.Info("The game resumes.");
                }

                break;
            case MenuAction.Quit:
                host.Log.Info("Quit from the pause menu.");
                host.Quit();
                break;
            case MenuAction.ToggleFullscreen:
                ToggleFullscreen();
                break;
        }

        ApplySettings();
    }

    private void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        settings.Change(s => s with { Fullscreen = IsBorderless });
    }

    private void ApplySettings()
    {
        var c = settings.Current;
        gate.AutoPause = c.AutoPause;
        gate.Speed = settings.GameSpeedFactor;
        host.UI.TextScale = settings.TextScale;
        window.HighContrast = c.HighContrast;
        replay.TextScale = settings.TextScale;
        replay.Device = host.Input.LastDevice;
        if (appliedVolumes != (c.MusicVolume, c.EffectsVolume))
        {
            appliedVolumes = (c.MusicVolume, c.EffectsVolume);
            audio.SetVolumes(c.MusicVolume, c.EffectsVolume);
        }
    }

    private void HoldMusic(bool hold)
    {
        if (hold != musicHeld)
        {
            musicHeld = hold;
            audio.SetMusicPaused(hold);
        }
    }

    // The size worth remembering is the windowed one; the mode follows F11 pressed during play as well.
    private void TrackWindow()
    {
        var borderless = IsBorderless;
        if (!borderless && !IsWindowMinimized() && (GetScreenWidth() != windowedWidth || GetScreenHeight() != windowedHeight))
        {
            windowedWidth = GetScreenWidth();
            windowedHeight = GetScreenHeight();
            sizeChangedAt = GetTime();
        }

        // Saved once the size has settled: dragging a window edge resizes it on every frame.
        if (GetTime() - sizeChangedAt >= sizeSettleSeconds)
        {
            sizeChangedAt = double.NaN;
            settings.Change(s => s with { WindowWidth = windowedWidth, WindowHeight = windowedHeight });
        }

        if (borderless != settings.Current.Fullscreen)
        {
            settings.Change(s => s with { Fullscreen = borderless });
        }
    }

    private void NotifyShown(bool shown)
    {
        host.Log.Info(shown ? "The window is back." : "The window was put away.");
        if (host.Services.Get<ISocialSdk>() is WindowSocial social)
        {
            social.NotifyWindowShown(shown);
        }
    }
}
