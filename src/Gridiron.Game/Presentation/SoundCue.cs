using Gridiron.Engine.UI;

namespace Gridiron.Game.Presentation;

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

    /// <summary>A button was clicked (the engine plays it for the buttons it drives).</summary>
    public const string Click = UISystem.ClickCue;

    /// <summary>The finger lifted to pass with nobody to pass to.</summary>
    public const string NoReceiver = "noreceiver";
}
