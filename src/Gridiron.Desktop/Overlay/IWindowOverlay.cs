using Gridiron.Desktop.Rendering;

namespace Gridiron.Desktop.Overlay;

/// <summary>Something the window draws over everything else, after the game's own picture and fades.</summary>
internal interface IWindowOverlay
{
    /// <summary>What can be pressed on it, by label, where it was last laid out (for the layout report).</summary>
    IEnumerable<(string Label, Gridiron.Engine.UI.UIRect Rect)> Controls { get; }

    void Draw(FontSet fonts, int width, int height);

    /// <summary>What the control of that label shows beside it (a setting's value), or none (for the layout report).</summary>
    string? ValueOf(string label) => null;

    /// <summary>The heading it shows, or none (for the layout report).</summary>
    string? Title => null;

    /// <summary>A line of explanation under the heading, or none (for the layout report).</summary>
    string? Caption => null;
}
