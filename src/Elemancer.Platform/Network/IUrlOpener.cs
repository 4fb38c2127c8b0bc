namespace Elemancer.Platform.Network;

/// <summary>Opens a web page in the user's browser. Register one with <c>engine.SetService&lt;IUrlOpener&gt;(...)</c>.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when it is a plain http or https address; returns false (and opens nothing) otherwise.</summary>
    bool Open(string url);
}
