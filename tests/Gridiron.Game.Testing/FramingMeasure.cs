using System.Numerics;
using Gridiron.Engine.Input;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Testing;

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

    /// <summary>The frame's height in pixels the figures are measured in (the game opens at 1280 × 720).</summary>
    public const float DesignHeight = 720f;

    /// <summary>A player stands about this tall in the picture, feet to helmet, before he is easy to pick out, in pixels.</summary>
    public const float ReadableFigure = 24f;

    /// <summary>A player's height, feet to the top of the helmet, in world units.</summary>
    public const float FigureHeight = 1.9f;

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
                total.ReceiverLit + one.ReceiverLit,
                MathF.Min(total.SmallestFigure, one.SmallestFigure),
                total.SmallFigureSteps + one.SmallFigureSteps);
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

        long steps = 0, focus = 0, player = 0, both = 0, holding = 0, lit = 0, small = 0;
        var smallest = float.PositiveInfinity;
        var start = host.Time.TimeAsDouble;
        while (!ended && host.Time.TimeAsDouble - start < longestPlay)
        {
            host.RunFrame(step);
            if (ended)
            {
                break;
            }

            var camera = host.FindBehaviour<CameraView>();
            if (camera is null || !TryFocus(out var focusPoint, out var playerPoint, out var focusIsFigure))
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

            // How tall the two stand in the picture: the holder (not the ball in flight) and the user's player.
            var shortest = float.PositiveInfinity;
            if (f && focusIsFigure)
            {
                shortest = MathF.Min(shortest, Tallness(view, focusPoint, aspect));
            }

            if (p)
            {
                shortest = MathF.Min(shortest, Tallness(view, playerPoint, aspect));
            }

            smallest = MathF.Min(smallest, shortest);
            small += shortest < ReadableFigure ? 1 : 0;
            if (CarrierManager.instance is { isOpen: true } roster && roster.GetCurrentCarrier() is { } holder && holder.IsCarryingBall())
            {
                holding++;
                lit += AutoplayBot.LitMate(roster, holder) is not null ? 1 : 0;
            }
        }

        return new FramingFigures(1, steps, focus, player, both, holding, lit, smallest, small);
    }

    /// <summary>How tall a player whose chest is at <paramref name="chestAt"/> stands in the picture, in pixels of a 720-high frame.</summary>
    public static float Tallness(ViewProjection view, Vector3 chestAt, float aspect = DesignAspect)
    {
        var feet = chestAt - new Vector3(0f, chest, 0f);
        var head = feet + new Vector3(0f, FigureHeight, 0f);
        return view.WorldToScreen(feet, DesignHeight * aspect, DesignHeight, out var a) && view.WorldToScreen(head, DesignHeight * aspect, DesignHeight, out var b)
            ? MathF.Abs(a.Y - b.Y)
            : float.PositiveInfinity;
    }

    // The ball's holder or, while it flies or lies loose, the ball; and the player the user steers.
    private static bool TryFocus(out Vector3 focus, out Vector3 player, out bool focusIsFigure)
    {
        focus = player = default;
        focusIsFigure = false;
        var defenders = DefenderManager.instance;
        var aiRoster = CarrierAIManager.instance;
        if (aiRoster is { isOpen: true } && aiRoster.ball.IsAlive())
        {
            var holder = aiRoster.ball.GetCarrier();
            focus = holder is not null ? Chest(holder.SceneObject.Root) : aiRoster.ball.Position;
            focusIsFigure = holder is not null;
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
            focusIsFigure = holder is not null;
            player = focus;
            return true;
        }

        return false;
    }

    private static Vector3 Chest(SceneObject o) => o.Position + new Vector3(0f, chest, 0f);
}
