/*
 * Checks the ground height ShadowPlacer finds under a caster, and how rarely it has to search for
 * it. Box slabs on a headless host act as receivers and casters. SetReceivers comes before the
 * TryGround calls of each round, and Searches tells how many of that round's answers had to be
 * worked out anew.
 */
using System.Numerics;
using Elemancer.Desktop.Drawing;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Desktop.Tests.Drawing;

public sealed class ShadowPlacerTests
{
    /// <summary>
    /// The position is the box's centre, so a slab 1 high placed at y = 1 has its top at 1.5.
    /// </summary>
    private static MeshRenderer Slab(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        return r;
    }

    [Theory]
    [InlineData(0f, 2f, 0f, true, 0.5f)] // over the low island
    [InlineData(10f, 3f, 0f, true, 1.5f)] // over the high island
    [InlineData(10f, 1.55f, 0f, true, 1.5f)] // sunk a little into the high island's top: still its shadow
    [InlineData(10f, 0.6f, 0f, false, 0f)] // under the high island's top
    [InlineData(5f, 2f, 0f, false, 0f)] // over the gap between them
    public void TryGround_FindsTheHighestTopBelowTheCaster(float x, float y, float z, bool found, float ground)
    {
        using var host = new HeadlessHost();
        List<Renderer> receivers = [Slab("low", new Vector3(0f, 0f, 0f), new Vector3(6f, 1f, 6f)), Slab("high", new Vector3(10f, 1f, 0f), new Vector3(6f, 1f, 6f))];
        // The caster is 0.5 high: at y = 1.55 its bottom, 1.3, is sunk below the high top at 1.5
        // and still counts, while at y = 0.6 all of it is below. The islands span x −3 to 3 and 7
        // to 13, so x = 5 is over neither.
        var caster = Slab("caster", new Vector3(x, y, z), new Vector3(0.5f));
        var placer = new ShadowPlacer();
        placer.SetReceivers(receivers);

        Assert.Equal(found, placer.TryGround(caster, caster.Bounds, out float at));
        if (found)
        {
            Assert.Equal(ground, at, 3);
        }
    }

    [Fact]
    public void TryGround_SearchesAgainOnlyWhenTheCasterOrAReceiverMoved()
    {
        using var host = new HeadlessHost();
        var island = Slab("island", Vector3.Zero, new Vector3(20f, 1f, 20f));
        List<Renderer> receivers = [island];
        // Ten columns by five rows, x −5 to 4 and z −2 to 2, all well inside the island's ±10.
        var casters = Enumerable.Range(0, 50).Select(i => Slab($"caster {i}", new Vector3((i % 10) - 5f, 2f, (i / 10) - 2f), new Vector3(0.4f))).ToList();
        var placer = new ShadowPlacer();

        int Frame()
        {
            placer.SetReceivers(receivers);
            foreach (var c in casters)
            {
                Assert.True(placer.TryGround(c, c.Bounds, out float y));
                Assert.Equal(island.Bounds.Max.Y, y, 3);
            }

            return placer.Searches;
        }

        Assert.Equal(50, Frame());
        Assert.Equal(0, Frame());
        casters[7].Transform.Position += Vector3.UnitX;
        Assert.Equal(1, Frame());
        island.Transform.Position += new Vector3(0f, 0.2f, 0f);
        Assert.Equal(50, Frame());
        // The new island is far from the casters, yet a changed receiver list makes every one
        // search again.
        receivers.Add(Slab("another island", new Vector3(40f, 0f, 0f), new Vector3(6f, 1f, 6f)));
        Assert.Equal(50, Frame());
    }
}
