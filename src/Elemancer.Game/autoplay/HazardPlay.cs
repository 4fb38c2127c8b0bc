using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// The bot's use of the hazards on the island it fights on. It sets off a barrel, a coil or a hanging
/// platform when that would kill more enemies than a spell cast at one of them, with a spell of the hazard's
/// kinds and a clear line to it; and where a wire is armed it wets enemies with a water spell that does not
/// kill them, then hits a wet one, so the wire shocks them.
/// </summary>
internal sealed class HazardPlay
{
    /// <summary>A spell cast at one enemy kills at most that one; a hazard must do better to be worth a cast.</summary>
    private const int DirectCastKills = 1;

    /// <summary>How far an enemy walks while a cast leaves the hand and the spell flies (about a second).</summary>
    private const float LeadSeconds = 1.1f;

    private const float EnemyRadius = 0.35f;

    /// <summary>
    /// Casts at one hazard: one, since the spell is still on its way when the next cast is chosen (and if it
    /// missed, an enemy has stepped into the line or out of reach meanwhile).
    /// </summary>
    private const int TriesPerHazard = 1;

    /// <summary>With an enemy this close to the mage, the nearest threat comes first: no detours by way of a hazard.</summary>
    private const float TooClose = 3.5f;

    private readonly List<TeslaCoil> coils = [];
    private readonly List<Barrel> barrels = [];
    private readonly List<FallingPlatformPole> poles = [];
    private readonly List<WireController> wires = [];
    private readonly Dictionary<IActivatedBySpells, int> tries = new(ReferenceEqualityComparer.Instance);
    private SegmentController? scanned;

    /// <summary>Hazards the bot has aimed at (and wet enemies it has hit for a wire), for tests and the run's line.</summary>
    public int HazardCasts { get; private set; }

    /// <summary>What to cast and where, or null when the plain cast at the nearest enemy is as good.</summary>
    public Plan? Choose(PlayerController player, SegmentController segment)
    {
        Scan(segment);
        var enemies = segment.currentCombination.Exists() ? segment.currentCombination.enemies : [];
        var mage = player.Transform.Position;
        if (Count(enemies, e => Vector3.Distance(e.Transform.Position, mage) < TooClose) > 0)
        {
            return null;
        }

        return BestHazard(player, enemies) ?? WireMove(player, enemies);
    }

    /// <summary>The bot is about to press for <paramref name="plan"/>.</summary>
    public void Casting(Plan plan)
    {
        if (plan.CountsAsHazard)
        {
            HazardCasts++;
        }

        if (plan.Hazard is not null)
        {
            tries[plan.Hazard] = tries.GetValueOrDefault(plan.Hazard) + 1;
        }
    }

    private Plan? BestHazard(PlayerController player, ElementalEnemy[] enemies)
    {
        Plan? best = null;
        int bestKills = DirectCastKills;
        var from = CastFrom(player);
        foreach (var coil in coils)
        {
            var centre = coil.overlapSphereCenter is not null ? coil.overlapSphereCenter.Position : coil.Transform.Position;
            int kills = Count(enemies, e => (!coil.hitOnlyWetEnemies || e.isWet) && e.health <= coil.damage && Within(e, centre, coil.hitRadius, lead: 0.3f));
            Consider(ref best, ref bestKills, kills, player, coil, coil.Transform.Position + new Vector3(0f, 1.2f, 0f), from, enemies);
        }

        foreach (var barrel in barrels)
        {
            if (barrel.IsExploded)
            {
                continue;
            }

            var centre = barrel.Transform.Position;
            int kills = Count(enemies, e => e.health <= barrel.damage && Within(e, centre, barrel.radius, lead: barrel.explosionDelayTime + 0.5f));
            Consider(ref best, ref bestKills, kills, player, barrel, centre + new Vector3(0f, 0.5f, 0f), from, enemies);
        }

        foreach (var pole in poles)
        {
            if (pole.HasFallen || pole.platformRb is null)
            {
                continue;
            }

            // The platform lands about a second after the spell leaves the hand: count who will be under it then.
            var platform = pole.platformRb;
            var (min, max) = FootprintOf(platform);
            int kills = Count(enemies, e => Under(Ahead(e, LeadSeconds + 0.6f), min, max));
            Consider(ref best, ref bestKills, kills, player, pole, pole.Transform.Position + new Vector3(0f, 1.5f, 0f), from, enemies);
        }

        return best;
    }

    private void Consider(ref Plan? best, ref int bestKills, int kills, PlayerController player, IActivatedBySpells hazard, Vector3 aim, Vector3 from, ElementalEnemy[] enemies)
    {
        if (kills <= bestKills || tries.GetValueOrDefault(hazard) >= TriesPerHazard || Blocked(from, aim, enemies))
        {
            return;
        }

        int spell = SpellFor(player, hazard.IsActivatedBy);
        if (spell < 0)
        {
            return;
        }

        best = new Plan(spell, aim, CountsAsHazard: true, hazard);
        bestKills = kills;
    }

