using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// The bot's use of the hazards on the island it fights on. It sets off a barrel, a coil or a hanging
/// platform when that would kill more enemies than a spell cast at one of them, with a spell of the hazard's
/// kinds and a clear line to it; and where a wire is live (its island's fight has begun) it wets enemies with
/// a water spell that does not fell them, then hits a wet one, so the wire shocks them. It judges by what it
/// sees (<see cref="BotView"/>): where the enemies stand and walk, which drip; a hazard's blow fells an enemy
/// when it is at least the full health of the enemy's kind, since a player cannot see what a hit took.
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
    public Plan? Choose(PlayerController player, SegmentController segment, BotView view)
    {
        Scan(segment);
        var enemies = view.Enemies;
        var mage = player.Transform.Position;
        if (Count(enemies, e => Vector3.Distance(e.At, mage) < TooClose) > 0)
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

    private Plan? BestHazard(PlayerController player, IReadOnlyList<SeenEnemy> enemies)
    {
        Plan? best = null;
        int bestKills = DirectCastKills;
        var from = CastFrom(player);
        foreach (var coil in coils)
        {
            var centre = coil.overlapSphereCenter is not null ? coil.overlapSphereCenter.Position : coil.Transform.Position;
            int kills = Count(enemies, e => (!coil.hitOnlyWetEnemies || e.Wet) && Fells(coil.damage, e) && Within(e, centre, coil.hitRadius, lead: 0.3f));
            Consider(ref best, ref bestKills, kills, player, coil, coil.Transform.Position + new Vector3(0f, 1.2f, 0f), from, enemies);
        }

        foreach (var barrel in barrels)
        {
            if (barrel.IsExploded)
            {
                continue;
            }

            var centre = barrel.Transform.Position;
            int kills = Count(enemies, e => Fells(barrel.damage, e) && Within(e, centre, barrel.radius, lead: barrel.explosionDelayTime + 0.5f));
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
            int kills = Count(enemies, e => Under(e.Ahead(BotView.ReactionSeconds + LeadSeconds + 0.6f), min, max));
            Consider(ref best, ref bestKills, kills, player, pole, pole.Transform.Position + new Vector3(0f, 1.5f, 0f), from, enemies);
        }

        return best;
    }

    private void Consider(ref Plan? best, ref int bestKills, int kills, PlayerController player, IActivatedBySpells hazard, Vector3 aim, Vector3 from, IReadOnlyList<SeenEnemy> enemies)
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

    /// <summary>
    /// With a live wire: wet two enemies (or all there are) with a water spell that does not fell them, then hit
    /// a wet one. Two, whichever wire it is: a player cannot tell the one that shocks every wet enemy from the
    /// one that shocks the enemy hit, and a second wet enemy walking into either is shocked as well.
    /// </summary>
    private Plan? WireMove(PlayerController player, IReadOnlyList<SeenEnemy> enemies)
    {
        const int Wanted = 2;
        foreach (var wire in wires)
        {
            if (!wire.Exists() || !wire.IsArmed)
            {
                continue;
            }

            int wet = Count(enemies, e => e.Wet);
            if (wet < Wanted)
            {
                foreach (var enemy in enemies)
                {
                    if (enemy.Wet)
                    {
                        continue;
                    }

                    var kind = enemy.Kind;
                    int spell = SpellFor(player, s => EnemyRules.Wets(kind, s) && !EnemyRules.Blocks(kind, s) && s is not ContinuousElementalProjectile && s.damage < EnemyRules.FullHealth(kind));
                    if (spell >= 0)
                    {
                        return new Plan(spell, AutoplayTactics.AimPoint(enemy), CountsAsHazard: false);
                    }
                }
            }

            if (wet == 0)
            {
                continue;
            }

            foreach (var enemy in enemies)
            {
                if (!enemy.Wet)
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
    private static bool Blocked(Vector3 from, Vector3 aim, IReadOnlyList<SeenEnemy> enemies)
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
            var centre = enemy.Ahead(BotView.ReactionSeconds) + new Vector3(0f, 0.8f, 0f);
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

    private static int Count(IReadOnlyList<SeenEnemy> enemies, Func<SeenEnemy, bool> counts)
    {
        int n = 0;
        foreach (var enemy in enemies)
        {
            if (counts(enemy))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A blow of <paramref name="damage"/> fells an enemy of this kind, whatever it has taken before.</summary>
    private static bool Fells(float damage, SeenEnemy enemy) => damage >= EnemyRules.FullHealth(enemy.Kind);

    /// <summary>The enemy will be within <paramref name="radius"/> of <paramref name="centre"/> <paramref name="lead"/> seconds from now.</summary>
    private static bool Within(SeenEnemy enemy, Vector3 centre, float radius, float lead)
    {
        var at = enemy.Ahead(BotView.ReactionSeconds + lead) + new Vector3(0f, 0.65f, 0f);
        return Vector3.Distance(at, centre) <= radius + EnemyRadius - 0.2f;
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
