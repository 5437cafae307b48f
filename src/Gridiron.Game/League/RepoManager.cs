using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;

namespace Gridiron.Game.League;

/// <summary>
/// Lets behaviours copied from templates during a match (the opposing defenders) reach the team table and the
/// match score record without being wired in the scene.
/// </summary>
public sealed class RepoManager : Behaviour
{
    /// <summary>The match score record.</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>The team table.</summary>
    public TeamRepo? teamRepo;

    /// <summary>The first live repo manager of the scene.</summary>
#pragma warning disable IDE1006 // the game's managers name their singleton "instance"
    public static RepoManager? instance => SceneInstance<RepoManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<RepoManager>.TryClaim(this);
}
