using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Input;
using Gridiron.Engine.Timing;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Bench.Render;

/// <summary>
/// Keeps the user's holder running for the benchmark: the finger goes down on the stick once the ball is handed
/// out and pushes towards the far end zone, bent away from close defenders and back from the sidelines, so the
/// play stays busy (everyone chasing) for as long as it can.
/// </summary>
internal sealed class Steering : IInputSource
{
    private const float avoidRadius = 9f;
    private const float avoidStrength = 2.2f;
    private const float sideline = 14f;
    private Vector2 anchor;
    private bool down;

    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var holder = CarrierManager.instance?.GetCurrentCarrier();
        if (holder is null || !holder.IsCarryingBall())
        {
            down = false;
            input.SetPointer(false, input.PointerPosition);
            return;
        }

        if (!down)
        {
            // First frame down: the floating stick centres under the finger.
            down = true;
            anchor = new Vector2(input.ScreenSize.X * 0.5f, input.ScreenSize.Y * 0.72f);
            input.SetPointer(true, anchor);
            return;
        }

        var at = holder.Position;
        var push = new Vector2(0f, 1f);
        var defenders = DefenderManager.instance?.defenders;
        if (defenders is not null)
        {
            for (var i = 0; i < defenders.Count; i++)
            {
                var d = defenders[i];
                if (d.IsAlive() && d.SceneObject.ActiveSelf)
                {
                    var away = new Vector2(at.X - d.Position.X, at.Z - d.Position.Z);
                    var dist = away.Length();
                    if (dist > 1e-3f && dist < avoidRadius)
                    {
                        push += away / dist * avoidStrength * (1f - (dist / avoidRadius));
                    }
                }
            }
        }

        if (MathF.Abs(at.X) > sideline)
        {
            push.X -= MathF.Sign(at.X) * 1.5f;
        }

        push = push.LengthSquared() > 1e-6f ? Vector2.Normalize(push) : new Vector2(0f, 1f);
        var radius = 90f * (input.ScreenSize.Y / 720f) * 0.9f;
        input.SetPointer(true, anchor + (new Vector2(push.X, -push.Y) * radius));
    }
}
