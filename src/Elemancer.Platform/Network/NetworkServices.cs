using Elemancer.Platform.Core;

namespace Elemancer.Platform.Network;

/// <summary>
/// Finds the engine's ping service and URL opener. With none set the ping is the real one, while the URL
/// opener is one that opens nothing: only a host with a player at the window registers the browser opener.
/// </summary>
public static class NetworkServices
{
    public static IPingService Ping(Engine engine)
    {
        var service = engine.GetService<IPingService>();
        if (service is null)
        {
            service = new IcmpPingService();
            engine.SetService(service);
        }

        return service;
    }

    public static IUrlOpener UrlOpener(Engine engine)
    {
        var service = engine.GetService<IUrlOpener>();
        if (service is null)
        {
            var log = engine.Log;
            service = new NoBrowserUrlOpener(log.Info);
            engine.SetService(service);
        }

        return service;
    }
}
