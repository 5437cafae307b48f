using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine.Logging;
using Gridiron.Engine.UI;
using Gridiron.Game.Replay;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Overlay;

/// <summary>
/// The replay in the window: the recorded play drawn by the match's renderer from the replay's stand-ins, its controls
/// over it, and the highlight export. While it is open the match gets no frames (the pause gate holds both clocks).
/// </summary>
internal sealed class ReplayViewer : IWindowOverlay, IDisposable
{
    private static readonly Color panel = new(12, 18, 30, 215);
    private static readonly Color panelEdge = new(255, 255, 255, 40);
    private static readonly Color button = new(34, 46, 70, 255);
    private static readonly Color buttonHover = new(48, 64, 96, 255);
    private static readonly Color buttonPressed = new(24, 32, 50, 255);
    private static readonly Color accent = new(255, 196, 40, 255);
    private static readonly Color ink = new(240, 244, 250, 255);
    private static readonly Color dark = new(16, 20, 30, 255);
    private static readonly Color muted = new(170, 182, 204, 255);
    private static readonly Color track = new(40, 48, 66, 255);
    private static readonly Color warning = new(255, 120, 100, 255);

    private readonly GameLog log;
    private readonly ReplayControls controls = new();
    private readonly HighlightExport export;
    private long drawnStep;
    private double exportShownUntil;
    private string? statusLine;
    private (float Speed, ReplayCamera Camera, string? Call) statusOf;

    public ReplayViewer(GameLog log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        export = new HighlightExport(log);
    }

    public ReplayPlayer Player { get; } = new();

    public ReplayControls Controls => controls;

    public HighlightExport Export => export;

    public bool IsOpen => Player.IsOpen;

    /// <summary>True once the replay was opened by the setting, not the player.</summary>
    public bool Automatic { get; private set; }

    /// <summary>Real seconds the replay's clock has run for while it played; the state file tells it, so a window
    /// test measures the replay's speed by the game's own clock.</summary>
    public double PlayedSeconds { get; private set; }

    /// <summary>
    /// Implemented explicitly because the public Controls already returns the ReplayControls
    /// object. Labels follow the replay's state, so the first button is "Pause" while playing and
    /// "Play" otherwise, and the view button's label changes with the camera.
    /// </summary>
    IEnumerable<(string Label, UIRect Rect)> IWindowOverlay.Controls
    {
        get
        {
            var b = controls.Bar;
            yield return ("Bar", new UIRect(b.X, b.Y, b.Width, b.Height));
            foreach (var id in Enum.GetValues<ReplayButton>())
            {
                var r = controls.RectOf(id);
                yield return (ReplayControls.LabelOf(id, Player), new UIRect(r.X, r.Y, r.Width, r.Height));
            }
        }
    }

    public void Open(PlayRecording recording, bool automatic)
    {
        ArgumentNullException.ThrowIfNull(recording);
        Automatic = automatic;
        // Drops a drag or press left over from before, which would otherwise seek the new
        // recording on its first frame.
        controls.Reset();
        // An automatic replay runs at its own speed and closes at its end; one the player asked
        // for starts at normal speed and is not told to close.
        Player.Open(recording, automatic ? ReplayPlayer.AutomaticSpeed : 1f, closeAtEnd: automatic);
        log.Info(automatic
            ? $"The touchdown is replayed ({Player.Duration:0.0} s at {ReplayPlayer.AutomaticSpeed}x)."
            : $"The last play is replayed ({Player.Duration:0.0} s).");
    }

    public void Close()
    {
        // Closing twice is harmless and logs once. The controls are reset either way, because an
        // automatic replay can end in Update without passing through here.
        if (Player.IsOpen)
        {
            Player.Close();
            log.Info("The replay is closed; the match goes on.");
        }

        controls.Reset();
    }

    /// <summary>One frame of the replay's input and clock; says what the player asked for.</summary>
    public ReplayAction Update(RaylibInput input, float frameTime, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(input);
        var action = controls.Update(
            new MenuInput(input.Pointer, input.Button.Held, input.Button.Pressed, input.Button.Released),
            ReplayActions.Read(input, Actions), Player, width, height);
        switch (action)
        {
            case ReplayAction.Close:
                Close();
                return action;
            case ReplayAction.Export:
                if (export.Start(Player, (int)width, (int)height))
                {
                    exportShownUntil = double.MaxValue;
                }

                break;
        }

        if (!controls.Dragging)
        {
            var step = Math.Clamp(frameTime, 0f, PauseGate.MaxFrameTime);
            if (Player.IsOpen && Player.Playing)
            {
                PlayedSeconds += step;
            }

            Player.Advance(step);
            if (!Player.IsOpen)
            {
                log.Info("The touchdown's replay has ended; the match goes on.");
            }
        }

        return action;
    }

