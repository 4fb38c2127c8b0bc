namespace Elemancer.Platform.Core;

/// <summary>A loaded scene: its build index, name and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>Index in the host's scene list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
