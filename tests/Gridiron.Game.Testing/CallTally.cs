using Gridiron.Engine;
using Gridiron.Game.League.Records;
using Gridiron.Game.Match;

namespace Gridiron.Game.Testing;

/// <summary>Each play's call and whether it ended in a touchdown: a play ends when the next starts or the match ends.</summary>
internal sealed class CallTally(ScoreRepo scores)
{
    private PlayCallManager? manager;
    private int started;
    private PlayCall call = PlayCall.None;
    private bool defence;
    private int homeAtStart;
    private int awayAtStart;

    /// <summary>Plays made with each call, indexed by <see cref="PlayCall"/>.</summary>
    public int[] Plays { get; } = new int[Enum.GetValues<PlayCall>().Length];

    /// <summary>Of those, the plays that ended in a touchdown (the user's in attack, the computer's in defence).</summary>
    public int[] Touchdowns { get; } = new int[Enum.GetValues<PlayCall>().Length];

    /// <summary>Looks at the match scene after a frame: a play that started closes the one before it.</summary>
    public void Watch(GameHost host)
    {
        var now = host.GetInstance<PlayCallManager>();
        if (now is null || (now.PlaysStarted == started && ReferenceEquals(now, manager)))
        {
            return;
        }

        Close();
        manager = now;
        started = now.PlaysStarted;
        call = started > 0 ? now.Current : PlayCall.None;
        defence = now.OffersDefence;
        homeAtStart = scores.matchScore.homeScore;
        awayAtStart = scores.matchScore.awayScore;
    }

    /// <summary>Counts the play under way, with the scores as they stand.</summary>
    public void Close()
    {
        if (manager is null || started == 0)
        {
            return;
        }

        Plays[(int)call]++;
        var scored = defence ? scores.matchScore.awayScore > awayAtStart : scores.matchScore.homeScore > homeAtStart;
        Touchdowns[(int)call] += scored ? 1 : 0;
        started = 0;
    }
}
