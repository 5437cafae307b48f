namespace Gridiron.Game.Possession;

/// <summary>What the ball of either side offers its roster, its carriers and the match's rule checks.</summary>
/// <typeparam name="TCarrier">The carriers of the ball's side.</typeparam>
public interface IBall<TCarrier>
    where TCarrier : class
{
    /// <summary>The carrier the ball names as its holder, as it stands (none during a flight and while loose).</summary>
    TCarrier? Carrier { get; }

    /// <summary>Sets the carrier (or none) and announces the change.</summary>
    void SetCarrier(TCarrier? carrier);

    /// <summary>Hands the ball to a carrier at once, without a flight.</summary>
    void WarpToCarrier(TCarrier carrier);

    /// <summary>Passes the ball to a carrier: a flight that a blocking contact can turn back to the passer.</summary>
    void MoveToCarrier(TCarrier carrier);
}

/// <summary>What a ball hands its flight: the tuning and the block flag it keeps in its own fields.</summary>
internal interface IFlightBall<TCarrier> : IBall<TCarrier>
    where TCarrier : class
{
    /// <summary>Flight speed in world units per second.</summary>
    float Speed { get; }

    /// <summary>Layers whose colliders turn a pass back.</summary>
    int BlockLayerMask { get; }

    /// <summary>Set by a blocking contact; cleared at the start of every pass.</summary>
    bool BlockedTrigger { get; set; }
}
