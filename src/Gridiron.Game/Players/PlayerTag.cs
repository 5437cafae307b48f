using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.Players;

/// <summary>
/// Who a spawned player is: his side, his spot in the line-up (the same spot in his team's roster every play), and
/// his name and number, which hang over him while he holds the ball.
/// </summary>
/// <remarks>The play manager sets it right after the copy; the match's numbers credit players through it.</remarks>
public sealed class PlayerTag : Behaviour
{
    /// <summary>True for the user's side.</summary>
    public bool home;

    /// <summary>The spot he lined up on, 0 first; his place in his team's roster.</summary>
    public int slot;

    /// <summary>His roster entry; none when the roster has no one on his spot.</summary>
    public RosterPlayer? player;

    /// <summary>The name over his head, shown only while he holds the ball.</summary>
    public WorldLabel? label;

    /// <summary>Takes the player's side, spot and roster entry, and writes his label.</summary>
    public void Set(bool isHome, int spot, RosterPlayer? entry)
    {
        home = isHome;
        slot = spot;
        player = entry;
        if (label.IsAlive())
        {
            label.Text = entry?.Label ?? string.Empty;
            label.Enabled = false;
        }
    }

    /// <summary>Shows or hides the name over his head (never an empty one).</summary>
    public void ShowLabel(bool shown)
    {
        if (label.IsAlive())
        {
            label.Enabled = shown && label.Text.Length > 0;
        }
    }
}
