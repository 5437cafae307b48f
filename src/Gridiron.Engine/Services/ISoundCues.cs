namespace Gridiron.Engine.Services;

/// <summary>Plays the game's short sound effects by name.</summary>
/// <remarks>
/// The desktop registers one when it has a window; a headless run registers none, so callers ask with
/// <c>Host.Services.Get&lt;ISoundCues&gt;()?.Play(SoundCue.Beep)</c> and stay silent without it. Playing never
/// throws and never waits: a cue that is unknown, or a machine without an audio device, plays nothing.
/// </remarks>
public interface ISoundCues
{
    /// <summary>Starts the effect named <paramref name="cue"/> (one of <see cref="SoundCue"/>) at once.</summary>
    void Play(string cue);
}

/// <summary>The names of the game's sound effects.</summary>
public static class SoundCue
{
    /// <summary>A countdown digit ("3", "2", "1").</summary>
    public const string Beep = "beep";

    /// <summary>The referee's whistle at "GO!".</summary>
    public const string Whistle = "whistle";

    /// <summary>The ball leaves the passer's hands.</summary>
    public const string Pass = "pass";

    /// <summary>A carrier takes the ball out of the air.</summary>
    public const string Catch = "catch";

    /// <summary>A defender brings a carrier down.</summary>
    public const string Tackle = "tackle";

    /// <summary>The crowd's cheer for a touchdown.</summary>
    public const string Touchdown = "touchdown";

    /// <summary>A button was clicked.</summary>
    public const string Click = "click";

    /// <summary>The finger lifted to pass with nobody to pass to.</summary>
    public const string NoReceiver = "noreceiver";
}
