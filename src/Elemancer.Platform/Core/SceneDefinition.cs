namespace Elemancer.Platform.Core;

/// <summary>A scene the host can load by build index: a name and the code that builds its objects.</summary>
/// <param name="Name">Shown in logs and returned by the active scene.</param>
/// <param name="Build">Creates the scene's objects; their creation hooks run after it returns.</param>
public sealed record SceneDefinition(string Name, Action<Scene> Build);
