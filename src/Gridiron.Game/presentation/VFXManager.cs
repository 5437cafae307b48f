using Gridiron.Engine.Scene;

namespace Gridiron.Game.Presentation;

/// <summary>Placeholder until its owner writes it.</summary>
public sealed class VFXManager : Behaviour
{
}
