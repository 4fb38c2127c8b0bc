namespace Elemancer.Platform.Core;

/// <summary>
/// A component of a copy kept ready for renewal (<see cref="Engine.KeepCopiesReady"/>) that makes, while the
/// level loads, what it would otherwise make when the copy first comes to life in play.
/// </summary>
internal interface IKeptReady
{
    void GetReady(Engine engine);
}
