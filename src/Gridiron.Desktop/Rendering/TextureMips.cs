using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>Uploads textures with their mipmap chain averaged on the CPU.</summary>
/// <remarks>
/// A software GL driver makes mipmaps through its blit path, and the first time it compiles that path's shaders, on
/// the thread that opened the window, at start-up for the stands' crowd. Each level here is the 2×2 average of the
/// one above, which is what that blit computes.
/// </remarks>
internal static class TextureMips
{
    /// <summary>
    /// Loads <paramref name="image"/> as a texture with every mipmap level. The image gets the levels (and becomes
    /// 8-bit RGBA); the caller still owns and unloads it.
    /// </summary>
    public static Texture2D LoadWithMipmaps(ref Image image)
    {
        AddMipmaps(ref image);
        return LoadTextureFromImage(image);
    }

    /// <summary>
    /// Gives <paramref name="image"/> its mipmap levels (and 8-bit RGBA) on the CPU, touching no GL: a worker thread may
    /// do it, and <c>LoadTextureFromImage</c> then only uploads.
    /// </summary>
    public static void AddMipmaps(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        if (image.Mipmaps <= 1 && (image.Width > 1 || image.Height > 1))
        {
            BuildChain(ref image);
        }
    }

    /// <summary>The number of levels down to 1×1, as GL counts them (each side halves, rounding down).</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return levels;
    }

    /// <summary>Averages one level into the next, 2×2 source pixels per pixel (an odd last row or column is dropped,
    /// a side of one keeps its one pixel).</summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        int tw = Math.Max(1, width / 2), th = Math.Max(1, height / 2);
        var dx = width > 1 ? 1 : 0;
        var dy = height > 1 ? width : 0;
        for (var y = 0; y < th; y++)
        {
            var row = (y * (height > 1 ? 2 : 1)) * width;
            for (var x = 0; x < tw; x++)
            {
                var p = row + (x * (width > 1 ? 2 : 1));
                int a = p * 4, b = (p + dx) * 4, c = (p + dy) * 4, d = (p + dy + dx) * 4;
                var t = ((y * tw) + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    // Rounded to nearest, as the driver's filtered blit is.
                    target[t + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
                }
            }
        }
    }

    private static unsafe void BuildChain(ref Image image)
    {
        var levels = LevelCount(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
        }

        var data = (byte*)MemAlloc((uint)total);
        var chain = new Span<byte>(data, (int)total);
        var top = image.Width * image.Height * 4;
        new ReadOnlySpan<byte>(image.Data, top).CopyTo(chain);
        var offset = 0;
        for (int i = 1, w = image.Width, h = image.Height; i < levels; i++)
        {
            var size = w * h * 4;
            var next = chain[(offset + size)..];
            Halve(chain.Slice(offset, size), w, h, next);
            offset += size;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }
}
