namespace Gridiron.Game.Testing;

/// <summary>Who is at the controls while framing is measured.</summary>
public enum FramingPlayer
{
    /// <summary>The autoplay bot, which runs the user's player at the ball.</summary>
    Bot,

    /// <summary>Nobody: the user's player stands where he lined up (a newcomer who has not found the stick yet).</summary>
    Idle,

    /// <summary>The bot aiming where the ball was a second ago: a late chaser, who ends up behind the play.</summary>
    Trailing,

    /// <summary>The stick held straight up the field from "GO!" on: a newcomer who runs past the attackers.</summary>
    HoldUp,
}
