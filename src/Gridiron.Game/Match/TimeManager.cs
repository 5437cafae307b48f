using System.Globalization;
using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;
using Gridiron.Engine.UI;
using Gridiron.Game.Presentation;
using Gridiron.Game.Services;

namespace Gridiron.Game.Match;

/// <summary>
/// Runs the "3", "2", "1", "GO!" countdown before every play (0.66 s of real time a step, or the player's slower
/// choice) and the match clock during plays.
/// </summary>
/// <remarks>
/// The clock is honest at the end: the time is up in the very step that takes the last of it, so no step of play
/// (and no touchdown) follows a clock that has reached zero, and in the last ten seconds it reads tenths, so a
/// touchdown in the last second is seen to come with time left.
/// </remarks>
public sealed class TimeManager : Behaviour
{
    /// <summary>The clock label.</summary>
    public Text? timeText;

    /// <summary>The countdown digits.</summary>
    public Text? countdownText;

    /// <summary>The side of the coming play.</summary>
    public Text? sideText;

    /// <summary>Match time left, in seconds; runs down only during plays and carries over between them.</summary>
    public float totalTime;

    /// <summary>The clock runs while true.</summary>
    public bool timerIsRunning;

    /// <summary>Countdown steps left.</summary>
    public int countdownTime;

    /// <summary>A countdown is running.</summary>
    public bool countdownIsRunning;

    /// <summary>The countdown overlay.</summary>
    public SceneObject? countdownCanvas;

    private Routine? countdown;
    private Routine? timer;

    /// <summary>Read for the side label.</summary>
    public SideManager? sideManager;

    private float countdownStep = IGameSettings.DefaultCountdownStep;
    private const string timeUpClock = "00:00";

    private bool isInstance;
    private int shownReading = int.MinValue;
    private string? shownClock;

    /// <summary>Below this many seconds left the clock reads tenths.</summary>
    public const float TenthsBelow = 10f;

    private const int tenthsShown = 99;

    // Every clock text of the match, made with the clock: the ticking clock shows one each second (each tenth in the
    // last ten seconds) without allocating.
    private string[] clockTexts = [];
    private readonly string[] tenthTexts = new string[tenthsShown + 1];

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's time manager.</summary>
    public static TimeManager? instance => SceneInstance<TimeManager>.Value;
#pragma warning restore IDE1006

    /// <summary>
    /// The clock text of <paramref name="seconds"/>: a leading "0", the minutes, then two-digit seconds; below ten
    /// seconds a tenth after them, rounded up, so "00:00.1" is the last reading with time left and "00:00" none left.
    /// </summary>
    public static string ClockText(float seconds)
    {
        if (!(seconds > 0f))
        {
            seconds = 0f; // no time left reads as none, never as a negative clock
        }

        var tenths = Tenths(seconds);
        if (tenths > 0)
        {
            return string.Concat(
                "00:0",
                (tenths / 10).ToString(CultureInfo.InvariantCulture),
                ".",
                (tenths % 10).ToString(CultureInfo.InvariantCulture));
        }

        var minutes = (int)MathF.Floor(seconds / 60f);
        var secs = (int)MathF.Floor(seconds % 60f);
        var separator = secs > 9 ? ":" : ":0";
        return string.Concat(
            "0",
            minutes.ToString(CultureInfo.InvariantCulture),
            separator,
            secs.ToString(CultureInfo.InvariantCulture));
    }

    /// <inheritdoc/>
    public override void OnCreate()
    {
        isInstance = SceneInstance<TimeManager>.TryClaim(this);
        if (!isInstance)
        {
            return;
        }

        var seconds = float.IsFinite(totalTime) && totalTime > 0f ? (int)MathF.Min(MathF.Floor(totalTime), 3600f) : 0;
        clockTexts = new string[seconds + 1];
        for (var i = 0; i < clockTexts.Length; i++)
        {
            clockTexts[i] = ClockText(i);
        }

        for (var i = 1; i < tenthTexts.Length; i++)
        {
            tenthTexts[i] = ClockText(i / 10f);
        }

        SetText(timeText, ClockText(totalTime));
    }

    /// <inheritdoc/>
    public override void OnStart()
    {
        // A stray second copy would run a second countdown into a second StartGame.
        if (isInstance)
        {
            StartCount();
        }
    }

