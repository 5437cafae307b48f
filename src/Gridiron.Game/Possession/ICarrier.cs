using Gridiron.Engine.Animation;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players.Model;

namespace Gridiron.Game.Possession;

/// <summary>
/// What an attacker of either side offers the rest of the play, whatever his ball: the parts of his model the ball
/// and the carry pose use, whether he holds the ball, and being tackled.
/// </summary>
/// <remarks>
/// The user's and the computer's carriers share no base class; this is the whole of what the tackle, the player
/// behaviours and the match's rule checks ask of either.
/// </remarks>
public interface ICarrier
{
    /// <summary>Where the held ball sits on the player model.</summary>
    SceneObject? GetCarryPoint();

    /// <summary>Stores where the held ball sits (the player behaviour, when it builds the model).</summary>
    void SetCarryPoint(SceneObject point);

    /// <summary>Stores the model's animator.</summary>
    void SetAnimator(Animator animator);

    /// <summary>Stores the model's carry pose.</summary>
    void SetRigController(RigController rigController);

    /// <summary>True from taking the ball until giving it up or being tackled.</summary>
    bool IsCarrier();

    /// <summary>True while this carrier holds the ball.</summary>
    bool IsCarryingBall();

    /// <summary>Tackled: leaves the roster, then drops the ball; only called while <see cref="IsCarryingBall"/>.</summary>
    void GotCaught();
}

/// <summary>What a carrier offers the ball of his side: taking it and giving it up.</summary>
/// <typeparam name="TBall">The ball of the carrier's side.</typeparam>
public interface ICarrier<TBall> : ICarrier
    where TBall : class
{
    /// <summary>The ball while this carrier holds it, or none; the ball names him as its carrier meanwhile.</summary>
    TBall? HeldBall { get; }

    /// <summary>Takes the ball (called by the ball on a warp or on the arrival of a flight).</summary>
    void SetBall(TBall ball);

    /// <summary>Gives the ball up (called by the ball before a warp away or a pass).</summary>
    void RemoveBall();
}
