using Elemancer.Platform.Core;

namespace Elemancer.Platform.Devices;

/// <summary>Finds the engine's device bridge; with none registered the desktop stand-in is registered and used.</summary>
public static class DeviceBridges
{
    public static IDeviceBridge For(Engine engine)
    {
        var bridge = engine.GetService<IDeviceBridge>();
        if (bridge is null)
        {
            bridge = new DesktopVibratorDevice(engine);
            engine.SetService(bridge);
        }

        return bridge;
    }
}
