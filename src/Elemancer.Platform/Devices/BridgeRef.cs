namespace Elemancer.Platform.Devices;

/// <summary>
/// A class or object held through an <see cref="IDeviceBridge"/>; dispose it to release it. As with a
/// phone runtime's reference slots, a released handle may be handed out again for a later class or object.
/// </summary>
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
    public string TypeName { get; private set; }

    public bool IsClass { get; private set; }

    public bool IsReleased { get; internal set; }

    internal object Target { get; private set; }

    public void Dispose() => bridge.Release(this);

    /// <summary>Hands a released handle out again, as a new one would be.</summary>
    internal void Renew(object target, string typeName, bool isClass)
    {
        Target = target;
        TypeName = typeName;
        IsClass = isClass;
        IsReleased = false;
    }

    public override string ToString() => IsClass ? TypeName : $"{TypeName} object";
}