    /// <summary>With an armed wire: wet the dry enemies water can wet (without killing them), then hit a wet one.</summary>
    private Plan? WireMove(PlayerController player, ElementalEnemy[] enemies)
    {
        foreach (var wire in wires)
        {
            if (!wire.Exists() || !wire.IsArmed)
            {
                continue;
            }

            int wet = Count(enemies, WireController.IsVictim);
            ElementalEnemy? dry = null;
            int wetting = -1;
            foreach (var enemy in enemies)
            {
                if (!enemy.Exists() || !enemy.isAlive || enemy.isWet)
                {
                    continue;
                }

                int spell = SpellFor(player, s => enemy.CanWet(s) && !enemy.CanDefend(s) && s is not ContinuousElementalProjectile && s.damage < enemy.health);
                if (spell >= 0)
                {
                    dry = enemy;
                    wetting = spell;
                    break;
                }
            }

            int wanted = wire.hitAllEnemiesOnSecondHit ? 2 : 1;
            if (dry is not null && wet < wanted)
            {
                return new Plan(wetting, AutoplayTactics.AimPoint(dry), CountsAsHazard: false);
            }

            if (wet == 0)
            {
                continue;
            }

            foreach (var enemy in enemies)
            {
                if (!enemy.Exists() || !WireController.IsVictim(enemy))
                {
                    continue;
                }

                int spell = SpellFor(player, wire.IsActivatedBy);
                if (spell >= 0)
                {
                    return new Plan(spell, AutoplayTactics.AimPoint(enemy), CountsAsHazard: true);
                }
            }
        }

        return null;
    }

    /// <summary>The first offered spell that <paramref name="fits"/>, the selected one first.</summary>
    private static int SpellFor(PlayerController player, Func<ElementalProjectile, bool> fits)
    {
        var spells = player.allowedAttacks;
        int current = player.currentAttackIndex;
        if (player.IsOffered(current) && (uint)current < (uint)spells.Count && spells[current].Exists() && Flies(spells[current]) && fits(spells[current]))
        {
            return current;
        }

        for (int i = 0; i < spells.Count; i++)
        {
            if (player.IsOffered(i) && spells[i].Exists() && Flies(spells[i]) && fits(spells[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // A held stream is the stream play's to steer; here only what one tap sends off.
    private static bool Flies(ElementalProjectile spell) => spell is not ContinuousElementalProjectile;

    private void Scan(SegmentController segment)
    {
        if (ReferenceEquals(scanned, segment))
        {
            return;
        }

        scanned = segment;
        tries.Clear();
        coils.Clear();
        barrels.Clear();
        poles.Clear();
        wires.Clear();
        var island = segment.FindInAncestors<PlatformHolder>(includeInactive: true)?.SceneObject ?? segment.SceneObject;
        island.FindAllInDescendants(coils);
        island.FindAllInDescendants(barrels);
        island.FindAllInDescendants(poles);
        island.FindAllInDescendants(wires);
    }

    private static Vector3 CastFrom(PlayerController player) =>
        player.projectileThrowPositionHand is { } hand ? hand.Position : player.Transform.Position + new Vector3(0f, 1.2f, 0f);

    /// <summary>An enemy stands within 0.8 of the line from the hand to the aim point, short of it: the spell would hit it first.</summary>
    private static bool Blocked(Vector3 from, Vector3 aim, ElementalEnemy[] enemies)
    {
        var line = aim - from;
        float length = line.Length();
        if (length < 1e-3f)
        {
            return false;
        }

        var along = line / length;
        foreach (var enemy in enemies)
        {
            if (!enemy.Exists() || !enemy.isAlive)
            {
                continue;
            }

            var centre = enemy.Transform.Position + new Vector3(0f, 0.8f, 0f);
            float t = Vector3.Dot(centre - from, along);
            if (t <= 0f || t >= length - 0.5f)
            {
                continue;
            }

            var nearest = from + (along * t);
            var off = centre - nearest;
            if (new Vector2(off.X, off.Z).Length() < 0.8f && float.Abs(off.Y) < 1f)
            {
                return true;
            }
        }

        return false;
    }

    private static int Count(ElementalEnemy[] enemies, Func<ElementalEnemy, bool> counts)
    {
        int n = 0;
        foreach (var enemy in enemies)
        {
            if (enemy.Exists() && enemy.isAlive && counts(enemy))
            {
                n++;
            }
        }

        return n;
    }

    private static bool Within(ElementalEnemy enemy, Vector3 centre, float radius, float lead)
    {
        var at = Ahead(enemy, lead) + new Vector3(0f, 0.65f, 0f);
        return Vector3.Distance(at, centre) <= radius + EnemyRadius - 0.2f;
    }

    /// <summary>Where the enemy will be in <paramref name="seconds"/>, walking as it walks now.</summary>
    private static Vector3 Ahead(ElementalEnemy enemy, float seconds)
    {
        var at = enemy.Transform.Position;
        if (enemy.isEnabled && enemy.CanMove && enemy.rb is not null)
        {
            var v = enemy.rb.Velocity;
            at += new Vector3(v.X, 0f, v.Z) * seconds;
        }

        return at;
    }

    private static (Vector3 Min, Vector3 Max) FootprintOf(Elemancer.Platform.Physics.PhysicsBody platform)
    {
        var collider = platform.Get<Elemancer.Platform.Physics.Collider>();
        return collider is null ? (platform.Transform.Position, platform.Transform.Position) : collider.WorldBounds;
    }

    private static bool Under(Vector3 at, Vector3 min, Vector3 max) =>
        at.X > min.X + 0.1f && at.X < max.X - 0.1f && at.Z > min.Z + 0.1f && at.Z < max.Z - 0.1f;

    /// <summary>A cast of spell <paramref name="SpellIndex"/> at <paramref name="Aim"/>, at <paramref name="Hazard"/> when there is one.</summary>
    public readonly record struct Plan(int SpellIndex, Vector3 Aim, bool CountsAsHazard, IActivatedBySpells? Hazard = null);
}
