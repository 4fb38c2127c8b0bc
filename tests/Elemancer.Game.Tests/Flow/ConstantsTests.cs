/*
 * Checks that the cached material property ids match the ids the platform gives for their shader
 * names, and that the three differ, so that setting one colour cannot overwrite another.
 */
using Elemancer.Game.Flow;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Flow;

public sealed class ConstantsTests
{
    [Fact]
    public void MaterialProperties_AreTheIdsOfTheirNames()
    {
        Assert.Equal(MaterialPropertyIds.IdOf("_BaseColor"), Constants.BaseColorProp);
        Assert.Equal(MaterialPropertyIds.IdOf("_GrassColor"), Constants.GrassColorProp);
        Assert.Equal(MaterialPropertyIds.IdOf("_DirtColor"), Constants.DirtColorProp);
        Assert.Equal("_GrassColor", MaterialPropertyIds.NameOf(Constants.GrassColorProp));
        Assert.Equal(3, new HashSet<int> { Constants.BaseColorProp, Constants.GrassColorProp, Constants.DirtColorProp }.Count);
    }
}
