using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

/// <summary>
/// The host's UI: hit-tests the pointer against the canvases' elements, drives the buttons, answers "is the pointer
/// over a control", and lays out the draw list for the renderer.
/// </summary>
/// <remarks>
/// Draw order is canvas <see cref="Canvas.SortOrder"/> (ties in creation order), then hierarchy order depth first,
/// behaviours in attach order; later items are on top and take the pointer first. Only active objects and enabled
/// elements take part. <see cref="ProcessInput"/> runs once per frame in the input phase, after the input source has
/// filled the frame's pointer and before the input listeners poll, so a click handler runs before any physics step of
/// the frame. Texts are fitted to their boxes with <see cref="TextMeasurer"/> as the draw list is laid out, and each
/// remembers its fit, so nothing here allocates after warm-up unless a text, its box or the window changes.
/// </remarks>
public sealed class UISystem
{
    /// <summary>The sound cue played when a button is clicked.</summary>
    public const string ClickCue = "click";

    private readonly GameHost host;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<FloatingJoystick> joysticks = [];
    private readonly List<Entry> entries = [];
    private readonly List<Button> focusable = [];
    private Button? pressed;
    private Vector2 lastPointer = new(float.NaN);
    private bool frameHitKept;
    private Vector2 frameHitPoint;
    private UIElement? frameHit;
    private ITextMeasurer measurer = new EstimatedTextMeasurer();

    /// <summary>Creates the UI of a host.</summary>
    public UISystem(GameHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>Measures texts as the renderer draws them, to fit each to its box; the desktop sets its fonts' measure.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The element the pointer was over at the last <see cref="ProcessInput"/>, or null.</summary>
    public UIElement? Hovered { get; private set; }

    /// <summary>True when a control that takes the pointer (a button, a panel) lies under the point.</summary>
    /// <param name="screenPoint">A point in window pixels, y down.</param>
    public bool IsPointerOverControl(Vector2 screenPoint) => HitTest(screenPoint) is not null;

    /// <summary>The top-most element that takes the pointer at a point, or null.</summary>
    /// <param name="screenPoint">A point in window pixels, y down.</param>
    public UIElement? HitTest(Vector2 screenPoint)
    {
        if (frameHitKept && screenPoint == frameHitPoint)
        {
            return frameHit;
        }

        Rebuild();
        var i = TopHit(screenPoint);
        return i < 0 ? null : entries[i].Element;
    }

    /// <summary>True when the button is interactable itself and through every canvas group above it.</summary>
    public static bool IsInteractable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Interactable)
        {
            return false;
        }

