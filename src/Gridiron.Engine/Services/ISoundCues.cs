namespace Gridiron.Engine.Services;

/// <summary>Plays the game's short sound effects by name.</summary>
/// <remarks>
/// The desktop registers one when it has a window; a headless run registers none, so callers ask with
/// <c>Host.Services.Get&lt;ISoundCues&gt;()?.Play(name)</c> and stay silent without it. The game names its cues; the
/// engine plays one of its own, <see cref="UI.UISystem.ClickCue"/>, when a button is clicked. Playing never throws
/// and never waits: a cue that is unknown, or a machine without an audio device, plays nothing.
/// </remarks>
public interface ISoundCues
{
    /// <summary>Starts the effect named <paramref name="cue"/> at once.</summary>
    void Play(string cue);
}
