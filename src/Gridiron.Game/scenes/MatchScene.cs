/*
 * Assembles the match scene in memory, wires its parts together and hands them to the host. Build
 * makes the HUD first, because the managers keep references to its texts and overlays, then
 * creates the manager objects and fills their fields. The host receives only the four root
 * objects, after the wiring is complete. The HUD helpers all go through Child, so every panel and
 * label hangs below the HUD root and enters the scene with it.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Scenes;

/// <summary>Builds the match scene: the HUD, the managers and the play's field, in their creation order.</summary>
public static class MatchScene
{
    private static readonly Color panelColor = new(12, 16, 28, 190);
    private static readonly Color dimColor = new(0, 0, 0, 150);
    private static readonly Color accentColor = new(255, 206, 84);

    /// <summary>Builds the scene with the shipped tuning.</summary>
    public static void Build(GameHost host, GameContent content) => Build(host, content, new MatchTuning());

    /// <summary>Builds the scene with the given tuning (tests vary it).</summary>
    public static void Build(GameHost host, GameContent content, MatchTuning tuning)
    {
        // The checks come before any object is made, so a null argument leaves the host unchanged.
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(tuning);

        var hud = BuildHud();

        // The three managers share one object, and each is kept in a local because GameManager
        // needs a reference to it below.
        var rosters = new SceneObject("Rosters");
        var defenderManager = rosters.AddBehaviour(new DefenderManager());
        var carrierManager = rosters.AddBehaviour(new CarrierManager());
        var carrierAIManager = rosters.AddBehaviour(new CarrierAIManager());

        var managers = new SceneObject("GameManagers");
        var gameManager = managers.AddBehaviour(new GameManager());
        gameManager.defenderManager = defenderManager;
        gameManager.carrierManager = carrierManager;
        gameManager.carrierAIManager = carrierAIManager;
        gameManager.timeEndCanvas = hud.TimeEnd;

        var timeManager = managers.AddBehaviour(new TimeManager());
        timeManager.timeText = hud.Clock;
        timeManager.countdownText = hud.Countdown;
        timeManager.sideText = hud.Side;
        timeManager.countdownCanvas = hud.CountdownOverlay;
        // Seconds of play: the default tuning gives 120, a two-minute match, and a caller can pass
        // a shorter one.
        timeManager.totalTime = tuning.TotalTime;

        // SideManager has its own object so that it can be added to the host after the other
        // managers. TimeManager's reference to it can therefore be filled only here.
        var sides = new SceneObject("Sides");
        var sideManager = sides.AddBehaviour(new SideManager());
        timeManager.sideManager = sideManager;

        // Creation order matters: the managers must exist before the play manager spawns the first play, and the
        // side manager must adopt the side only after the play manager has drawn it.
        host.Add(hud.Root);
        host.Add(rosters);
        host.Add(managers);
        host.Add(sides);
    }

    /// <summary>
    /// Returns just the parts that Build hands on. The time-up texts are fixed here, while the
    /// clock, countdown and side labels are left without a value for their holder to fill.
    /// </summary>
    private static Hud BuildHud()
    {
        var root = new SceneObject("HUD");
        root.AddBehaviour(new Canvas());

        // Top bar: clock in the middle, side of the play under it.
        var bar = Panel(root, "TopBar", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(260f, 64f), panelColor);
        // The clock is a child of the bar, so its centre anchor refers to the bar. The side label
        // hangs from the root instead, and its offset of 82 clears the bar, whose offset 12 plus
        // height 64 comes to 76.
        var clock = Label(bar, "Clock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 60f), 46f, Color.White);
        var side = Label(root, "Side", new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(300f, 34f), 26f, accentColor);

        // Countdown: a dim over the field with the big digits.
        var overlay = Panel(root, "CountdownCanvas", Vector2.Zero, Vector2.Zero, Vector2.Zero, dimColor);
        // The zero size given to Panel is only a placeholder, since stretching takes the extent
        // from the parent. The lookup cannot be null because Panel has just added the Image.
        overlay.GetBehaviour<Image>()!.StretchToParent();
        overlay.AddBehaviour(new CanvasGroup());
        var countdown = Label(overlay, "Countdown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 220f), 180f, Color.White);

        // Time-up screen, hidden until the clock runs out.
        var timeEnd = Panel(root, "TimeEndCanvas", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 200));
        timeEnd.GetBehaviour<Image>()!.StretchToParent();
        timeEnd.AddBehaviour(new CanvasGroup());
        // Positive y points down, so -30 puts the headline above the line at 70. The centres lie
        // 100 apart and the half heights add up to 95 (70 + 25), which keeps the two boxes from
        // overlapping.
        Label(timeEnd, "TimeUp", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(900f, 140f), 110f, accentColor);
        Label(timeEnd, "TimeUpSub", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(900f, 50f), 34f, Color.White)
            .Value = "Full time";
        // Finds the headline by the name given above, so renaming the label in one place only
        // would make the scene build throw.
        timeEnd.FindChild("TimeUp")!.GetBehaviour<Text>()!.Value = "TIME UP";

        return new Hud(root, clock, countdown, side, overlay.SceneObject, timeEnd.SceneObject);
    }

    private static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = Child(parent, name);
        var image = o.AddBehaviour(new Image());
        image.AnchorTo(anchor);
        image.AnchoredPosition = position;
        image.Size = size;
        image.Color = color;
        image.CornerRadius = 10f;
        return image;
    }

    private static Image Panel(Image parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        Panel(parent.SceneObject, name, anchor, position, size, color);

    /// <summary>
    /// The text is centred in a box of fixed size, so it stays in place when its length changes.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = Child(parent, name);
        var text = o.AddBehaviour(new Text());
        text.AnchorTo(anchor);
        text.AnchoredPosition = position;
        text.Size = size;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAlignment.Center;
        text.Effect = TextEffect.Shadow;
        return text;
    }

    private static Text Label(Image parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color) =>
        Label(parent.SceneObject, name, anchor, position, size, fontSize, color);

    /// <summary>
    /// The parent link is what brings an object into the scene, as children are not added to the
    /// host themselves. With keepWorld false the child is placed relative to its parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorld: false);
        return o;
    }

    private sealed record Hud(SceneObject Root, Text Clock, Text Countdown, Text Side, SceneObject CountdownOverlay, SceneObject TimeEnd);
}