        for (var o = button.SceneObject; o is not null; o = o.Parent)
        {
            var bs = o.Behaviours;
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is CanvasGroup { Enabled: true, Interactable: false, IsDestroyed: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The button the menu keys act on, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the focus is shown: from a menu key until the pointer moves or presses.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The colour of the ring around the focused button.</summary>
    public Color FocusColor { get; set; } = Color.White;

    /// <summary>The shown button that Escape (or a gamepad's east button) would press now, or null.</summary>
    /// <remarks>With none, Escape is left to the window (the desktop opens its pause menu).</remarks>
    public Button? CancelTarget
    {
        get
        {
            Rebuild();
            CollectFocusable();
            return FindCancel();
        }
    }

    /// <summary>Reads the frame's pointer and menu keys: updates every shown button's state and raises at most one click.</summary>
    /// <remarks>
    /// <para>Called by the host each frame in the input phase; tests may call it after setting the pointer.</para>
    /// <para>The menu keys reach the buttons that can be pressed where they are drawn (none lies on top of them):
    /// Tab (Shift+Tab back), the arrows, W, A, S, D or a gamepad's d-pad move the focus (Tab in drawing order, the
    /// others to the nearest button that way); Enter, Space or the south button press the focused button; Escape or
    /// the east button press the screen's <see cref="Button.IsCancel"/> button. While the focus is hidden, the first
    /// key shows it, on the button the pointer last went over or the screen's <see cref="Button.IsDefault"/> one.
    /// When its button goes (the screen changed), a shown focus moves to the new screen's default.</para>
    /// <para>While a <see cref="FloatingJoystick"/> is shown and no control covers the middle of the window, the
    /// steering keys (arrows, W, A, S, D, Space, the south button) steer it and only Tab, Enter and Escape reach the
    /// buttons.</para>
    /// </remarks>
    public void ProcessInput() => Process(keepHit: false);

    /// <summary>
    /// The host's input phase: as <see cref="ProcessInput"/>, and the pointer's hit is kept for the first input
    /// listener (the joystick asks whether the pointer is over a control at the same point), until
    /// <see cref="ForgetFrameHit"/>. Nothing can change the UI between the two but a click, which is not kept.
    /// </summary>
    internal void ProcessFrameInput() => Process(keepHit: true);

    private void Process(bool keepHit)
    {
        frameHitKept = false;
        var input = host.Input;
        Rebuild();
        var hitIndex = TopHit(input.PointerPosition);
        Hovered = hitIndex < 0 ? null : entries[hitIndex].Element;
        var hitButton = hitIndex < 0 ? null : ButtonOf(hitIndex);
        Button? clicked = null;
        if (input.PointerDown)
        {
            pressed = hitButton;
        }

        if (input.PointerUp)
        {
            if (pressed is not null && ReferenceEquals(pressed, hitButton))
            {
                clicked = pressed;
            }

            pressed = null;
        }
        else if (!input.PointerHeld)
        {
            pressed = null;
        }

        // The pointer at work hides the focus; the button it moves onto is where the keys go on from.
        if (input.PointerDown || input.PointerPosition != lastPointer)
        {
            FocusVisible = false;
            if (hitButton is not null)
            {
                Focused = hitButton;
            }
        }

        lastPointer = input.PointerPosition;

        // The reachable buttons matter only to a shown focus or a menu key.
        var key = ReadNavigation(input, KeysSteer(input));
        if (FocusVisible || key != Navigation.None)
        {
            CollectFocusable();
            clicked ??= Navigate(key);
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Element is not Button b)
            {
                continue;
            }

            // A shown focus is the one highlight; the resting pointer's hover gives way to it.
            var over = FocusVisible ? ReferenceEquals(b, Focused) : ReferenceEquals(b, hitButton);
            b.State = !e.Interactable || !b.Interactable ? ButtonState.Disabled
                : ReferenceEquals(b, pressed) && input.PointerHeld ? (over ? ButtonState.Pressed : ButtonState.Normal)
                : over ? ButtonState.Hover
                : ButtonState.Normal;
        }

        frameHitKept = keepHit && clicked is null;
        frameHitPoint = input.PointerPosition;
        frameHit = Hovered;

        // Raised last: the handler may hide screens, load a scene or ask this system again.
        if (clicked is not null)
        {
            try
            {
                host.Services.Get<Services.ISoundCues>()?.Play(ClickCue);
                clicked.RaiseClicked();
            }
            catch (Exception ex)
            {
                host.Log.Error($"A click handler of the button on '{clicked.SceneObject.Name}' failed: {ex}");
                if (host.Options.RethrowExceptions)
                {
                    throw;
                }
            }

            // The click may have changed the screen: a shown focus moves to the new one at once.
            if (FocusVisible)
            {
                Rebuild();
                CollectFocusable();
                KeepFocusOnScreen();
            }
        }
    }

    /// <summary>Drops the hit kept by the input phase: an input listener has run and may have changed the UI.</summary>
    internal void ForgetFrameHit()
    {
        frameHitKept = false;
        frameHit = null;
    }

    /// <summary>Clears <paramref name="items"/> and fills it with everything to draw this frame, back to front.</summary>
    /// <remarks>Canvases first in draw order, then the shown joysticks on top.</remarks>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        Rebuild();
        if (FocusVisible)
        {
            CollectFocusable();
            KeepFocusOnScreen();
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            AddItems(items, e);
            if (FocusVisible && ReferenceEquals(e.Element, Focused))
            {
                var ring = MathF.Max(2f, 3f * e.Scale);
                var gap = ring + MathF.Max(1f, 2f * e.Scale);
                var r = new UIRect(e.Rect.X - gap, e.Rect.Y - gap, e.Rect.Width + (2f * gap), e.Rect.Height + (2f * gap));
                items.Add(new UIDrawItem(UIDrawKind.Outline, e.Element, r, Fade(FocusColor, e.Alpha), CornerRadius: (Focused.CornerRadius * e.Scale) + gap, Thickness: ring));
            }
        }

        for (var i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (j.IsDestroyed || !j.IsActiveAndEnabled || !j.Visible)
            {
                continue;
            }

            var scale = j.PixelScale;
            AddCircle(items, j, j.BasePosition, j.BaseRadius * scale, j.BaseColor);
            AddCircle(items, j, j.HandlePosition, j.HandleRadius * scale, j.HandleColor);
        }
    }

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(FloatingJoystick joystick) => joysticks.Add(joystick);

