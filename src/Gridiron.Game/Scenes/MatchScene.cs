using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Feedback;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;
using Gridiron.Game.League;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Players.Model;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Scenes;

/// <summary>Builds the match scene: the HUD, the managers and the play's field, in their creation order.</summary>
public static class MatchScene
{
    private static readonly Color panelColor = new(12, 16, 28, 190);
    private static readonly Color dimColor = new(0, 0, 0, 150);
    private static readonly Color accentColor = new(255, 206, 84);
    private static readonly Color calloutColor = new(255, 120, 100);

    // Yards painted between the goal lines: a yard of the match's numbers is the field's length over this.
    private const float fieldYards = 100f;

    /// <summary>Builds the scene with the shipped tuning.</summary>
    public static void Build(GameHost host, GameContent content) => Build(host, content, new MatchTuning());

    /// <summary>Builds the scene with the given tuning (tests vary it).</summary>
    public static void Build(GameHost host, GameContent content, MatchTuning tuning) => Build(host, content, tuning, null);

    /// <summary>Builds the scene with the given tuning, to resume a match from a play's point when one is given.</summary>
    public static void Build(GameHost host, GameContent content, MatchTuning tuning, ResumePoint? resume)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(tuning);
        PlayControls.DefineIn(host.Input.Actions);
        if (tuning.FirstSide is not (null or SideManager.Offence or SideManager.Defence))
        {
            throw new ArgumentException($"The first side must be \"{SideManager.Offence}\", \"{SideManager.Defence}\" or none, not \"{tuning.FirstSide}\".", nameof(tuning));
        }

        var teams = content.Teams;
        var scores = content.Scores;

        // First of all: a resumed match sets the clocks before anything in the scene waits on them.
        var level = resume?.Level ?? DifficultyTable.LevelFor(host, tuning.Difficulty, tuning.AutoDifficulty);
        var resumeObject = new SceneObject("Resume");
        var resumeManager = resumeObject.AddBehaviour(new ResumeManager { resumeFrom = resume, level = level, scoreRepo = scores });
        host.Add(resumeObject);
        DressTeams(teams);
        MatchLayers.SetUp(host.Physics.Layers);
        host.Physics.StaticContactRoom = tuning.Field.GroundContactRoom;
        host.NavMesh = Field.BuildNavMesh(tuning.Field);

        var hud = BuildHud();
        var homeLook = Look(teams, scores.GetHomeName());
        var awayLook = Look(teams, scores.GetAwayName());
        var field = Field.Build(tuning, homeLook, awayLook);
        var rig = BuildCameraRig(tuning.Camera, field.Root.GetBehaviour<PlayingArea>());

        var repos = new SceneObject("Repos");
        repos.AddBehaviour(new RepoManager { scoreRepo = scores, teamRepo = teams });

        var rosters = new SceneObject("Rosters");
        var defenderManager = rosters.AddBehaviour(new DefenderManager());
        var carrierManager = rosters.AddBehaviour(new CarrierManager());
        var carrierAIManager = rosters.AddBehaviour(new CarrierAIManager());

        var input = new SceneObject("Input");
        var inputManager = input.AddBehaviour(new InputManager { joystick = hud.Joystick, joystickObj = hud.Joystick.SceneObject, cameraManager = rig.Manager });

        var presentation = new SceneObject("Presentation");
        // The level is fixed for the whole match (a resumed one keeps its own); Auto moves it only when the result is
        // kept. The opponent's ratings scale the level's factors, so a team of the league's average plays at the level.
        var auto = DifficultyTable.IsAuto(host, tuning.Difficulty, tuning.AutoDifficulty);
        var opponent = teams.list.Find(t => t.name == scores.GetAwayName())?.ratings ?? TeamRatings.Average;
        host.Log.Info($"The match is played on {level}{(auto ? " (Auto)" : "")}.");
        host.Log.Info($"{scores.GetAwayName()} play with {opponent}.");
        var templates = new MatchTemplates(teams, scores) { Difficulty = content.Difficulty[level].Against(opponent), Moves = tuning.Moves };
        presentation.AddBehaviour(new VFXManager
        {
            collisionParticle = MatchTemplates.TackleBurst,
            touchdownParticles = field.TouchdownParticles,
        });
        presentation.AddBehaviour(new FeelManager
        {
            cameraManager = rig.Manager,
            damageHaptic = Haptic(presentation, "DamageHaptic", FeelManager.DamageSequence(null)),
            passHaptic = Haptic(presentation, "PassHaptic", FeelManager.PassSequence(null)),
        });

