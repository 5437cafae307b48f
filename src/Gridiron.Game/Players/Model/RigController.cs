using Gridiron.Engine.Animation;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players.Model;

/// <summary>Holds the blend weight of the model's carry pose: 1 while the player holds the ball, 0 after.</summary>
public sealed class RigController : Behaviour
{
    /// <summary>The carry rig whose weight poses the arms around the ball.</summary>
    public RigWeight? carrierRig;

    /// <summary>Sets the rig's blend weight.</summary>
    public void SetRig(float amount)
    {
        if (carrierRig.IsAlive())
        {
            carrierRig.Weight = amount;
        }
    }
}
