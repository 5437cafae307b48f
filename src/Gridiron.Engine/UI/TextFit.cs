using System.Numerics;

namespace Gridiron.Engine.UI;

/// <summary>What a text does when it is wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Shortened at its end with "…" to the rectangle's width; the whole text where there is room.</summary>
    Ellipsis,

    /// <summary>Shortened before its last word, which stays whole ("Desert Sc… 12"): a name followed by a number.</summary>
    EllipsisBeforeLastWord,

    /// <summary>Broken into lines at spaces; a last line that does not fit the rectangle's height ends in "…".</summary>
    Wrap,

    /// <summary>Drawn whole whatever its size.</summary>
    Overflow,
}

/// <summary>Measures a text as the renderer will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>The size of <paramref name="text"/> on one line, in window pixels, at a glyph height in pixels.</summary>
    Vector2 Measure(string text, float pixelSize, bool bold);
}

/// <summary>A measure for runs without a renderer (headless, tests): a fixed advance per letter, a little generous.</summary>
/// <remarks>The shipped faces average about half their height per letter; this takes 0.6 so a text it fits fits drawn.</remarks>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of one letter as a fraction of the glyph height.</summary>
    public float Advance { get; init; } = 0.6f;

    /// <inheritdoc/>
    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var letters = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            letters++;
        }

        return new Vector2(letters * pixelSize * Advance, pixelSize);
    }
}

/// <summary>Fits a text to a rectangle: shortened with an ellipsis or wrapped into lines.</summary>
public static class TextFitter
{
    /// <summary>The ellipsis a shortened text ends with.</summary>
    public const string Ellipsis = "\u2026";

    /// <summary>Line height as a multiple of the glyph height, for wrapped texts.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Where a text of <paramref name="size"/> sits inside <paramref name="box"/> for an alignment, snapped to whole pixels.</summary>
    public static Vector2 Align(UIRect box, Vector2 size, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => box.X,
            2 => box.Right - size.X,
            _ => box.X + ((box.Width - size.X) * 0.5f),
        };
        var y = row switch
        {
            0 => box.Y,
            2 => box.Bottom - size.Y,
            _ => box.Y + ((box.Height - size.Y) * 0.5f),
        };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    /// <summary>Clears <paramref name="lines"/> and fills it with the lines to draw of <paramref name="value"/> inside a box.</summary>
    /// <param name="value">The text.</param>
    /// <param name="box">The box's size in window pixels.</param>
    /// <param name="pixelSize">Glyph height in window pixels.</param>
    /// <param name="bold">The face the renderer draws it in.</param>
    /// <param name="mode">What to do when it is too wide.</param>
    /// <param name="measurer">The renderer's measure.</param>
    /// <param name="lines">Receives the lines: one, except for <see cref="TextOverflow.Wrap"/>; none when nothing fits.</param>
    public static void Fit(string value, Vector2 box, float pixelSize, bool bold, TextOverflow mode, ITextMeasurer measurer, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var width = box.X;
        if (mode == TextOverflow.Overflow || Width(value) <= width)
        {
            lines.Add(value);
            return;
        }

        switch (mode)
        {
            case TextOverflow.Wrap:
                Wrap(value, box, pixelSize, bold, measurer, lines);
                break;
            case TextOverflow.EllipsisBeforeLastWord:
                var space = value.TrimEnd().LastIndexOf(' ');
                var tail = space > 0 ? value[space..] : string.Empty;
                if (tail.Length == 0)
                {
                    AddShortened(value, string.Empty);
                }
                else if (Width(Ellipsis + tail) <= width)
                {
                    AddShortened(value[..space], tail);
                }
                else if (Width(tail.TrimStart()) <= width)
                {
                    lines.Add(tail.TrimStart());
                }
                else
                {
                    AddShortened(value, string.Empty);
                }

                break;
            default:
                AddShortened(value, string.Empty);
                break;
        }

        float Width(string s) => measurer.Measure(s, pixelSize, bold).X;

        void AddShortened(string head, string tail)
        {
            var shortened = Shorten(head, tail, width, pixelSize, bold, measurer);
            if (shortened.Length > 0)
            {
                lines.Add(shortened);
            }
        }
    }

