using Elemancer.Game.Verify;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Verify;

public sealed class LevelContentsTests
{
    [Fact]
    public void Hazards_AreTheHazardComponentsOfTheLevel_CountedByKind_InactiveOnesToo()
    {
        var level = SceneObject.CreateTemplate("Level");
        var island = new SceneObject("Island", level.Transform);
        island.Add<Elemancer.Game.Hazards.TestCoil>();
        var hidden = new SceneObject("Hidden", island.Transform);
        hidden.Add<Elemancer.Game.Hazards.TestCoil>();
        hidden.SetActive(false);
        new SceneObject("Keg", level.Transform).Add<Elemancer.Game.Hazards.TestBarrel>();
        new SceneObject("Not a hazard", level.Transform).Add<Elemancer.Game.Flow.PlatformHolder>();

        Assert.Equal(["TestBarrel", "TestCoil*2"], LevelContents.Hazards(level));
        Assert.Empty(LevelContents.Hazards(SceneObject.CreateTemplate("Bare")));
    }
}
