using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>The game's two faces, each loaded at a few pixel sizes so text stays crisp as the window scales.</summary>
/// <remarks>
/// Text is drawn from the loaded size nearest the wanted one. Each size is rasterised the first time it is drawn, so
/// start-up pays only for the sizes of the first screen. Drawing and measuring allocate nothing after that, changing
/// labels included.
/// </remarks>
internal sealed class FontSet : IDisposable, Gridiron.Engine.UI.ITextMeasurer
{
    private readonly int[] sizes = [12, 16, 20, 24, 32, 40, 56, 72, 96];
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool ownsFonts;
    private readonly string regularPath;
    private readonly string boldPath;
    private byte[] scratch = new byte[256];

    public FontSet(string fontDirectory)
    {
        regularPath = Path.Combine(fontDirectory, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontDirectory, "DejaVuSansCondensed-Bold.ttf");
        regular = new Font[sizes.Length];
        bold = new Font[sizes.Length];
        ownsFonts = File.Exists(regularPath) && File.Exists(boldPath);
    }

    /// <summary>False when the shipped fonts were missing and raylib's built-in bitmap font stands in.</summary>
    public bool HasTrueTypeFonts => ownsFonts;

    /// <summary>A large bold face for painting numbers and words into textures.</summary>
    public Font PainterFont => Face(Array.IndexOf(sizes, 72), isBold: true);

    public Font Pick(float pixelSize, bool isBold)
    {
        var best = 0;
        for (var i = 1; i < sizes.Length; i++)
        {
            if (MathF.Abs(sizes[i] - pixelSize) < MathF.Abs(sizes[best] - pixelSize))
            {
                best = i;
            }
        }

        return Face(best, isBold);
    }

    public unsafe Vector2 Measure(string text, float pixelSize, bool isBold)
    {
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            return MeasureTextEx(Pick(pixelSize, isBold), (sbyte*)p, pixelSize, Spacing(pixelSize));
        }
    }

    public unsafe void Draw(string text, Vector2 position, float pixelSize, bool isBold, Color color)
    {
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            DrawTextEx(Pick(pixelSize, isBold), (sbyte*)p, position, pixelSize, Spacing(pixelSize), color);
        }
    }

    public void Dispose()
    {
        if (!ownsFonts)
        {
            return;
        }

        foreach (var f in regular)
        {
            if (f.Texture.Id != 0)
            {
                UnloadFont(f);
            }
        }

        foreach (var f in bold)
        {
            if (f.Texture.Id != 0)
            {
                UnloadFont(f);
            }
        }
    }

    private Font Face(int index, bool isBold)
    {
        var set = isBold ? bold : regular;
        if (set[index].Texture.Id == 0)
        {
            set[index] = ownsFonts ? Load(isBold ? boldPath : regularPath, sizes[index]) : GetFontDefault();
        }

        return set[index];
    }

    private static float Spacing(float pixelSize) => pixelSize >= 28f ? 1f : 0f;

    private static Font Load(string path, int size)
    {
        // ASCII plus the few extra glyphs the game's texts use (accents, bullets, dashes, the diamond).
        int[] codepoints = [.. Enumerable.Range(32, 95), 0xB7, 0xBD, 0xD7, 0xE9, 0x2013, 0x2014, 0x2022, 0x2026, 0x25C6, 0x2666];
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    // Texts go to raylib as NUL-terminated UTF-8, encoded into one reused buffer: a changing label (the clock) then
    // costs no allocation, and a short text encodes faster than a cache could look it up.
    private byte[] Utf8(string text)
    {
        var n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (scratch.Length < n)
        {
            scratch = new byte[Math.Max(n, scratch.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, scratch);
        scratch[written] = 0;
        return scratch;
    }
}
