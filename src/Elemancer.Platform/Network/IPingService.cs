namespace Elemancer.Platform.Network;

/// <summary>Starts echo requests (pings) whose answer is polled frame by frame. Register one with <c>engine.SetService&lt;IPingService&gt;(...)</c>.</summary>
public interface IPingService
{
    /// <summary>Starts a ping to <paramref name="host"/> (an address or a host name); check it with <see cref="ValidateHost"/> first.</summary>
    PingRequest Start(string host);
}
