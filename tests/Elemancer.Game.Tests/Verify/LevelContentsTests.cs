using Elemancer.Game.Verify;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Verify;

public sealed class LevelContentsTests
{
    [Fact]
    public void Hazards_AreTheOutermostHazardComponents_CountedByKind_InactiveOnesToo()
    {
        var level = SceneObject.CreateTemplate("Level");
        var island = new SceneObject("Island", level.Transform);
        var coil = new SceneObject("Coil", island.Transform).Add<Elemancer.Game.Hazards.TestCoil>();
        // The rope is a sibling of the coil and not its child, so only the coil's arcs list ties
        // it to the coil.
        coil.arcs.Add(new SceneObject("Rope", island.Transform).Add<Elemancer.Game.Hazards.TestArc>());
        var hidden = new SceneObject("Hidden coil", island.Transform);
        hidden.Add<Elemancer.Game.Hazards.TestCoil>();
        hidden.SetActive(false);

        // A hazard's own parts (an arc under the coil, a glow beside the barrel, a rope the coil holds) are not hazards of their own.
        new SceneObject("Arc", hidden.Transform).Add<Elemancer.Game.Hazards.TestArc>();
        var keg = new SceneObject("Keg", level.Transform);
        keg.Add<Elemancer.Game.Hazards.TestBarrel>();
        // Both components sit on one object, and the barrel, added first, is the one that is
        // reported.
        keg.Add<Elemancer.Game.Hazards.TestArc>();
        new SceneObject("Not a hazard", level.Transform).Add<Elemancer.Game.Flow.PlatformHolder>();

        // The visible and the hidden coil make TestCoil*2. The barrel comes first although the
        // coils stand earlier in the level, so the list does not follow the hierarchy.
        Assert.Equal(["TestBarrel", "TestCoil*2"], LevelContents.Hazards(level));
        Assert.Empty(LevelContents.Hazards(SceneObject.CreateTemplate("Bare")));
    }
}
