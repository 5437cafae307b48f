using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.Presentation;

/// <summary>
/// Turns the floating joystick into what the user-steered players need: a steering direction, whether the finger is
/// on the stick, and a release that is passed on only after a press was.
/// </summary>
public sealed class InputManager : Behaviour
{
    /// <summary>Handler of the manager's events.</summary>
    public delegate void ActionDelegate();

    /// <summary>Raised when a touch that was passed on as a press ends.</summary>
    public event ActionDelegate? OnPointerUpEvent;

    /// <summary>Raised when a touch goes down on the stick.</summary>
    public event ActionDelegate? OnPointerDownEvent;

    /// <summary>The joystick control.</summary>
    public FloatingJoystick? joystick;

    /// <summary>A press was passed on and its release has not been passed on yet.</summary>
    public bool pointerDown;

    /// <summary>Input is accepted.</summary>
    public bool inputAvailable;

    /// <summary>The stick's object, shown and hidden as a whole.</summary>
    public SceneObject? joystickObj;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        pointerDown = false;
        inputAvailable = true;
        if (joystick.IsAlive())
        {
            joystick.PointerUpEvent += OnPointerUpHandler;
            joystick.PointerDownEvent += OnPointerDownHandler;
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (joystick.IsAlive())
        {
            joystick.PointerUpEvent -= OnPointerUpHandler;
            joystick.PointerDownEvent -= OnPointerDownHandler;
        }
    }

    /// <summary>The stick's direction while input is accepted, otherwise (0, 0).</summary>
    public Vector2 GetInput() => inputAvailable && joystick.IsAlive() ? joystick.Direction : Vector2.Zero;

    /// <summary>True when input is accepted and the finger is on the stick.</summary>
    public bool IsTouching() => inputAvailable && joystick.IsAlive() && joystick.IsTouching;

    /// <summary>True while input is accepted.</summary>
    public bool InputAvailable() => inputAvailable;

    /// <summary>Accepts or refuses input.</summary>
    public void SetInputAvailabe(bool available) => inputAvailable = available;

    /// <summary>Shows the stick.</summary>
    public void OpenJoystick()
    {
        if (joystickObj.IsAlive())
        {
            joystickObj.SetActive(true);
        }
    }

    /// <summary>Hides the stick.</summary>
    public void CloseJoystick()
    {
        if (joystickObj.IsAlive())
        {
            joystickObj.SetActive(false);
        }
    }

    /// <summary>The stick's press: passed on while input is accepted.</summary>
    public void OnPointerDownHandler()
    {
        if (!inputAvailable)
        {
            return;
        }

        pointerDown = true;
        OnPointerDownEvent?.Invoke();
    }

    /// <summary>The stick's release: passed on only after a passed-on press, while input is accepted.</summary>
    public void OnPointerUpHandler()
    {
        if (!inputAvailable)
        {
            return;
        }

        if (pointerDown)
        {
            OnPointerUpEvent?.Invoke();
        }

        pointerDown = false;
    }
}
