/*
 * Checks how input reaches behaviours, both from a timed script and from states set directly on
 * the host. Make builds a host with a Recorder that writes one short code per update, and the
 * tests compare the list of codes frame by frame. Presses and releases show for one frame, held
 * states until released.
 */
using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine.Tests.Input;

public class ScriptedInputTests
{
    internal sealed class Recorder : Behaviour, IUpdate
    {
        public List<string> Frames { get; } = [];

        public void Update()
        {
            var i = Host.Input;
            // Capital D, U and H are pointer down, up and held; s and S are the key's press and
            // hold; a is the gamepad button's press. A frame with none of them gives an empty
            // string.
            Frames.Add($"{(i.PointerDown ? "D" : "")}{(i.PointerUp ? "U" : "")}{(i.PointerHeld ? "H" : "")}{(i.WasPressed(Key.S) ? "s" : "")}{(i.IsHeld(Key.S) ? "S" : "")}{(i.WasPressed(GamepadButton.South) ? "a" : "")}");
        }
    }

    internal static (GameHost Host, Recorder Recorder) Make()
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        var r = host.CreateObject("Recorder").AddBehaviour<Recorder>();
        // A frame of zero length starts the recorder, and its entry is then removed. The caller
        // must dispose the host.
        host.RunFrame(0f);
        r.Frames.Clear();
        return (host, r);
    }

    /// <summary>
    /// The release cannot share a frame with its press, so it moves to the second frame with the
    /// key press. The key's own release then moves to the third, along with the button.
    /// </summary>
    [Fact]
    public void EdgesDueInOneFrame_LandInSuccessiveFrames()
    {
        var (host, r) = Make();
        using var h = host;
        host.InputSource = new ScriptedInput().At(0).Press(10, 10).Release().TapKey(Key.S).Button(GamepadButton.South, true);

        for (var i = 0; i < 4; i++)
        {
            host.RunFrame(0.1f);
        }

        // Steps stay in order: whatever follows a deferred edge waits with it.
        Assert.Equal(["DH", "UsS", "a", ""], r.Frames);
    }

    [Fact]
    public void Times_CountFromFirstPoll_InRealTime_EvenWhenPaused()
    {
        var (host, r) = Make();
        using var h = host;
        // One second passes before the script is set, so times counted from the host's start would
        // make both edges due at once.
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(0.1f);
        }

        r.Frames.Clear();
        host.Time.TimeScale = 0f;
        var script = new ScriptedInput().At(0.25).Press(10, 10).At(0.45).Release();
        host.InputSource = script;
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame(0.1f);
        }

        // First poll is t = 0; the press is due at 0.25 (fourth frame, t = 0.3), the release at 0.45 (sixth, t = 0.5).
        Assert.Equal(["", "", "", "DH", "H", "U"], r.Frames);
        Assert.True(script.IsFinished);
    }

    /// <summary>
    /// Four frames of 0.1 s cover the 0.4 s glide at 25 units each; the first poll is the start,
    /// and the sixth frame holds the end point.
    /// </summary>
    [Fact]
    public void MoveTo_WithDuration_GlidesLinearly()
    {
        var (host, _) = Make();
        using var h = host;
        host.InputSource = new ScriptedInput().At(0).Press(0, 0).MoveTo(100, 50, duration: 0.4);
        var xs = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            host.RunFrame(0.1f);
            xs.Add(host.Input.PointerPosition.X);
        }

        Assert.Equal([0f, 25f, 50f, 75f, 100f, 100f], xs);
        Assert.Equal(new Vector2(100, 50), host.Input.PointerPosition);
    }

    /// <summary>
    /// NaN needs its own case, since it compares false with every number and slips past a simple
    /// test for less than zero.
    /// </summary>
    [Fact]
    public void At_Throws_WhenTimeIsNegativeOrNotANumber()
    {
        var script = new ScriptedInput();
        Assert.Throws<ArgumentOutOfRangeException>(() => script.At(-0.1));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.At(double.NaN));
    }
}

public class InputStateTests
{
    /// <summary>
    /// The key and the button are not released, so S stays in each code, while the button's press
    /// shows once. In the last frame the pointer went down and up before the update, which gives
    /// both edges but no hold.
    /// </summary>
    [Fact]
    public void EdgesSetBetweenFrames_AreSeenThroughTheNextFrameOnly_WhileHeldStatesCarryOver()
    {
        var (host, r) = ScriptedInputTests.Make();
        using var h = host;

        host.Input.Press(Key.S);
        host.Input.SetPointer(true, new Vector2(5, 5));
        host.Input.SetGamepadButton(GamepadButton.South, true);
        host.RunFrame(0.016f);
        host.RunFrame(0.016f);
        host.Input.SetPointer(false, new Vector2(5, 5));
        host.RunFrame(0.016f);
        host.Input.SetPointer(true, new Vector2(5, 5));
        host.Input.SetPointer(false, new Vector2(5, 5));
        host.RunFrame(0.016f);

        // The update phase still sees the frame's edges; a press and release between frames shows both.
        Assert.Equal(["DHsSa", "HS", "US", "DUS"], r.Frames);
        Assert.True(host.Input.IsHeld(GamepadButton.South));
    }
}
