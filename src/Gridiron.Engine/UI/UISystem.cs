using System.Numerics;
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
public sealed partial class UISystem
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
    private float textScale = 1f;
    private float minimumTextPixels = DefaultMinimumTextPixels;

    /// <summary>Creates the UI of a host.</summary>
    public UISystem(GameHost host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>Measures texts as the renderer draws them, to fit each to its box; the desktop sets its fonts' measure.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The smallest text drawn in a window of any size, in window pixels, unless a host asks for another.</summary>
    public const float DefaultMinimumTextPixels = 9f;

    /// <summary>The player's text size: every text is drawn up to this much larger (1 to 2), as far as its box holds it whole.</summary>
    /// <remarks>A text whose box has no room to spare keeps its size; the layout never moves for it.</remarks>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>
    /// No text is drawn smaller than this many window pixels (in a small window the canvas's scale would take it below);
    /// such a text is shortened to its box as any other.
    /// </summary>
    public float MinimumTextPixels
    {
        get => minimumTextPixels;
        set => minimumTextPixels = float.IsFinite(value) ? Math.Clamp(value, 0f, 64f) : DefaultMinimumTextPixels;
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

        // The reachable buttons matter only to a shown focus or a menu key; while a field types, the keys are its own.
        var key = Type(input, hitButton) ? Navigation.None : ReadNavigation(input, KeysSteer(input));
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

    internal void Register(Canvas canvas) => canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(FloatingJoystick joystick) => joysticks.Add(joystick);

    internal void Unregister(FloatingJoystick joystick) => joysticks.Remove(joystick);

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

            c.Arranger?.Arrange(host.Input.ScreenSize);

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

            Walk(c.SceneObject, c.ScreenRect, c.ScreenRect, c.ScaleFactor, group, isCanvasRoot: true);
        }
    }

    // The panel is the nearest rectangle that draws (an image or a button) around the object: a text the legible floor
    // makes taller than its own box is kept inside it.
    private void Walk(SceneObject obj, UIRect parentRect, UIRect panelRect, float scale, GroupState group, bool isCanvasRoot)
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
                entries.Add(new Entry(e, rect, panelRect, group.Alpha, group.Interactable, group.BlocksRaycasts, scale));
            }

            if (e is Image or Button)
            {
                panelRect = rect;
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], childRect, panelRect, scale, group, isCanvasRoot: false);
        }
    }

    private readonly record struct Entry(UIElement Element, UIRect Rect, UIRect Panel, float Alpha, bool Interactable, bool BlocksRaycasts, float Scale);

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
