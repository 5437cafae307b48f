using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>
/// Makes the lit receiver's broken ring stand out before the release: wider than the holder's ring and gently
/// pulsing, while the holder's own notched ring keeps its size.
/// </summary>
public sealed class ReceiverRingPulse : Behaviour, IUpdate
{
    /// <summary>The ring under the player (the carrier's ring, holder's or receiver's).</summary>
    public GroundMarker? ring;

    /// <summary>Radius while the player holds the ball.</summary>
    public float holderRadius = 0.75f;

    /// <summary>Radius while the player is the receiver in sight, at the middle of its pulse.</summary>
    public float receiverRadius = 1.2f;

    /// <summary>Line width while the player is the receiver in sight.</summary>
    public float receiverWidth = 0.2f;

    /// <summary>How far the receiver's ring swells and shrinks, as a share of its radius.</summary>
    public float pulse = 0.1f;

    /// <summary>Pulses a second.</summary>
    public float rate = 2.5f;

    private float holderWidth = -1f;

    /// <inheritdoc/>
    public void Update()
    {
        if (!ring.IsAlive() || !ring.SceneObject.ActiveSelf)
        {
            return;
        }

        if (holderWidth < 0f)
        {
            holderWidth = ring.Width;
        }

        if (ring.Pattern == GroundMarkerPattern.Dashed)
        {
            var swell = MathF.Sin((float)(Time.TimeAsDouble * rate * 2.0 * Math.PI));
            ring.Radius = receiverRadius * (1f + (pulse * swell));
            ring.Width = receiverWidth;
        }
        else
        {
            ring.Radius = holderRadius;
            ring.Width = holderWidth;
        }
    }
}
