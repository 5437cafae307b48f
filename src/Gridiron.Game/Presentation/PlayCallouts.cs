using System.Globalization;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Engine.UI;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Presentation;

/// <summary>
/// What the match says out loud on the screen: "NO RECEIVER" when the finger lifts with nobody to pass to, whose
/// tackle each tackle was ("Your tackle!"), that the ball goes on to a team-mate when a runner is down, and at the
/// end of every play a banner ("TOUCHDOWN!" in the scoring team's colour with the new score, or "TACKLED" with who
/// made the last tackle), a short score card once the celebration has gone, and a fade to black into the next
/// countdown.
/// </summary>
/// <remarks>
/// It changes no rule and no timing: the celebration, the waits before the side change and the countdown run as they
/// did; this only fills the picture meanwhile. The fade is timed to be black when the sides change (the waits are
/// <see cref="ScoreManager.SideChangeDelay"/> after a touchdown and <see cref="TackleWait"/> after the last tackle)
/// and lifts as the next countdown starts.
/// </remarks>
public sealed class PlayCallouts : Behaviour, IUpdate
{
    /// <summary>The wait after the last tackle before the sides change, as the carrier rosters keep it.</summary>
    public const float TackleWait = CarrierRosters.SideChangeDelay;

    /// <summary>What the callout says when a release finds nobody to pass to.</summary>
    public const string NoReceiverText = "NO RECEIVER";

    /// <summary>The banner's title after a touchdown.</summary>
    public const string TouchdownText = "TOUCHDOWN!";

    /// <summary>The banner's title after the tackle that ends a play.</summary>
    public const string TackledText = "TACKLED";

    /// <summary>The callout when the user's own defender brought the holder down.</summary>
    public const string YourTackleText = "Your tackle!";

    /// <summary>The callout when one of the user's computer team-mates did.</summary>
    public const string MateTackleText = "A team-mate's tackle";

    /// <summary>The callout when the user's runner is down with team-mates left: the ball goes on by itself.</summary>
    public const string HandOffText = "Tackled! The ball goes to a team-mate";

    /// <summary>The banner's line when the user's defender made the tackle that ended the play.</summary>
    public const string YourLastTackleLine = "Your tackle! The last attacker is down";

    /// <summary>The banner's line when a computer team-mate made it.</summary>
    public const string MateLastTackleLine = "A team-mate's tackle: the last attacker is down";

    /// <summary>The banner's line when the user's last runner is down.</summary>
    public const string LastRunnerLine = "Your last runner is down";

    /// <summary>The colour the user's own tackle is called out in: a gold of praise, not the warning of "NO RECEIVER".</summary>
    public static readonly Color YourTackleColor = new(255, 214, 64);

    /// <summary>The colour of the other tackle callouts: plain news.</summary>
    public static readonly Color NewsColor = new(240, 244, 250);

    /// <summary>The short message in the middle of the picture.</summary>
    public Text? callout;

    /// <summary>The banner's object, shown from the end of a play to the next countdown.</summary>
    public SceneObject? banner;

    /// <summary>The band behind the banner's title, in the colour of the side the moment belongs to.</summary>
    public Image? bannerBand;

    /// <summary>The banner's title.</summary>
    public Text? bannerTitle;

    /// <summary>The line under the title (the new score, or who made the tackle).</summary>
    public Text? bannerLine;

    /// <summary>The score card's object, shown once the celebration's copies have gone.</summary>
    public SceneObject? scoreCard;

    /// <summary>The user's team's name on the card.</summary>
    public Text? cardHome;

    /// <summary>The two scores on the card, the user's first.</summary>
    public Text? cardScore;

    /// <summary>The opponent's name on the card.</summary>
    public Text? cardAway;

    /// <summary>What comes next, on the card.</summary>
    public Text? cardNext;

    /// <summary>The user's team's colour.</summary>
    public Color homeColor = Color.White;

    /// <summary>The opponent's colour.</summary>
    public Color awayColor = Color.White;

    /// <summary>The joystick, whose release may find no receiver.</summary>
    public InputManager? inputManager;

