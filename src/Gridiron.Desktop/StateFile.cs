using System.Globalization;
using System.Numerics;
using System.Text;
using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Desktop;

/// <summary>
/// Tells a program that drives the window from outside (the end-to-end test) what the game is doing, so it can wait
/// for the game instead of sleeping: after every drawn frame, a few lines of key=value replace the file that
/// <see cref="Variable"/> names. Nothing is written when it is unset.
/// </summary>
/// <remarks>
/// The keys: <c>drawn</c> (frames drawn), <c>frame</c> (frames the game ran; it stands still while paused),
/// <c>time</c> (game seconds), <c>paused</c> (0 or 1), <c>scene</c> (0 menu, 1 match), <c>pointer</c> (x,y in window
/// pixels, then down or up, as the game last read it, or while it is paused the window for its menu or replay), <c>stick</c> (the joystick's direction x,y), <c>side</c>
/// (Offence, Defence or none), <c>holder</c> (the ball holder's x,z on the ground, or none), <c>receiver</c> (the
/// x,z of the team-mate whose ring is lit as the user's holder's receiver, whom a release passes to, or none),
/// <c>defender</c> (the user's defender's x,z in a defending play, or none), <c>handovers</c>
/// (how many times the holder changed, none counting as one, since the window opened), <c>call</c> (the play's call;
/// while the cards are up <c>open:</c> and the card that stands), <c>stamina</c> (the user's holder's bar, 0 to 1,
/// with <c>,sprint</c> or <c>,cut</c> while a move runs; or none), <c>dive</c> (ready, diving, down or none),
/// <c>prompt</c> (1 while the
/// "Replay (R)" prompt shows), and the replay's: <c>replay</c> (open or closed), <c>replay_time</c>,
/// <c>replay_length</c>, <c>replay_speed</c>, <c>replay_playing</c>, <c>replay_clock</c> (real seconds the replay has
/// played for, by the game's clock), <c>replay_view</c> (ball, match or side),
/// <c>export</c> (idle, capturing, encoding, done or failed), <c>export_frames</c> and <c>export_file</c>. The file is
/// replaced whole, so a reader never sees half of it.
/// </remarks>
// Kept name: the keys below are what the window tests and tools read.
internal sealed class StateFile
{
    /// <summary>The environment variable naming the file.</summary>
    public const string Variable = "GRIDIRON_STATE_FILE";

    private readonly string path;
    private readonly string temporary;
    private readonly StringBuilder text = new();
    private object? lastHolder;
    private long handovers;
    private bool failed;

    private StateFile(string path)
    {
        this.path = path;
        temporary = path + ".tmp";
    }

    /// <summary>The file the environment asks for, or none.</summary>
    public static StateFile? FromEnvironment()
    {
        var p = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(p) ? null : new StateFile(Path.GetFullPath(p));
    }

    /// <summary>Writes the state after a drawn frame; a file that cannot be written is reported once and given up.</summary>
    public void Write(GameHost host, long framesDrawn, bool paused, Overlay.ReplayViewer? replay = null, (Vector2 At, bool Held)? windowPointer = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (failed)
        {
            return;
        }

        var inMatch = host.ActiveScene == Game.Scenes.GameSetup.MatchScene;
        var side = inMatch ? SideManager.instance?.currentSide : null;
        Behaviour? holder = side switch
        {
            SideManager.Offence => CarrierManager.instance?.ball?.carrier,
            SideManager.Defence => CarrierAIManager.instance?.ball?.carrier,
            _ => null,
        };
        if (!holder.IsAlive())
        {
            holder = null;
        }

        if (!ReferenceEquals(holder, lastHolder))
        {
            lastHolder = holder;
            handovers++;
        }

        var input = host.Input;
        var stick = host.FindBehaviour<FloatingJoystick>()?.Direction ?? Vector2.Zero;
        text.Clear();
        Line("drawn", framesDrawn);
        Line("frame", host.Time.FrameCount);
        Line("time", host.Time.TimeAsDouble.ToString("0.000", CultureInfo.InvariantCulture));
        Line("paused", paused ? 1 : 0);
        Line("scene", host.ActiveScene);
        var (pointer, held) = paused && windowPointer is { } w ? (w.At, w.Held) : (input.PointerPosition, input.PointerHeld);
        Line("pointer", string.Create(CultureInfo.InvariantCulture, $"{pointer.X:0},{pointer.Y:0},{(held ? "down" : "up")}"));
        Line("stick", string.Create(CultureInfo.InvariantCulture, $"{stick.X:0.00},{stick.Y:0.00}"));
        Line("side", string.IsNullOrEmpty(side) ? "none" : side);
        Line("holder", holder is null ? "none" : string.Create(CultureInfo.InvariantCulture, $"{holder.Position.X:0.0},{holder.Position.Z:0.0}"));
        var receiver = side == SideManager.Offence && holder is not null ? holder.GetBehaviour<CharacterController>()?.LitReceiver : null;
        Line("receiver", receiver.IsAlive() ? string.Create(CultureInfo.InvariantCulture, $"{receiver.Position.X:0.0},{receiver.Position.Z:0.0}") : "none");
        var defender = side == SideManager.Defence ? DefenderManager.instance?.userDefender : null;
        Line("defender", defender.IsAlive() ? string.Create(CultureInfo.InvariantCulture, $"{defender.Position.X:0.0},{defender.Position.Z:0.0}") : "none");
        Line("handovers", handovers);
        var calls = inMatch ? PlayCallManager.instance : null;
        Line("call", calls is null ? "none" : calls.IsOpen ? "open:" + calls.Standing : calls.Current.ToString());
        var runner = side == SideManager.Offence && holder is BallCarrier c ? c.SceneObject.GetBehaviour<CharacterController>()?.moves : null;
        Line("stamina", runner is null ? "none" : runner.Stamina.ToString("0.00", CultureInfo.InvariantCulture) + (runner.Sprinting ? ",sprint" : runner.Cutting ? ",cut" : string.Empty));
        Line("dive", defender.IsAlive() && defender.dive is { } dive ? dive.State.ToString().ToLowerInvariant() : "none");
        Line("prompt", inMatch && host.FindBehaviour<Game.Replay.ReplayPrompt>() is { Shown: true } ? 1 : 0);
        if (replay is not null)
        {
            var player = replay.Player;
            Line("replay", player.IsOpen ? "open" : "closed");
            Line("replay_time", player.Time.ToString("0.000", CultureInfo.InvariantCulture));
            Line("replay_length", player.Duration.ToString("0.000", CultureInfo.InvariantCulture));
            Line("replay_speed", player.Speed.ToString("0.##", CultureInfo.InvariantCulture));
            Line("replay_playing", player.Playing ? 1 : 0);
            Line("replay_clock", replay.PlayedSeconds.ToString("0.000", CultureInfo.InvariantCulture));
            Line("replay_view", Overlay.ReplayControls.ViewName(player.Camera));
            Line("export", replay.Export.State.ToString().ToLowerInvariant());
            Line("export_frames", replay.Export.FrameCount);
            Line("export_file", replay.Export.Path ?? "none");
        }

        try
        {
            File.WriteAllText(temporary, text.ToString());
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            host.Log.Warning($"The state file {path} cannot be written, so it is no longer kept: {e.Message}");
        }
    }

    private void Line(string key, object value) =>
        text.Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
}
