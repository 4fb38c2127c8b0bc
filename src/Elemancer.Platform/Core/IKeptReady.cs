namespace Elemancer.Platform.Core;

/// <summary>
/// A component of a copy kept ready for renewal (<see cref="Engine.KeepCopiesReady"/>) that makes, while the
/// level loads, what it would otherwise make when the copy first comes to life in play. One that is
/// <see cref="ReadyAtLoad"/> does so too with the scene or the copy it is made in, though it stays switched
/// off until play switches it on.
/// </summary>
internal interface IKeptReady
{
    /// <summary>Made ready with its scene or copy, not only in a copy kept ready.</summary>
    bool ReadyAtLoad { get; }

    void GetReady(Engine engine);

    /// <summary>Gives back what it made ready: its copy is let go without coming to life again.</summary>
    void LetGo(Engine engine);
}
