using Gridiron.Engine.Logging;
using Gridiron.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop;

/// <summary>Writes the frame to PNG files at the render size, once the frame is fully drawn.</summary>
/// <remarks>
/// Reads the back buffer with <see cref="Rlgl.ReadScreenPixels"/> just before it is presented, which is right at any
/// DPI scale (raylib's own screenshot call drops folders and over-reads on scaled screens).
/// </remarks>
internal sealed class ScreenCapture(GameLog log) : IScreenCapture
{
    private readonly List<string> pending = [];

    public int PendingCount => pending.Count;

    /// <summary>Captures that could not be written, since start.</summary>
    public int Failures { get; private set; }

    public void RequestCapture(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        pending.Add(fileName);
    }

    /// <summary>Carries out the requests of this frame; call with the frame drawn and before it is presented.</summary>
    public unsafe void CaptureRequested()
    {
        if (pending.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        int w = GetRenderWidth(), h = GetRenderHeight();
        var pixels = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var image = new Image
            {
                Data = pixels,
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            foreach (var name in pending)
            {
                Save(image, name);
            }
        }
        finally
        {
            pending.Clear();
            MemFree(pixels);
        }
    }

    private void Save(Image image, string name)
    {
        string path;
        try
        {
            path = Path.GetFullPath(name);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Screen capture to '{name}' failed: {e.Message}");
            Failures++;
            return;
        }

        if (ExportImage(image, path))
        {
            log.Info($"Screen captured to {path}");
        }
        else
        {
            log.Warning($"Screen capture to '{path}' failed: the file could not be written");
            Failures++;
        }
    }
}

/// <summary>The capture service of a run without a window: there is no screen, so a request is refused out loud.</summary>
internal sealed class HeadlessScreenCapture(GameLog log) : IScreenCapture
{
    public void RequestCapture(string fileName) =>
        log.Warning($"Screen capture to '{fileName}' skipped: running headless, there is no screen");
}
