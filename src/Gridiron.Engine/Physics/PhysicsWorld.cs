namespace Gridiron.Engine.Physics;

/// <summary>The host's physics world.</summary>
public sealed partial class PhysicsWorld
{
    private readonly GameHost host;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        Initialize();
    }

    internal GameHost Host => host;

    internal void Step(float dt) => StepCore(dt);

    internal void DispatchEvents() => DispatchCore();

    internal void Clear() => ClearCore();

    partial void Initialize();

    partial void StepCore(float dt);

    partial void DispatchCore();

    partial void ClearCore();
}
