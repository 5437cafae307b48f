using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Autoplay;

/// <summary>How often a play's camera kept its people in view, counted over physics steps.</summary>
/// <param name="Plays">Plays measured.</param>
/// <param name="Steps">Physics steps from "GO!" to the end of each play, summed.</param>
/// <param name="FocusShown">Steps in which the ball's holder (the ball itself while nobody holds it) was in view.</param>
/// <param name="PlayerShown">Steps in which the player the user steers was in view (in attack, the holder).</param>
/// <param name="BothShown">Steps in which both were.</param>
/// <param name="HoldingSteps">In attack, steps in which the user's holder had the ball.</param>
/// <param name="ReceiverLit">In attack, of those steps, the ones in which a team-mate was lit as the receiver in sight.</param>
public sealed record FramingFigures(int Plays, long Steps, long FocusShown, long PlayerShown, long BothShown, long HoldingSteps = 0, long ReceiverLit = 0)
{
    /// <summary>Share of the holding steps with a receiver lit, 0 to 1.</summary>
    public double ReceiverShare => HoldingSteps == 0 ? 0 : ReceiverLit / (double)HoldingSteps;

    /// <summary>Share of the steps with the holder in view, 0 to 1.</summary>
    public double FocusShare => Steps == 0 ? 0 : FocusShown / (double)Steps;

    /// <summary>Share of the steps with the user's player in view, 0 to 1.</summary>
    public double PlayerShare => Steps == 0 ? 0 : PlayerShown / (double)Steps;

    /// <summary>Share of the steps with both in view, 0 to 1.</summary>
    public double BothShare => Steps == 0 ? 0 : BothShown / (double)Steps;
}

/// <summary>Who is at the controls while framing is measured.</summary>
public enum FramingPlayer
{
    /// <summary>The autoplay bot, which runs the user's player at the ball.</summary>
    Bot,

    /// <summary>Nobody: the user's player stands where he lined up (a newcomer who has not found the stick yet).</summary>
    Idle,

    /// <summary>The bot aiming where the ball was a second ago: a late chaser, who ends up behind the play.</summary>
    Trailing,

    /// <summary>The stick held straight up the field from "GO!" on: a newcomer who runs past the attackers.</summary>
    HoldUp,
}

/// <summary>
/// Plays seeded plays headless with the autoplay bot at the controls and counts, every physics step, whether the
/// match camera shows the ball's holder and the user's player, through the same view maths the window draws with.
/// </summary>
/// <remarks>
/// A point counts as shown when it lies in front of the camera and inside <see cref="PlayArea"/> of a frame of
/// <see cref="DesignAspect"/>: the picture below the score bar. A player is taken at his chest, a metre up.
/// </remarks>
public static class FramingMeasure
{
    /// <summary>The part of the frame a player sees the field in: below the score bar, off the very edges.</summary>
    public static readonly ViewArea PlayArea = new(0.015f, 0.11f, 0.985f, 0.99f);

    /// <summary>The window shape measured (the game opens at 1280 × 720).</summary>
    public const float DesignAspect = 16f / 9f;

    private const float chest = 1f;
    private const float longestPlay = 90f;

    /// <summary>One defence play per seed, each the first play of a match opened on defence.</summary>
    public static FramingFigures Defence(IEnumerable<int> seeds, MatchTuning? tuning = null, FramingPlayer at = FramingPlayer.Bot, float aspect = DesignAspect) =>
        Measure(seeds, (tuning ?? new MatchTuning()) with { FirstSide = SideManager.Defence }, at, aspect);

    /// <summary>One attacking play per seed, each the first play of a match opened on attack.</summary>
    public static FramingFigures Attack(IEnumerable<int> seeds, MatchTuning? tuning = null, FramingPlayer at = FramingPlayer.Bot, float aspect = DesignAspect) =>
        Measure(seeds, (tuning ?? new MatchTuning()) with { FirstSide = SideManager.Offence }, at, aspect);

