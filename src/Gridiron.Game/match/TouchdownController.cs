using Gridiron.Engine.Scene;

namespace Gridiron.Game.Match;

/// <summary>An end zone: a carrier of the named side who holds the ball inside it scores a touchdown.</summary>
public sealed class TouchdownController : Behaviour
{
    /// <summary>"Home" or "Away": the side that scores in this zone.</summary>
    public string side = string.Empty;

    /// <summary>Set when the zone has scored; the zone ignores everything until the next side change.</summary>
    public bool isTriggered;
}
