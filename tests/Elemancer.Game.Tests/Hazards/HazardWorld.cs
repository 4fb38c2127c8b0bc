using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Tests.Hazards;

/// <summary>
/// The flow's small scene with ground, the real enemy and spell templates and the real hazard templates.
/// Level 0 stands two enemies at (−1, 0, 3) and (0, 0, 3) on the first segment; the mage is at (0, 0, −4).
/// </summary>
internal sealed class HazardWorld : IDisposable
{
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    /// <param name="trio">Three enemies on the first segment, at x = −1, 0 and 1.</param>
    /// <param name="editEnemies">Changes the enemy templates before any is spawned.</param>
    public HazardWorld(bool trio = false, Action<EnemyTemplates>? editEnemies = null)
    {
        Spells = SpellsContent.Build();
        Enemies = EnemiesContent.Build(Spells);
        editEnemies?.Invoke(Enemies);
        Content = new HazardsContent(Spells);
        foreach (var template in Content.BuildTemplates())
        {
            templates[template.Name] = template;
        }

        Flow = new FlowWorld(editCatalogue: trio ? c => c.levels[0].combinations[0] = 1 : null, enemyTypes: [Enemies.Air], withGround: true);
    }

    public FlowWorld Flow { get; }

    public SpellTemplates Spells { get; }

    public EnemyTemplates Enemies { get; }

    public HazardsContent Content { get; }

    public Engine Engine => Flow.Engine;

    public ElementalEnemy[] FirstSegmentEnemies => Flow.EnemiesOf(0);

    public Vector3 Mage => Flow.Game.player!.Transform.Position;

    public void Step(int frames = 1) => Flow.Host.Step(frames);

    public void StepSeconds(float seconds) => Flow.StepSeconds(seconds);

    public SceneObject Place(HazardKind kind, Vector3 at) => SceneObject.Instantiate(templates[kind.ToString()], at, Quaternion.Identity);

    /// <param name="edit">Changes the hazard's template first, for what the hazard reads when it is created.</param>
    public T Place<T>(HazardKind kind, Vector3 at, Action<T>? edit = null)
        where T : Component
    {
        if (edit is not null)
        {
            edit(templates[kind.ToString()].FindInDescendants<T>(includeInactive: true)!);
        }

        return Place(kind, at).FindInDescendants<T>(includeInactive: true)!;
    }

    /// <summary>A copy of a real spell template standing at <paramref name="at"/>, not launched: its volume touches what is there.</summary>
    public T Touch<T>(T spell, Vector3 at)
        where T : ElementalProjectile =>
        SceneObject.Instantiate(spell.SceneObject, at, Quaternion.Identity).Get<T>()!;

    /// <summary>A bare spell of kind <typeparamref name="T"/> with a small volume at <paramref name="at"/>.</summary>
    /// <param name="onChild">The volume sits on an untagged child of the tagged spell object.</param>
    public T Touch<T>(Vector3 at, bool onChild = false)
        where T : ElementalProjectile, new()
    {
        var root = new SceneObject(typeof(T).Name) { Tag = Constants.ProjectileTag, Layer = Constants.IgnoreRaycastlayer };
        root.Transform.Position = at;
        var spell = root.Add<T>();
        var body = root.Add<PhysicsBody>();
        body.Kinematic = true;
        body.AffectedByGravity = false;
        var volume = onChild ? new SceneObject("Volume", root.Transform) { Layer = Constants.IgnoreRaycastlayer } : root;
        volume.Add(new Collider(ColliderShape.Sphere(0.3f), isTrigger: true));
        return spell;
    }

    /// <summary>A template of kind <typeparamref name="T"/>, for the hazards' activation lists.</summary>
    public static T Template<T>()
        where T : ElementalProjectile, new() =>
        SceneObject.CreateTemplate(typeof(T).Name).Add<T>();

    /// <summary>Every live component of type <typeparamref name="T"/> in the scene.</summary>
    public List<T> All<T>()
        where T : class
    {
        var found = new List<T>();
        Engine.FindAll(found, includeInactive: true);
        return found;
    }

    /// <summary>The arcs drawn to victims (not the wires' and ropes' own lines).</summary>
    public List<Electric> Arcs() =>
        All<Electric>().Where(e => e.Transform.Parent?.SceneObject.Name == HazardsContent.ArcTemplateName).ToList();

    public void Dispose() => Flow.Dispose();
}