    /// <summary>The longest start of <paramref name="head"/> that fits with "…" and <paramref name="tail"/> after it; empty when not even "…" fits.</summary>
    public static string Shorten(string head, string tail, float width, float pixelSize, bool bold, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(tail);
        ArgumentNullException.ThrowIfNull(measurer);
        int lo = 0, hi = head.Length;
        string? best = null;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var candidate = Candidate(head, mid, tail);
            if (measurer.Measure(candidate, pixelSize, bold).X <= width)
            {
                best = candidate;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best ?? string.Empty;
    }

    private static string Candidate(string head, int length, string tail)
    {
        // Never split a letter written as two UTF-16 units.
        if (length > 0 && length < head.Length && char.IsHighSurrogate(head[length - 1]))
        {
            length--;
        }

        return string.Concat(head.AsSpan(0, length).TrimEnd(), Ellipsis, tail);
    }

    private static void Wrap(string value, Vector2 box, float pixelSize, bool bold, ITextMeasurer measurer, List<string> lines)
    {
        var lineHeight = pixelSize * LineSpacing;
        var maxLines = Math.Max(1, (int)((box.Y - pixelSize) / lineHeight) + 1);
        var words = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = string.Empty;
        for (var i = 0; i < words.Length; i++)
        {
            var word = words[i];
            var joined = line.Length == 0 ? word : string.Concat(line, " ", word);
            if (measurer.Measure(joined, pixelSize, bold).X <= box.X)
            {
                line = joined;
                continue;
            }

            if (line.Length > 0)
            {
                if (lines.Count == maxLines - 1)
                {
                    lines.Add(Shorten(string.Join(' ', [line, .. words[i..]]), string.Empty, box.X, pixelSize, bold, measurer));
                    return;
                }

                lines.Add(line);
            }

            // A word wider than the box on its own is shortened where it stands.
            line = measurer.Measure(word, pixelSize, bold).X <= box.X ? word : Shorten(word, string.Empty, box.X, pixelSize, bold, measurer);
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }
    }
}

/// <summary>Remembers a text's fitted lines and size until the text, its box, its sizes or its face changes.</summary>
internal sealed class TextFitCache
{
    private readonly List<string> lines = [];
    private string? value;
    private Vector2 box;
    private float least;
    private float most;
    private float chosen;
    private bool bold;
    private TextOverflow mode;
    private ITextMeasurer? measurer;

    /// <summary>The lines of <paramref name="text"/> at the largest size from <paramref name="leastPixel"/> to <paramref name="mostPixel"/> at which the box holds it whole (at the least when none does).</summary>
    public List<string> Lines(string text, Vector2 size, float leastPixel, float mostPixel, bool isBold, TextOverflow overflow, ITextMeasurer by, out float pixel)
    {
        if (!ReferenceEquals(by, measurer) || size != box || leastPixel != least || mostPixel != most || isBold != bold || overflow != mode
            || !string.Equals(text, value, StringComparison.Ordinal))
        {
            value = text;
            box = size;
            least = leastPixel;
            most = mostPixel;
            bold = isBold;
            mode = overflow;
            measurer = by;
            chosen = Grown(text, size, leastPixel, mostPixel, isBold, overflow, by);
            TextFitter.Fit(text, size, chosen, isBold, overflow, by, lines);
        }

        pixel = chosen;
        return lines;
    }

    /// <summary>The same text at one size: the lines its box holds.</summary>
    public List<string> Lines(string text, Vector2 size, float pixel, bool isBold, TextOverflow overflow, ITextMeasurer by) =>
        Lines(text, size, pixel, pixel, isBold, overflow, by, out _);

    // A few halvings of the gap find a size within a pixel or so of the largest that fits; the search runs only when
    // the text or its box changes.
    private float Grown(string text, Vector2 size, float leastPixel, float mostPixel, bool isBold, TextOverflow overflow, ITextMeasurer by)
    {
        if (!(mostPixel > leastPixel))
        {
            return leastPixel;
        }

        if (Whole(text, size, mostPixel, isBold, overflow, by))
        {
            return mostPixel;
        }

        float lo = leastPixel, hi = mostPixel;
        for (var i = 0; i < 6; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Whole(text, size, mid, isBold, overflow, by))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    // The box holds the text at this size with nothing shortened: its lines as tall as the box allows, all of it shown.
    private bool Whole(string text, Vector2 size, float pixel, bool isBold, TextOverflow overflow, ITextMeasurer by)
    {
        if (pixel > size.Y)
        {
            return false;
        }

        if (overflow != TextOverflow.Wrap)
        {
            return by.Measure(text, pixel, isBold).X <= size.X;
        }

        TextFitter.Fit(text, size, pixel, isBold, overflow, by, lines);
        var height = pixel + ((lines.Count - 1) * pixel * TextFitter.LineSpacing);
        return lines.Count > 0 && height <= size.Y
            && string.Equals(string.Join(' ', lines), string.Join(' ', text.Split(' ', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    /// <summary>Forgets the lines (the renderer's measure changed, e.g. fonts reloaded).</summary>
    public void Clear() => value = null;
}

/// <summary>A text's "{Action}" marks put as the keys bound now, remembered until the text, a binding or the device changes.</summary>
internal sealed class KeyCapCache
{
    private string? source;
    private string resolved = string.Empty;
    private int version = -1;
    private Input.InputDevice device;

    public string Get(string text, Input.ActionMap map, Input.InputDevice lastDevice)
    {
        if (!ReferenceEquals(text, source) || map.Version != version || lastDevice != device)
        {
            source = text;
            version = map.Version;
            device = lastDevice;
            resolved = Input.KeyNames.Resolve(text, map, lastDevice);
        }

        return resolved;
    }
}
