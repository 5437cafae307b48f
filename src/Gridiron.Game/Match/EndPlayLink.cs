using Gridiron.Engine.Scene;

namespace Gridiron.Game.Match;

/// <summary>
/// A behaviour's hold on the end-of-play signal: attached at its first activation to the game manager of that
/// moment, and detached from that same manager when the behaviour is destroyed, since the manager outlives it.
/// </summary>
internal struct EndPlayLink
{
    private GameManager? source;

    /// <summary>Listens to <see cref="GameManager.EndPlayEvent"/> of the scene's game manager, if there is one.</summary>
    public void Attach(GameManager.ActionDelegate handler)
    {
        source = GameManager.instance;
        if (source.IsAlive())
        {
            source.EndPlayEvent += handler;
        }
    }

    /// <summary>Stops listening, if the manager still exists.</summary>
    public readonly void Detach(GameManager.ActionDelegate handler)
    {
        if (source.IsAlive())
        {
            source.EndPlayEvent -= handler;
        }
    }
}