    /// <summary>Draws the replay's picture (the export's frames first, out of sight).</summary>
    public void DrawScene(SceneRenderer renderer, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        export.Pump(Player, renderer);
        // True once per export: double.MaxValue means the end has not been timed yet. An export
        // found finished at second 100 keeps its message until 106.
        if (export.State is ExportState.Done or ExportState.Failed && exportShownUntil == double.MaxValue)
        {
            exportShownUntil = GetTime() + 6.0;
        }

        // Must follow Pump, which works with the same player and renderer; posing now sets the
        // scene to the player's own time before it is drawn on screen.
        Player.Pose();
        renderer.Draw(Player.Scene.Roots, ++drawnStep, 1f, width, height);
    }

    public void Draw(FontSet fonts, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var s = controls.Scale;
        DrawTitle(fonts, s);
        var p = controls.Panel;
        DrawRectangleRounded(Rect(p), 0.18f, 10, panel);
        DrawRectangleRoundedLinesEx(Rect(p), 0.18f, 10, MathF.Max(1f, 1.5f * s), panelEdge);
        DrawBar(fonts, s);
        foreach (var id in Enum.GetValues<ReplayButton>())
        {
            DrawButton(fonts, id, s);
        }

        // The buttons name their own keys; the line names the rest, as they are bound.
        var hint = hintLine.Get("Drag the bar, or {ReplayBack} {ReplayForward} to step   {ReplaySlower} {ReplayFaster} slower, faster", Actions, Device);
        var hintSize = Px(15f, s);
        var hintInk = fonts.Measure(hint, hintSize, false);
        var hintAt = new Vector2(p.X, p.Y - hintInk.Y - (10f * s));
        DrawRectangleRounded(new Rectangle(hintAt.X, hintAt.Y - (3f * s), hintInk.X + (16f * s), hintInk.Y + (6f * s)), 0.4f, 6, panel);
        fonts.Draw(hint, hintAt + new Vector2(8f * s, 0f), hintSize, false, muted);
        DrawExport(fonts, s, p);
    }

    private readonly KeyLine hintLine = new();

    /// <summary>The device the player used last: the buttons' caps name its keys or buttons.</summary>
    public Gridiron.Engine.Input.InputDevice Device { get; set; }

    /// <summary>The keys as the player bound them.</summary>
    public Gridiron.Engine.Input.ActionMap Actions { get; set; } = ReplayActions.DefineIn(new Gridiron.Engine.Input.ActionMap());

    /// <summary>The player's text size, 1 to 1.5: the viewer's texts are drawn this much larger.</summary>
    public float TextScale { get; set; } = 1f;

    // A text's height in window pixels: its reference size at the viewer's scale, never below the legible floor, times
    // the player's text size.
    private float Px(float reference, float s) =>
        MathF.Max(reference * s, Gridiron.Engine.UI.UISystem.DefaultMinimumTextPixels) * TextScale;

    public void Dispose() => export.Dispose();

    private void DrawTitle(FontSet fonts, float s)
    {
        var title = Player.Recording is { Touchdown: true } ? "REPLAY · TOUCHDOWN" : "REPLAY";
        var size = Px(34f, s);
        var w = fonts.Measure(title, size, true).X;
        var box = new MenuRect(16f * s, 16f * s, w + (60f * s), 56f * s);
        DrawRectangleRounded(Rect(box), 0.3f, 8, panel);
        DrawCircleV(new Vector2(box.X + (22f * s), box.Y + (box.Height / 2f)), 8f * s, Player.Playing ? warning : muted);
        fonts.Draw(title, new Vector2(box.X + (40f * s), box.Y + ((box.Height - fonts.Measure(title, size, true).Y) / 2f)), size, true, accent);
        // The speed and view under the title, on a backing of their own: over bright grass bare text is lost.
        var call = Player.Recording?.CallName;
        if (statusLine is null || statusOf != (Player.Speed, Player.Camera, call))
        {
            statusOf = (Player.Speed, Player.Camera, call);
            statusLine = string.Concat(Player.Speed == 1f ? "1" : Player.Speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), "× · view: ", ReplayControls.ViewName(Player.Camera));

            // The play's call, as the score bar showed it during the play.
            if (call is { Length: > 0 })
            {
                statusLine = string.Concat(statusLine, " · ", call);
            }
        }

