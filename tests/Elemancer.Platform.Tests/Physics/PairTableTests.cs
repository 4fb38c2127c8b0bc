using System.Numerics;

namespace Elemancer.Platform.Tests.Physics;

/// <summary>
/// The library stores pairs of overlapping boxes only where they can touch. Pairs that can't (triggers, layers
/// the matrix keeps apart) are never stored, and a pair whose answer changes while neither box moves is
/// looked at again, so a body at rest starts touching as soon as its layer or the matrix lets it.
/// </summary>
public sealed class PairTableTests
{
    private const int Ground = 8;
    private const int Dead = 7;
    private const int Alive = 6;

    [Fact]
    public void OverlappingTriggersAndLayersKeptApart_StoreNoPairs()
    {
        using var scene = new PhysicsScene();
        scene.World.SetLayersCollide(Dead, Dead, false);
        for (int i = 0; i < 30; i++)
        {
            PhysicsScene.Zone($"zone{i}", new Vector3(i * 0.1f, 0f, 0f), Vector3.One);
            var ball = PhysicsScene.Ball($"ball{i}", new Vector3(i * 0.1f, 0f, 0f), layer: Dead);
            ball.AffectedByGravity = false;
        }

        scene.Steps(3);

        Assert.Equal(0, scene.World.RawWorld.DynamicTree.HashSetInfo.Count);
    }

    public static TheoryData<string> Openings => ["layer change", "matrix change"];

    [Theory]
    [MemberData(nameof(Openings))]
    public void BodyAtRestInTheGround_IsPushedOutOnceItMayTouchIt(string opening)
    {
        using var scene = new PhysicsScene();
        scene.World.SetLayersCollide(Ground, Dead, false);
        scene.Ground(layer: Ground);

        // Sunk a little into the ground, still, and on a layer that passes through it.
        var crate = PhysicsScene.Crate("crate", new Vector3(0f, 0.4f, 0f), Vector3.One, layer: Dead);
        crate.AffectedByGravity = false;
        scene.Steps(30);
        Assert.Equal(0.4f, crate.Transform.Position.Y, 3);

        if (opening == "layer change")
        {
            crate.SceneObject.Layer = Alive;
        }
        else
        {
            scene.World.SetLayersCollide(Ground, Dead, true);
        }

        scene.Steps(30);

        Assert.True(crate.Transform.Position.Y > 0.45f, $"{opening}: the crate stayed in the ground at {crate.Transform.Position}");
    }
}
