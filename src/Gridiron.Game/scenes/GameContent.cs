namespace Gridiron.Game.Scenes;

/// <summary>Everything the game loads from content/ once per process: the data assets and build settings.</summary>
public sealed class GameContent
{
    /// <summary>Creates the content set read from a folder.</summary>
    public GameContent(string directory) => Directory = directory;

    /// <summary>The folder the content was read from.</summary>
    public string Directory { get; }
}
