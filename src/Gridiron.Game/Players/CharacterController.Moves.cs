using System.Numerics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Players;

// The holder's moves: the sprint on its stamina bar and the sidestep, each pressed on its own input and taken in the
// physics step. A runner whose moves are never pressed steers exactly as he always has.
public sealed partial class CharacterController
{
    /// <summary>A sidestep with the stick leaning at least this far aside (0 to 1) cuts to that side.</summary>
    private const float stickLean = 0.3f;

    /// <summary>The bar's colour while a sprint may start.</summary>
    public static readonly Color StaminaColor = new(90, 200, 255, 230);

    /// <summary>The bar's colour while the sprint runs.</summary>
    public static readonly Color SprintColor = new(255, 150, 40, 240);

    /// <summary>The bar's colour while it is too low for a sprint.</summary>
    public static readonly Color StaminaLowColor = new(150, 150, 150, 200);

    /// <summary>The holder's sprint and sidestep; none makes no moves.</summary>
    public RunnerMoves? moves;

    /// <summary>The stamina bar: an arc behind the player, shown while he holds the ball.</summary>
    public GroundMarker? staminaBar;

    private bool cutEnded;

    /// <summary>The cut a sidestep would take now: aside from the facing, the way the stick leans, else away from
    /// the nearest computer defender, else towards the middle of the field.</summary>
    public Vector3 SidestepDirection()
    {
        var root = SceneObject.Root;
        var f = root.Forward;
        var across = new Vector3(f.Z, 0f, -f.X);
        var right = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.UnitX;
        var side = 0f;
        if (inputManager.IsAlive() && inputManager.IsTouching())
        {
            var lean = Vector3.Dot(Steering.StickDirection(inputManager), right);
            side = MathF.Abs(lean) >= stickLean ? MathF.Sign(lean) : 0f;
        }

        if (side == 0f && NearestDefender(root.Position) is { } defender)
        {
            side = MathF.Sign(Vector3.Dot(root.Position - defender, right));
        }

        if (side == 0f)
        {
            side = Vector3.Dot(root.Position, right) > 0f ? -1f : 1f;
        }

        return right * side;
    }

    // The moves pressed since the last step, for the holder only.
    private void TakeMoves()
    {
        if (moves is null || !inputManager.IsAlive() || isTouchdown)
        {
            return;
        }

        if (inputManager.TakeMove(PlayAction.Sprint))
        {
            moves.TrySprint();
        }

        if (inputManager.TakeMove(PlayAction.Sidestep))
        {
            moves.TrySidestep(SidestepDirection());
        }
    }

    // A cut under way moves the holder aside at the cut's speed, his facing kept; false when none runs. The step after
    // a cut he stands where it left him unless the stick takes him on: the cut's speed does not carry him further.
    private bool CutStep(float deltaTime)
    {
        if (moves is not { Cutting: true } || !ballCarrier.IsAlive() || !ballCarrier.isCarrier || isTouchdown)
        {
            if (cutEnded && !(inputManager.IsAlive() && inputManager.IsTouching()) && rb.IsAlive())
            {
                rb.MovePosition(SceneObject.Root.Position);
            }

            cutEnded = false;
            return false;
        }

        cutEnded = true;

        var root = SceneObject.Root;
        var target = root.Position + (moves.CutDirection * moves.CutSpeed * deltaTime);
        if (rb.IsAlive())
        {
            rb.MovePosition(target);
        }
        else
        {
            root.Position = target;
        }

        return true;
    }

    private void StepMoves(float deltaTime)
    {
        if (moves is null || GameManager.instance is not { isStarted: true })
        {
            return;
        }

        moves.Step(deltaTime);
        if (staminaBar.IsAlive() && staminaBar.SceneObject.ActiveSelf)
        {
            PaintStamina();
        }
    }

    // The bar shows while the player holds the ball, half a ring when full. A tackle tells before the ball has gone.
    private void ShowStamina(bool holding = true)
    {
        if (!staminaBar.IsAlive())
        {
            return;
        }

        holding &= moves is not null && ballCarrier.IsAlive() && ballCarrier.IsCarryingBall();
        staminaBar.SceneObject.SetActive(holding);
        if (holding)
        {
            PaintStamina();
        }
    }

    private void PaintStamina()
    {
        var m = moves!;
        staminaBar!.Fill = 0.5f * m.Stamina;
        staminaBar.Color = m.Sprinting ? SprintColor : m.CanSprint ? StaminaColor : StaminaLowColor;
    }

    private static Vector3? NearestDefender(Vector3 from)
    {
        var defenders = DefenderManager.instance?.defenders;
        if (defenders is null)
        {
            return null;
        }

        Vector3? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < defenders.Count; i++)
        {
            var d = defenders[i];
            if (!d.IsAlive())
            {
                continue;
            }

            var p = d.SceneObject.Root.Position;
            var distance = Vector3.DistanceSquared(p, from);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = p;
            }
        }

        return best;
    }
}
