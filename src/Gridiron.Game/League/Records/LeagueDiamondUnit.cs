namespace Gridiron.Game.League.Records;

/// <summary>One row of the rank reward table: the diamonds paid at season end for a final table position.</summary>
public sealed class LeagueDiamondUnit
{
    /// <summary>The final table position, 1 = top.</summary>
    public int rank;

    /// <summary>Diamonds paid for that position.</summary>
    public int diamond;
}