    /// <summary>The camera rig, which fades the picture.</summary>
    public CameraManager? cameraManager;

    /// <summary>Seconds of real time the callout stays up.</summary>
    public float calloutTime = 0.9f;

    /// <summary>Seconds of real time after the end of a play before the score card comes (the celebration lasts 1).</summary>
    public float scoreCardDelay = 1.1f;

    /// <summary>Seconds of game time the fade to black is asked to take.</summary>
    public float fadeTime = 0.5f;

    /// <summary>Seconds of real time the next countdown takes to come out of black.</summary>
    public float unfadeTime = 0.35f;

    private GameManager? endPlaySource;
    private InputManager? pointerSource;
    private Routine? moment;
    private float calloutLeft;
    private Color calloutColor;
    private Color shownColor;
    private bool countdownSeen;
    private int homeBefore;
    private int awayBefore;
    private string cardText = string.Empty;
    private int cardHomeScore = -1;
    private int cardAwayScore = -1;
    private bool lastTackleByUser;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's callouts, told of every tackle by the players' tackle behaviours.</summary>
    public static PlayCallouts? instance => SceneInstance<PlayCallouts>.Value;
#pragma warning restore IDE1006

    /// <summary>How many times a release found no receiver.</summary>
    public int NoReceiverCount { get; private set; }

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<PlayCallouts>.TryClaim(this);

