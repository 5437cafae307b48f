using System.Globalization;
using Gridiron.Engine.Scene;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Match;

/// <summary>
/// The play call: during every countdown the user may call one of three plays for the coming play (his team-mates'
/// routes when he attacks, his computer team-mates' marking when he defends), and at "GO!" the call is put into the
/// play. It also keeps the computer's read of him: the same attacking play called three times in a row, and the
/// computer's next defence leans into that play's lanes, which the countdown before it says once.
/// </summary>
/// <remarks>
/// <para>No call changes nothing: the team-mates wander from their template's bounds and the defence is dealt as it
/// always was, so a match in which nobody calls is the match the game played before calls existed. In defence, no
/// call is the default call, Chase.</para>
/// <para>The read is a rule on the calls alone, the same whatever the score: after the third same call in a row, every
/// attacking play until the row is broken meets a defence leaning to it, however the user then calls: the defenders
/// who mark receivers wait in that play's lanes rather than on their men. Called once more, the read play also meets
/// a defence ready for it, which keeps its pace when the ball is passed and runs a little faster. An attacking play
/// without a call breaks the row.</para>
/// </remarks>
public sealed class PlayCallManager : Behaviour, IUpdate
{
    /// <summary>The attacking plays, in the order of their cards.</summary>
    public static ReadOnlySpan<PlayCall> AttackCalls => [PlayCall.Wide, PlayCall.Deep, PlayCall.Quick];

    /// <summary>The defensive calls, in the order of their cards; the first is the default.</summary>
    public static ReadOnlySpan<PlayCall> DefenceCalls => [PlayCall.Chase, PlayCall.Blitz, PlayCall.Cover];

    /// <summary>The plays' routes and the reading rule.</summary>
    public PlayCallTuning tuning = new();

    /// <summary>Where the end zone the user attacks begins (z); a called play's receivers wait short of it.</summary>
    public float goalLine = float.PositiveInfinity;

    private bool counting;
    private string[] callTexts = [];
    private PlayCall rowCall;
    private int rowLength;
    private bool readAnnounced;

    /// <summary>True while the countdown offers the cards.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True when the cards on offer are the defence's.</summary>
    public bool OffersDefence { get; private set; }

    /// <summary>The card picked at this countdown, or <see cref="PlayCall.None"/>.</summary>
    public PlayCall Picked { get; private set; }

    /// <summary>The call of the play under way (in defence the default when none was picked); none before the first.</summary>
    public PlayCall Current { get; private set; }

    /// <summary>The attacking play the computer's defence leans to in the play under way, or none.</summary>
    public PlayCall Lean { get; private set; }

    /// <summary>True when the user called the read play again: the leaning defence is ready for it.</summary>
    public bool LeanReady { get; private set; }

    /// <summary>Plays started so far in this match.</summary>
    public int PlaysStarted { get; private set; }

    /// <summary>How many times in a row the last attacking call was made.</summary>
    public int RowLength => rowLength;

    /// <summary>The last attacking call, the one <see cref="RowLength"/> counts.</summary>
    public PlayCall RowCall => rowCall;

    /// <summary>True once the countdown has said that the row was read.</summary>
    public bool ReadAnnounced => readAnnounced;

    /// <summary>Raised when the cards open, when a card is picked and when a play starts with its call.</summary>
    public event Action? Changed;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's play call.</summary>
    public static PlayCallManager? instance => SceneInstance<PlayCallManager>.Value;
#pragma warning restore IDE1006

    /// <summary>The three calls on offer, in card order.</summary>
    public ReadOnlySpan<PlayCall> Offered => OffersDefence ? DefenceCalls : AttackCalls;

    /// <inheritdoc/>
    public override void OnCreate() => SceneInstance<PlayCallManager>.TryClaim(this);

    /// <inheritdoc/>
    public void Update()
    {
        var now = TimeManager.instance is { countdownIsRunning: true };
        if (now && !counting)
        {
            Open(SideManager.instance?.currentSide == SideManager.Defence);
        }

        counting = now;
    }

    /// <summary>Carries on the calls of a match resumed at a play: its row so far and the plays started.</summary>
    public void Resume(PlayCall row, int length, bool announced, int started)
    {
        rowCall = row;
        rowLength = length;
        readAnnounced = announced;
        PlaysStarted = started;
    }

    /// <summary>Offers the cards of the coming play, none picked.</summary>
    public void Open(bool defence)
    {
        IsOpen = true;
        OffersDefence = defence;
        Picked = PlayCall.None;
        Changed?.Invoke();
    }

