using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Possession;
using Gridiron.Game.Services;

namespace Gridiron.Game.Presentation;

/// <summary>
/// Turns the floating joystick into what the user-steered players need: a steering direction, whether the finger is
/// on the stick, and a release that is passed on only after a press was; and the moves pressed, kept for the player's
/// next physics step.
/// </summary>
/// <remarks>
/// A move pressed in a frame waits for the next physics step to take it (a frame may run no step, or several); one
/// that no step has taken by the end of the first frame that ran a step after it is dropped, and so is every press
/// while the game stands still, so nothing fires late.
/// </remarks>
public sealed class InputManager : Behaviour, IInputListener, IUpdate
{
    private static readonly PlayAction[] moves = [PlayAction.Sprint, PlayAction.Sidestep, PlayAction.Dive];
    private readonly long[] pressedAtStep = [-1, -1, -1];
    private EndPlayLink endPlay;
    private float sceneRadius;
    private float sceneDeadZone;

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

    /// <summary>The camera the field is seen through: a hold-free stick stands under the steered player as it shows him.</summary>
    public CameraManager? cameraManager;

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
    public override void OnStart()
    {
        if (joystick.IsAlive())
        {
            sceneRadius = joystick.BaseRadius;
            sceneDeadZone = joystick.DeadZone;
        }

        ApplyStickSettings();
        endPlay.Attach(PlayEnded);
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        endPlay.Detach(PlayEnded);
        if (joystick.IsAlive())
        {
            joystick.PointerUpEvent -= OnPointerUpHandler;
            joystick.PointerDownEvent -= OnPointerDownHandler;
        }
    }

    /// <inheritdoc/>
    public void PollInput()
    {
        if (!inputAvailable)
        {
            return;
        }

        var input = Host.Input;
        for (var i = 0; i < moves.Length; i++)
        {
            if (PlayControls.WasPressed(input, moves[i]))
            {
                pressedAtStep[i] = Time.PhysicsStepCount;
            }
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        ApplyStickSettings();
        if (joystick.IsAlive() && joystick.Mode == JoystickMode.HoldFree)
        {
            joystick.Origin = SteeredOnScreen();
        }

        for (var i = 0; i < pressedAtStep.Length; i++)
        {
            if (pressedAtStep[i] >= 0 && (Time.TimeScale <= 0f || Time.PhysicsStepCount > pressedAtStep[i]))
            {
                pressedAtStep[i] = -1;
            }
        }
    }

    /// <summary>True once for a move pressed and not yet taken; the player who acts on it calls this in his physics step.</summary>
    public bool TakeMove(PlayAction move)
    {
        var i = move switch
        {
            PlayAction.Sprint => 0,
            PlayAction.Sidestep => 1,
            PlayAction.Dive => 2,
            _ => -1,
        };
        if (i < 0 || pressedAtStep[i] < 0)
        {
            return false;
        }

        pressedAtStep[i] = -1;
        return true;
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

    // The player's choice of how the stick is held, its size and its dead zone, followed as they change; without any
    // (headless, tests) the stick keeps the scene's own.
    private void ApplyStickSettings()
    {
        if (!joystick.IsAlive() || Host.Services.Get<IGameSettings>() is not { } settings)
        {
            return;
        }

        joystick.Mode = settings.StickMode;
        joystick.BaseRadius = sceneRadius * settings.StickSize;
        joystick.DeadZone = MathF.Max(sceneDeadZone, settings.StickDeadZone);
    }

    // A play ended: the stick held without a finger (hold-free) is let go, and a fixed stick is placed anew by the
    // next play's first press. A floating stick is left as it is.
    private void PlayEnded()
    {
        if (!joystick.IsAlive() || joystick.Mode == JoystickMode.Floating)
        {
            return;
        }

        joystick.ForgetOrigin();
        if (joystick.Mode == JoystickMode.HoldFree)
        {
            joystick.Reset();
            pointerDown = false;
        }
    }

    // Where the player the user steers stands on the screen: the ball holder attacking, the user's defender defending.
    private Vector2? SteeredOnScreen()
    {
        SceneObject? steered = null;
        if (CarrierManager.instance is { } carriers && carriers.IsAlive() && carriers.GetCurrentCarrier() is { } holder && holder.IsCarryingBall())
        {
            steered = holder.SceneObject.Root;
        }
        else if (Players.DefenderManager.instance is { } defenders && defenders.IsAlive() && defenders.userDefender.IsAlive())
        {
            steered = defenders.userDefender.SceneObject.Root;
        }

        var camera = cameraManager.IsAlive() ? cameraManager.mainCam : null;
        if (steered is null || !camera.IsAlive() || camera.GetBehaviour<CameraView>() is not { } view)
        {
            return null;
        }

        var size = Host.Input.ScreenSize;
        return ViewProjection.Of(view, size.X / MathF.Max(size.Y, 1f)).WorldToScreen(steered.Position, size.X, size.Y, out var at) ? at : null;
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
