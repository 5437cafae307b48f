/*
 * Checks on several window shapes that the countdown and hint texts stay clear of the user's
 * players. Each case loads a match, lets it settle for two frames, and then compares two sets of
 * screen rectangles: Covering measures the texts from the UI draw list, and Box projects each
 * player from UsersPlayers through the match camera. Both sets are in window pixels with y growing
 * downwards, so Overlap can compare them directly.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Gridiron.Game.Testing;

namespace Gridiron.Game.Tests.Match;

/// <summary>The countdown's digits and the first match's hint never stand over the user's own players.</summary>
public sealed class CountdownClearanceTests
{
    /// <summary>
    /// Two sides times five window sizes give ten cases, with tall windows among the wide ones
    /// because the camera's view and the text layout both depend on the shape.
    /// </summary>
    public static TheoryData<string, int, int> Countdowns()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var side in new[] { SideManager.Defence, SideManager.Offence })
        {
            foreach (var (w, h) in new[] { (1280, 720), (800, 450), (1920, 1080), (720, 1280), (600, 700) })
            {
                data.Add(side, w, h);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void Countdown_LeavesTheUsersPlayersInTheClear(string side, int width, int height)
    {
        using var t = MatchTestScene.Load(new MatchTuning { FirstSide = side });
        // The size is set before the frames run, so that layout and camera have taken it in by the
        // time anything is measured.
        t.Host.Input.ScreenSize = new Vector2(width, height);
        t.RunFrames(2);
        Assert.True(TimeManager.instance!.countdownIsRunning);

        var covers = Covering(t.Host);
        // Without this check a renamed or hidden countdown label would leave nothing to compare,
        // and the test would pass emptily.
        Assert.Contains(covers, c => c.Name == "Countdown");
        var view = ViewProjection.Of(t.Host.FindBehaviour<CameraView>()!, width / (float)height);
        foreach (var (name, feet) in UsersPlayers(side))
        {
            var box = Box(view, feet, width, height);
            foreach (var (what, ink) in covers)
            {
                Assert.False(Overlap(box, ink), $"{side} at {width}x{height}: the {what} ({ink}) covers {name} ({box})");
            }
        }
    }

    // The countdown's widest digit and the hint, as the window would draw them.
    private static List<(string Name, UIRect Ink)> Covering(GameHost host)
    {
        var items = new List<UIDrawItem>();
        host.UI.CollectDrawList(items);
        var found = new List<(string, UIRect)>();
        foreach (var item in items)
        {
            // Keeps only text now being drawn by one of the two labels. The item supplies box,
            // font size and alignment; the words measured are the fixed lists below, so one frame
            // covers all of them.
            if (item is not { Kind: UIDrawKind.Text, Text: { Length: > 0 } text } || item.Source is not Text { SceneObject.Name: "Countdown" or "Hint" } label)
            {
                continue;
            }

            // Every digit, and every hint a countdown may show (each on one line).
            string[] shown = label.SceneObject.Name == "Countdown"
                ? ["3", "2", "1", "GO!"]
                : [PlayHints.AttackHint, PlayHints.DefenceHint, PlayHints.AttackTackleHint, PlayHints.DefenceTackleHint];
            _ = text;
            foreach (var line in shown)
            {
                var ink = host.UI.TextMeasurer.Measure(line, item.FontSize, item.Bold);
                // A line wider than its box could wrap, and the single-line rectangle built from
                // it would then be wrong.
                Assert.True(ink.X <= item.Rect.Width, $"'{line}' is wider than its box");
                var at = TextFitter.Align(item.Rect, ink, item.Alignment);
                found.Add((label.SceneObject.Name, new UIRect(at.X, at.Y, ink.X, ink.Y)));
            }
        }

        return found;
    }

    /// <summary>
    /// In defence only the defender the user steers counts, in offence every ball carrier. Y is set
    /// to 0 so that the box starts on the ground.
    /// </summary>
    private static IEnumerable<(string Name, Vector3 Feet)> UsersPlayers(string side)
    {
        if (side == SideManager.Defence)
        {
            yield return ("the user's defender", DefenderManager.instance!.userDefender!.Position with { Y = 0f });
            yield break;
        }

        foreach (var c in CarrierManager.instance!.ballCarriers)
        {
            yield return ($"the runner {c.SceneObject.Name}", c.Position with { Y = 0f });
        }
    }

    // Feet to the top of the sign over his head, and half as wide as he is tall.
    private static UIRect Box(ViewProjection view, Vector3 feet, int width, int height)
    {
        // The single & makes both calls run, so a and b are both assigned; && could skip the
        // second one.
        Assert.True(view.WorldToScreen(feet, width, height, out var a) & view.WorldToScreen(feet + new Vector3(0f, FramingMeasure.FigureHeight, 0f), width, height, out var b));
        Assert.True(view.WorldToScreen(feet + new Vector3(0f, GroundMarker.OverHeadHeight, 0f), width, height, out var sign));
        var tall = MathF.Abs(a.Y - b.Y);
        // The smaller y is the higher point, so the box reaches to head or sign, whichever is
        // higher. The sign's pixels are given for a height of 720 and grow with the window: at
        // 1080 they count 1.5 times.
        var top = MathF.Min(b.Y, sign.Y - (GroundMarker.OverHeadPixels * height / 720f));
        // A figure 80 pixels tall gets a box 40 wide, 20 to each side of his feet.
        return new UIRect(a.X - (tall / 4f), top, tall / 2f, a.Y - top);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}