    private static FramingFigures Measure(IEnumerable<int> seeds, MatchTuning tuning, FramingPlayer at, float aspect)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        var total = new FramingFigures(0, 0, 0, 0, 0);
        foreach (var seed in seeds)
        {
            var one = OnePlay(seed, tuning, at, aspect);
            total = new FramingFigures(
                total.Plays + 1,
                total.Steps + one.Steps,
                total.FocusShown + one.FocusShown,
                total.PlayerShown + one.PlayerShown,
                total.BothShown + one.BothShown,
                total.HoldingSteps + one.HoldingSteps,
                total.ReceiverLit + one.ReceiverLit);
        }

        return total;
    }

    private static FramingFigures OnePlay(int seed, MatchTuning tuning, FramingPlayer at, float aspect)
    {
        var content = GameSetup.LoadContent(GameSetup.DefaultContentDirectory);
        using var scratch = new ScratchHost("gridiron-framing", seed);
        var host = scratch.Host;
        GameSetup.RegisterScenes(host, content);
        host.RegisterScene(GameSetup.MatchScene, h => MatchScene.Build(h, content, tuning));
        host.InputSource = at switch
        {
            FramingPlayer.Bot => new AutoplayBot(host, content.Scores),
            FramingPlayer.Trailing => new AutoplayBot(host, content.Scores, new AutoplayTuning { InterceptLead = -1f }),
            FramingPlayer.HoldUp => new ScriptedInput().At(2.7).Press(640f, 520f).At(2.8).MoveTo(640f, 430f),
            _ => null,
        };

        host.LoadSceneNow(GameSetup.MatchScene);
        var step = host.Time.FixedDeltaTime;
        var ended = false;
        var game = GameManager.instance ?? throw new InvalidOperationException("the match scene has no game manager");
        game.EndPlayEvent += () => ended = true;
        while (TimeManager.instance is not { timerIsRunning: true })
        {
            if (host.Time.RealTime > 10f)
            {
                throw new InvalidOperationException($"seed {seed}: the play never started");
            }

            host.RunFrame(step);
        }

        long steps = 0, focus = 0, player = 0, both = 0, holding = 0, lit = 0;
        var start = host.Time.TimeAsDouble;
        while (!ended && host.Time.TimeAsDouble - start < longestPlay)
        {
            host.RunFrame(step);
            if (ended)
            {
                break;
            }

            var camera = host.FindBehaviour<CameraView>();
            if (camera is null || !TryFocus(out var focusPoint, out var playerPoint))
            {
                continue;
            }

            var view = ViewProjection.Of(camera, aspect);
            var f = view.Shows(focusPoint, PlayArea);

            var p = view.Shows(playerPoint, PlayArea);
            steps++;
            focus += f ? 1 : 0;
            player += p ? 1 : 0;
            both += f && p ? 1 : 0;
            if (CarrierManager.instance is { isOpen: true } roster && roster.GetCurrentCarrier() is { } holder && holder.IsCarryingBall())
            {
                holding++;
                lit += AutoplayBot.LitMate(roster, holder) is not null ? 1 : 0;
            }
        }

        return new FramingFigures(1, steps, focus, player, both, holding, lit);
    }

    // The ball's holder or, while it flies or lies loose, the ball; and the player the user steers.
    private static bool TryFocus(out Vector3 focus, out Vector3 player)
    {
        focus = player = default;
        var defenders = DefenderManager.instance;
        var aiRoster = CarrierAIManager.instance;
        if (aiRoster is { isOpen: true } && aiRoster.ball.IsAlive())
        {
            var holder = aiRoster.ball.GetCarrier();
            focus = holder is not null ? Chest(holder.SceneObject.Root) : aiRoster.ball.Position;
            if (defenders?.userDefender is not { } user || !user.IsAlive())
            {
                return false;
            }

            player = Chest(user.SceneObject.Root);
            return true;
        }

        var roster = CarrierManager.instance;
        if (roster is { isOpen: true } && roster.ball.IsAlive())
        {
            var holder = roster.ball.GetCarrier();
            focus = holder is not null ? Chest(holder.SceneObject.Root) : roster.ball.Position;
            player = focus;
            return true;
        }

        return false;
    }

    private static Vector3 Chest(SceneObject o) => o.Position + new Vector3(0f, chest, 0f);
}
