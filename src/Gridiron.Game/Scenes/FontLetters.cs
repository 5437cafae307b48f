using System.Buffers.Binary;
using System.Text;

namespace Gridiron.Game.Scenes;

/// <summary>
/// The letters the shipped fonts can draw, read from the character maps of their files (the TrueType "cmap" table,
/// formats 4 and 12): a name the player types may hold only these, or it would show as boxes.
/// </summary>
/// <remarks>
/// A letter must be in every face the game draws with (the regular and the bold). Without the font files (a content
/// folder made for a test) every letter passes, as the game then draws with raylib's own font whatever it is given.
/// </remarks>
public sealed class FontLetters
{
    /// <summary>The faces the game draws its texts with, in content/fonts.</summary>
    // Kept name: the desktop's font set loads the same two files.
    public static readonly string[] Faces = ["DejaVuSans.ttf", "DejaVuSansCondensed-Bold.ttf"];

    private readonly List<(int First, int Last)>[]? faces;

    private FontLetters(List<(int First, int Last)>[]? faces) => this.faces = faces;

    /// <summary>Every letter passes: no font files to ask.</summary>
    public static FontLetters Any { get; } = new(null);

    /// <summary>The letters of the faces in <paramref name="contentDirectory"/>/fonts; <see cref="Any"/> when a face cannot be read.</summary>
    public static FontLetters Load(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var read = new List<(int First, int Last)>[Faces.Length];
        for (var i = 0; i < Faces.Length; i++)
        {
            var path = Path.Combine(contentDirectory, "fonts", Faces[i]);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Any;
            }

            if (Ranges(bytes) is not { } ranges)
            {
                return Any;
            }

            read[i] = ranges;
        }

        return new FontLetters(read);
    }

    /// <summary>True when every face can draw <paramref name="letter"/>.</summary>
    public bool Has(Rune letter)
    {
        if (faces is null || Rune.IsWhiteSpace(letter))
        {
            return true;
        }

        foreach (var face in faces)
        {
            if (!Covers(face, letter.Value))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Covers(List<(int First, int Last)> ranges, int c)
    {
        int lo = 0, hi = ranges.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (c < ranges[mid].First)
            {
                hi = mid - 1;
            }
            else if (c > ranges[mid].Last)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    // The codepoints a font file maps to a glyph, as sorted, merged ranges; null when the file is no TrueType font.
    private static List<(int First, int Last)>? Ranges(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return null;
        }

        var tables = U16(font, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (record + 16 > font.Length)
            {
                return null;
            }

            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(font, record + 8);
            }
        }

        if (cmap < 0 || cmap + 4 > font.Length)
        {
            return null;
        }

        // The fullest Unicode map: format 12 (all planes) before format 4 (the basic plane).
        int format4 = -1, format12 = -1;
        var encodings = U16(font, cmap + 2);
        for (var i = 0; i < encodings; i++)
        {
            var record = cmap + 4 + (8 * i);
            if (record + 8 > font.Length)
            {
                return null;
            }

            var platform = U16(font, record);
            var offset = cmap + (int)U32(font, record + 4);
            if (platform is not (0 or 3) || offset + 4 > font.Length)
            {
                continue;
            }

            switch (U16(font, offset))
            {
                case 12:
                    format12 = offset;
                    break;
                case 4:
                    format4 = offset;
                    break;
            }
        }

        var ranges = format12 >= 0 ? Format12(font, format12) : format4 >= 0 ? Format4(font, format4) : null;
        if (ranges is null)
        {
            return null;
        }

        ranges.Sort();
        var merged = new List<(int First, int Last)>();
        foreach (var r in ranges)
        {
            if (merged.Count > 0 && r.First <= merged[^1].Last + 1)
            {
                merged[^1] = (merged[^1].First, Math.Max(merged[^1].Last, r.Last));
            }
            else
            {
                merged.Add(r);
            }
        }

        return merged;
    }

    private static List<(int First, int Last)>? Format12(ReadOnlySpan<byte> font, int at)
    {
        if (at + 16 > font.Length)
        {
            return null;
        }

        var groups = U32(font, at + 12);
        var ranges = new List<(int First, int Last)>();
        for (var g = 0L; g < groups; g++)
        {
            var record = at + 16 + (int)(12 * g);
            if (record + 12 > font.Length)
            {
                return null;
            }

            var first = (int)U32(font, record);
            var last = (int)U32(font, record + 4);
            var glyph = U32(font, record + 8);

            // Glyph 0 is the font's "missing" picture: a group starting on it maps its first letter to nothing.
            first += glyph == 0 ? 1 : 0;
            if (first <= last)
            {
                ranges.Add((first, last));
            }
        }

        return ranges;
    }

    private static List<(int First, int Last)>? Format4(ReadOnlySpan<byte> font, int at)
    {
        if (at + 14 > font.Length)
        {
            return null;
        }

        var segments = U16(font, at + 6) / 2;
        var ends = at + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        if (rangeOffsets + (2 * segments) > font.Length)
        {
            return null;
        }

        var ranges = new List<(int First, int Last)>();
        for (var s = 0; s < segments; s++)
        {
            int first = U16(font, starts + (2 * s)), last = U16(font, ends + (2 * s));
            int delta = U16(font, deltas + (2 * s)), rangeOffset = U16(font, rangeOffsets + (2 * s));
            for (var c = first; c <= last && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var index = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - first));
                    glyph = index + 2 <= font.Length ? U16(font, index) : 0;
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    ranges.Add((c, c));
                }
            }
        }

        return ranges;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
