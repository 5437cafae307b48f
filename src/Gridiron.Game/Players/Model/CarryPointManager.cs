using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players.Model;

/// <summary>Names the point of the model where a held ball sits.</summary>
public sealed class CarryPointManager : Behaviour
{
    /// <summary>The carry point at the hands.</summary>
    public SceneObject? ballCarryPoint;
}
