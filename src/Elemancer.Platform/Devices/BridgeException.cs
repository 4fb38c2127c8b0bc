namespace Elemancer.Platform.Devices;

/// <summary>A call through the device bridge failed inside the device's runtime.</summary>
public sealed class BridgeException : Exception
{
    public BridgeException()
    {
    }

    public BridgeException(string message)
        : base(message)
    {
    }

    public BridgeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
