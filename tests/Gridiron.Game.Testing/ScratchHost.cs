using Gridiron.Engine;

namespace Gridiron.Game.Testing;

/// <summary>
/// A seeded host whose saves go to a folder of their own under the temp folder, removed with it: a measured match
/// starts from a fresh career and leaves nothing behind.
/// </summary>
internal sealed class ScratchHost : IDisposable
{
    private readonly string directory;

    /// <summary>Makes the host; <paramref name="kind"/> names the temp folder the run's own folder goes in.</summary>
    public ScratchHost(string kind, int seed)
    {
        directory = Path.Combine(Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = directory });
    }

    /// <summary>The host.</summary>
    public GameHost Host { get; }

    /// <inheritdoc/>
    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
