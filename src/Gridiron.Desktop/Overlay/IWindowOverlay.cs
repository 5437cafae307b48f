using Gridiron.Desktop.Rendering;

namespace Gridiron.Desktop.Overlay;

/// <summary>Something the window draws over everything else, after the game's own picture and fades.</summary>
internal interface IWindowOverlay
{
    void Draw(FontSet fonts, int width, int height);
}
