using Elemancer.Platform.Core;

// Stand-ins in the game's hazard namespace: the verifier counts hazards by where the game keeps them.
namespace Elemancer.Game.Hazards;

internal sealed class TestCoil : Component
{
    public List<TestArc> arcs = [];
}

internal sealed class TestBarrel : Component
{
}

internal sealed class TestArc : Component
{
}
