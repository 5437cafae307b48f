using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Presentation;

/// <summary>
/// The ring under a computer attacker while he holds the ball, so the user sees whom to tackle: a double ring in a
/// colour of its own, unlike the user's holder's notched ring, the receiver's broken ring and the defender's diamond.
/// It is also shown over his head, so a pile of bodies never hides who has the ball.
/// </summary>
/// <remarks>
/// The ring follows the carrier's own events, so it is up in the very frame he takes the ball, however the ball came
/// (a pass, or the hand-over after a tackle, which lands after the frame's updates); each frame checks it too.
/// </remarks>
public sealed class HolderMarker : Behaviour, IUpdate
{
    /// <summary>Colour of the ring under the computer's holder.</summary>
    public static readonly Color RingColor = new(165, 90, 255);

    /// <summary>The attacker's carrier.</summary>
    public BallCarrierAI? carrier;

    /// <summary>The ring, shown only while he holds the ball.</summary>
    public GroundMarker? ring;

    private BallCarrierAI? subscribed;

    /// <inheritdoc/>
    public override void OnStart()
    {
        if (ring.IsAlive())
        {
            ring.OverHead = true;
        }

        subscribed = carrier;
        if (subscribed.IsAlive())
        {
            subscribed.OnBallReceivedEvent += Refresh;
            subscribed.OnBallRemovedEvent += Refresh;
            subscribed.OnGotCaughtEvent += Caught;
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (subscribed.IsAlive())
        {
            subscribed.OnBallReceivedEvent -= Refresh;
            subscribed.OnBallRemovedEvent -= Refresh;
            subscribed.OnGotCaughtEvent -= Caught;
        }
    }

    /// <inheritdoc/>
    public void Update() => Refresh();

    // A tackled carrier lets the ball go after the event: he holds it no longer.
    private void Caught(BallCarrierAI tackled) => Show(false);

    private void Refresh() => Show(carrier.IsAlive() && carrier.IsCarryingBall());

    private void Show(bool holds)
    {
        if (ring.IsAlive() && ring.SceneObject.ActiveSelf != holds)
        {
            ring.SceneObject.SetActive(holds);
        }
    }
}
