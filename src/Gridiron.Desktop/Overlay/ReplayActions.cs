/*
 * Names the replay viewer's actions, registers them with their default keys, and turns the current
 * input into a single ReplayKey. DefineIn has to run on a map before Read can find anything in it;
 * the constants are the ids that tie the two together. Read looks the actions up on each call, so
 * a changed binding counts from the next one.
 */
using Gridiron.Engine.Input;

namespace Gridiron.Desktop.Overlay;

/// <summary>The replay viewer's keys, as actions the player may rebind (their scope is the viewer's alone).</summary>
internal static class ReplayActions
{
    public const string Close = "ReplayClose";
    public const string TogglePlay = "ReplayPlay";
    public const string Back = "ReplayBack";
    public const string Forward = "ReplayForward";
    public const string Slower = "ReplaySlower";
    public const string Faster = "ReplayFaster";
    public const string Quarter = "ReplayQuarter";
    public const string Half = "ReplayHalf";
    public const string Full = "ReplayFull";
    public const string View = "ReplayView";
    public const string Export = "ReplayExport";

    /// <summary>Defines the viewer's actions in a map, with the keys they come with.</summary>
    public static ActionMap DefineIn(ActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.Define(TogglePlay, "Replay: play and pause", ActionScope.Replay, 200, Key.Space, Key.Enter, GamepadButton.South);
        map.Define(Back, "Replay: step back", ActionScope.Replay, 201, Key.Left, Key.A, GamepadButton.DPadLeft);
        map.Define(Forward, "Replay: step on", ActionScope.Replay, 202, Key.Right, Key.D, GamepadButton.DPadRight);
        map.Define(Slower, "Replay: slower", ActionScope.Replay, 203, Key.Down, Key.S, GamepadButton.LeftShoulder);
        map.Define(Faster, "Replay: faster", ActionScope.Replay, 204, Key.Up, Key.W, GamepadButton.RightShoulder);
        map.Define(Quarter, "Replay: quarter speed", ActionScope.Replay, 205, Key.One);
        map.Define(Half, "Replay: half speed", ActionScope.Replay, 206, Key.Two);
        map.Define(Full, "Replay: full speed", ActionScope.Replay, 207, Key.Three);
        map.Define(View, "Replay: change the view", ActionScope.Replay, 208, Key.C, Key.V, GamepadButton.North);
        // The pad is passed by name because this action has no second key, and the argument before
        // it is left at its default.
        map.Define(Export, "Replay: save a GIF", ActionScope.Replay, 209, Key.G, pad: GamepadButton.West);
        map.Define(Close, "Replay: close", ActionScope.Replay, 210, Key.Escape, Key.R, GamepadButton.East);
        // The same map that was passed in, returned so that calls can be chained.
        return map;
    }

    /// <summary>The viewer's key this frame, from the actions as bound now.</summary>
    public static ReplayKey Read(RaylibInput input, ActionMap map)
    {
        // An action missing from the map counts as not pressed, so a map without these definitions
        // yields None.
        bool Pressed(string id) => map.Find(id) is { } a && input.Pressed(a);
        bool Repeats(string id) => map.Find(id) is { } a && input.Repeating(a);
        // The order is the priority, as only one key is returned per call: with Close and
        // TogglePlay pressed together, Close is returned and the other is dropped. Back and
        // Forward also accept a repeating key, so holding one keeps stepping, and Back wins if
        // both are held. The rest answer to a press alone.
        return Pressed(Close) ? ReplayKey.Close
            : Pressed(TogglePlay) ? ReplayKey.TogglePlay
            : Pressed(Back) || Repeats(Back) ? ReplayKey.Back
            : Pressed(Forward) || Repeats(Forward) ? ReplayKey.Forward
            : Pressed(Slower) ? ReplayKey.Slower
            : Pressed(Faster) ? ReplayKey.Faster
            : Pressed(Quarter) ? ReplayKey.Quarter
            : Pressed(Half) ? ReplayKey.Half
            : Pressed(Full) ? ReplayKey.Full
            : Pressed(View) ? ReplayKey.View
            : Pressed(Export) ? ReplayKey.Export
            : ReplayKey.None;
    }
}
