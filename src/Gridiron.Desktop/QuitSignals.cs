using System.Runtime.InteropServices;

namespace Gridiron.Desktop;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM (a log-out, a shutdown, <c>kill</c>) and SIGHUP (the terminal closed) end the game as
/// closing its window does: the frame loop stops, the quit hooks run and the bot's summary is printed. A second
/// signal, while the first is still being acted on, ends the process at once.
/// </summary>
/// <remarks>The handlers run on a thread of the runtime's; the loop reads <see cref="Received"/> between frames.</remarks>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private string? name;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system does not raise that signal; nothing to listen for.
            }
        }
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool Received => Name is not null;

    /// <summary>The first signal that arrived, as the log names it, or null.</summary>
    public string? Name => Volatile.Read(ref name);

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }

        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is the game's to act on; a second one gets the system's default, which ends the process.
        context.Cancel = Interlocked.CompareExchange(ref name, context.Signal.ToString(), null) is null;
    }
}
