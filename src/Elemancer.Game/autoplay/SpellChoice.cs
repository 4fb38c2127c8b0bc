using System.Numerics;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// The bot's pick of a spell: one the level offers that the target's element does not block (the element table),
/// reaching the target from where the mage stands, and of those the one it has cast least, so a run tries
/// every spell it can. It also notes every spell the mage really casts, for the run's "spells used" line.
/// </summary>
internal sealed class SpellChoice
{
    private readonly Dictionary<Type, int> casts = [];
    private readonly List<Type> firstCast = [];
    private PlayerController? lastPlayer;
    private int lastShotCount;

    /// <summary>"spells used: FireballProjectile,AirProjectile,…": the kinds cast, in the order first cast.</summary>
    public string Line => "spells used: " + string.Join(',', firstCast.Select(t => t.Name));

    public IReadOnlyList<Type> Used => firstCast;

    /// <summary>Counts the spell the mage made since the last look, if any.</summary>
    public void Observe(PlayerController? player)
    {
        var shot = player.Exists() ? player.LastShotSpell : null;
        if (shot is null || (ReferenceEquals(player, lastPlayer) && player!.ShotCount == lastShotCount))
        {
            return;
        }

        lastPlayer = player;
        lastShotCount = player!.ShotCount;
        var kind = shot.GetType();
        if (casts.TryGetValue(kind, out int n))
        {
            casts[kind] = n + 1;
        }
        else
        {
            casts[kind] = 1;
            firstCast.Add(kind);
        }
    }

    /// <summary>Index of the spell to cast at <paramref name="target"/> (-1 when no offered spell gets through).</summary>
    public int Choose(PlayerController player, SeenEnemy target)
    {
        var spells = player.allowedAttacks;
        var from = player.Transform.Position;
        var to = target.At;
        float distance = new Vector2(to.X - from.X, to.Z - from.Z).Length();

        int best = -1;
        bool bestReaches = false;
        for (int i = 0; i < spells.Count; i++)
        {
            var spell = spells[i];
            if (!player.IsOffered(i) || !spell.Exists() || EnemyRules.Blocks(target.Kind, spell))
            {
                continue;
            }

            bool reaches = Reach(spell) >= distance;
            if (best < 0 || Better(i, reaches, best, bestReaches, player))
            {
                best = i;
                bestReaches = reaches;
            }
        }

        return best;
    }

    /// <summary>How far from the mage a spell of this template can touch an enemy.</summary>
    public static float Reach(ElementalProjectile spell) => spell switch
    {
        ContinuousElementalProjectile stream => FarEnd(stream.particleCollider),
        ParticleElementalProjectile particles => particles.maxShootDistance,
        MovableElementalProjectile flying => flying.moveSpeed * flying.lifetime,
        _ => float.PositiveInfinity,
    };

    private bool Better(int candidate, bool reaches, int best, bool bestReaches, PlayerController player)
    {
        if (reaches != bestReaches)
        {
            return reaches;
        }

        int a = Count(player.allowedAttacks[candidate]);
        int b = Count(player.allowedAttacks[best]);
        if (a != b)
        {
            return a < b;
        }

        // Between equals, staying with the selected spell saves a tap.
        return candidate == player.currentAttackIndex;
    }

    private int Count(ElementalProjectile spell) => casts.GetValueOrDefault(spell.GetType());

    /// <summary>The far end of a held stream's trigger along its facing.</summary>
    private static float FarEnd(PhysicsBody? body)
    {
        var collider = body.Exists() ? body.Get<Collider>() : null;
        if (collider is null)
        {
            return 0f;
        }

        var shape = collider.Shape;
        float half = shape.Kind == ColliderShapeKind.Box ? shape.Size.Z / 2f : shape.Radius;
        return collider.Offset.Z + half;
    }
}
