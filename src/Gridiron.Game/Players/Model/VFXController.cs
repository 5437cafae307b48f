using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players.Model;

/// <summary>Shows and hides the model's one particle effect.</summary>
public sealed class VFXController : Behaviour
{
    /// <summary>The effect's object; may be empty.</summary>
    public SceneObject? accParticle;

    /// <summary>Shows the effect if it is hidden.</summary>
    public void OpenParticle()
    {
        if (accParticle.IsAlive() && !accParticle.ActiveInHierarchy)
        {
            accParticle.SetActive(true);
        }
    }

    /// <summary>Hides the effect if it is shown.</summary>
    public void CloseParticle()
    {
        if (accParticle.IsAlive() && accParticle.ActiveInHierarchy)
        {
            accParticle.SetActive(false);
        }
    }
}
