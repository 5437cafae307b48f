namespace Gridiron.Engine.Services;

/// <summary>Saves what the screen shows to a PNG file.</summary>
/// <remarks>The capture is taken at the end of the frame in which it is requested, at the screen's own resolution.</remarks>
public interface IScreenCapture
{
    /// <summary>Asks for the current frame to be written to <paramref name="fileName"/>; a relative name is resolved against the working directory.</summary>
    void RequestCapture(string fileName);
}
