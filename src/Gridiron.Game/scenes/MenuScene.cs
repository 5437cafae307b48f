using Gridiron.Engine;

namespace Gridiron.Game.Scenes;

/// <summary>Builds the menu scene.</summary>
public static class MenuScene
{
    /// <summary>Builds the scene's objects in their creation order.</summary>
    public static void Build(GameHost host, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        host.CreateObject("Menu");
    }
}
