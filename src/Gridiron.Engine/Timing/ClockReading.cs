namespace Gridiron.Engine.Timing;

/// <summary>
/// The host's clocks at one moment: real and game seconds since the host started, the game time owed to physics steps
/// not yet run, and the time scale. A host set to a reading runs on from it as the host it was read from would.
/// </summary>
public readonly record struct ClockReading(double RealTime, double GameTime, double Owed, float TimeScale);
