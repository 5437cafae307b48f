using Gridiron.Engine.Timing;

namespace Gridiron.Engine.Services;

/// <summary>A service that needs the frame's clock (for example an advertisement that becomes ready after a delay).</summary>
public interface ITickedService
{
    /// <summary>Called once per frame after the routines, on the main thread.</summary>
    void Tick(GameTime time);
}

/// <summary>Platform services by interface type (advertising, analytics, screen capture, ...).</summary>
/// <remarks>Services outlive scenes: what a scene registers with them stays until removed.</remarks>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];
    private readonly List<ITickedService> ticked = [];

    /// <summary>Registers (or replaces) the service for an interface.</summary>
    public void Register<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var old) && old is ITickedService oldTicked)
        {
            ticked.Remove(oldTicked);
        }

        services[typeof(T)] = service;
        if (service is ITickedService t && !ticked.Contains(t))
        {
            ticked.Add(t);
        }
    }

    /// <summary>The service for an interface, or null.</summary>
    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void Tick(GameTime time)
    {
        for (var i = 0; i < ticked.Count; i++)
        {
            ticked[i].Tick(time);
        }
    }
}
