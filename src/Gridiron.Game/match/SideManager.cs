using Gridiron.Engine.Scene;

namespace Gridiron.Game.Match;

/// <summary>Placeholder until its owner writes it.</summary>
public sealed class SideManager : Behaviour
{
}
