namespace Elemancer.Platform.Devices;

/// <summary>A class or object held through an <see cref="IDeviceBridge"/>; dispose it to release it.</summary>
public sealed class BridgeRef : IDisposable
{
    private readonly IDeviceBridge bridge;

    internal BridgeRef(IDeviceBridge bridge, object target, string typeName, bool isClass)
    {
        this.bridge = bridge;
        Target = target;
        TypeName = typeName;
        IsClass = isClass;
    }

    /// <summary>The class's name, or the name of the object's class.</summary>
    public string TypeName { get; }

    public bool IsClass { get; }

    public bool IsReleased { get; internal set; }

    internal object Target { get; }

    public void Dispose() => bridge.Release(this);

    public override string ToString() => IsClass ? TypeName : $"{TypeName} object";
}
