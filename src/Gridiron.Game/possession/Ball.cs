using Gridiron.Engine.Scene;

namespace Gridiron.Game.Possession;

/// <summary>Placeholder until its owner writes it.</summary>
public sealed class Ball : Behaviour
{
}
