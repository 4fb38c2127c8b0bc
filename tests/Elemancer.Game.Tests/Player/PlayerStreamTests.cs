using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Player;

public sealed class PlayerStreamTests
{
    [Fact]
    public void TapDuringAStream_StopsItOnce_ReenablesCasting_AndCastsAgainInTheSameFrame()
    {
        using var world = Streaming(holdMode: false);
        var player = world.Player;
        var stream = Live(world);
        var ground = world.ScreenOf(new Vector3(-1f, 0f, 2f));
        world.Flow.Host.PointerUp(ground);
        world.Step();
        Assert.Equal(0, stream.stops);

        world.Flow.Host.PointerDown(ground);
        world.Step();

        Assert.Equal(1, stream.stops);
        Assert.True(player.CanLookAt);
        Assert.False(player.canShoot);
        Assert.Equal(1, player.ContinuousCastEndListeners);
    }

    [Fact]
    public void HoldMode_ReleaseBeforeTheReleaseMoment_EndsTheCastWithoutASpell()
    {
        using var world = new MageWorld(
            editMage: m => m.continousCastsOnHold = true,
            spells: _ => [SceneObject.CreateTemplate("TestStream").Add<TestStream>()]);
        world.Start();
        var at = world.ScreenOf(new Vector3(0f, 0f, 2f));
        world.Flow.Host.PointerDown(at);
        world.Step();
        world.Flow.Host.PointerUp(at);
        world.Step();
        Assert.True(world.Player.canShoot);

        world.StepSeconds(0.6f);

        Assert.Equal(0, world.Count<TestStream>());
        Assert.True(world.Player.CanLookAt);
    }

    [Fact]
    public void Departure_EndsARunningStream_AndLeavesCastingOffForTheGlide()
    {
        using var world = Streaming(holdMode: true);
        var stream = Live(world);

        world.Flow.KillAll(0);
        world.StepSeconds(1.05f);

        Assert.Equal(1, stream.stops);
        Assert.False(world.Player.canShoot);
        Assert.Equal(0, world.Player.ContinuousCastEndListeners);
    }

    private static MageWorld Streaming(bool holdMode)
    {
        var world = new MageWorld(
            editMage: m => m.continousCastsOnHold = holdMode,
            spells: _ => [SceneObject.CreateTemplate("TestStream").Add<TestStream>()]);
        world.Start();
        world.Flow.Host.PointerDown(world.ScreenOf(new Vector3(0f, 0f, 2f)));
        world.Step();
        Assert.True(world.Flow.Host.StepUntil(() => !world.Player.CanLookAt, 1f));
        return world;
    }

    private static TestStream Live(MageWorld world)
    {
        var found = new List<TestStream>();
        world.Engine.FindAll(found);
        return Assert.Single(found);
    }
}
