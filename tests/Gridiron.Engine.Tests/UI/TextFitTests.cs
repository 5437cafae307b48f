/*
 * Checks how text is fitted to a box, first by calling TextFitter.Fit directly and then through
 * the draw list of a whole UI. A measurer with a fixed letter width lets the expected lines and
 * sizes be worked out by counting letters. The draw-list tests set that measurer on the fixture's
 * UI before collecting, then pick out the items they need and compare text, size or position.
 */
using System.Numerics;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class TextFitTests
{
    // Every letter 10 pixels wide at a glyph height of 10: widths read as letter counts.
    private static readonly EstimatedTextMeasurer tenPerLetter = new() { Advance = 1f };

    /// <summary>
    /// A box 100 wide holds ten letters and the ellipsis counts as one, so "Desert Sc" plus the
    /// ellipsis fills it. At 80 wide seven letters and the ellipsis would fit, but the seventh is a
    /// space and is dropped. With the last word kept, an ellipsis, a space and "12" need 40, so a
    /// box of 30 shows just "12". Three wrapped lines fit a height of 34, two fit 22.
    /// </summary>
    public static TheoryData<string, string, TextOverflow, float, float, string[]> Fits => new()
    {
        // case, text, overflow, box width, box height, lines drawn
        { "room for the whole name", "Harbor Hawks", TextOverflow.Ellipsis, 200, 20, ["Harbor Hawks"] },
        { "long name shortened to its box", "Desert Scorpions", TextOverflow.Ellipsis, 100, 20, ["Desert Sc\u2026"] },
        { "no space left before the ellipsis", "Summit Wolves", TextOverflow.Ellipsis, 80, 20, ["Summit\u2026"] },
        { "score kept whole after the name", "Desert Scorpions 12", TextOverflow.EllipsisBeforeLastWord, 100, 20, ["Desert\u2026 12"] },
        { "only the score fits", "Desert Scorpions 12", TextOverflow.EllipsisBeforeLastWord, 30, 20, ["12"] },
        { "nothing fits", "Desert Scorpions", TextOverflow.Ellipsis, 5, 20, [] },
        { "overflow draws it whole", "Desert Scorpions", TextOverflow.Overflow, 50, 20, ["Desert Scorpions"] },
        { "tip wrapped at spaces", "Tip: let go of the stick to pass", TextOverflow.Wrap, 120, 34, ["Tip: let go", "of the stick", "to pass"] },
        { "wrapped tip too tall ends in an ellipsis", "Tip: let go of the stick to pass", TextOverflow.Wrap, 120, 22, ["Tip: let go", "of the stic\u2026"] },
        { "a word wider than the box is shortened", "Tip: Scorpionsaurus", TextOverflow.Wrap, 60, 40, ["Tip:", "Scorp\u2026"] },
        { "letters of two units are never split", "\U0001D538\U0001D539\U0001D53A\U0001D53B", TextOverflow.Ellipsis, 30, 20, ["\U0001D538\U0001D539\u2026"] },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fit_ShortensOrWrapsToTheBox_AsTheOverflowSays(string name, string text, TextOverflow overflow, float width, float height, string[] expected)
    {
        _ = name;
        var lines = new List<string>();
        TextFitter.Fit(text, new Vector2(width, height), 10f, bold: false, overflow, tenPerLetter, lines);

        Assert.Equal(expected, lines);
        // Overflow is left out because it may draw past the box: its case puts 160 pixels of text
        // in 50.
        if (overflow != TextOverflow.Overflow)
        {
            Assert.All(lines, l => Assert.True(tenPerLetter.Measure(l, 10f, false).X <= width, $"'{l}' is wider than {width}"));
        }
    }

    [Fact]
    public void CollectDrawList_PutsEveryLineOfAWrappedTextInsideItsBox_AndKeepsHeadingsBoldWhenSmall()
    {
        // Half of 1280 by 720: font size 20 is drawn at 10 pixels and the tip's 240 wide box
        // becomes 120, which is twelve letters a line.
        using var f = new UIFixture(640, 360);
        f.Host.UI.TextMeasurer = tenPerLetter;
        var tip = f.Add<Text>(new Vector2(200, 100), new Vector2(240, 140));
        tip.Value = "Tip: let go of the stick to pass to the lit team-mate.";
        tip.FontSize = 20;
        tip.Overflow = TextOverflow.Wrap;
        var heading = f.Add<Text>(new Vector2(200, 300), new Vector2(600, 40), name: "Heading");
        heading.Value = "UPGRADES";
        heading.FontSize = 30;

        var items = f.DrawList();
        var lines = items.Where(i => i.Source == tip).ToList();
        var box = tip.ScreenRect;

        Assert.True(lines.Count > 1, "the tip was not wrapped");
        // Joining with spaces gives the value back only if wrapping dropped nothing but the space
        // at each break.
        Assert.Equal(tip.Value, string.Join(' ', lines.Select(l => l.Text)));
        Assert.All(lines, l =>
        {
            Assert.InRange(l.Rect.Top, box.Top, box.Bottom);
            Assert.InRange(l.Rect.Bottom, box.Top, box.Bottom);
            Assert.True(tenPerLetter.Measure(l.Text!, l.FontSize, l.Bold).X <= box.Width);
        });

        // At half the reference size the heading's glyphs are 15 pixels high: still a heading, still bold.
        var head = items.Single(i => i.Source == heading);
        Assert.Equal((15f, true), (head.FontSize, head.Bold));
        Assert.False(lines[0].Bold);
    }

    [Fact]
    public void CollectDrawList_ShortensAButtonsLabel_InsideTheButton()
    {
        using var f = new UIFixture();
        f.Host.UI.TextMeasurer = tenPerLetter;
        var button = f.Add<Button>(new Vector2(200, 100), new Vector2(100, 40));
        button.Text = "NEW SEASON";
        button.FontSize = 10;

        var label = f.DrawList().Single(i => i.Kind == UIDrawKind.Text);

        // Ten letters of 10 pixels already reach the button's 100 before any extra for bold. No
        // overflow is set, so this also pins what a label does by default.
        Assert.EndsWith("\u2026", label.Text, StringComparison.Ordinal);
        Assert.True(tenPerLetter.Measure(label.Text!, 10f, true).X <= button.ScreenRect.Width);
    }

    /// <summary>
    /// The size wanted is 20 x window width / 1280 x text scale, with a floor of 9 x text scale: at
    /// 320 and 1.5 that is 7.5, raised to 13.5. Growth from the text scale stops where the box is
    /// full, so four letters in a width of 100 give 25, between 20 and 30.
    /// </summary>
    public static TheoryData<string, float, float, string, float, float, TextOverflow, float, int> Sizes => new()
    {
        // case, window width, text scale, text, box width, box height (reference pixels), overflow, glyph height drawn, lines
        { "at the reference size", 1280, 1f, "PLAY", 200, 40, TextOverflow.Ellipsis, 20f, 1 },
        { "a quarter size is raised to the floor", 320, 1f, "PLAY", 200, 40, TextOverflow.Ellipsis, 9f, 1 },
        { "a roomy box takes the whole text size", 1280, 1.5f, "PLAY", 200, 40, TextOverflow.Ellipsis, 30f, 1 },
        { "a box as wide as the text keeps it", 1280, 1.5f, "PLAY", 80, 40, TextOverflow.Ellipsis, 20f, 1 },
        { "a box as tall as the glyphs keeps them", 1280, 1.5f, "PLAY", 200, 20, TextOverflow.Ellipsis, 20f, 1 },
        { "part of the way where the box has part of the room", 1280, 1.5f, "PLAY", 100, 40, TextOverflow.Ellipsis, 25f, 1 },
        { "the floor grows too", 320, 1.5f, "PLAY", 400, 160, TextOverflow.Ellipsis, 13.5f, 1 },
        { "wrapped lines grow while every word still shows", 1280, 1.5f, "let go to pass", 150, 100, TextOverflow.Wrap, 29.2f, 3 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void CollectDrawList_DrawsTextsAtLeastTheFloor_AndAsLargeAsTheTextSizeWhereTheBoxHoldsThem(
        string name, float width, float scale, string text, float boxWidth, float boxHeight, TextOverflow overflow, float pixels, int lines)
    {
        _ = name;
        using var f = new UIFixture(width, width * 9f / 16f);
        f.Host.UI.TextMeasurer = tenPerLetter;
        f.Host.UI.TextScale = scale;
        var label = f.Add<Text>(new Vector2(640, 360), new Vector2(boxWidth, boxHeight));
        (label.Value, label.FontSize, label.Overflow) = (text, 20f, overflow);

        var drawn = f.DrawList().Where(i => i.Source == label).ToList();

        Assert.Equal(lines, drawn.Count);
        // The tolerance allows for a size that is not exact, yet a full 30 would still fail where
        // 29.2 is expected.
        Assert.All(drawn, d => Assert.Equal(pixels, d.FontSize, 0.6f));
        // An ellipsis or a lost word would show here, so larger text must not cost any of its
        // letters.
        Assert.Equal(text, string.Join(' ', drawn.Select(d => d.Text)));
    }
}
