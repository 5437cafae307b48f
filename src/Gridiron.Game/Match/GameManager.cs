using Gridiron.Engine.Routines;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;
using Gridiron.Game.Services;

namespace Gridiron.Game.Match;

/// <summary>
/// Starts every play when its countdown ends, owns the end-of-play signal, freezes the game when the clock runs out
/// and takes the match back to the menu.
/// </summary>
// Kept name: GameManager, its instance, EndPlayEvent and ActionDelegate are how the match's other parts reach it
// and hear a play end; each manager, controller and twin keeps its name, fields and events likewise.
public sealed class GameManager : Behaviour
{
    /// <summary>A parameterless listener of the end-of-play signal.</summary>
    public delegate void ActionDelegate();

    /// <summary>Raised at the end of every play; balls, carriers, defenders and attackers stop on it.</summary>
    public event ActionDelegate? EndPlayEvent;

    /// <summary>False until the first "GO!" of the match, then true while the scene lives.</summary>
    public bool isStarted;

    /// <summary>The defender roster.</summary>
    public DefenderManager? defenderManager;

    /// <summary>The roster of the user's carriers.</summary>
    public CarrierManager? carrierManager;

    /// <summary>The roster of the computer's carriers.</summary>
    public CarrierAIManager? carrierAIManager;

    /// <summary>The time-up screen, hidden until the clock runs out.</summary>
    public SceneObject? timeEndCanvas;

    /// <summary>The level the match is played at, kept with its result.</summary>
    public Difficulty level = Difficulty.Normal;

    /// <summary>True when the match is played on Auto: its result may move the career's level.</summary>
    public bool autoLevel;

    private const float adDelay = 1f;
    private const float menuDelay = 3f;
    private bool resultKept;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's game manager.</summary>
    public static GameManager? instance => SceneInstance<GameManager>.Value;
#pragma warning restore IDE1006

    /// <summary>True when at least one listener is attached to <see cref="EndPlayEvent"/>.</summary>
    public bool HasEndPlayListeners => EndPlayEvent is not null;

    /// <summary>True from the moment the clock ran out: the score is final, whatever follows.</summary>
    public bool IsTimeUp { get; private set; }

    /// <summary>True once the week has moved on with this match's result.</summary>
    public bool ResultKept => resultKept;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (!SceneInstance<GameManager>.TryClaim(this))
        {
            return;
        }

        if (timeEndCanvas.IsAlive())
        {
            timeEndCanvas.SetActive(false);
        }
    }

    /// <inheritdoc/>
    /// <remarks>
    /// A match whose time has run out is over: quitting on the time-up screen or the interstitial keeps its result, as
    /// closing the interstitial would. A match still under way is kept as it stood at its last play's "3"
    /// (<see cref="ResumeManager"/>), for the next start to resume or record.
    /// </remarks>
    public override void OnQuit()
    {
        if (IsTimeUp && !resultKept)
        {
            KeepResult();
        }

        Prefs.SetInt("FromGame", 2);
    }

    /// <summary>Raises the end-of-play signal, if anyone listens.</summary>
    public void RaiseEndPlay() => EndPlayEvent?.Invoke();

    /// <summary>Starts a play: the game runs, the rosters start their players and the clock starts.</summary>
    public void StartGame()
    {
        Time.TimeScale = 1f;

        // The play called at the countdown goes in before anyone starts; with no call it changes nothing.
        var calls = PlayCallManager.instance;
        calls?.StartPlay();
        if (defenderManager.IsAlive())
        {
            defenderManager.InitialStart();
        }

        if (carrierManager.IsAlive())
        {
            carrierManager.InitialStart();
        }

        if (carrierAIManager.IsAlive())
        {
            carrierAIManager.InitialStart();
        }

        calls?.AfterHandOut();

        isStarted = true;
        TimeManager.instance?.StartTimer();
    }

    /// <summary>Starts the time-up routine.</summary>
    public void OpenTimeIsUp() => StartRoutine(AdGameRoutine());

    /// <summary>Ends the match: the week advances and the menu returns shortly after.</summary>
    public void EndGame() => StartRoutine(EndGameRoutine());

    /// <summary>Freezes the game on the time-up screen, then asks for the interstitial.</summary>
    public IEnumerator<Wait> AdGameRoutine()
    {
        IsTimeUp = true;
        Time.TimeScale = 0f;
        ShowTimeEnd();
        yield return Wait.RealSeconds(adDelay);

        // The interstitial's closing (or its failure) ends the match; a scene without one ends it here.
        if (Services.AdManager.instance is { } ads)
        {
            ads.ShowInter();
        }
        else
        {
            EndGame();
        }
    }

    /// <summary>Advances the week and loads the menu scene three seconds of real time later.</summary>
    /// <remarks>The saved league keeps the result in the same write that moves the week on, so a kill here loses neither.</remarks>
    public IEnumerator<Wait> EndGameRoutine()
    {
        Time.TimeScale = 0f;
        ShowTimeEnd();
        KeepResult();
        yield return Wait.RealSeconds(menuDelay);
        Host.LoadScene(GameSetup.MenuScene);
    }

    private void KeepResult()
    {
        resultKept = true;
        if (Host.Services.Get<League.Records.LeagueStore>() is { } league)
        {
            league.RecordMatch(level, autoLevel);

            // Recorded: the match can no longer be resumed (a kill before this leaves a point the league has passed).
            Host.Services.Get<MatchResumeFile>()?.Clear();
        }
        else
        {
            Prefs.SetInt("Week", Prefs.GetInt("Week") + 1);
        }
    }

    private void ShowTimeEnd()
    {
        if (timeEndCanvas.IsAlive())
        {
            timeEndCanvas.SetActive(true);
        }
    }
}
