namespace Gridiron.Game.League;

/// <summary>Sums that stop at the end of the 32-bit range instead of wrapping round to its other end.</summary>
/// <remarks>A balance one reward short of the top must not turn negative and lock every upgrade away.</remarks>
public static class Saturating
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within the 32-bit range.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> − <paramref name="b"/>, held within the 32-bit range.</summary>
    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
