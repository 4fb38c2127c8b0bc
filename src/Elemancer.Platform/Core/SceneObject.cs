using System.Numerics;

namespace Elemancer.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, an active switch, a <see cref="Core.Transform"/> and the
/// components that give it behaviour. Objects made with the constructor join the current engine's
/// active scene; templates (<see cref="CreateTemplate"/>) live outside any scene and never run hooks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = [];
    private int layer;
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the current engine's active scene.</summary>
    public SceneObject(string name)
        : this(name, Engine.Current, template: false)
    {
        Engine!.AddRoot(this);
        Engine.RefreshActivity(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> (template children stay templates).</summary>
    public SceneObject(string name, Transform parent)
        : this(name, parent.SceneObject.Engine, parent.SceneObject.IsTemplate)
    {
        Transform.AttachTo(parent, keepWorldPose: false);
        Scene = parent.SceneObject.Scene;
        Engine?.RefreshActivity(this);
    }

    private SceneObject(string name, Engine? engine, bool template)
    {
        Name = name;
        Engine = engine;
        IsTemplate = template;
        Transform = new Transform(this);
        engine?.CountObject(this, +1);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>Object layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            }

            if (layer == value)
            {
                return;
            }

            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (the physics facade refilters contacts).</summary>
    internal static event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    /// <summary>The engine this object belongs to; null for templates.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene holding this object (the persistent scene for objects kept across loads); null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, inside a running scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public override string DisplayName => Name;

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    internal int RootIndex => Scene?.RootIndexOf(this) ?? 0;

    internal static SceneObject CreateDetached(string name, Engine engine) => new(name, engine, template: false);

    /// <summary>Builds a template root: kept outside any scene, read by game code and instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, engine: null, template: true);

    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Engine?.RefreshActivity(this);
    }

    /// <summary>Adds a component. On an active object its creation hook runs at once, then its enable hook.</summary>
    public T Add<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component (for components that need constructor arguments).</summary>
    public T Add<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? FindInAncestors<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && !o.IsTemplate)
            {
                continue;
            }

            var found = o.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First match on this object or its descendants, depth first in child order.</summary>
    public T? FindInDescendants<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.FindInDescendants<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every match on this object and its descendants, depth first in child order.</summary>
    public void FindAllInDescendants<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetAll(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.FindAllInDescendants(results, includeInactive);
        }
    }

    /// <summary>Destroys this object and its subtree at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsTemplate || Engine is null)
        {
            return;
        }

        Engine.ScheduleDestroy(this, delaySeconds);
    }

    /// <summary>Creates a copy of <paramref name="original"/> in the current engine's active scene.</summary>
    public static SceneObject Instantiate(SceneObject original) => Engine.Current.Instantiate(original, null, null, null);

    public static SceneObject Instantiate(SceneObject original, Transform? parent) => Engine.Current.Instantiate(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Instantiate(original, parent, position, rotation);

    /// <summary>Copies the object that holds <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component =>
        Engine.Current.Instantiate(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component =>
        Engine.Current.Instantiate(original, parent, null, null);

    /// <summary>As <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>, renewing a destroyed copy made this way when one is ready (see <see cref="Engine.InstantiateReusing"/>).</summary>
    public static SceneObject InstantiateReusing(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.InstantiateReusing(original, parent, position, rotation);

    /// <summary>As <see cref="Instantiate{T}(T, Vector3, Quaternion, Transform?)"/>, renewing a destroyed copy made this way when one is ready (see <see cref="Engine.InstantiateReusing"/>).</summary>
    public static T InstantiateReusing<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component =>
        Engine.Current.InstantiateReusing(original, parent, position, rotation);

    internal void Reparent(Transform? newParent, bool keepWorldPose)
    {
        if (newParent is not null && newParent.IsChildOf(Transform))
        {
            throw new InvalidOperationException($"cannot put {Name} under its own descendant {newParent.SceneObject.Name}");
        }

        if (Engine is null)
        {
            Transform.AttachTo(newParent, keepWorldPose);
            return;
        }

        Engine.Reparent(this, newParent, keepWorldPose);
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>The original a reusable copy was made from; set on the copy's root only, while it lives.</summary>
    internal SceneObject? ReuseOriginal { get; set; }

    /// <summary>A torn-down copy taken up again: the name, tag, layer and switch of <paramref name="source"/>, in no scene yet.</summary>
    internal void ReviveFrom(SceneObject source)
    {
        Name = source.Name;
        Tag = source.Tag;
        layer = source.layer;
        activeSelf = source.activeSelf;
        ActiveInHierarchy = false;
        Scene = null;
        ReuseOriginal = null;
        IsDestroyed = false;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    private void Attach(Component component)
    {
        if (component.HasOwner)
        {
            throw new InvalidOperationException("a component belongs to one scene object");
        }

        component.SceneObject = this;
        components.Add(component);
        if (Engine is { } engine)
        {
            engine.OnComponentAdded(component);
        }
        else
        {
            // Content built before any engine holds it (templates): its types are looked at now, while the
            // game starts, rather than when their first copy comes to life in play.
            component.Hooks = HookDetector.For(component.GetType());
        }
    }
}
