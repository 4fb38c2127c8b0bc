/*
 * Checks the two-way table between material property names and integer ids: one id per name, even
 * under concurrent first requests, and null for ids never given. The fresh GUID prefix makes the
 * names new, so their ids are assigned during the race itself.
 */
using Elemancer.Platform.Rendering;

namespace Elemancer.Platform.Tests.Rendering;

public sealed class MaterialPropertyIdsTests
{
    [Fact]
    public void Names_KeepOneIdEach_EvenWhenAskedFromManyThreadsAtOnce()
    {
        string prefix = "_Probe" + Guid.NewGuid().ToString("N");
        var ids = new int[8][];
        Parallel.For(0, ids.Length, t =>
        {
            ids[t] = new int[200];
            for (int i = 0; i < 200; i++)
            {
                // Each worker walks the same 200 names from a different start, 37 further on per
                // worker, so first requests overlap.
                ids[t][i] = MaterialPropertyIds.IdOf(prefix + ((i + (t * 37)) % 200));
            }
        });

        var byName = new Dictionary<int, int>();
        for (int t = 0; t < ids.Length; t++)
        {
            for (int i = 0; i < 200; i++)
            {
                int name = (i + (t * 37)) % 200;
                // The first sighting of a name compares with itself; later workers must match it.
                Assert.Equal(byName.GetValueOrDefault(name, ids[t][i]), ids[t][i]);
                byName[name] = ids[t][i];
                Assert.Equal(prefix + name, MaterialPropertyIds.NameOf(ids[t][i]));
            }
        }

        Assert.Equal(200, byName.Values.Distinct().Count());
        Assert.DoesNotContain(0, byName.Values);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void NameOf_IsNull_ForAnIdNeverGiven(int id) => Assert.Null(MaterialPropertyIds.NameOf(id));

    [Fact]
    public void Names_AreCaseSensitive() =>
        Assert.NotEqual(MaterialPropertyIds.IdOf("_basecolor"), MaterialPropertyIds.IdOf("_BaseColor"));
}
