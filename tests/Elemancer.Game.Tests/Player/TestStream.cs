using Elemancer.Game.Player;
using Elemancer.Game.Spells;

namespace Elemancer.Game.Tests.Player;

/// <summary>A held stream that only counts how often it was told to stop.</summary>
internal sealed class TestStream : ElementalProjectile, IContinuousSpell
{
    public bool steerable = true;

    public int stops;

    public override bool IsContinuous => true;

    public bool canSteer => steerable;

    public void Stop() => stops++;
}
