namespace Gridiron.Game.Autoplay;

/// <summary>A rule of the match that must hold between frames was broken; the message says which and where.</summary>
public sealed class InvariantViolation : Exception
{
    /// <summary>Creates the error.</summary>
    public InvariantViolation(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with its cause.</summary>
    public InvariantViolation(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Creates an empty error.</summary>
    public InvariantViolation()
    {
    }
}
