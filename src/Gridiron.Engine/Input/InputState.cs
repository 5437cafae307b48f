using System.Numerics;
using Gridiron.Engine.Timing;

namespace Gridiron.Engine.Input;

/// <summary>Keys the game asks about (the desktop maps its keyboard onto these).</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>The developer screenshot key.</summary>
    S,

    /// <summary>Escape (back or pause).</summary>
    Escape,

    /// <summary>Toggles fullscreen.</summary>
    F11,

    /// <summary>Enter.</summary>
    Enter,

    /// <summary>Space.</summary>
    Space,

    /// <summary>P (pause).</summary>
    P,
}

/// <summary>The frame's pointer (mouse or first touch) and keys, in screen pixels with y down.</summary>
/// <remarks>Filled once per frame in the input phase, before any physics step of that frame.</remarks>
public sealed class InputState
{
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> held = [];

    /// <summary>The pointer's position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the pointer (finger, left button) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True on the frame the pointer went down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True on the frame the pointer went up.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The window's size in pixels (the UI scales to it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>A gamepad's left stick, zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>True when a key went down this frame.</summary>
    public bool WasPressed(Key key) => pressed.Contains(key);

    /// <summary>True while a key is down.</summary>
    public bool IsHeld(Key key) => held.Contains(key);

    /// <summary>Sets the pointer's held state for this frame; down and up edges follow from the change.</summary>
    public void SetPointer(bool isHeld, Vector2 position)
    {
        PointerPosition = position;
        PointerDown = isHeld && !PointerHeld;
        PointerUp = !isHeld && PointerHeld;
        PointerHeld = isHeld;
    }

    /// <summary>Marks a key pressed this frame (and held until released).</summary>
    public void Press(Key key)
    {
        pressed.Add(key);
        held.Add(key);
    }

    /// <summary>Marks a key released.</summary>
    public void Release(Key key) => held.Remove(key);

    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        pressed.Clear();
    }
}

/// <summary>Where a frame's input comes from: the desktop's window, a test's script, the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's input; called once per frame before any physics step.</summary>
    void Poll(InputState input, GameTime time);
}