        var m = hud.Moments;
        presentation.AddBehaviour(new PlayCallouts
        {
            callout = m.Callout,
            banner = m.Banner.SceneObject,
            bannerBand = m.Banner,
            bannerTitle = m.BannerTitle,
            bannerLine = m.BannerLine,
            scoreCard = m.ScoreCard,
            cardHome = m.CardHome,
            cardScore = m.CardScore,
            cardAway = m.CardAway,
            cardNext = m.CardNext,
            homeColor = homeLook.Color,
            awayColor = awayLook.Color,
            inputManager = inputManager,
            cameraManager = rig.Manager,
        });

        presentation.AddBehaviour(new PlayHints { hintText = m.Hint });
        var calls = new PlayCallManager { tuning = tuning.PlayCalls, goalLine = tuning.Field.PlayLength / 2f };
        presentation.AddBehaviour(CallCards.Build(hud.CountdownOverlay, hud.Root, calls));

        var celebration = new SceneObject("Celebration");
        celebration.AddBehaviour(new DanceManager
        {
            teamRepo = teams,
            scoreRepo = scores,
            carrierManager = carrierManager,
            defenderManager = defenderManager,
            carrierAIManager = carrierAIManager,
        });
        celebration.AddBehaviour(new ScoreManager { scoreRepo = scores, teamRepo = teams, homeText = hud.HomeScore, awayText = hud.AwayScore });

        var managers = new SceneObject("GameManagers");
        var gameManager = managers.AddBehaviour(new GameManager());
        gameManager.defenderManager = defenderManager;
        gameManager.carrierManager = carrierManager;
        gameManager.carrierAIManager = carrierAIManager;
        gameManager.timeEndCanvas = hud.TimeEnd;
        gameManager.level = level;
        gameManager.autoLevel = auto;

        var timeManager = managers.AddBehaviour(new TimeManager());
        timeManager.timeText = hud.Clock;
        timeManager.countdownText = hud.Countdown;
        timeManager.sideText = hud.Side;
        timeManager.countdownCanvas = hud.CountdownOverlay;
        timeManager.totalTime = tuning.TotalTime;
        managers.AddBehaviour(calls);
        managers.AddBehaviour(new StatsManager { scoreRepo = scores, yardLength = tuning.Field.PlayLength / fieldYards });

        var plays = new SceneObject("Plays");
        var playManager = plays.AddBehaviour(new PlayManager
        {
            closeSpawnPoints = field.CloseSpawnPoints,
            farSpawnPoints = field.FarSpawnPoints,
            ballSpawnPoint = field.BallSpawnPoint,
            userDefenderTemplate = templates.UserDefender,
            aiDefenderTemplate = templates.AIDefender,
            userOffenderTemplate = templates.UserOffender,
            aiOffenderTemplate = templates.AIOffender,
            ball = templates.Ball,
            aiBall = templates.AIBall,
            defenderManager = defenderManager,
            carrierManager = carrierManager,
            carrierAIManager = carrierAIManager,
            inputManager = inputManager,
            cameraManager = rig.Manager,
            homeSidePlayerCount = tuning.HomeSidePlayerCount,
            awaySidePlayerCount = tuning.AwaySidePlayerCount,
            forcedFirstSide = tuning.FirstSide,
            rosters = content.Rosters,
            scoreRepo = scores,
        });

        var sides = new SceneObject("Sides");
        var sideManager = sides.AddBehaviour(new SideManager
        {
            playManager = playManager,
            cameraManager = rig.Manager,
            touchdownController_1 = field.HomeZone,
            touchdownController_2 = field.AwayZone,
        });
        playManager.sideManager = sideManager;
        timeManager.sideManager = sideManager;
        resumeManager.timeManager = timeManager;
        resumeManager.scoreManager = celebration.GetBehaviour<ScoreManager>();
        resumeManager.sideManager = sideManager;
        resumeManager.gameManager = gameManager;
        resumeManager.playManager = playManager;

