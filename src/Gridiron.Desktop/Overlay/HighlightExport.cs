using System.Globalization;
using System.Threading.Channels;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine.Logging;
using Gridiron.Game.Replay;
using Raylib_cs;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Overlay;

/// <summary>Where a highlight export stands.</summary>
internal enum ExportState
{
    Idle,
    Capturing,
    Encoding,
    Done,
    Failed,
}

/// <summary>
/// Writes the open replay as an animated GIF (15 frames a second, 640 pixels wide) into the screenshot folder: the
/// window draws the frames into a picture of its own, a few each frame so it stays responsive, and a worker encodes
/// them with ImageSharp's GIF encoder as they come.
/// </summary>
/// <remarks>
/// The GIF covers the last <see cref="MaxSeconds"/> of the replay at most: every frame is held in memory until the file
/// is written, and given back then; the limit keeps that memory bounded.
/// </remarks>
internal sealed class HighlightExport : IDisposable
{
    /// <summary>The GIF's width in pixels.</summary>
    public const int Width = 640;

    /// <summary>Frames a second of replay.</summary>
    public const int FramesPerSecond = 15;

    /// <summary>The longest stretch of the replay written, in seconds (its end).</summary>
    public const float MaxSeconds = 10f;

    /// <summary>The folder's name, beside where the game runs, as the screenshot tool names it.</summary>
    public const string FolderName = "Screenshots";

    private const double captureBudgetSeconds = 0.008;

    // 7, 7 and 6 hundredths of a second in turn: exactly 15 frames a second.
    private static readonly int[] delays = [7, 7, 6];

    private readonly GameLog log;
    private readonly Func<DateTime> now;
    private Channel<byte[]>? frames;
    private byte[]? waiting;
    private Task? worker;
    private RenderTexture2D target;
    private bool hasTarget;
    private float from;
    private int total;
    private int captured;
    private int encoded;
    private long step;
    private volatile string? failure;
    private volatile bool written;

    public HighlightExport(GameLog log, Func<DateTime>? now = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.now = now ?? (() => DateTime.Now);

        // A copy of the game killed while it wrote a GIF left its unfinished file behind: once per launch, the
        // ones last written before this launch began are removed (another copy's export in progress is newer).
        RemoveStale(Folder, System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime(), log);
    }

    /// <summary>The suffix of a GIF being written; the finished file is renamed from it.</summary>
    public const string WritingSuffix = ".writing";

    /// <summary>Removes the unfinished GIFs in <paramref name="folder"/> last written before <paramref name="before"/>; how many.</summary>
    public static int RemoveStale(string folder, DateTime before, GameLog? log = null)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            foreach (var file in Directory.EnumerateFiles(folder, "*.gif" + WritingSuffix))
            {
                var info = new FileInfo(file);
                if (info.LastWriteTimeUtc < before)
                {
                    info.Delete();
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Info($"Unfinished GIFs in {folder} could not be removed ({e.Message}).");
        }

        if (removed > 0)
        {
            log?.Info($"Removed {removed} unfinished GIF{(removed == 1 ? "" : "s")} from {folder}, left by a copy of the game that stopped while writing.");
        }

        return removed;
    }

