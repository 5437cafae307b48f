using System.Reflection;

namespace Gridiron.Desktop;

/// <summary>The game's version, as the build stamped it (Directory.Build.props holds the one number).</summary>
internal static class GameVersion
{
    /// <summary>The version, e.g. "0.1.0".</summary>
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The game's name and version, as <c>--version</c> prints it and the window's title shows it.</summary>
    public static string Title => $"Gridiron {Number}";
}
