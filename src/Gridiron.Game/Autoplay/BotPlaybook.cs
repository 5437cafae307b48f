using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Timing;
using Gridiron.Game.Match;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Autoplay;

/// <summary>
/// The bot's play calls and moves, pressed on the keys a person would press: a card at every countdown, the sprint
/// and the sidestep with the ball, the dive in defence.
/// </summary>
/// <remarks>
/// <para>Calls: the expert mixes its attacking plays so it is never read (never a third same call in a row) and its
/// defensive calls at random; the novice calls at random, a moment into the countdown. Either may be told one call to
/// make every time.</para>
/// <para>Moves: the holder sidesteps a defender right ahead when no pass is on, and sprints away from one close by or
/// for the line; the defender dives at a holder in reach. The expert judges the distances exactly; the novice from the
/// play as it saw it a moment ago, off by up to <see cref="AutoplayTuning.MoveLooseness"/> either way, and no more
/// often than it moves the stick.</para>
/// <para>Its draws come from a source of its own, so the game's stay the seed's. With
/// <see cref="AutoplayTuning.MakesCalls"/> and <see cref="AutoplayTuning.MakesMoves"/> off it presses nothing and
/// draws nothing.</para>
/// </remarks>
internal sealed class BotPlaybook
{
    private const int diceSalt = 0x63616C6C;

    private readonly GameHost host;
    private readonly AutoplayTuning tuning;
    private readonly RandomSource dice;
    private Key heldKey;
    private int calledAt = -1;
    private double openSeenAt = -1;
    private PlayCall lastAttack;
    private int attackRow;
    private double nextMoveAt;

    public BotPlaybook(GameHost host, AutoplayTuning tuning)
    {
        this.host = host;
        this.tuning = tuning;
        dice = new RandomSource(unchecked(host.Options.Seed ^ diceSalt));
    }

    /// <summary>Cards picked so far.</summary>
    public int Calls { get; private set; }

    /// <summary>Moves pressed so far.</summary>
    public int Moves { get; private set; }

    /// <summary>Lets go of last frame's key: every press is a tap of one frame.</summary>
    public void BeginFrame(InputState input)
    {
        if (heldKey != Key.None)
        {
            input.Release(heldKey);
            heldKey = Key.None;
        }
    }

    /// <summary>A new match: nothing called yet.</summary>
    public void Reset()
    {
        calledAt = -1;
        openSeenAt = -1;
        lastAttack = PlayCall.None;
        attackRow = 0;
        nextMoveAt = 0;
    }

    /// <summary>Between plays: picks a card once per countdown, when the cards are up.</summary>
    public void Countdown(InputState input, GameTime time)
    {
        var calls = host.GetInstance<PlayCallManager>();
        if (!tuning.MakesCalls || calls is null || !calls.IsOpen || calledAt == calls.PlaysStarted)
        {
            openSeenAt = -1;
            return;
        }

        if (openSeenAt < 0)
        {
            openSeenAt = time.RealTime;
        }

        if (time.RealTime - openSeenAt < tuning.CallDelay)
        {
            return;
        }

        var call = calls.OffersDefence ? DefenceCall() : AttackCall();
        var index = calls.IndexOf(call);
        calledAt = calls.PlaysStarted;
        if (index < 0)
        {
            return;
        }

        Press(input, index switch { 0 => PlayAction.CallFirst, 1 => PlayAction.CallSecond, _ => PlayAction.CallThird });
        Calls++;
        if (!calls.OffersDefence)
        {
            attackRow = call == lastAttack ? attackRow + 1 : 1;
            lastAttack = call;
        }
    }

    /// <summary>
    /// With the ball: a sidestep past a defender right ahead, or a sprint away from one close by or for the line.
    /// </summary>
    /// <param name="input">The frame's input.</param>
    /// <param name="time">The frame's clock.</param>
    /// <param name="holder">Where the holder was seen.</param>
    /// <param name="nearestAhead">How far the nearest defender ahead of him was.</param>
    /// <param name="nearest">How far the nearest defender was, any way.</param>
    public void Attack(InputState input, GameTime time, Vector3 holder, float nearestAhead, float nearest)
    {
        if (!tuning.MakesMoves || !MayMove(time))
        {
            return;
        }

        var runner = host.GetInstance<CarrierManager>()?.GetCurrentCarrier()?.SceneObject.GetBehaviour<CharacterController>();
        var moves = runner?.moves;
        if (moves is null)
        {
            return;
        }

        if (moves.SidestepCooldownLeft <= 0f && nearestAhead < Judged(tuning.SidestepDistance))
        {
            Press(input, PlayAction.Sidestep);
            Moves++;
            return;
        }

        var goal = host.GetInstance<PlayCallManager>()?.goalLine ?? float.PositiveInfinity;
        if (moves.CanSprint && (goal - holder.Z < Judged(tuning.SprintToGoal) || nearest < Judged(tuning.SprintFromDistance)))
        {
            Press(input, PlayAction.Sprint);
            Moves++;
        }
    }

    /// <summary>In defence: a dive at the holder once he is in reach along the stick.</summary>
    public void Defend(InputState input, GameTime time, Vector3 self, Vector3 aim)
    {
        if (!tuning.MakesMoves || !MayMove(time))
        {
            return;
        }

        var defender = host.GetInstance<DefenderManager>()?.userDefender;
        if (defender?.dive is not { State: DiveState.Ready })
        {
            return;
        }

        var reach = new Vector2(aim.X - self.X, aim.Z - self.Z).Length();
        if (reach < Judged(tuning.DiveReach))
        {
            Press(input, PlayAction.Dive);
            Moves++;
        }
    }

    // The novice looks again only as often as it moves the stick.
    private bool MayMove(GameTime time)
    {
        if (tuning.AimInterval <= 0f)
        {
            return true;
        }

        if (time.RealTime < nextMoveAt)
        {
            return false;
        }

        nextMoveAt = time.RealTime + tuning.AimInterval;
        return true;
    }

    private float Judged(float distance) =>
        tuning.MoveLooseness > 0f ? distance * (1f + dice.Range(-tuning.MoveLooseness, tuning.MoveLooseness)) : distance;

    // The expert never calls the same attacking play a third time running; the novice calls whatever comes.
    private PlayCall AttackCall()
    {
        if (tuning.AttackCall != PlayCall.None)
        {
            return tuning.AttackCall;
        }

        var calls = PlayCallManager.AttackCalls;
        var pick = calls[dice.Range(0, calls.Length)];
        if (tuning.MixesToStayUnread && attackRow >= 2 && pick == lastAttack)
        {
            var others = dice.Range(1, calls.Length);
            pick = calls[(IndexIn(calls, pick) + others) % calls.Length];
        }

        return pick;
    }

    private PlayCall DefenceCall()
    {
        if (tuning.DefenceCall != PlayCall.None)
        {
            return tuning.DefenceCall;
        }

        var calls = PlayCallManager.DefenceCalls;
        return calls[dice.Range(0, calls.Length)];
    }

    private static int IndexIn(ReadOnlySpan<PlayCall> calls, PlayCall call)
    {
        for (var i = 0; i < calls.Length; i++)
        {
            if (calls[i] == call)
            {
                return i;
            }
        }

        return 0;
    }

    private void Press(InputState input, PlayAction action)
    {
        if (heldKey != Key.None)
        {
            input.Release(heldKey);
        }

        heldKey = PlayControls.Press(input, action);
    }
}
