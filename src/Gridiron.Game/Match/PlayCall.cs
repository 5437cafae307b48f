namespace Gridiron.Game.Match;

/// <summary>A play the user calls at a countdown: three for his attacks, three for his defence.</summary>
public enum PlayCall
{
    /// <summary>No call: the team plays as it always has.</summary>
    None,

    /// <summary>Attack: the receivers spread to the sidelines.</summary>
    Wide,

    /// <summary>Attack: the receivers race far up the field.</summary>
    Deep,

    /// <summary>Attack: short, fast routes close by.</summary>
    Quick,

    /// <summary>Defence, the default: each computer team-mate takes a runner, as the team always has.</summary>
    Chase,

    /// <summary>Defence: every computer team-mate goes for the ball.</summary>
    Blitz,

    /// <summary>Defence: one computer team-mate on each receiver; the user takes the holder.</summary>
    Cover,
}
