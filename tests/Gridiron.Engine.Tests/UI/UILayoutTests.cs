/*
 * Tests the arithmetic that turns canvas units into window pixels: the canvas scale, then anchors,
 * pivots and insets, then nesting and drawing order. The reference size is 1280×720, so a window
 * of that size has scale 1 and the others can be worked out from the ratios of width and height.
 * Each test builds a fixture at a chosen window size, adds elements and compares their screen
 * rectangles or the draw list with figures computed by hand.
 */
using System.Numerics;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Fitting whole takes the smaller ratio: a 720×1280 window gives min(0.5625, 1.78), so 200×100
    /// becomes 112.5×56.25 and the left edge is (720 − 112.5) / 2 = 303.75. In the blend row the
    /// ratios are 1 and 4, and halfway between them on a log scale is 2, where a plain average
    /// would give 2.5.
    /// </summary>
    public static TheoryData<string, float, float, float?, UIRect> Layouts => new()
    {
        // name, window width, height, match width-or-height (null: fit whole), expected rect of a centred 200×100
        { "centred at reference size", 1280, 720, null, new UIRect(540, 310, 200, 100) },
        { "double window doubles everything", 2560, 1440, null, new UIRect(1080, 620, 400, 200) },
        { "portrait window fits the width", 720, 1280, null, new UIRect(303.75f, 611.875f, 112.5f, 56.25f) },
        { "narrow landscape fits the width", 600, 700, null, new UIRect(253.125f, 326.5625f, 93.75f, 46.875f) },
        { "wide window fits the height", 3840, 720, null, new UIRect(1820, 310, 200, 100) },
        { "taller window matched on width keeps scale 1", 1280, 1440, 0f, new UIRect(540, 670, 200, 100) },
        { "taller window matched on height scales 2", 1280, 1440, 1f, new UIRect(440, 620, 400, 200) },
        { "log blend halfway gives the geometric mean", 1280, 2880, 0.5f, new UIRect(440, 1340, 400, 200) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ScreenRect_ScalesAndAnchors_WhenWindowChanges(string name, float width, float height, float? match, UIRect expected)
    {
        _ = name;
        using var f = new UIFixture(width, height);
        // With null the canvas keeps its default mode, so those rows test the default as well.
        if (match is { } m)
        {
            f.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
            f.Canvas.MatchWidthOrHeight = m;
        }

        var e = f.Host.CreateObject("Box", f.CanvasObject).AddBehaviour<Image>();
        e.Size = new Vector2(200, 100);

        Assert.Equal(expected, e.ScreenRect);
    }

    /// <summary>
    /// The result is the larger of the fitted scale and the minimum, with the minimum itself capped
    /// by what the content allows. At 320×200 the fitted scale is 0.25, and the content allows
    /// min(320/960, 200/400) = 1/3, short of 0.34, so 1/3 it is. At 320×120 the height is the
    /// tighter limit: 120/400 = 0.3.
    /// </summary>
    public static TheoryData<float, float, float> ReadableScales => new()
    {
        // window width, height, scale: fitted where it is above 0.34; raised to it as far as 960×400 still fits
        { 1280, 720, 1f },
        { 600, 700, 0.46875f },
        { 480, 270, 0.375f },
        { 320, 200, 1f / 3f },
        { 320, 120, 0.3f },
        { 200, 320, 0.2083333f },
    };

    [Theory]
    [MemberData(nameof(ReadableScales))]
    public void ScaleFactor_RisesTowardsTheMinimum_OnlyAsFarAsTheContentFits(float width, float height, float expected)
    {
        using var f = new UIFixture(width, height);
        f.Canvas.MinimumScale = 0.34f;
        f.Canvas.ContentSize = new Vector2(960, 400);

        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ScreenRect_PinsToCornerAndStretches_WithAnchorsPivotAndInset()
    {
        using var f = new UIFixture(2560, 1440);
        var corner = f.Host.CreateObject("Corner", f.CanvasObject).AddBehaviour<Image>();
        // Anchoring to a corner moves the pivot there too: at scale 2 the right edge lies 20
        // pixels in from 2560, and a width of 200 puts the left edge at 2340.
        corner.AnchorTo(new Vector2(1, 0));
        corner.AnchoredPosition = new Vector2(-10, 10);
        corner.Size = new Vector2(100, 50);
        var fill = f.Host.CreateObject("Fill", f.CanvasObject).AddBehaviour<Image>();
        fill.StretchToParent(10);

        Assert.Equal(new UIRect(2340, 20, 200, 100), corner.ScreenRect);
        Assert.Equal(new UIRect(20, 20, 2520, 1400), fill.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 450, 200, 50)]
    [InlineData(2560, 1440, 900, 400, 100)]
    public void ScreenRect_FollowsParentElement_ThroughPlainObjectsAndMatchesDrawList(float width, float height, float x, float y, float side)
    {
        using var f = new UIFixture(width, height);
        var panel = f.Host.CreateObject("Panel", f.CanvasObject).AddBehaviour<Image>();
        panel.AnchorTo(Vector2.Zero);
        panel.AnchoredPosition = new Vector2(100, 50);
        panel.Size = new Vector2(400, 200);
        // This object has no UI element of its own, so the badge must look past it and anchor to
        // the panel. The panel's far corner is (500, 250), and a 50-unit badge pinned there starts
        // at (450, 200).
        var plain = f.Host.CreateObject("Group", panel.SceneObject);
        var child = f.Host.CreateObject("Badge", plain).AddBehaviour<Image>();
        child.AnchorTo(Vector2.One);
        child.Size = new Vector2(50, 50);

        var expected = new UIRect(x, y, side, side);
        Assert.Equal(expected, child.ScreenRect);
        // The draw list has to agree with ScreenRect, or an element would be painted somewhere
        // other than where it is reported to be.
        Assert.Equal(expected, f.DrawList().Single(i => i.Source == child).Rect);
    }

    [Fact]
    public void CollectDrawList_OrdersByCanvasSortThenHierarchy_AndSkipsHidden()
    {
        using var f = new UIFixture();
        // Created before the images on the fixture's canvas, so only its sort order can put its
        // overlay last.
        var top = f.Host.CreateObject("TopCanvas").AddBehaviour<Canvas>();
        top.SortOrder = 5;
        var overlay = f.Host.CreateObject("Overlay", top.SceneObject).AddBehaviour<Image>();
        var a = f.Add<Image>(new Vector2(10, 10), new Vector2(5, 5), name: "A");
        var b = f.Add<Text>(new Vector2(10, 10), new Vector2(40, 30), a.SceneObject, "B");
        b.Value = "7";
        var hidden = f.Add<Image>(new Vector2(10, 10), new Vector2(5, 5), name: "Hidden");
        hidden.SceneObject.SetActive(false);
        var c = f.Add<Image>(new Vector2(10, 10), new Vector2(5, 5), name: "C");

        var sources = f.DrawList().Select(i => i.Source).ToList();

        // B comes before C although both lie under the same canvas, because a child is drawn
        // straight after its parent and before the parent's next sibling.
        Assert.Equal(new object[] { a, b, c, overlay }, sources);
    }
}