        // Creation order matters: everything the first spawn touches must exist before the play manager, and the
        // side manager may adopt the side only after the play manager has drawn it.
        host.Add(hud.Root);
        host.Add(field.Root);
        host.Add(rig.Start);
        host.Add(rig.OffsetPoint);
        host.Add(rig.Fade);
        host.Add(rig.Root);
        host.Add(repos);
        host.Add(rosters);
        host.Add(input);
        host.Add(presentation);
        host.Add(celebration);
        host.Add(managers);
        host.Add(plays);
        host.Add(sides);
        if (tuning.Replay.Record)
        {
            host.Add(BuildReplay(tuning.Replay, hud.Root));
        }

        Services.ServiceObjects.AddToMatch(host, content);
#if DEBUG
        // Debug builds check the match's rules every frame, so a broken hand-off fails where it happens.
        var watch = new SceneObject("InvariantWatch");
        watch.AddBehaviour(new Autoplay.InvariantWatch());
        host.Add(watch);
#endif
    }

    // Every team wears figures in its own colours; models already given (by content or a test) are kept.
    private static void DressTeams(TeamRepo teams)
    {
        foreach (var unit in teams.list)
        {
            var team = unit;
            team.charModel ??= () => PlayerFigure.Build(team, FigureKind.Player);
            team.danceModel ??= () => PlayerFigure.Build(team, FigureKind.Dance);
            team.idleModel ??= () => PlayerFigure.Build(team, FigureKind.Idle);
        }
    }

    // The recorder, and the prompt at the foot of the picture that offers each play again once it has ended.
    private static SceneObject BuildReplay(Replay.ReplayTuning tuning, SceneObject hudRoot)
    {
        var o = new SceneObject("Replay");
        var recorder = o.AddBehaviour(new Replay.ReplayRecorder { tailSeconds = tuning.TailSeconds });
        var button = Child(hudRoot, "ReplayPrompt").AddBehaviour(new Button
        {
            Text = Replay.ReplayPrompt.Label,
            FontSize = 28f,
            TextColor = accentColor,
            NormalColor = panelColor,
            HoverColor = new Color(40, 50, 78, 230),
            PressedColor = new Color(8, 10, 18, 230),
            CornerRadius = 12f,
        });
        button.AnchorTo(new Vector2(0.5f, 1f));
        button.AnchoredPosition = new Vector2(0f, -58f);
        button.Size = new Vector2(250f, 60f);
        o.AddBehaviour(new Replay.ReplayPrompt { recorder = recorder, button = button });
        return o;
    }

    private static FeedbackPlayer Haptic(SceneObject parent, string name, FeedbackSequence sequence)
    {
        var o = Child(parent, name);
        return o.AddBehaviour(new FeedbackPlayer { Sequence = sequence });
    }

    private static TeamLook Look(TeamRepo teams, string name)
    {
        var unit = teams.GetUnit(name);
        return new TeamLook(teams.Shown(name), unit?.primary ?? Color.White);
    }

    private static CameraRig BuildCameraRig(CameraTuning tuning, PlayingArea? area)
    {
        var start = new SceneObject("CameraStart") { LocalPosition = tuning.RigStart };
        var offsetPoint = new SceneObject("CameraOffsetPoint") { LocalPosition = tuning.OffsetPoint };
        var fade = new SceneObject("FadeToBlack");
        fade.AddBehaviour(new ScreenFade());
        fade.SetActive(false);

        // The main camera sits at the rig's origin, so the rig's offsets and the camera's coincide.
        var root = new SceneObject("CameraRig") { LocalPosition = tuning.RigStart };
        var camera = new SceneObject("MainCamera")
        {
            LocalRotation = MathUtil.LookRotation(tuning.LookAt - tuning.RigStart, Vector3.UnitY),
        };
        camera.SetParent(root, keepWorld: false);
        camera.AddBehaviour(new CameraView { FieldOfView = tuning.FieldOfView });
        var manager = root.AddBehaviour(new CameraManager
        {
            mainCam = camera,
            initialTransform = start,
            offsetObject = offsetPoint,
            fadeToBlackCanvasObj = fade,
            modifiedOffsetCoeff = tuning.ModifiedOffsetCoeff,
            modifierOffsetLerpCoeff = tuning.ModifierOffsetLerpCoeff,
            playingArea = area,
            viewApron = tuning.ViewApron,
            groundFollowSmoothTime = tuning.GroundFollowSmoothTime,
        });
        root.AddBehaviour(new DefenceFraming
        {
            cameraManager = manager,
            leanFrom = tuning.DefenceLeanFrom,
            leanPerUnit = tuning.DefenceLeanPerUnit,
            maxLean = tuning.DefenceLeanMax,
            rise = tuning.DefenceLeanRise,
        });
        return new CameraRig(root, manager, start, offsetPoint, fade);
    }

    // Where the countdown's digits stand, as a share of the window's height from the top.
    private const float countdownHeight = 0.25f;

    private static Hud BuildHud()
    {
        var root = new SceneObject("HUD");

        // Anchored to the window's edges, the top row needs 960 reference pixels across (two score panels either
        // side of the clock): in a window too small for the fitted scale to read well, the HUD grows up to that.
        root.AddBehaviour(new Canvas { MinimumScale = 0.34f, ContentSize = new Vector2(960f, 400f) });

        // Top bar: the clock, and the side of the play under it inside the same panel: over the field, the far end
        // zone's painted name lies just under the bar, and a label of its own there would sit on it.
        var bar = Panel(root, "TopBar", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(260f, 90f), panelColor);
        var clock = Label(bar, "Clock", new Vector2(0.5f, 0.5f), new Vector2(0f, -13f), new Vector2(240f, 58f), 46f, Color.White);
        var side = Label(bar, "Side", new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(240f, 26f), 22f, accentColor);

        // Scores either side of the clock: the user's team on the left, the opponent on the right.
        var homePanel = Panel(root, "HomeScorePanel", new Vector2(0f, 0f), new Vector2(20f, 16f), new Vector2(330f, 56f), panelColor);
        var homeScore = Label(homePanel, "HomeScore", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 52f), 32f, Color.White);
        var awayPanel = Panel(root, "AwayScorePanel", new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(330f, 56f), panelColor);
        var awayScore = Label(awayPanel, "AwayScore", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 52f), 32f, Color.White);

        // A long team name gives way to its score, which always shows whole.
        homeScore.Overflow = TextOverflow.EllipsisBeforeLastWord;
        awayScore.Overflow = TextOverflow.EllipsisBeforeLastWord;

        // The stick appears wherever the finger goes down.
        var joystick = Child(root, "Joystick").AddBehaviour(new FloatingJoystick());

        // Countdown: a dim over the field with the big digits.
        var overlay = Panel(root, "CountdownCanvas", Vector2.Zero, Vector2.Zero, Vector2.Zero, dimColor);
        overlay.StretchToParent();
        overlay.CornerRadius = 0f;
        overlay.SceneObject.AddBehaviour(new CanvasGroup());
        // Both in the upper part of the picture, over the field between the two sides: the user's own players line up
        // in the middle (his defender) or below it (his runners), and the digits must never stand over them.
        var countdown = Label(overlay, "Countdown", new Vector2(0.5f, countdownHeight), Vector2.Zero, new Vector2(600f, 190f), 150f, Color.White);

        // The first match's one line of guidance, under the digits (far above the play-call cards along the foot of the
        // overlay): as wide as the window lets it be, and wrapped to a second line only where it must (a small window,
        // large text).
        var hint = Label(overlay, "Hint", new Vector2(0.5f, countdownHeight), new Vector2(0f, 78f), new Vector2(0f, 72f), 30f, accentColor);
        hint.AnchorMin = new Vector2(0.03f, countdownHeight);
        hint.AnchorMax = new Vector2(0.97f, countdownHeight);
        hint.Overflow = TextOverflow.Wrap;
        hint.Effect = TextEffect.Outline;
        hint.EffectColor = new Color(0, 0, 0, 220);

        // The short callout ("NO RECEIVER") below the middle, over the field.
        var callout = Label(root, "Callout", new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(800f, 70f), 48f, calloutColor);
        callout.Effect = TextEffect.Outline;
        callout.EffectColor = new Color(0, 0, 0, 220);

        // The end of a play: a band across the middle with the moment's name and the line under it, then a score card.
        var banner = Panel(root, "Banner", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(1280f, 190f), new Color(20, 20, 20, 220));
        banner.CornerRadius = 0f;

        // Edge to edge at any window width.
        banner.AnchorMin = new Vector2(0f, 0.5f);
        banner.AnchorMax = new Vector2(1f, 0.5f);
        banner.Size = new Vector2(0f, 190f);
        var bannerTitle = Label(banner, "BannerTitle", new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(1000f, 120f), 104f, Color.White);
        bannerTitle.Effect = TextEffect.Outline;
        bannerTitle.EffectColor = new Color(0, 0, 0, 230);
        var bannerLine = Label(banner, "BannerLine", new Vector2(0.5f, 0.5f), new Vector2(0f, 58f), new Vector2(1000f, 44f), 34f, Color.White);
        bannerLine.Effect = TextEffect.Outline;
        bannerLine.EffectColor = new Color(0, 0, 0, 200);
        var card = Panel(root, "ScoreCard", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(760f, 150f), panelColor);
        var cardHome = Label(card, "CardHome", new Vector2(0.5f, 0.5f), new Vector2(-245f, -22f), new Vector2(260f, 50f), 30f, Color.White);
        cardHome.Alignment = TextAlignment.Right;
        var cardScore = Label(card, "CardScore", new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(220f, 80f), 64f, accentColor);
        var cardAway = Label(card, "CardAway", new Vector2(0.5f, 0.5f), new Vector2(245f, -22f), new Vector2(260f, 50f), 30f, Color.White);
        cardAway.Alignment = TextAlignment.Left;
        var cardNext = Label(card, "CardNext", new Vector2(0.5f, 0.5f), new Vector2(0f, 46f), new Vector2(700f, 40f), 26f, new Color(200, 210, 225));
        banner.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);

        // Time-up screen, hidden until the clock runs out.
        var timeEnd = Panel(root, "TimeEndCanvas", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 200));
        timeEnd.StretchToParent();
        timeEnd.CornerRadius = 0f;
        timeEnd.SceneObject.AddBehaviour(new CanvasGroup());
        Label(timeEnd, "TimeUp", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(900f, 140f), 110f, accentColor).Value = "TIME UP";
        Label(timeEnd, "TimeUpSub", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(900f, 50f), 34f, Color.White).Value = "Full time";

        var moments = new HudMoments(callout, banner, bannerTitle, bannerLine, card.SceneObject, cardHome, cardScore, cardAway, cardNext, hint);
        return new Hud(root, clock, countdown, side, homeScore, awayScore, joystick, overlay.SceneObject, timeEnd.SceneObject, moments);
    }

    private static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        UiLayout.Panel(parent, name, anchor, position, size, color, corner: 10f);

    private static Image Panel(Image parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        Panel(parent.SceneObject, name, anchor, position, size, color);

    // The HUD's texts are centred in their boxes and shadowed, to read over the grass.
    private static Text Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color) =>
        UiLayout.Label(parent, name, string.Empty, anchor, position, size, fontSize, color, TextAlignment.Center, TextEffect.Shadow);

    private static Text Label(Image parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color) =>
        Label(parent.SceneObject, name, anchor, position, size, fontSize, color);

    private static SceneObject Child(SceneObject parent, string name) => UiLayout.Child(parent, name);

    private sealed record Hud(
        SceneObject Root,
        Text Clock,
        Text Countdown,
        Text Side,
        Text HomeScore,
        Text AwayScore,
        FloatingJoystick Joystick,
        SceneObject CountdownOverlay,
        SceneObject TimeEnd,
        HudMoments Moments);

    private sealed record HudMoments(
        Text Callout,
        Image Banner,
        Text BannerTitle,
        Text BannerLine,
        SceneObject ScoreCard,
        Text CardHome,
        Text CardScore,
        Text CardAway,
        Text CardNext,
        Text Hint);

    private sealed record CameraRig(SceneObject Root, CameraManager Manager, SceneObject Start, SceneObject OffsetPoint, SceneObject Fade);
}
