using System.Globalization;
using System.Numerics;
using System.Text;
using Gridiron.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Rendering;

/// <summary>The game's two faces, each loaded at a few pixel sizes so text stays crisp as the window scales.</summary>
/// <remarks>
/// <para>Text is drawn from the loaded size nearest the wanted one. Each size is rasterised the first time it is drawn,
/// so start-up pays only for the sizes of the first screen. Drawing and measuring allocate nothing after that,
/// changing labels included.</para>
/// <para>The faces hold ASCII, the few signs the game's own texts use, and every letter of the content's names
/// (accented Latin, Greek, Cyrillic...). A text that brings a letter not yet held has the faces rasterised again with
/// it, before it is drawn. A letter the font file lacks draws as a box (□), not as nothing, and the first time it
/// turns up the log says so once, naming the team (or the text) it belongs to.</para>
/// </remarks>
internal sealed class FontSet : IDisposable, Gridiron.Engine.UI.ITextMeasurer
{
    private const int box = 0x25A1;

    // Signs of the game's own texts: accents, bullets, dashes, the ellipsis, diamonds and the missing-letter box.
    private static readonly int[] signs = [0xB7, 0xBD, 0xD7, 0xE9, 0x2013, 0x2014, 0x2022, 0x2026, 0x25C6, 0x2666, box];

    private readonly int[] sizes = [12, 16, 20, 24, 32, 40, 56, 72, 96, 128, 192];
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool ownsFonts;
    private readonly string regularPath;
    private readonly string boldPath;
    private readonly GameLog? log;
    private readonly List<(string Owner, string Text)> owners = [];
    private readonly HashSet<int> held = [];
    private readonly HashSet<int> missing = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly List<string> laterTexts = [];
    private int[] codepoints;
    private byte[] scratch = new byte[256];

    /// <param name="fontDirectory">Where DejaVuSans.ttf and DejaVuSansCondensed-Bold.ttf are.</param>
    /// <param name="log">Where a missing letter is reported; null reports nothing.</param>
    /// <param name="contentTexts">Texts of the content with what they belong to (a team's name and the team), rasterised from the start.</param>
    public FontSet(string fontDirectory, GameLog? log = null, IEnumerable<(string Owner, string Text)>? contentTexts = null)
    {
        regularPath = Path.Combine(fontDirectory, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontDirectory, "DejaVuSansCondensed-Bold.ttf");
        regular = new Font[sizes.Length];
        bold = new Font[sizes.Length];
        ownsFonts = File.Exists(regularPath) && File.Exists(boldPath);
        this.log = log;
        for (var c = 32; c < 127; c++)
        {
            held.Add(c);
        }

        held.UnionWith(signs);
        foreach (var (owner, text) in contentTexts ?? [])
        {
            owners.Add((owner, text));
            foreach (var r in text.EnumerateRunes())
            {
                held.Add(r.Value);
            }
        }

        codepoints = [.. held.Order()];
    }

    /// <summary>False when the shipped fonts were missing and raylib's built-in bitmap font stands in.</summary>
    public bool HasTrueTypeFonts => ownsFonts;

    /// <summary>A large bold face for painting numbers and words into textures.</summary>
    public Font PainterFont => Face(Array.IndexOf(sizes, 72), isBold: true);

    /// <summary>The letters the font files lack among those rasterised so far (they draw as a box).</summary>
    public IReadOnlySet<int> MissingLetters => missing;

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
        Hold(text);
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            return MeasureTextEx(Pick(pixelSize, isBold), (sbyte*)p, pixelSize, Spacing(pixelSize));
        }
    }

    public unsafe void Draw(string text, Vector2 position, float pixelSize, bool isBold, Color color)
    {
        Hold(text);
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            DrawTextEx(Pick(pixelSize, isBold), (sbyte*)p, position, pixelSize, Spacing(pixelSize), color);
        }
    }

    public void Dispose()
    {
        if (ownsFonts)
        {
            UnloadAll();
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

    /// <summary>
    /// Makes sure the faces hold every letter of <paramref name="text"/>: made again with any they lack, after what was
    /// drawn with the old ones so far this frame has gone to the screen. Drawing and measuring do it themselves; text
    /// painted straight from a face (the end zones' names) asks first.
    /// </summary>
    public void Hold(string text)
    {
        var added = false;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 127 && held.Add(r.Value))
            {
                added = true;
            }
        }

        if (!added || !ownsFonts)
        {
            return;
        }

        codepoints = [.. held.Order()];
        laterTexts.Add(text);
        Rlgl.DrawRenderBatchActive();
        UnloadAll();
    }

    private unsafe Font Load(string path, int size)
    {
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        // raylib leaves a letter the file lacks empty (no picture, no advance): it gets the box's picture instead.
        var boxIndex = -1;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == box && font.Glyphs[i].Image.Width > 0)
            {
                boxIndex = i;
            }
        }

        var found = false;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var g = ref font.Glyphs[i];
            if (g.Image.Width > 0 || g.AdvanceX > 0 || Rune.IsWhiteSpace(new Rune(g.Value)))
            {
                continue;
            }

            found |= missing.Add(g.Value);
            if (boxIndex >= 0)
            {
                font.Recs[i] = font.Recs[boxIndex];
                g.OffsetX = font.Glyphs[boxIndex].OffsetX;
                g.OffsetY = font.Glyphs[boxIndex].OffsetY;
                g.AdvanceX = font.Glyphs[boxIndex].AdvanceX;
            }
        }

        if (found)
        {
            foreach (var (owner, text) in owners)
            {
                Report(text, isContent: true, owner);
            }

            foreach (var text in laterTexts)
            {
                Report(text, isContent: false);
            }
        }

        return font;
    }

    // Once per team (or per text outside the content) whose letters include one the font lacks.
    private void Report(string text, bool isContent, string? owner = null)
    {
        if (log is null || missing.Count == 0)
        {
            return;
        }

        var lacking = new List<string>();
        foreach (var r in text.EnumerateRunes())
        {
            if (missing.Contains(r.Value))
            {
                lacking.Add(string.Create(CultureInfo.InvariantCulture, $"U+{r.Value:X4}"));
            }
        }

        var key = owner ?? text;
        if (lacking.Count == 0 || !warned.Add(key))
        {
            return;
        }

        var letters = string.Join(", ", lacking.Distinct());
        log.Warning(isContent
            ? $"The team \"{owner}\" has letters the game's font lacks ({letters}); they show as boxes"
            : $"The text \"{text}\" has letters the game's font lacks ({letters}); they show as boxes");
    }

    private void UnloadAll()
    {
        for (var i = 0; i < sizes.Length; i++)
        {
            if (regular[i].Texture.Id != 0)
            {
                UnloadFont(regular[i]);
                regular[i] = default;
            }

            if (bold[i].Texture.Id != 0)
            {
                UnloadFont(bold[i]);
                bold[i] = default;
            }
        }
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
