using Gridiron.Engine.Scene;

namespace Gridiron.Game.Autoplay;

/// <summary>Runs the match invariants every frame; add it to a scene object in soaks, fuzzing and debug runs.</summary>
/// <remarks>
/// It checks after its own update, so rules are seen as the other behaviours left them; the exception it throws goes
/// the engine's way (logged, the watch disabled, or rethrown by hosts that rethrow).
/// </remarks>
public sealed class InvariantWatch : Behaviour, IUpdate
{
    /// <summary>The checker, kept across frames for the score and clock comparisons.</summary>
    public Invariants Invariants { get; } = new();

    /// <inheritdoc/>
    public void Update() => Invariants.Check(Host);
}
