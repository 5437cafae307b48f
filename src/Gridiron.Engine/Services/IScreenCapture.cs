namespace Gridiron.Engine.Services;

/// <summary>Saves what the window shows to a PNG file.</summary>
/// <remarks>
/// A request is carried out at the end of the current frame, after everything is drawn, so the file shows the frame
/// in which the request was made. Registered in <see cref="GameHost.Services"/> by the desktop; absent when headless.
/// </remarks>
public interface IScreenCapture
{
    /// <summary>Asks for the current frame to be written to <paramref name="fileName"/> (a path ending in ".png").</summary>
    void RequestCapture(string fileName);
}
