using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Combat;

/// <summary>
/// The flow's small game scene with the real enemy and spell templates and ground under the platforms.
/// Level 0 puts two enemies of <see cref="EnemyTemplates"/>' chosen type on the first segment.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public CombatWorld(Func<EnemyTemplates, ElementalEnemy>? enemyType = null, Action<LevelData>? editCatalogue = null)
    {
        Spells = SpellsContent.Build();
        Enemies = EnemiesContent.Build(Spells);
        var type = enemyType?.Invoke(Enemies) ?? Enemies.Fire;
        Flow = new FlowWorld(editCatalogue, enemyTypes: [type], withGround: true);
    }

    public FlowWorld Flow { get; }

    public SpellTemplates Spells { get; }

    public EnemyTemplates Enemies { get; }

    public Engine Engine => Flow.Engine;

    public ElementalEnemy[] FirstSegmentEnemies => Flow.EnemiesOf(0);

    public SegmentController FirstSegment => Flow.Level.levelSegments[0];

    public void StepSeconds(float seconds) => Flow.StepSeconds(seconds);

    public void Step(int frames = 1) => Flow.Host.Step(frames);

    /// <summary>Creates a spell from <paramref name="template"/> at <paramref name="at"/>, as the mage would, not yet shot.</summary>
    public T Cast<T>(T template, Vector3 at)
        where T : ElementalProjectile =>
        SceneObject.Instantiate(template.SceneObject, at, Quaternion.Identity).Get<T>()!;

    public void Dispose() => Flow.Dispose();
}
