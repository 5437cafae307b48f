/*
 * Checks which keys and gamepad buttons an action may take, how saved bindings are laid over the
 * defaults, and how prompts and the last used device follow from them. Most of it works on one
 * map: the engine's own actions first, then match actions whose scopes decide who may share a key.
 * Bind and BindPad answer with a result that tells whether the binding was made and, if not, which
 * action holds the key. The device test needs no map and drives an InputState alone.
 */
using Gridiron.Engine.Input;

namespace Gridiron.Engine.Tests.Input;

public class ActionMapTests
{
    /// <summary>
    /// Sidestep and Dive both start on E and the east button, which the map accepts because one is
    /// for attack and the other for defence. The tests lean on that overlap, and on Sprint sharing
    /// its scope with Sidestep.
    /// </summary>
    private static (ActionMap Map, InputAction Sprint, InputAction Sidestep, InputAction Dive) Match()
    {
        var map = EngineActions.DefineIn(new ActionMap());
        var sprint = map.Define("Sprint", "Sprint", ActionScope.Attack, 100, Key.Shift, pad: GamepadButton.North);
        var sidestep = map.Define("Sidestep", "Sidestep", ActionScope.Attack, 101, Key.E, pad: GamepadButton.East);
        var dive = map.Define("Dive", "Dive", ActionScope.Defence, 102, Key.E, pad: GamepadButton.East);
        return (map, sprint, sidestep, dive);
    }

    [Fact]
    public void Bind_RefusesAKeyAnActionActingAtTheSameTimeHas_NamingIt_AndLetsOthersShareIt()
    {
        var (map, sprint, sidestep, dive) = Match();

        var taken = map.Bind(sprint, 0, Key.E);
        Assert.False(taken.Done);
        Assert.Same(sidestep, taken.TakenBy);
        Assert.Equal("E is taken by Sidestep", taken.Message("E"));
        // A refused bind changes nothing, so Sprint keeps Shift.
        Assert.Equal(Key.Shift, sprint.KeyAt(0));

        // Steering in the match, the menus' moves in the menus: W may be both; attacking and defending never meet.
        Assert.True(map.Bind(dive, 1, Key.Q).Done);
        Assert.True(map.Bind(sidestep, 1, Key.Q).Done);
        Assert.False(map.Bind(sprint, 1, Key.W).Done);
        Assert.Equal("Steer up", map.Bind(sprint, 1, Key.W).TakenBy!.Label);
        // Q is by now held by both Dive and Sidestep, yet a menu action may take it as well.
        Assert.True(map.Bind(EngineActions.Get(map, EngineActions.MenuPress), 1, Key.Q).Done);
        // Buttons follow the same rule as keys: east belongs to Sidestep in Sprint's own scope,
        // while north, which is Sprint's, is free for Dive.
        Assert.False(map.BindPad(sprint, GamepadButton.East).Done);
        Assert.True(map.BindPad(dive, GamepadButton.North).Done);
    }

    [Fact]
    public void AnAction_HasTwoKeysAndAButton_OneKeyInOneSlot_AndResetGivesTheDefaultsBack()
    {
        var (map, sprint, _, _) = Match();
        var input = new InputState();
        var version = map.Version;

        Assert.True(map.Bind(sprint, 1, Key.Q).Done);
        Assert.True(map.Bind(sprint, 0, Key.Q).Done); // the same key again: the other slot gives it up
        Assert.Equal((Key.Q, Key.None), (sprint.KeyAt(0), sprint.KeyAt(1)));
        Assert.True(map.Bind(sprint, 1, Key.Z).Done);
        input.Press(Key.Z);
        // Z sits in the second slot, so a press counts from either one.
        Assert.True(sprint.WasPressed(input));
        // The version rises when bindings change, so a reader can compare it with the one it last
        // saw.
        Assert.True(map.Version > version);

        map.ResetAll();
        Assert.Equal((Key.Shift, Key.None, GamepadButton.North), (sprint.KeyAt(0), sprint.KeyAt(1), sprint.Pad));
    }

    [Fact]
    public void Load_AppliesSwappedKeys_LeavesOutAClash_AndWaitsForAnActionDefinedLater()
    {
        var map = EngineActions.DefineIn(new ActionMap());

        // The entries are judged against each other and not against the defaults: steering down
        // gets W although steering up starts out with it. Sprint does not exist yet, so its entry
        // is held until it is defined.
        map.Load([
            ("SteerUp", [Key.S, Key.None], null),
            ("SteerDown", [Key.W, Key.None], null),
            ("SteerLeft", [Key.W, Key.J], null), // W is steering down's now: left out
            ("Sprint", [Key.Q, Key.None], GamepadButton.LeftStick),
        ]);
        var sprint = map.Define("Sprint", "Sprint", ActionScope.Attack, 100, Key.Shift, pad: GamepadButton.North);
        // Must come after Sprint, which has taken Q from its saved entry by then. Defined the
        // other way round, the two would meet differently.
        var later = map.Define("Sidestep", "Sidestep", ActionScope.Attack, 101, Key.Q); // its own key is taken: none

        Assert.Equal(Key.S, EngineActions.Get(map, EngineActions.SteerUp).KeyAt(0));
        Assert.Equal(Key.W, EngineActions.Get(map, EngineActions.SteerDown).KeyAt(0));
        // Only the clashing slot is emptied, with no return to a default; J in the second slot
        // still applies.
        Assert.Equal((Key.None, Key.J), (EngineActions.Get(map, EngineActions.SteerLeft).KeyAt(0), EngineActions.Get(map, EngineActions.SteerLeft).KeyAt(1)));
        Assert.Equal((Key.Q, GamepadButton.LeftStick), (sprint.KeyAt(0), sprint.Pad));
        Assert.Equal(Key.None, later.KeyAt(0));
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, "Hold [Shift] to sprint, [—] to call, {Nothing} stays")]
    [InlineData(InputDevice.Gamepad, "Hold [Y] to sprint, [—] to call, {Nothing} stays")]
    public void Resolve_PutsTheBoundKeyOrTheButton_AsTheLastDeviceSays(InputDevice device, string expected)
    {
        var (map, _, _, _) = Match();
        // Has neither key nor button, so it shows as a dash on both devices. {Nothing} names no
        // action and is left as written, braces included.
        map.Define("Call", "Call", ActionScope.Match, 103, Key.None);

        Assert.Equal(expected, KeyNames.Resolve("Hold {Sprint} to sprint, {Call} to call, {Nothing} stays", map, device));
    }

    [Fact]
    public void LastDevice_FollowsTheKeysTheMouseAndTheGamepad()
    {
        var input = new InputState();
        input.SetGamepadButton(GamepadButton.South, true);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.Press(Key.A);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // The stick alone, with no new button press, is enough to switch back to the gamepad.
        input.GamepadStick = new System.Numerics.Vector2(0.9f, 0f);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // The mouse has no value of its own here: using it reports the keyboard.
        input.SetPointer(true, default);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }
}
