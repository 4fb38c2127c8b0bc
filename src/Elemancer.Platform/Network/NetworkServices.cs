using Elemancer.Platform.Core;

namespace Elemancer.Platform.Network;

/// <summary>Finds the engine's ping service and URL opener, registering the real ones when none is set.</summary>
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
            service = new BrowserUrlOpener(log.Warning);
            engine.SetService(service);
        }

        return service;
    }
}
