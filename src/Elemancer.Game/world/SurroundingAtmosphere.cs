using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>Sets the sky and fog of the view when a surroundings set is placed, so each set carries its own mood.</summary>
public sealed class SurroundingAtmosphere : Component
{
    public ColorRgba SkyTop = ColorRgba.FromBytes(92, 158, 224);
    public ColorRgba SkyHorizon = ColorRgba.FromBytes(212, 232, 245);
    public ColorRgba FogColor = ColorRgba.FromBytes(200, 225, 242);
    public ColorRgba LightColor = ColorRgba.FromBytes(255, 244, 226).Scaled(0.85f);

    protected override void OnCreated() => Apply();

    public void Apply()
    {
        var atmosphere = Engine.GetSystem<RenderWorld>().Atmosphere;
        atmosphere.SkyTop = SkyTop;
        atmosphere.SkyHorizon = SkyHorizon;
        atmosphere.FogColor = FogColor;
        atmosphere.LightColor = LightColor;
    }
}