        var lineSize = Px(20f, s);
        var lineInk = fonts.Measure(statusLine, lineSize, false);
        var lineAt = new Vector2(box.X, box.Y + box.Height + (6f * s));
        DrawRectangleRounded(new Rectangle(lineAt.X, lineAt.Y, lineInk.X + (16f * s), lineInk.Y + (6f * s)), 0.4f, 6, panel);
        fonts.Draw(statusLine, lineAt + new Vector2(8f * s, 3f * s), lineSize, false, ink);
    }

    private void DrawBar(FontSet fonts, float s)
    {
        var b = controls.Bar;
        var duration = MathF.Max(Player.Duration, 1e-3f);
        DrawRectangleRounded(Rect(b), 1f, 8, track);
        var played = b with { Width = b.Width * (Player.Time / duration) };
        DrawRectangleRounded(Rect(played), 1f, 8, accent);

        // Where the play ended: what follows is the tackled player landing or the dance.
        var endX = b.X + (b.Width * Math.Clamp(Player.EndOfPlay / duration, 0f, 1f));
        DrawRectangleRec(new Rectangle(endX - (1.5f * s), b.Y - (6f * s), 3f * s, b.Height + (12f * s)), ink);
        var knob = new Vector2(b.X + played.Width, b.Y + (b.Height / 2f));
        DrawCircleV(knob, (controls.Dragging ? 13f : 10f) * s, ink);
        DrawCircleV(knob, (controls.Dragging ? 8f : 6f) * s, accent);
        var time = ReplayControls.TimeText(Player);
        var size = Px(17f, s);
        var tw = fonts.Measure(time, size, true).X;
        fonts.Draw(time, new Vector2(b.X + b.Width - tw, b.Y - (size * 1.6f)), size, true, ink);
    }

    private void DrawButton(FontSet fonts, ReplayButton id, float s)
    {
        var r = controls.RectOf(id);
        var i = (int)id;
        var selected = ReplayControls.SpeedOf(id) is > 0f and var speed && speed == Player.Speed;
        var look = selected ? accent : controls.Pressed == i && controls.Hover == i ? buttonPressed : controls.Hover == i ? buttonHover : button;
        DrawRectangleRounded(Rect(r), 0.3f, 8, look);
        if (controls.Hover == i && selected)
        {
            DrawRectangleRoundedLinesEx(Rect(r), 0.3f, 8, MathF.Max(1f, 2f * s), ink);
        }

        var label = ReplayControls.LabelOf(id, Player);
        if (id == ReplayButton.Export && export.State is ExportState.Capturing or ExportState.Encoding)
        {
            label = "Saving…";
        }

        // The key cap first, then the label, the two centred together.
        // Larger text gives way, down to the legible floor, where the button has no room for it.
        var size = Px(20f, s);
        var keySize = Px(14f, s);
        var key = ReplayControls.KeyOf(id, Actions, Device);
        float capPad = 6f * s, gap = 8f * s;
        var m = fonts.Measure(label, size, true);
        var k = fonts.Measure(key, keySize, true);
        var room = (r.Width * 0.94f) / (k.X + (2f * capPad) + gap + m.X);
        if (room < 1f && TextScale > 1f)
        {
            var shrink = MathF.Max(room, 1f / TextScale);
            size = MathF.Max(Px(20f, s) / TextScale, size * shrink);
            keySize = MathF.Max(Px(14f, s) / TextScale, keySize * shrink);
            m = fonts.Measure(label, size, true);
            k = fonts.Measure(key, keySize, true);
        }

        var capWidth = k.X + (2f * capPad);
        var left = r.X + ((r.Width - capWidth - gap - m.X) / 2f);
        var cap = new Rectangle(left, r.Y + ((r.Height - (k.Y + (4f * s))) / 2f), capWidth, k.Y + (4f * s));
        DrawRectangleRoundedLinesEx(cap, 0.35f, 6, MathF.Max(1f, 1.2f * s), selected ? dark : muted);
        fonts.Draw(key, new Vector2(cap.X + capPad, cap.Y + (2f * s)), keySize, true, selected ? dark : muted);
        fonts.Draw(label, new Vector2(left + capWidth + gap, r.Y + ((r.Height - m.Y) / 2f)), size, true, selected ? dark : ink);
    }

    private void DrawExport(FontSet fonts, float s, MenuRect p)
    {
        string? text = export.State switch
        {
            ExportState.Capturing or ExportState.Encoding when export.Writing => "Saving GIF: writing the file…",
            ExportState.Capturing or ExportState.Encoding => $"Saving GIF: {(int)(export.Progress * 100f)} %",
            ExportState.Done when GetTime() < exportShownUntil => "Saved " + HighlightExport.FolderName + "/" + System.IO.Path.GetFileName(export.Path),
            ExportState.Failed when GetTime() < exportShownUntil => "GIF not saved: " + export.Failure,
            _ => null,
        };
        if (text is null)
        {
            return;
        }

        var size = Px(18f, s);
        var m = fonts.Measure(text, size, true);
        var box = new MenuRect(p.X + p.Width - m.X - (36f * s), p.Y - m.Y - (30f * s), m.X + (24f * s), m.Y + (16f * s));
        DrawRectangleRounded(Rect(box), 0.3f, 8, panel);
        if (export.State is ExportState.Capturing or ExportState.Encoding)
        {
            DrawRectangleRec(new Rectangle(box.X, box.Y + box.Height - (4f * s), box.Width * export.Progress, 4f * s), accent);
        }

        fonts.Draw(text, new Vector2(box.X + (12f * s), box.Y + (8f * s)), size, true, export.State == ExportState.Failed ? warning : ink);
    }

    private static Rectangle Rect(MenuRect r) => new(r.X, r.Y, r.Width, r.Height);

    // A line that names keys, said again only when a binding or the device changes.
    private sealed class KeyLine
    {
        private string line = string.Empty;
        private (int Version, Gridiron.Engine.Input.InputDevice Device) said = (-1, default);

        public string Get(string marked, Gridiron.Engine.Input.ActionMap map, Gridiron.Engine.Input.InputDevice device)
        {
            if (said != (map.Version, device))
            {
                said = (map.Version, device);
                line = Gridiron.Engine.Input.KeyNames.Resolve(marked, map, device);
            }

            return line;
        }
    }
}
