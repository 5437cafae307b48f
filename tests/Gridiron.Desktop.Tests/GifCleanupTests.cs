using Gridiron.Desktop.Overlay;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace Gridiron.Desktop.Tests;

/// <summary>A GIF that could not be finished leaves nothing behind: not when its save fails, nor after a kill.</summary>
public sealed class GifCleanupTests
{
    [Fact]
    public async Task FailedSave_RemovesItsUnfinishedFile()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "replay.gif");

        // A folder where the GIF should go: the rename at the end fails, after the frames were written.
        Directory.CreateDirectory(path);
        using var gif = new Image<Rgb24>(8, 8);

        await Assert.ThrowsAnyAsync<IOException>(() => HighlightExport.SaveWhole(gif, path, new GifEncoder()));

        Assert.Empty(Directory.GetFiles(dir.Path, "*" + HighlightExport.WritingSuffix));
    }

    [Fact]
    public void Launch_RemovesUnfinishedGifsOlderThanItself_AndKeepsNewerOnes()
    {
        using var dir = new TempDir();
        var started = DateTime.UtcNow.AddSeconds(-1);
        var stale = Path.Combine(dir.Path, "replay 1.gif" + HighlightExport.WritingSuffix);
        var current = Path.Combine(dir.Path, "replay 2.gif" + HighlightExport.WritingSuffix);
        var finished = Path.Combine(dir.Path, "replay 0.gif");
        foreach (var f in new[] { stale, current, finished })
        {
            File.WriteAllBytes(f, new byte[2048]);
        }

        File.SetLastWriteTimeUtc(stale, started.AddMinutes(-5));
        File.SetLastWriteTimeUtc(finished, started.AddMinutes(-5));

        Assert.Equal(1, HighlightExport.RemoveStale(dir.Path, started));
        Assert.Equal([finished, current], Directory.GetFiles(dir.Path).Order(StringComparer.Ordinal));
    }
}