    internal void Unregister(FloatingJoystick joystick) => joysticks.Remove(joystick);

    private static Color Fade(Color c, float alpha) =>
        alpha >= 1f ? c : c with { A = (byte)MathF.Round(c.A * alpha) };

    private static void AddCircle(List<UIDrawItem> items, object source, Vector2 center, float radius, Color color)
    {
        if (color.A == 0 || radius <= 0f)
        {
            return;
        }

        items.Add(new UIDrawItem(UIDrawKind.Circle, source, new UIRect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius), color));
    }

    private void AddItems(List<UIDrawItem> items, in Entry e)
    {
        switch (e.Element)
        {
            case Image img:
                {
                    var c = Fade(img.Color, e.Alpha);
                    if (c.A > 0)
                    {
                        items.Add(new UIDrawItem(UIDrawKind.Image, img, e.Rect, c, Texture: img.Texture, FillAmount: img.FillAmount, FillMethod: img.FillMethod, CornerRadius: img.CornerRadius * e.Scale));
                    }

                    break;
                }

            case Text txt:
                {
                    var c = Fade(txt.Color, e.Alpha);
                    if (c.A > 0 && !string.IsNullOrEmpty(txt.Value))
                    {
                        var look = new TextLook(txt.FontSize * e.Scale, txt.Alignment, txt.IsBold, txt.Overflow, c, txt.Effect, Fade(txt.EffectColor, e.Alpha));
                        AddText(items, txt, e.Rect, txt.Value, look, txt.Fit);
                    }

                    break;
                }

            case Button btn:
                {
                    var c = Fade(btn.CurrentColor, e.Alpha);
                    if (c.A > 0)
                    {
                        items.Add(new UIDrawItem(UIDrawKind.Image, btn, e.Rect, c, Texture: btn.Texture, CornerRadius: btn.CornerRadius * e.Scale));
                    }

                    var tc = Fade(btn.TextColor, e.Alpha);
                    if (tc.A > 0 && !string.IsNullOrEmpty(btn.Text))
                    {
                        // The label keeps clear of the rounded edges.
                        var r = e.Rect;
                        var pad = MathF.Min(r.Height * 0.2f, r.Width * 0.1f);
                        var look = new TextLook(btn.FontSize * e.Scale, TextAlignment.Center, true, TextOverflow.Ellipsis, tc, TextEffect.None, default);
                        AddText(items, btn, new UIRect(r.X + pad, r.Y, r.Width - (2f * pad), r.Height), btn.Text, look, btn.Fit);
                    }

                    break;
                }
        }
    }

    // One item per line, each line's box as tall as its glyphs, the block placed in the box as the alignment says.
    private void AddText(List<UIDrawItem> items, object source, UIRect box, string value, in TextLook look, TextFitCache cache)
    {
        if (!(look.PixelSize >= 1f) || !(box.Width > 0f))
        {
            return;
        }

        var lines = cache.Lines(value, box.Size, look.PixelSize, look.Bold, look.Overflow, TextMeasurer);
        if (lines.Count == 1)
        {
            items.Add(new UIDrawItem(UIDrawKind.Text, source, box, look.Color, lines[0], look.PixelSize, look.Alignment, look.Effect, look.EffectColor, Bold: look.Bold));
            return;
        }

        var lineHeight = look.PixelSize * TextFitter.LineSpacing;
        var blockHeight = ((lines.Count - 1) * lineHeight) + look.PixelSize;
        var (column, row) = ((int)look.Alignment % 3, (int)look.Alignment / 3);
        var top = row switch
        {
            0 => box.Y,
            2 => box.Bottom - blockHeight,
            _ => box.Y + ((box.Height - blockHeight) * 0.5f),
        };
        var lineAlignment = (TextAlignment)column;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = new UIRect(box.X, top + (i * lineHeight), box.Width, look.PixelSize);
            items.Add(new UIDrawItem(UIDrawKind.Text, source, line, look.Color, lines[i], look.PixelSize, lineAlignment, look.Effect, look.EffectColor, Bold: look.Bold));
        }
    }

    // While a joystick is on screen and nothing covers the field, the steering keys are its own.
    private bool KeysSteer(InputState input)
    {
        for (var i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (!j.IsDestroyed && j.IsActiveAndEnabled)
            {
                return TopHit(input.ScreenSize * 0.5f) < 0;
            }
        }

        return false;
    }

    private static Navigation ReadNavigation(InputState input, bool steering)
    {
        if (input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.East))
        {
            return Navigation.Cancel;
        }

        if (input.WasPressed(Key.Enter) || (!steering && (input.WasPressed(Key.Space) || input.WasPressed(GamepadButton.South))))
        {
            return Navigation.Activate;
        }

        if (input.WasPressed(Key.Tab))
        {
            return input.IsHeld(Key.Shift) ? Navigation.Previous : Navigation.Next;
        }

        if (steering)
        {
            return Navigation.None;
        }

        return input.WasPressed(Key.Up) || input.WasPressed(Key.W) || input.WasPressed(GamepadButton.DPadUp) ? Navigation.Up
            : input.WasPressed(Key.Down) || input.WasPressed(Key.S) || input.WasPressed(GamepadButton.DPadDown) ? Navigation.Down
            : input.WasPressed(Key.Left) || input.WasPressed(Key.A) || input.WasPressed(GamepadButton.DPadLeft) ? Navigation.Left
            : input.WasPressed(Key.Right) || input.WasPressed(Key.D) || input.WasPressed(GamepadButton.DPadRight) ? Navigation.Right
            : Navigation.None;
    }

    // Moves or shows the focus; returns the button a key pressed, or null.
    private Button? Navigate(Navigation key)
    {
        KeepFocusOnScreen();

        if (key == Navigation.None || focusable.Count == 0)
        {
            return null;
        }

        // A key that presses a button shows the focus on the screen it leads to.
        if (key == Navigation.Cancel)
        {
            var back = FindCancel();
            FocusVisible |= back is not null;
            return back;
        }

        // The first key only shows the focus (a shown one is on a reachable button by now).
        if (!FocusVisible || Focused is not { } from)
        {
            FocusVisible = true;
            KeepFocusOnScreen();
            return null;
        }

        if (key == Navigation.Activate)
        {
            return from;
        }

        var at = focusable.IndexOf(from);
        Focused = key switch
        {
            Navigation.Next => focusable[(at + 1) % focusable.Count],
            Navigation.Previous => focusable[(at + focusable.Count - 1) % focusable.Count],
            _ => Nearest(from, key) ?? from,
        };
        return null;
    }

    // The nearest button whose centre lies that way, sideways distance counting double.
    private Button? Nearest(Button from, Navigation key)
    {
        var way = key switch
        {
            Navigation.Up => new Vector2(0, -1),
            Navigation.Down => new Vector2(0, 1),
            Navigation.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var origin = RectOf(from).Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < focusable.Count; i++)
        {
            var b = focusable[i];
            if (ReferenceEquals(b, from))
            {
                continue;
            }

            var d = RectOf(b).Center - origin;
            var ahead = Vector2.Dot(d, way);
            if (ahead < 1f)
            {
                continue;
            }

            var score = ahead + (2f * MathF.Abs((d.X * way.Y) - (d.Y * way.X)));
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    private UIRect RectOf(Button b)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].Element, b))
            {
                return entries[i].Rect;
            }
        }

        return default;
    }

    // A shown focus whose button went (the screen changed, or the button was covered) moves to the screen's default.
    private void KeepFocusOnScreen()
    {
        if (FocusVisible && (Focused is null || !focusable.Contains(Focused)))
        {
            Focused = DefaultFocus();
        }
    }

    private Button? DefaultFocus()
    {
        for (var i = 0; i < focusable.Count; i++)
        {
            if (focusable[i].IsDefault)
            {
                return focusable[i];
            }
        }

        return focusable.Count > 0 ? focusable[0] : null;
    }

    // The top-most way back, as a dialog's sits over its screen's.
    private Button? FindCancel()
    {
        for (var i = focusable.Count - 1; i >= 0; i--)
        {
            if (focusable[i].IsCancel)
            {
                return focusable[i];
            }
        }

        return null;
    }

    // Buttons the keys may reach: shown, interactable, and the one a press at their centre would hit.
    private void CollectFocusable()
    {
        focusable.Clear();
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Element is Button b && e.Interactable && b.Interactable)
            {
                var hit = TopHit(e.Rect.Center);
                if (hit >= 0 && ReferenceEquals(ButtonOf(hit), b))
                {
                    focusable.Add(b);
                }
            }
        }
    }

    private int TopHit(Vector2 point)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Element.RaycastTarget && e.BlocksRaycasts && e.Rect.Contains(point))
            {
                return i;
            }
        }

        return -1;
    }

    // The button that takes a hit: the hit element itself, or a button on its object or above it (a label or icon
    // on a button), provided that button is shown.
    private Button? ButtonOf(int hitIndex)
    {
        var e = entries[hitIndex];
        if (e.Element is Button own)
        {
            return e.Interactable && own.Interactable ? own : null;
        }

        for (var i = hitIndex - 1; i >= 0; i--)
        {
            if (entries[i].Element is Button b && IsSelfOrAncestor(b.SceneObject, e.Element.SceneObject))
            {
                return entries[i].Interactable && b.Interactable ? b : null;
            }
        }

        return null;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, candidate))
            {
                return true;
            }
        }

        return false;
    }

    private void Rebuild()
    {
        entries.Clear();
        sorted.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Stable insertion by sort order keeps creation order among equals.
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            sorted.Insert(at, c);
        }

        for (var i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var group = new GroupState(1f, true, true);
            for (var o = c.SceneObject.Parent; o is not null; o = o.Parent)
            {
                group = group.Apply(o);
            }

            Walk(c.SceneObject, c.ScreenRect, c.ScaleFactor, group, isCanvasRoot: true);
        }
    }

    private void Walk(SceneObject obj, UIRect parentRect, float scale, GroupState group, bool isCanvasRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var bs = obj.BehaviourList;
        if (!isCanvasRoot)
        {
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is Canvas { IsDestroyed: false })
                {
                    return; // a canvas of its own draws in its own order
                }
            }
        }

        group = group.Apply(obj);
        var childRect = parentRect;
        var first = true;
        for (var i = 0; i < bs.Count; i++)
        {
            if (bs[i] is not UIElement e || e.IsDestroyed)
            {
                continue;
            }

            var rect = e.Resolve(parentRect, scale);
            if (first)
            {
                childRect = rect;
                first = false;
            }

            if (e.Enabled)
            {
                entries.Add(new Entry(e, rect, group.Alpha, group.Interactable, group.BlocksRaycasts, scale));
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], childRect, scale, group, isCanvasRoot: false);
        }
    }

    private enum Navigation
    {
        None,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
        Activate,
        Cancel,
    }

    private readonly record struct TextLook(float PixelSize, TextAlignment Alignment, bool Bold, TextOverflow Overflow, Color Color, TextEffect Effect, Color EffectColor);

    private readonly record struct Entry(UIElement Element, UIRect Rect, float Alpha, bool Interactable, bool BlocksRaycasts, float Scale);

    private readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
    {
        public GroupState Apply(SceneObject obj)
        {
            var s = this;
            var bs = obj.BehaviourList;
            for (var i = 0; i < bs.Count; i++)
            {
                if (bs[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    s = new GroupState(s.Alpha * g.Alpha, s.Interactable && g.Interactable, s.BlocksRaycasts && g.BlocksRaycasts);
                }
            }

            return s;
        }
    }
}
