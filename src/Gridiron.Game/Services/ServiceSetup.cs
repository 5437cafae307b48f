using Gridiron.Engine;

namespace Gridiron.Game.Services;

/// <summary>Puts the stand-ins for the outside services on a host once per process.</summary>
public static class ServiceSetup
{
    /// <summary>Registers every stand-in the host lacks; services already registered (by the desktop or a test) stay.</summary>
    public static void EnsureDefaults(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var dir = host.Options.DataDirectory;
        var s = host.Services;
        if (s.Get<IAdvertisingSdk>() is null)
        {
            s.Register<IAdvertisingSdk>(new HouseAdvertising());
        }

        if (s.Get<IAttributionSdk>() is null)
        {
            // Kept name: the three stand-ins' record files, as a player finds them in the data folder.
            s.Register<IAttributionSdk>(new LocalAttribution(new LocalEventLog(dir is null ? null : Path.Combine(dir, "attribution.jsonl"))));
        }

        if (s.Get<IAnalyticsSdk>() is null)
        {
            s.Register<IAnalyticsSdk>(new LocalAnalytics(new LocalEventLog(dir is null ? null : Path.Combine(dir, "analytics.jsonl")), dir));
        }

        if (s.Get<ISocialSdk>() is null)
        {
            s.Register<ISocialSdk>(new WindowSocial(new LocalEventLog(dir is null ? null : Path.Combine(dir, "social.jsonl"))));
        }
    }
}
