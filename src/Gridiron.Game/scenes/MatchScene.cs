using Gridiron.Engine;

namespace Gridiron.Game.Scenes;

/// <summary>Builds the match scene.</summary>
public static class MatchScene
{
    /// <summary>Builds the scene's objects in their creation order.</summary>
    public static void Build(GameHost host, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        host.CreateObject("Match");
    }
}
