using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.Match;
using Gridiron.Game.Services;
using Gridiron.Game.Tests.Harness;

namespace Gridiron.Game.Tests.League;

/// <summary>Every screen of the game laid out at window sizes from tiny to 4K, landscape and portrait, at every text size.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Too long for its place at any of the listed sizes, so it has to be shortened even at 4K.
    /// </summary>
    private const string longName = "Northern Lights of the Great Frozen Lakes";

    private static readonly (int Width, int Height)[] windows =
        [(320, 200), (480, 270), (600, 700), (800, 450), (1280, 720), (1920, 1080), (720, 1280), (3840, 2160)];

    /// <summary>Each window at each text size the settings offer, in per cent.</summary>
    public static TheoryData<int, int, int> Windows
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            foreach (var (w, h) in windows)
            {
                foreach (var size in new[] { 100, 110, 120, 130, 140, 150 })
                {
                    data.Add(w, h, size);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void MenuScreens_KeepEveryButtonPressableAndEveryTextInsideItsPanel(int width, int height, int textSize)
    {
        using var t = new GameTestHost();
        t.Team(8).name = longName;
        t.Host.Input.ScreenSize = new Vector2(width, height);
        t.Host.UI.TextScale = textSize / 100f;
        t.StartMenu();
        var flow = t.Manager<MainUIManager>();

        foreach (var (screen, open) in new (string, Action)[]
                 {
                     ("today's matches", flow.OpenTodaysMatches), ("end of match", flow.OpenEndGame),
                     ("results", flow.OpenMatchResults), ("table", flow.OpenLeaderbord), ("past seasons", flow.OpenHistory),
                     ("leaders", flow.OpenLeaders), ("records", flow.OpenRecords), ("season close", flow.OpenNextSeason),
                 })
        {
            open();
            var items = Whole(t.Host, $"{screen} at {width}x{height}");
            Assert.Contains(items, i => i.Source is Button);
        }

        // The how-to-play card over today's matches: every line and its button inside the card.
        flow.OpenTodaysMatches();
        t.Press("HowToPlayButton");
        Assert.Contains(Whole(t.Host, $"how to play at {width}x{height}", t.Host.Find("HowToPlayCard")), i => i.Source is Button b && b.SceneObject.Name == "HowToPlayCloseButton");
        t.Press("HowToPlayCloseButton");

        // Back on today's matches: the long name gives way to an ellipsis, the others show in full where there is room.
        var names = Whole(t.Host, "today's matches").Where(i => i.Kind == UIDrawKind.Text).Select(i => i.Text).ToList();
        Assert.Contains(names, n => n!.StartsWith("Northern", StringComparison.Ordinal) && n.EndsWith(TextFitter.Ellipsis, StringComparison.Ordinal));
        if (width >= 1280 && height >= 720)
        {
            Assert.Contains("Desert Scorpions", names);
        }
    }

    // The careers screen with a career in another slot and its backups, the prompt before a delete, the backups card and
    // the offer of a stopped match.
    [Theory]
    [MemberData(nameof(Windows))]
    public void CareerScreens_KeepEveryButtonPressableAndEveryTextInsideItsPanel(int width, int height, int textSize)
    {
        var data = Path.Combine(Path.GetTempPath(), "gridiron-tests", Guid.NewGuid().ToString("N"));
        var slot2 = Path.Combine(data, Gridiron.Game.League.Careers.CareerSlots.FolderName, "2");
        SavedCareer.WriteTo(slot2, CareerPoint.SecondSeason);
        try
        {
            using var t = new GameTestHost(dataDirectory: data, careers: true, slot: 1);
            t.Careers!.Backups.Take(slot2, "after match 9");
            t.Careers.Backups.Take(slot2, "after the close of season 22/23");
            t.Host.Input.ScreenSize = new Vector2(width, height);
            t.Host.UI.TextScale = textSize / 100f;
            t.StartMenu();
            var at = $"at {width}x{height}, text {textSize}%";

            t.Press("CareersButton");
            Assert.Contains(Whole(t.Host, "careers " + at, t.Host.Find("CareersScreen")), i => i.Source is Button b && b.SceneObject.Name == "CareerBackupButton2");
            t.Press("CareerBackupButton2");
            Assert.Contains(Whole(t.Host, "backups " + at, t.Host.Find("BackupCard")), i => i.Source is Button b && b.SceneObject.Name == "BackupLoadButton1");
            t.Press("BackupBackButton");
            t.Press("CareerDeleteButton2");
            Assert.Contains(Whole(t.Host, "delete prompt " + at, t.Host.Find("DeleteCareerPrompt")), i => i.Source is Button b && b.SceneObject.Name == "DeleteCareerButton");
            t.Press("KeepCareerButton");
            t.Press("CareersBackButton");

            // The offer as a long opponent's match would word it.
            t.Host.Find("ResumeOffer")!.SetActive(true);
            t.Host.Find("ResumeText")!.GetBehaviour<Text>()!.Value = $"Week 7 against {longName} was stopped at 120\u2013114, 00:09.9 left. Resume it from the countdown of the play that was under way, or record it as it stands.";
            t.RunFrames(1);
            Assert.Contains(Whole(t.Host, "resume offer " + at, t.Host.Find("ResumeOffer")), i => i.Source is Button b && b.SceneObject.Name == "RecordResultButton");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void TextSize_GrowsEachTextAsFarAsItsBoxHolds_AndNeverShrinksOne()
    {
        var normal = TextSizes(1f);
        var large = TextSizes(1.5f);

        Assert.Equal(normal.Keys.Order(), large.Keys.Order());
        Assert.All(normal, n => Assert.True(large[n.Key] >= n.Value - 0.01f, $"{n.Key}: {large[n.Key]:F1} at 150 %, {n.Value:F1} at 100 %"));
        foreach (var roomy in new[] { "PlayButton", "Vs1", "RangeLevel" })
        {
            Assert.Equal(normal[roomy] * 1.5f, large[roomy], 0.01f);
        }

        // The long name had no room to grow into: it keeps its size, shortened as before.
        Assert.Equal(normal["Home0Text"], large["Home0Text"], 0.01f);
        Assert.True(large.Count(l => l.Value > normal[l.Key] + 0.5f) > large.Count / 2, "most texts grew");

        static Dictionary<string, float> TextSizes(float scale)
        {
            using var t = new GameTestHost();
            t.Team(1).name = longName;
            t.Host.UI.TextScale = scale;
            t.StartMenu();
            var items = new List<UIDrawItem>();
            t.Host.UI.CollectDrawList(items);
            return items.Where(i => i.Kind == UIDrawKind.Text).GroupBy(i => ((UIElement)i.Source).SceneObject.Name).ToDictionary(g => g.Key, g => g.Max(i => i.FontSize));
        }
    }

    [Theory]
    [InlineData(720, 1280, true)]
    [InlineData(600, 700, true)]
    [InlineData(1280, 720, false)]
    [InlineData(3840, 2160, false)]
    public void PortraitWindow_StacksTheScreensPanelsInOneColumn(int width, int height, bool stacked)
    {
        using var t = new GameTestHost();
        t.Host.Input.ScreenSize = new Vector2(width, height);
        t.StartMenu();

        var fixtures = t.Host.Find("FixturesPanel")!.GetBehaviour<UIElement>()!.ScreenRect;
        var upgrades = t.Host.Find("UpgradePanel")!.GetBehaviour<UIElement>()!.ScreenRect;
        var play = t.Host.Find("PlayButton")!.GetBehaviour<UIElement>()!.ScreenRect;

        Assert.Equal(stacked, upgrades.Top >= fixtures.Bottom);
        Assert.Equal(stacked, play.Top > fixtures.Bottom);
        Assert.Equal(!stacked, upgrades.Left >= fixtures.Right);

        // Stacked, the column uses the window's height: the fixtures are drawn larger than the wide frame would.
        var wideScale = MathF.Min(width / 1280f, height / 720f);
        Assert.Equal(stacked, fixtures.Width > 740f * wideScale * 1.05f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void MatchHud_KeepsBothScoresTheClockAndTheCountdownWholeAndReadable(int width, int height, int textSize)
    {
        using var t = new GameTestHost(seed: 3);
        t.Content!.Scores.matchScore.awayName = longName;
        t.Host.Input.ScreenSize = new Vector2(width, height);
        t.Host.UI.TextScale = textSize / 100f;
        t.Load(1);
        t.RunFor(0.5f);

        var items = Whole(t.Host, $"the match at {width}x{height}");
        foreach (var name in new[] { "HomeScore", "AwayScore", "Clock", "Countdown" })
        {
            var text = items.Single(i => i.Source is Text x && x.SceneObject.Name == name);
            Assert.True(text.FontSize >= 10f, $"{name} is drawn {text.FontSize:F1} pixels high at {width}x{height}");
        }

        // The side of the play reads from inside the clock's panel: under the bar, the far end zone's painted name
        // lies on the field, and a label over it made both unreadable.
        var side = items.Single(i => i.Source is Text x && x.SceneObject.Name == "Side");
        Assert.Equal("TopBar", ((Text)side.Source).SceneObject.Parent!.Name);

        var away = items.Single(i => i.Source is Text x && x.SceneObject.Name == "AwayScore").Text!;
        Assert.EndsWith(" 0", away, StringComparison.Ordinal);

        // The interstitial's card at the end (after the countdown and its play cards, as at time-up): its tip wraps
        // inside the card.
        Assert.True(t.RunUntil(() => t.Host.FindBehaviour<AdManager>() is not null, 1f));
        t.RunFor(1f);
        Assert.True(t.RunUntil(() => TimeManager.instance is { countdownIsRunning: false }, 5f));
        AdManager.instance!.ShowInter();
        t.RunFrames(1);
        var card = Whole(t.Host, $"the interstitial at {width}x{height}");
        Assert.Contains(card, i => i.Text is { } s && s.StartsWith("Tip:", StringComparison.Ordinal));
        Assert.Contains(card, i => i.Source is Button b && b.Text == "CLOSE");
    }

    // Checks the frame's draw list: every button inside the window and hit where it is drawn, every text (as the
    // renderer would place it) inside the window and inside the nearest panel or button around it.
    private static List<UIDrawItem> Whole(GameHost host, string what, SceneObject? within = null, bool clearOfButtons = true)
    {
        var items = new List<UIDrawItem>();
        host.UI.CollectDrawList(items);

        // An overlay open over a screen: only what it holds is checked, the screen under it is covered.
        if (within is not null)
        {
            items.RemoveAll(i => !IsUnder(((UIElement)i.Source).SceneObject, within));
        }

        var size = host.Input.ScreenSize;
        var window = new UIRect(0, 0, size.X, size.Y);
        var measure = host.UI.TextMeasurer;

        // Legible at any size: 9 pixels in the smallest window, 12 from 1280 x 720 up, the player's size on top.
        var least = (size.X >= 1280 && size.Y >= 720 ? 12f : 9f) - 0.01f;
        foreach (var item in items)
        {
            switch (item)
            {
                case { Kind: UIDrawKind.Image, Source: Button button }:
                    Inside(item.Rect, window, $"{button.SceneObject.Name} ({button.Text}) in the window, {what}");
                    Assert.Same(button, host.UI.HitTest(item.Rect.Center));
                    break;
                case { Kind: UIDrawKind.Text, Text: { } text }:
                    Assert.True(item.FontSize >= least, $"'{text}' is drawn {item.FontSize:F1} pixels high, {what}");
                    var ink = measure.Measure(text, item.FontSize, item.Bold);
                    var at = TextFitter.Align(item.Rect, ink, item.Alignment);
                    var drawn = new UIRect(at.X, at.Y, ink.X, ink.Y);
                    var owner = ((UIElement)item.Source).SceneObject;
                    Inside(drawn, window, $"'{text}' in the window, {what}");
                    Inside(drawn, PanelAround(owner), $"'{text}' inside its panel, {what}");

                    // Nor does a text run under a button of its own layer (a card's covers what lies under it) that is not its own.
                    var layer = owner.GetBehaviourInParent<Canvas>();
                    foreach (var other in items)
                    {
                        if (clearOfButtons && other is { Kind: UIDrawKind.Image, Source: Button b } && !IsUnder(owner, b.SceneObject)
                            && ReferenceEquals(layer, b.SceneObject.GetBehaviourInParent<Canvas>()) && Overlap(drawn, other.Rect) > 1f)
                        {
                            Assert.Fail($"'{text}' {drawn} runs under the button {b.SceneObject.Name} {other.Rect}, {what}");
                        }
                    }
                    break;
            }
        }

        return items;
    }

    /// <summary>
    /// Finds the area a text has to stay in: its own button if it has one, otherwise the closest
    /// ancestor with an Image. The search starts at the parent, so an Image on the text's own
    /// object does not count.
    /// </summary>
    private static UIRect PanelAround(SceneObject owner)
    {
        if (owner.GetBehaviour<Button>() is { } own)
        {
            return own.ScreenRect;
        }

        for (var o = owner.Parent; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<Image>() is { } panel)
            {
                return panel.ScreenRect;
            }
        }

        // With no panel above it, the text is held to its own rectangle.
        return owner.GetBehaviour<UIElement>()!.ScreenRect;
    }

    /// <summary>
    /// Allows one pixel of overshoot on each side for rounding. Against an outer left edge of 10,
    /// an inner edge of 9.5 passes and 8.9 fails.
    /// </summary>
    private static void Inside(UIRect inner, UIRect outer, string what) =>
        Assert.True(
            inner.Left >= outer.Left - 1f && inner.Top >= outer.Top - 1f && inner.Right <= outer.Right + 1f && inner.Bottom <= outer.Bottom + 1f,
            $"{what}: {inner} is not inside {outer}");

    private static float Overlap(UIRect a, UIRect b) =>
        MathF.Min(MathF.Max(0f, MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left)), MathF.Max(0f, MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top)));

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }
}