    /// <inheritdoc/>
    public override void OnStart()
    {
        endPlaySource = GameManager.instance;
        if (endPlaySource.IsAlive())
        {
            endPlaySource.EndPlayEvent += PlayEnded;
        }

        pointerSource = inputManager;
        if (pointerSource.IsAlive())
        {
            pointerSource.OnPointerUpEvent += Released;
        }

        calloutColor = callout.IsAlive() ? callout.Color : Color.White;
        Hide();
        RememberScores();
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (endPlaySource.IsAlive())
        {
            endPlaySource.EndPlayEvent -= PlayEnded;
        }

        if (pointerSource.IsAlive())
        {
            pointerSource.OnPointerUpEvent -= Released;
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (calloutLeft > 0f && callout.IsAlive())
        {
            calloutLeft -= Time.RealDeltaTime;
            var fade = Math.Clamp(calloutLeft / 0.3f, 0f, 1f);
            callout.Color = shownColor.WithAlpha(fade);
            if (calloutLeft <= 0f)
            {
                callout.Value = string.Empty;
            }
        }

        // The next play's countdown: the moment is over and the picture comes back.
        var counting = TimeManager.instance is { countdownIsRunning: true };
        if (counting && !countdownSeen)
        {
            StopRoutine(moment);
            moment = null;
            lastTackleByUser = false;
            Hide();
            RememberScores();
            if (cameraManager.IsAlive())
            {
                cameraManager.FadeFromBlack(unfadeTime);
            }
        }

        countdownSeen = counting;
    }

    /// <summary>The finger left the stick: with the ball held and no receiver's ring lit, say so.</summary>
    public void Released()
    {
        var game = GameManager.instance;
        var holder = CarrierManager.instance?.GetCurrentCarrier();
        if (game is not { isStarted: true } || TimeManager.instance is not { timerIsRunning: true }
            || holder is null || !holder.IsCarryingBall() || holder.GetBehaviour<CharacterController>()?.LitReceiver is not null)
        {
            return;
        }

        NoReceiverCount++;
        Host.Services.Get<ISoundCues>()?.Play(SoundCue.NoReceiver);
        Say(NoReceiverText, calloutColor);
    }

    /// <summary>
    /// A computer attacker went down: says whose tackle it was, the user's defender's or a computer team-mate's. The
    /// last tackle of a play is told by the banner instead.
    /// </summary>
    public void AttackerTackled(bool byUser, bool last)
    {
        lastTackleByUser = byUser;
        if (!last)
        {
            Say(byUser ? YourTackleText : MateTackleText, byUser ? YourTackleColor : NewsColor);
        }
    }

    /// <summary>The user's runner went down: with team-mates left, the ball goes on to one of them by itself.</summary>
    public void RunnerTackled(bool last)
    {
        if (!last)
        {
            Say(HandOffText, NewsColor);
        }
    }

    private void Say(string text, Color colour)
    {
        if (callout.IsAlive())
        {
            callout.Value = text;
            callout.Color = colour;
            shownColor = colour;
            calloutLeft = calloutTime;
        }
    }

    /// <summary>The play is over: a touchdown if a score went up since it began, otherwise the last tackle.</summary>
    public void PlayEnded()
    {
        var score = ScoreManager.instance;
        if (score is null)
        {
            return;
        }

        var defence = SideManager.instance?.currentSide == SideManager.Defence;
        string title, line;
        Color band;
        float wait;
        if (score.homeTeamScore > homeBefore || score.awayTeamScore > awayBefore)
        {
            var home = score.homeTeamScore > homeBefore;
            title = TouchdownText;
            band = home ? homeColor : awayColor;
            line = ScoreLine(score);
            wait = ScoreManager.SideChangeDelay;
        }
        else
        {
            // The side that made the last tackle is the one defending.
            title = TackledText;
            band = defence ? homeColor : awayColor;
            line = !defence ? LastRunnerLine : lastTackleByUser ? YourLastTackleLine : MateLastTackleLine;
            wait = TackleWait;
        }

        RememberScores();
        StopRoutine(moment);
        moment = StartRoutine(Moment(title, line, band, score, defence, wait));
    }

    private IEnumerator<Wait> Moment(string title, string line, Color band, ScoreManager score, bool defence, float wait)
    {
        Show(banner);
        SetText(bannerTitle, title);
        SetText(bannerLine, line);
        if (bannerBand.IsAlive())
        {
            bannerBand.Color = band.WithAlpha(0.88f);
        }

        var started = Time.TimeAsDouble;
        yield return Wait.RealSeconds(scoreCardDelay);

        // The copies have left the field: the score card fills it.
        SetText(cardHome, score.homeShown);
        SetText(cardScore, CardScore(score));
        SetText(cardAway, score.awayShown);
        SetText(cardNext, defence ? "Next: you attack" : "Next: you defend");
        Show(scoreCard);

        // Black when the sides change, so the new line-up appears out of the dark. The fade's little waits each last
        // whole frames, so it runs longer than asked: started this early it is black in time at 40 frames a second.
        var fadeAt = wait - (fadeTime * 1.5f) - 0.05f;
        while (Time.TimeAsDouble - started < fadeAt)
        {
            yield return Wait.NextFrame;
        }

        if (cameraManager.IsAlive())
        {
            cameraManager.FadeToBlack(fadeTime);
        }
    }

    /// <summary>The card's "H  –  A", made again only when a score moved: most plays end on the same score.</summary>
    private string CardScore(ScoreManager score)
    {
        if (score.homeTeamScore != cardHomeScore || score.awayTeamScore != cardAwayScore)
        {
            cardHomeScore = score.homeTeamScore;
            cardAwayScore = score.awayTeamScore;
            cardText = string.Create(CultureInfo.InvariantCulture, $"{cardHomeScore}  –  {cardAwayScore}");
        }

        return cardText;
    }

    private void RememberScores()
    {
        var score = ScoreManager.instance;
        homeBefore = score?.homeTeamScore ?? 0;
        awayBefore = score?.awayTeamScore ?? 0;
    }

    private void Hide()
    {
        if (banner.IsAlive())
        {
            banner.SetActive(false);
        }

        if (scoreCard.IsAlive())
        {
            scoreCard.SetActive(false);
        }
    }

    private static void Show(SceneObject? o)
    {
        if (o.IsAlive())
        {
            o.SetActive(true);
        }
    }

    private static string ScoreLine(ScoreManager score) =>
        string.Create(CultureInfo.InvariantCulture, $"{score.homeShown} {score.homeTeamScore}  –  {score.awayTeamScore} {score.awayShown}");

    private static void SetText(Text? label, string value)
    {
        if (label.IsAlive())
        {
            label.Value = value;
        }
    }
}