    /// <summary>Starts the countdown to the next play and shows which side the user plays.</summary>
    public void StartCount()
    {
        if (countdownCanvas.IsAlive())
        {
            countdownCanvas.SetActive(true);
        }

        countdownIsRunning = true;
        countdownTime = 3;

        // The player may ask for a slower countdown; each countdown takes the setting as it stands when it starts.
        var step = Host.Services.Get<IGameSettings>()?.CountdownStep ?? IGameSettings.DefaultCountdownStep;
        countdownStep = float.IsFinite(step) && step > 0f ? step : IGameSettings.DefaultCountdownStep;

        // The match is kept here, at the "3" of every play, so a match stopped mid-play starts that play again.
        if (ResumeManager.instance is { } resume)
        {
            countdownStep = resume.AtCountdown(countdownStep);
        }

        // A countdown restarted before it reached "GO!" must not go on beside the new one into a second StartGame.
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
        SetText(sideText, sideManager.IsAlive() ? sideManager.currentSide : null);
    }

    /// <summary>Sets the time left for a match resumed at a play, and shows it.</summary>
    public void ResumeClock(float timeLeft)
    {
        totalTime = timeLeft;
        SetText(timeText, ClockText(totalTime));
    }

    /// <summary>Starts the match clock.</summary>
    public void StartTimer()
    {
        timerIsRunning = true;

        // A stopped clock ends at its next step; never let two run at once between a stop and a start.
        StopRoutine(timer);
        timer = StartRoutine(Timer());
    }

    /// <summary>Stops the match clock; it keeps the time left.</summary>
    public void StopTimer() => timerIsRunning = false;

    private IEnumerator<Wait> Timer()
    {
        while (timerIsRunning)
        {
            if (totalTime > 0f)
            {
                totalTime -= Time.FixedDeltaTime;
            }

            if (totalTime > 0f)
            {
                ShowClock(totalTime);
            }
            else
            {
                // The step that took the last of the time ends the match at once: no further step is played.
                Log.Info("Time has run out!");
                SetText(timeText, timeUpClock);
                totalTime = 0f;
                timerIsRunning = false;
                var game = GameManager.instance;
                game?.StartRoutine(game.AdGameRoutine());
                yield break;
            }

            yield return Wait.NextPhysicsStep;
        }
    }

    private IEnumerator<Wait> Countdown()
    {
        while (countdownIsRunning)
        {
            Host.Services.Get<ISoundCues>()?.Play(countdownTime > 0 ? SoundCue.Beep : SoundCue.Whistle);
            if (countdownTime > 0)
            {
                SetText(countdownText, countdownTime.ToString(CultureInfo.InvariantCulture));
                countdownTime--;
            }
            else
            {
                SetText(countdownText, "GO!");
                countdownIsRunning = false;
                if (countdownCanvas.IsAlive())
                {
                    countdownCanvas.SetActive(false);
                }

                GameManager.instance?.StartGame();
                yield break;
            }

            yield return Wait.RealSeconds(countdownStep);
        }
    }

    // Tenths left, 1 to 99, rounded up, below ten seconds; 0 at ten seconds or more, or with nothing left.
    private static int Tenths(float seconds) =>
        seconds > 0f && seconds < TenthsBelow ? Math.Clamp((int)MathF.Ceiling(seconds * 10f), 1, tenthsShown) : 0;

    // The clock steps fifty times a second but reads whole seconds (tenths at the end): its text is made again only
    // when the reading changes.
    private void ShowClock(float seconds)
    {
        if (!timeText.IsAlive())
        {
            return;
        }

        var tenths = Tenths(seconds);
        var whole = (int)MathF.Floor(seconds);
        var reading = tenths > 0 ? -tenths : whole;
        if (reading != shownReading || !ReferenceEquals(timeText.Value, shownClock))
        {
            shownReading = reading;
            shownClock = tenths > 0 ? tenthTexts[tenths]
                : whole >= 0 && whole < clockTexts.Length ? clockTexts[whole] : ClockText(seconds);
            timeText.Value = shownClock;
        }
    }

    private static void SetText(Text? label, string? value)
    {
        if (label.IsAlive())
        {
            label.Value = value ?? string.Empty;
        }
    }
}
