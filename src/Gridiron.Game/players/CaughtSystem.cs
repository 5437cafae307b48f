using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players;

/// <summary>Placeholder until its owner writes it.</summary>
public sealed class CaughtSystem : Behaviour
{
}
