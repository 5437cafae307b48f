using Gridiron.Game.Match;

namespace Gridiron.Game.Testing;

/// <summary>What a run of matches gave the user's side: results, touchdowns and how often his own defender tackled.</summary>
/// <param name="Matches">Matches played.</param>
/// <param name="Won">Matches won.</param>
/// <param name="Lost">Matches lost.</param>
/// <param name="Drawn">Matches drawn.</param>
/// <param name="Scored">Matches in which the user's side scored at least one touchdown.</param>
/// <param name="TouchdownsFor">The user's side's touchdowns.</param>
/// <param name="TouchdownsAgainst">The computer's touchdowns.</param>
/// <param name="DefencePlays">Plays in which the user defended.</param>
/// <param name="DefencePlaysTackled">Of those, the plays in which the defender the user steers tackled a holder.</param>
/// <param name="Plays">Plays lined up, of both sides.</param>
/// <param name="Tackles">Players tackled in those plays, of both sides.</param>
/// <param name="MatchSeconds">Game seconds in the match scene, from the kick-off to the menu's return.</param>
/// <param name="Close">Matches that ended within one touchdown, either way (a draw among them).</param>
public sealed record ChallengeFigures(
    int Matches, int Won, int Lost, int Drawn, int Scored, int TouchdownsFor, int TouchdownsAgainst, int DefencePlays, int DefencePlaysTackled,
    int Plays = 0, int Tackles = 0, double MatchSeconds = 0, int Close = 0)
{
    private static readonly int calls = Enum.GetValues<PlayCall>().Length;

    /// <summary>Nothing played yet.</summary>
    public static ChallengeFigures None { get; } = new(0, 0, 0, 0, 0, 0, 0, 0, 0);

    /// <summary>Per play call (indexed by <see cref="PlayCall"/>, in defence the default counted as Chase): the plays made with it.</summary>
    public IReadOnlyList<int> CallPlays { get; init; } = new int[calls];

    /// <summary>Per play call: of those plays, the ones that ended in a touchdown (the user's in attack, the computer's in defence).</summary>
    public IReadOnlyList<int> CallTouchdowns { get; init; } = new int[calls];

    /// <summary>Of the plays made with <paramref name="call"/>, the share that ended in a touchdown, 0 to 1.</summary>
    public double TouchdownRate(PlayCall call) => Share(CallTouchdowns[(int)call], CallPlays[(int)call]);

    /// <summary>How many plays were made with <paramref name="call"/>.</summary>
    public int PlaysWith(PlayCall call) => CallPlays[(int)call];

    /// <summary>The user's touchdowns less the computer's, per match.</summary>
    public double MarginPerMatch => Share(TouchdownsFor - TouchdownsAgainst, Matches);

    /// <summary>Players tackled per play lined up.</summary>
    public double TacklesPerPlay => Share(Tackles, Plays);

    /// <summary>Share of the matches won, 0 to 1.</summary>
    public double WinShare => Share(Won, Matches);

    /// <summary>Share of the matches the computer won, 0 to 1.</summary>
    public double LossShare => Share(Lost, Matches);

    /// <summary>Share of the matches that ended within one touchdown, 0 to 1.</summary>
    public double CloseShare => Share(Close, Matches);

    /// <summary>Share of the matches with a touchdown for the user's side, 0 to 1.</summary>
    public double ScoredShare => Share(Scored, Matches);

    /// <summary>The user's touchdowns per match.</summary>
    public double ForPerMatch => Share(TouchdownsFor, Matches);

    /// <summary>The computer's touchdowns per match.</summary>
    public double AgainstPerMatch => Share(TouchdownsAgainst, Matches);

    /// <summary>Share of the defence plays in which the user's own defender made a tackle, 0 to 1.</summary>
    public double TackleShare => Share(DefencePlaysTackled, DefencePlays);

    /// <summary>Both runs together.</summary>
    public ChallengeFigures Add(ChallengeFigures other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return new ChallengeFigures(
            Matches + other.Matches,
            Won + other.Won,
            Lost + other.Lost,
            Drawn + other.Drawn,
            Scored + other.Scored,
            TouchdownsFor + other.TouchdownsFor,
            TouchdownsAgainst + other.TouchdownsAgainst,
            DefencePlays + other.DefencePlays,
            DefencePlaysTackled + other.DefencePlaysTackled,
            Plays + other.Plays,
            Tackles + other.Tackles,
            MatchSeconds + other.MatchSeconds,
            Close + other.Close)
        {
            CallPlays = Sum(CallPlays, other.CallPlays),
            CallTouchdowns = Sum(CallTouchdowns, other.CallTouchdowns),
        };
    }

    /// <summary>Equal runs: the same counts, the per-call ones included.</summary>
    public bool Equals(ChallengeFigures? other) =>
        other is not null
        && (Matches, Won, Lost, Drawn, Scored, TouchdownsFor, TouchdownsAgainst, DefencePlays, DefencePlaysTackled, Plays, Tackles, MatchSeconds, Close)
            == (other.Matches, other.Won, other.Lost, other.Drawn, other.Scored, other.TouchdownsFor, other.TouchdownsAgainst, other.DefencePlays, other.DefencePlaysTackled, other.Plays, other.Tackles, other.MatchSeconds, other.Close)
        && CallPlays.SequenceEqual(other.CallPlays)
        && CallTouchdowns.SequenceEqual(other.CallTouchdowns);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Matches, Won, TouchdownsFor, TouchdownsAgainst, DefencePlays, Plays);

    private static int[] Sum(IReadOnlyList<int> a, IReadOnlyList<int> b)
    {
        var sum = new int[a.Count];
        for (var i = 0; i < sum.Length; i++)
        {
            sum[i] = a[i] + b[i];
        }

        return sum;
    }

    private static double Share(int part, int whole) => whole == 0 ? 0 : part / (double)whole;
}
