using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Events;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Hazards;

/// <summary>
/// A hanging platform. When it lands on an enemy or the ground it shatters: its own body and collider go,
/// then its pieces fall apart (or vanish), and an enemy it lands on dies where it stands, without a throw.
/// </summary>
public sealed class FallingPlatform : Component
{
    /// <summary>The pieces, kinematic until the platform shatters.</summary>
    public PhysicsBody[] shreds = [];

    /// <summary>True: the pieces fall apart as bodies; false: they are hidden.</summary>
    public bool enableShreds;
    public WiredEvent OnHit = new();

    private static readonly List<Collider> OwnColliders = [];

    private bool shattered;

    public bool IsShattered => shattered;

    protected override void OnCollided(Collision collision)
    {
        var other = collision.OtherObject;
        bool isEnemy = other.HasTag(Constants.EnemyTag);
        if (!isEnemy && other.Layer != Constants.GroundLayer)
        {
            return;
        }

        // Several enemies can be met in one physics step, before the removed collider is gone from it:
        // the platform shatters once, and each of them is crushed.
        if (!shattered)
        {
            shattered = true;
            Shatter();
        }

        if (isEnemy)
        {
            var enemy = other.FindInAncestors<ElementalEnemy>(includeInactive: true);
            if (enemy is not null)
            {
                enemy.GetDamage(enemy.health, 0f, false, null, false, true, false);
            }
        }
    }

    private void Shatter()
    {
        // Out of the simulation at once, so the pieces are the only thing left falling.
        var body = Get<PhysicsBody>();
        if (body is not null)
        {
            body.Enabled = false;
            body.Destroy();
        }

        OwnColliders.Clear();
        SceneObject.GetAll(OwnColliders);
        foreach (var collider in OwnColliders)
        {
            collider.Enabled = false;
            collider.Destroy();
        }

        OwnColliders.Clear();
        foreach (var shred in shreds)
        {
            if (!shred.Exists())
            {
                continue;
            }

            if (enableShreds)
            {
                shred.Kinematic = false;
                if (shred.SceneObject.Get<Collider>() is { Enabled: false } ready)
                {
                    ready.Enabled = true;
                }
                else
                {
                    AddBoxCollider(shred.SceneObject);
                }
            }
            else
            {
                shred.SceneObject.SetActive(false);
            }
        }

        OnHit.Invoke();
    }

    /// <summary>
    /// Gives a piece, switched off, the box it falls with once the platform shatters, so the shatter in play
    /// only switches it on.
    /// </summary>
    public static void PrepareShred(SceneObject piece) => AddBoxCollider(piece).Enabled = false;

    /// <summary>A box around the piece's mesh, as a freshly added box collider takes (a unit box without one).</summary>
    private static Collider AddBoxCollider(SceneObject piece)
    {
        var mesh = piece.Get<MeshRenderer>()?.Mesh;
        if (mesh is null)
        {
            return piece.Add(new Collider(ColliderShape.Box(1f, 1f, 1f)));
        }

        var size = Vector3.Max(mesh.Bounds.Extents * 2f, new Vector3(0.05f));
        var collider = piece.Add(new Collider(ColliderShape.Box(size)));
        collider.Offset = mesh.Bounds.Center;
        return collider;
    }
}
