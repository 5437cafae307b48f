namespace Gridiron.Game.Testing;

/// <summary>How often a play's camera kept its people in view, counted over physics steps.</summary>
/// <param name="Plays">Plays measured.</param>
/// <param name="Steps">Physics steps from "GO!" to the end of each play, summed.</param>
/// <param name="FocusShown">Steps in which the ball's holder (the ball itself while nobody holds it) was in view.</param>
/// <param name="PlayerShown">Steps in which the player the user steers was in view (in attack, the holder).</param>
/// <param name="BothShown">Steps in which both were.</param>
/// <param name="HoldingSteps">In attack, steps in which the user's holder had the ball.</param>
/// <param name="ReceiverLit">In attack, of those steps, the ones in which a team-mate was lit as the receiver in sight.</param>
/// <param name="SmallestFigure">
/// The shortest the holder or the user's player stood in the picture while in view, feet to helmet, in pixels of a
/// 720-pixel-high frame; <see cref="float.PositiveInfinity"/> when nobody was measured.
/// </param>
/// <param name="SmallFigureSteps">Steps in which one of them stood in view shorter than <see cref="FramingMeasure.ReadableFigure"/>.</param>
public sealed record FramingFigures(
    int Plays, long Steps, long FocusShown, long PlayerShown, long BothShown, long HoldingSteps = 0, long ReceiverLit = 0,
    float SmallestFigure = float.PositiveInfinity, long SmallFigureSteps = 0)
{
    /// <summary>Share of the steps with a figure in view shorter than readable, 0 to 1.</summary>
    public double SmallFigureShare => Steps == 0 ? 0 : SmallFigureSteps / (double)Steps;

    /// <summary>Share of the holding steps with a receiver lit, 0 to 1.</summary>
    public double ReceiverShare => HoldingSteps == 0 ? 0 : ReceiverLit / (double)HoldingSteps;

    /// <summary>Share of the steps with the holder in view, 0 to 1.</summary>
    public double FocusShare => Steps == 0 ? 0 : FocusShown / (double)Steps;

    /// <summary>Share of the steps with the user's player in view, 0 to 1.</summary>
    public double PlayerShare => Steps == 0 ? 0 : PlayerShown / (double)Steps;

    /// <summary>Share of the steps with both in view, 0 to 1.</summary>
    public double BothShare => Steps == 0 ? 0 : BothShown / (double)Steps;
}
