/*
 * Checks that a delegate cached in an OwnCallback belongs to the component that made it: a fresh
 * copy makes its own, while a destroyed copy that InstantiateReusing brings back keeps the one it
 * had.
 */
using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Platform.Tests.Core;

public sealed class OwnCallbackTests
{
    private sealed class Caster : Component
    {
        private readonly OwnCallback stop = new();

        public int Stops { get; private set; }

        /// <summary>
        /// Created on first read and bound to this instance; later reads return the same delegate.
        /// </summary>
        public Action StopListener => stop.Call ??= Stop;

        private void Stop() => Stops++;
    }

    [Fact]
    public void ACopyMakesItsOwnCallback_AndARenewedCopyKeepsIt()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var template = SceneObject.CreateTemplate("stream");
        var original = template.Add<Caster>();
        // Fills the template's cache before copying, so a delegate carried into the copy would
        // show the wrong target.
        _ = original.StopListener;

        var copy = engine.InstantiateReusing(template, null, Vector3.Zero, Quaternion.Identity);
        var caster = copy.Get<Caster>()!;
        var listener = caster.StopListener;
        Assert.Same(caster, listener.Target);
        listener();
        Assert.Equal(1, caster.Stops);
        Assert.Equal(0, original.Stops);

        copy.Destroy();
        host.Step(2);
        var renewed = engine.InstantiateReusing(template, null, Vector3.One, Quaternion.Identity);
        Assert.Same(copy, renewed);
        Assert.Same(listener, renewed.Get<Caster>()!.StopListener);
        // The count had reached 1, so renewal resets ordinary state while keeping the callback.
        Assert.Equal(0, renewed.Get<Caster>()!.Stops);
    }
}
