using Gridiron.Engine.Scene;
using Gridiron.Game.League.Records;
using Gridiron.Game.Players;
using Gridiron.Game.Possession;

namespace Gridiron.Game.Match;

/// <summary>
/// Counts the match's numbers from its own events as they happen: the ball taken, a pass thrown and where it arrived, a
/// tackle, a touchdown. Writes them into the match score record's sheet, which the league keeps with the result, and
/// hangs the holder's name over him.
/// </summary>
/// <remarks>
/// A run is the ground a holder gains from taking the ball to giving it up (a pass, a tackle, a touchdown, the clock
/// running out); a pass's length is the ground from the spot it was thrown to the spot it was caught. Both are yards of
/// the field towards the end zone the side attacks, rounded, never below 0. It only reads the play: it draws no random
/// number and moves nothing, so a match plays the same with it.
/// </remarks>
public sealed class StatsManager : Behaviour, IUpdate
{
    /// <summary>The match score record, whose sheet this fills.</summary>
    public ScoreRepo? scoreRepo;

    /// <summary>World units per yard of the field: the length between the goal lines over 100.</summary>
    public float yardLength = 0.48f;

    private MatchSheet sheet = new();
    private PlayerTag? runner;
    private float runFrom;
    private PlayerTag? passer;
    private float passFrom;
    private PlayerTag? labelled;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's match numbers.</summary>
    public static StatsManager? instance => SceneInstance<StatsManager>.Value;
#pragma warning restore IDE1006

    /// <summary>The numbers so far.</summary>
    public MatchSheet Sheet => sheet;

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (!SceneInstance<StatsManager>.TryClaim(this))
        {
            return;
        }

        sheet = new MatchSheet();
        for (var i = 0; i < RosterRepo.Size; i++)
        {
            sheet.Home.Player(i);
            sheet.Away.Player(i);
        }

        if (scoreRepo is not null)
        {
            scoreRepo.matchSheet = sheet;
        }
    }

    /// <summary>Carries on the numbers of a match resumed at a play, as they stood at its "3".</summary>
    public void Resume(MatchSheet saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        sheet = saved;
        if (scoreRepo is not null)
        {
            scoreRepo.matchSheet = sheet;
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        // The clock ran out with the ball in someone's hands: his run ends where he stands.
        if (runner is not null && GameManager.instance is { IsTimeUp: true })
        {
            EndRun();
        }
    }

    /// <summary>A carrier took the ball (handed to him, or a pass arrived): his run starts here.</summary>
    public void BallTaken(ICarrier carrier)
    {
        EndRun();
        var tag = TagOf(carrier);
        if (tag is null)
        {
            return;
        }

        runner = tag;
        runFrom = Forward(tag);
        Label(tag);
    }

    /// <summary>The holder threw a pass: his run ends, the pass counts as thrown from here.</summary>
    public void PassThrown(ICarrier thrower)
    {
        var tag = TagOf(thrower);
        EndRun();
        Label(null);
        passer = tag;
        if (tag is null)
        {
            return;
        }

        passFrom = Forward(tag);
        var side = sheet.Side(tag.home);
        side.PassesThrown = Math.Min(side.PassesThrown + 1, StatsSchema.MaxCount);
    }

    /// <summary>A pass's flight arrived: at its receiver a catch (the pass completed), back at the passer a blocked pass.</summary>
    public void PassArrived(ICarrier receiver)
    {
        var tag = TagOf(receiver);
        var thrower = passer;
        passer = null;
        if (tag is not null && thrower is not null && !ReferenceEquals(tag, thrower) && tag.home == thrower.home)
        {
            var side = sheet.Side(tag.home);
            side.PassesCompleted = Math.Min(side.PassesCompleted + 1, side.PassesThrown);
            if (side.Player(tag.slot) is { } catcher)
            {
                catcher.Catches = Math.Min(catcher.Catches + 1, StatsSchema.MaxCount);
            }

            var yards = Yards(passFrom, Forward(tag));
            if (yards > side.LongestPass || (yards == side.LongestPass && side.LongestPassBy < 0))
            {
                side.LongestPass = yards;
                side.LongestPassBy = thrower.slot;
            }
        }

        BallTaken(receiver);
    }

    /// <summary>The holder was tackled by <paramref name="tackler"/> (a body of a defender): his run ends, the tackle counts.</summary>
    public void Tackled(ICarrier carrier, SceneObject? tackler)
    {
        var tag = TagOf(carrier);
        EndRun();
        Label(null);
        var by = tackler?.Root.GetBehaviour<PlayerTag>();
        if (by is null && tag is null)
        {
            return;
        }

        var home = by?.home ?? !tag!.home;
        var side = sheet.Side(home);
        side.Tackles = Math.Min(side.Tackles + 1, StatsSchema.MaxCount);
        if (by is not null && side.Player(by.slot) is { } p)
        {
            p.Tackles = Math.Min(p.Tackles + 1, StatsSchema.MaxCount);
        }
    }

    /// <summary>The holder scored: his run ends in the end zone, the touchdown counts for him and his side.</summary>
    public void Scored(ICarrier carrier)
    {
        var tag = TagOf(carrier);
        EndRun();
        if (tag is null)
        {
            return;
        }

        var side = sheet.Side(tag.home);
        side.Touchdowns++;
        if (side.Player(tag.slot) is { } p)
        {
            p.Touchdowns++;
        }
    }

    private static PlayerTag? TagOf(ICarrier carrier) =>
        carrier is Behaviour b && b.IsAlive() ? b.SceneObject.Root.GetBehaviour<PlayerTag>() : null;

    // How far up the field the player stands, in world units towards the end zone his side attacks.
    private static float Forward(PlayerTag tag)
    {
        var z = tag.SceneObject.Root.Position.Z;
        return tag.home ? z : -z;
    }

    private int Yards(float from, float to)
    {
        var yards = MathF.Round((to - from) / MathF.Max(yardLength, 1e-3f));
        return yards <= 0f ? 0 : (int)MathF.Min(yards, StatsSchema.MaxYards);
    }

    private void EndRun()
    {
        var tag = runner;
        runner = null;
        if (tag is null || !tag.IsAlive())
        {
            return;
        }

        var side = sheet.Side(tag.home);
        var yards = Yards(runFrom, Forward(tag));
        if (yards > side.LongestRun || (yards == side.LongestRun && yards > 0 && side.LongestRunBy < 0))
        {
            side.LongestRun = yards;
            side.LongestRunBy = tag.slot;
        }
    }

    private void Label(PlayerTag? holder)
    {
        if (labelled.IsAlive() && !ReferenceEquals(labelled, holder))
        {
            labelled.ShowLabel(false);
        }

        labelled = holder;
        holder?.ShowLabel(true);
    }
}
