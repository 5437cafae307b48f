using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Presentation;

/// <summary>
/// The ring under a computer attacker while he holds the ball, so the user sees whom to tackle: a double ring in a
/// colour of its own, unlike the user's holder's notched ring, the receiver's broken ring and the defender's diamond.
/// </summary>
public sealed class HolderMarker : Behaviour, IUpdate
{
    /// <summary>Colour of the ring under the computer's holder.</summary>
    public static readonly Color RingColor = new(165, 90, 255);

    /// <summary>The attacker's carrier.</summary>
    public BallCarrierAI? carrier;

    /// <summary>The ring, shown only while he holds the ball.</summary>
    public GroundMarker? ring;

    /// <inheritdoc/>
    public void Update()
    {
        if (!ring.IsAlive())
        {
            return;
        }

        var holds = carrier.IsAlive() && carrier.IsCarryingBall();
        if (ring.SceneObject.ActiveSelf != holds)
        {
            ring.SceneObject.SetActive(holds);
        }
    }
}
