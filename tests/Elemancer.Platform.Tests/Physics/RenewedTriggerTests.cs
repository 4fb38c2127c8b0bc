/*
 * Checks that a trigger object handed out again after its destruction reports overlaps as a new
 * one would. A templated spell overlaps an enemy, is destroyed, and is instantiated once more over
 * the same enemy, while contact journals on both sides record what each was told.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Physics;

namespace Elemancer.Platform.Tests.Physics;

public sealed class RenewedTriggerTests
{
    [Fact]
    public void ARenewedTrigger_MeetsWhatItOverlaps_AsANewOne_AndItsOldOverlapEndsAsADestroyedOnesDoes()
    {
        using var scene = new PhysicsScene();
        var enemy = PhysicsScene.Crate("enemy", Vector3.Zero, Vector3.One);
        enemy.AffectedByGravity = false;
        var enemyJournal = enemy.SceneObject.Add<ContactRecorder>().Journal;

        var template = SceneObject.CreateTemplate("spell");
        template.Add(new Collider(ColliderShape.Sphere(0.6f), isTrigger: true));
        template.Add<PhysicsBody>().AffectedByGravity = false;
        template.Add<ContactRecorder>();

        var first = scene.Engine.InstantiateReusing(template, null, new Vector3(0.2f, 0f, 0f), Quaternion.Identity);
        var recorder = first.Get<ContactRecorder>()!;
        scene.Steps(3);
        Assert.Equal(["enter:enemy"], recorder.Journal);

        // Renewed as early as it may be, over the same enemy it overlapped when it went.
        first.Destroy();
        scene.Steps(1);
        var caster = PhysicsScene.Make("caster", new Vector3(9f, 0f, 0f)).Add<Tests.Core.CopyRenewalTests.Caster>();
        caster.cast = () => scene.Engine.InstantiateReusing(template, null, new Vector3(-0.2f, 0f, 0f), Quaternion.Identity);
        scene.Steps(1);
        // The same object must come back, or the test would prove nothing about reuse. Its journal
        // is empty at this point, so the enter checked below belongs to its second life.
        Assert.Same(first, caster.made);
        Assert.Empty(recorder.Journal);
        scene.Steps(3);

        Assert.Equal(["enter:enemy"], recorder.Journal);
        // The enemy hears of two enters and no exit between them.
        Assert.Equal(["enter:spell", "enter:spell"], enemyJournal);
    }
}
