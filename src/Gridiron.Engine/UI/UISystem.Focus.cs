using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.UI;

// Focus: the menu keys move a focus ring between the buttons a press could reach, and the steering keys' rules.
public sealed partial class UISystem
{
    /// <summary>The button the menu keys act on, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the focus is shown: from a menu key until the pointer moves or presses.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The colour of the ring around the focused button.</summary>
    public Color FocusColor { get; set; } = Color.White;

    /// <summary>
    /// Puts a shown focus on <paramref name="button"/>, so the next Enter presses it: for a card that opens over
    /// everything with one thing to do (the first key otherwise only shows where the focus is).
    /// </summary>
    public void ShowFocus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Focused = button;
        FocusVisible = true;
    }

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

    // The menus' moves, as the player bound them. While the keys steer a stick, a press key that is also the stick's
    // let-go (Space, the south button) is the stick's.
    private static Navigation ReadNavigation(InputState input, bool steering)
    {
        var map = input.Actions;
        if (EngineActions.Get(map, EngineActions.MenuBack).WasPressed(input))
        {
            return Navigation.Cancel;
        }

        if (EngineActions.Get(map, EngineActions.MenuPress).WasPressed(input)
            && !(steering && EngineActions.Get(map, EngineActions.Pass).WasPressed(input)))
        {
            return Navigation.Activate;
        }

        if (EngineActions.Get(map, EngineActions.MenuNext).WasPressed(input))
        {
            return input.IsHeld(Key.Shift) ? Navigation.Previous : Navigation.Next;
        }

        if (steering)
        {
            return Navigation.None;
        }

        return EngineActions.Get(map, EngineActions.MenuUp).WasPressed(input) ? Navigation.Up
            : EngineActions.Get(map, EngineActions.MenuDown).WasPressed(input) ? Navigation.Down
            : EngineActions.Get(map, EngineActions.MenuLeft).WasPressed(input) ? Navigation.Left
            : EngineActions.Get(map, EngineActions.MenuRight).WasPressed(input) ? Navigation.Right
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

    // The nearest button that way: first among those wholly past the focused one's edge and off to the side by no more
    // than half the gap ahead (a button half below, though its centre lies a little that way, is not "left"), by the
    // gap ahead plus twice the gap sideways; with none, the nearest whose centre lies within about 27 degrees of that way.
    private Button? Nearest(Button from, Navigation key)
    {
        var way = key switch
        {
            Navigation.Up => new Vector2(0, -1),
            Navigation.Down => new Vector2(0, 1),
            Navigation.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var here = RectOf(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var pass = 0; pass < 2 && best is null; pass++)
        {
            for (var i = 0; i < focusable.Count; i++)
            {
                var b = focusable[i];
                if (ReferenceEquals(b, from))
                {
                    continue;
                }

                var there = RectOf(b);
                var score = pass == 0 ? EdgeScore(here, there, way) : CentreScore(here, there, way);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = b;
                }
            }
        }

        return best;
    }

    // The gap from the edge facing that way to the other's near edge, and the gap between the two across it.
    private static float EdgeScore(UIRect from, UIRect to, Vector2 way)
    {
        const float slack = 1f;
        float ahead, side, offset;
        if (way.X != 0f)
        {
            ahead = way.X < 0f ? from.Left - to.Right : to.Left - from.Right;
            side = Gap(from.Top, from.Bottom, to.Top, to.Bottom);
            offset = MathF.Abs(to.Center.Y - from.Center.Y);
        }
        else
        {
            ahead = way.Y < 0f ? from.Top - to.Bottom : to.Top - from.Bottom;
            side = Gap(from.Left, from.Right, to.Left, to.Right);
            offset = MathF.Abs(to.Center.X - from.Center.X);
        }

        // Among buttons alike in their gaps, the one more squarely in line wins.
        return ahead < -slack || side > MathF.Max(ahead, 0f) * 0.5f ? float.MaxValue : MathF.Max(ahead, 0f) + (2f * side) + (0.25f * offset);
    }

    private static float CentreScore(UIRect from, UIRect to, Vector2 way)
    {
        var d = to.Center - from.Center;
        var ahead = Vector2.Dot(d, way);
        var side = MathF.Abs((d.X * way.Y) - (d.Y * way.X));
        return ahead < 1f || side > ahead * 0.5f ? float.MaxValue : ahead + (2f * side);
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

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
}
