namespace Elemancer.Platform.Devices;

/// <summary>
/// The game's way into the phone's own runtime (on Android, its Java classes): look up a class, read its
/// static fields, call its static methods and methods of objects it hands out. Every class or object the
/// bridge hands out is a <see cref="BridgeRef"/> the caller releases when done with it. A failing call
/// (missing class, method or field, or an exception inside the runtime) throws <see cref="BridgeException"/>.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>A handle to the class with this fully qualified name (inner classes after a '$').</summary>
    BridgeRef FindClass(string className);

    int ReadStaticInt(BridgeRef type, string field);

    /// <summary>A handle to the object in a static field (null when the field holds none).</summary>
    BridgeRef? ReadStaticObject(BridgeRef type, string field);

    BridgeValue InvokeStatic(BridgeRef type, string method, params ReadOnlySpan<BridgeValue> args);

    BridgeValue Invoke(BridgeRef target, string method, params ReadOnlySpan<BridgeValue> args);

    /// <summary>Lets the runtime free what the handle points to; releasing twice is harmless.</summary>
    void Release(BridgeRef handle);
}