    /// <summary>Picks the card at <paramref name="index"/> (0 to 2) while the cards are offered; false when it cannot.</summary>
    public bool Pick(int index)
    {
        var offered = Offered;
        if (!IsOpen || (uint)index >= (uint)offered.Length)
        {
            return false;
        }

        Picked = offered[index];
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Picks the card beside the one that stands (<paramref name="step"/> −1 or +1, wrapping): in defence the default
    /// stands before any pick; in attack, from none, the last or the first.
    /// </summary>
    public bool PickBeside(int step)
    {
        var offered = Offered;
        var at = IndexOf(Standing);
        var next = at < 0 ? (step < 0 ? offered.Length - 1 : 0) : (at + step + offered.Length) % offered.Length;
        return Pick(next);
    }

    /// <summary>Where a call stands among the cards on offer, or −1.</summary>
    public int IndexOf(PlayCall call)
    {
        var offered = Offered;
        for (var i = 0; i < offered.Length; i++)
        {
            if (offered[i] == call)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The card that stands called if nothing more is picked: the pick, else in defence the default.</summary>
    public PlayCall Standing => Picked != PlayCall.None ? Picked : OffersDefence ? PlayCall.Chase : PlayCall.None;

    /// <summary>
    /// "GO!": the cards close and the call goes into the play, before the rosters start it. An attacking call sets
    /// every team-mate's routes and pace; a defensive one the rule the computer team-mates are dealt by; the
    /// computer's defence leans to a play it has read.
    /// </summary>
    public void StartPlay()
    {
        var defence = SideManager.instance?.currentSide == SideManager.Defence || DefenderManager.instance is { isDefence: true };
        var picked = IsOpen && OffersDefence == defence ? Picked : PlayCall.None;
        IsOpen = false;
        PlaysStarted++;
        Current = defence ? (picked == PlayCall.None ? PlayCall.Chase : picked) : picked;
        Lean = PlayCall.None;
        LeanReady = false;
        var defenders = DefenderManager.instance;
        if (defence)
        {
            if (defenders is not null)
            {
                defenders.defenceCall = Current;
            }
        }
        else
        {
            Lean = rowLength >= tuning.ReadAfter ? rowCall : PlayCall.None;
            LeanReady = Lean != PlayCall.None && picked == Lean;
            if (defenders is not null)
            {
                defenders.LeanTo(Lean, Lean == PlayCall.None ? 0f : PlanOf(Lean).ReadLean, LeanReady ? tuning.ReadySpeedScale : 1f);
            }

            if (picked != PlayCall.None && CarrierManager.instance is { } carriers)
            {
                var plan = PlanOf(picked);
                foreach (var carrier in carriers.ballCarriers)
                {
                    if (carrier.IsAlive())
                    {
                        carrier.CallPlay(plan, goalLine - tuning.ShortOfGoal);
                    }
                }
            }

            Remember(picked);
        }

        Changed?.Invoke();
    }

    /// <summary>
    /// Right after "GO!" has handed out the ball: a Cover call is dealt again now that the holder is known, so each
    /// team-mate marks a receiver rather than the runner about to get the ball.
    /// </summary>
    public void AfterHandOut()
    {
        if (Current == PlayCall.Cover && DefenderManager.instance is { isDefence: true } defenders)
        {
            defenders.SetDefendersAI();
        }
    }

    /// <summary>
    /// The line the countdown shows when the computer's defence has read the user's play, once per read: only before an
    /// attacking play, the first after the row reached its length; null otherwise.
    /// </summary>
    public string? TakeReadHint(bool defence)
    {
        if (defence || readAnnounced || rowLength < tuning.ReadAfter)
        {
            return null;
        }

        readAnnounced = true;
        return ReadHint(rowCall);
    }

    /// <summary>What the countdown says of a read play: "They have read your Deep play".</summary>
    public string ReadHint(PlayCall call) => string.Create(CultureInfo.InvariantCulture, $"They have read your {NameOf(call)} play");

    /// <summary>How the score bar and the replay name a play's call: "Deep play", "Blitz defence"; empty for none. Made once.</summary>
    public string CallText(PlayCall call)
    {
        if (callTexts.Length == 0)
        {
            var all = Enum.GetValues<PlayCall>();
            callTexts = new string[all.Length];
            foreach (var c in all)
            {
                callTexts[(int)c] = c switch
                {
                    PlayCall.None => string.Empty,
                    PlayCall.Chase or PlayCall.Blitz or PlayCall.Cover => NameOf(c) + " defence",
                    _ => NameOf(c) + " play",
                };
            }
        }

        return (uint)call < (uint)callTexts.Length ? callTexts[(int)call] : string.Empty;
    }

    /// <summary>The call's name as the cards show it ("Deep"); empty for none.</summary>
    public string NameOf(PlayCall call) => call switch
    {
        PlayCall.Wide => tuning.Wide.Name,
        PlayCall.Deep => tuning.Deep.Name,
        PlayCall.Quick => tuning.Quick.Name,
        PlayCall.Chase => "Chase",
        PlayCall.Blitz => "Blitz",
        PlayCall.Cover => "Cover",
        _ => string.Empty,
    };

    /// <summary>The call's line as its card shows it.</summary>
    public string LineOf(PlayCall call) => call switch
    {
        PlayCall.Wide => tuning.Wide.Line,
        PlayCall.Deep => tuning.Deep.Line,
        PlayCall.Quick => tuning.Quick.Line,
        PlayCall.Chase => tuning.ChaseLine,
        PlayCall.Blitz => tuning.BlitzLine,
        PlayCall.Cover => tuning.CoverLine,
        _ => string.Empty,
    };

    /// <summary>The routes of an attacking play.</summary>
    public AttackPlan PlanOf(PlayCall call) => call switch
    {
        PlayCall.Wide => tuning.Wide,
        PlayCall.Deep => tuning.Deep,
        PlayCall.Quick => tuning.Quick,
        _ => throw new ArgumentOutOfRangeException(nameof(call), call, "Only an attacking play has routes."),
    };

    // The row of same attacking calls: a different call starts a new row, no call ends it.
    private void Remember(PlayCall call)
    {
        if (call != PlayCall.None && call == rowCall)
        {
            rowLength++;
            return;
        }

        rowCall = call;
        rowLength = call == PlayCall.None ? 0 : 1;
        readAnnounced = false;
    }
}
