using Gridiron.Engine.Scene;

namespace Gridiron.Game.Players.Model;

/// <summary>Placeholder until its owner writes it.</summary>
public sealed class RagdollController : Behaviour
{
}