    /// <summary>
    /// Writes a GIF whole or not at all: into a new file beside <paramref name="path"/> (whatever stood at its name,
    /// a link among them, removed first), renamed over it once complete; on any failure the unfinished file is removed.
    /// </summary>
    internal static async Task SaveWhole(Image<Rgb24> gif, string path, GifEncoder encoder)
    {
        var temporary = path + WritingSuffix;
        var moved = false;
        try
        {
            File.Delete(temporary);
            var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                await gif.SaveAsGifAsync(stream, encoder).ConfigureAwait(false);
            }

            File.Move(temporary, path, overwrite: true);
            moved = true;
        }
        finally
        {
            if (!moved)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The launch after this one removes it.
                }
            }
        }
    }

    public ExportState State { get; private set; }

    /// <summary>The GIF's height, for the window's shape.</summary>
    public int Height { get; private set; }

    /// <summary>The file written (or being written).</summary>
    public string? Path { get; private set; }

    /// <summary>The frames of the GIF.</summary>
    public int FrameCount => total;

    /// <summary>The share done, 0 to 1: drawing the frames and taking them in count for nine tenths, writing the file the rest.</summary>
    public float Progress => State == ExportState.Done ? 1f : total == 0 ? 0f : 0.9f * (captured + Volatile.Read(ref encoded)) / (2f * total);

    /// <summary>True once every frame is drawn and taken in, while the file itself is being written.</summary>
    public bool Writing => State == ExportState.Encoding && Volatile.Read(ref encoded) >= total;

    /// <summary>What went wrong, when <see cref="State"/> is <see cref="ExportState.Failed"/>.</summary>
    public string? Failure => failure;

    /// <summary>The folder the GIFs go to: Screenshots beside where the game runs.</summary>
    public static string Folder => System.IO.Path.Combine(Directory.GetCurrentDirectory(), FolderName);

    /// <summary>The GIF's file name for a local time: "replay 2024-05-06-13-07-09.gif".</summary>
    public static string FileNameFor(DateTime localTime) =>
        "replay " + localTime.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + ".gif";

    /// <summary>The frames of a replay this long: the times they show, from <paramref name="start"/> on.</summary>
    public static int FramesFor(float duration, out float start)
    {
        var length = MathF.Min(MathF.Max(0f, duration), MaxSeconds);
        start = MathF.Max(0f, duration) - length;
        return (int)MathF.Floor(length * FramesPerSecond) + 1;
    }

    /// <summary>Starts writing the replay; false while one is still being written.</summary>
    public bool Start(ReplayPlayer player, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (State is ExportState.Capturing or ExportState.Encoding)
        {
            return false;
        }

        ReleaseTarget();
        total = FramesFor(player.Duration, out from);
        captured = 0;
        encoded = 0;
        waiting = null;
        failure = null;
        written = false;
        Height = Math.Max(2, (int)MathF.Round(Width * windowHeight / (float)Math.Max(1, windowWidth)) & ~1);
        Path = System.IO.Path.Combine(Folder, FileNameFor(now()));
        target = LoadRenderTexture(Width, Height);
        hasTarget = IsRenderTextureValid(target);
        if (!hasTarget)
        {
            Fail("the picture to draw the frames in could not be made");
            return false;
        }

        frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(8) { SingleReader = true, SingleWriter = true });
        var reader = frames.Reader;
        var (path, w, h, count) = (Path, Width, Height, total);
        worker = Task.Run(() => Encode(reader, path, w, h, count));
        State = ExportState.Capturing;
        log.Info($"Saving the replay as a GIF: {total} frames of {Width}x{Height} to {Path}.");
        return true;
    }

    /// <summary>
    /// One window frame's share of the work: draws frames of the replay into the export's picture for a few
    /// milliseconds and hands them to the worker. Call inside the window's drawing, before the frame itself is drawn
    /// (the replay is posed again for it afterwards).
    /// </summary>
    public void Pump(ReplayPlayer player, SceneRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(renderer);
        if (State == ExportState.Capturing && frames is not null)
        {
            // A frame drawn while the worker's queue is full waits for room here, rather than being drawn again.
            var start = GetTime();
            while (captured < total && GetTime() - start < captureBudgetSeconds)
            {
                waiting ??= Grab(player, renderer, captured);
                if (!frames.Writer.TryWrite(waiting))
                {
                    break;
                }

                waiting = null;
                captured++;
            }

            if (captured >= total)
            {
                frames.Writer.TryComplete();
                ReleaseTarget();
                State = ExportState.Encoding;
            }
        }

        if (State == ExportState.Encoding && worker is { IsCompleted: true })
        {
            State = failure is null && written ? ExportState.Done : ExportState.Failed;
            if (State == ExportState.Done)
            {
                log.Info($"Saved the replay as {Path} ({new FileInfo(Path!).Length} bytes, {total} frames).");
            }
        }
    }

    public void Dispose()
    {
        waiting = null;
        frames?.Writer.TryComplete();
        ReleaseTarget();
    }

    private byte[] Grab(ReplayPlayer player, SceneRenderer renderer, int index)
    {
        player.PoseAt(from + (index / (float)FramesPerSecond));
        BeginTextureMode(target);
        renderer.Draw(player.Scene.Roots, ++step, 1f, Width, Height, Width / (float)Height);
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        try
        {
            // Render pictures are stored bottom row first.
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var bytes = new byte[Width * Height * 3];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            }

            return bytes;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private async Task Encode(ChannelReader<byte[]> reader, string path, int width, int height, int count)
    {
        try
        {
            using var gif = new Image<Rgb24>(width, height);
            var index = 0;
            await foreach (var bytes in reader.ReadAllAsync().ConfigureAwait(false))
            {
                using var frame = SixLabors.ImageSharp.Image.LoadPixelData<Rgb24>(bytes, width, height);
                var added = gif.Frames.AddFrame(frame.Frames.RootFrame);
                added.Metadata.GetGifMetadata().FrameDelay = delays[index % delays.Length];
                index++;
                Interlocked.Increment(ref encoded);
            }

            if (index < count)
            {
                return;
            }

            // The picture's own first frame was only a blank to add to.
            gif.Frames.RemoveFrame(0);
            gif.Metadata.GetGifMetadata().RepeatCount = 0;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            await SaveWhole(gif, path, new GifEncoder
            {
                ColorTableMode = GifColorTableMode.Local,
                Quantizer = new WuQuantizer(new QuantizerOptions { Dither = null }),
            }).ConfigureAwait(false);
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageFormatException or InvalidOperationException or NotSupportedException)
        {
            // The window's thread reads the outcome once the worker is done.
            failure = e.Message;
            log.Warning($"The replay could not be saved as a GIF: {e.Message}");
        }
    }

    private void Fail(string why)
    {
        failure = why;
        State = ExportState.Failed;
        log.Warning($"The replay could not be saved as a GIF: {why}");
    }

    private void ReleaseTarget()
    {
        if (hasTarget)
        {
            UnloadRenderTexture(target);
            hasTarget = false;
        }
    }
}
