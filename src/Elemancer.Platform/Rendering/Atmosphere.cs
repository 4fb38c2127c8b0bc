using System.Numerics;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Platform.Rendering;

/// <summary>The light, sky and fog every camera of an engine draws with. Surroundings change these to set a mood.</summary>
public sealed class Atmosphere
{
    private Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    /// <summary>Sky colour at the top of the picture.</summary>
    public ColorRgba SkyTop { get; set; } = ColorRgba.FromBytes(92, 158, 224);

    /// <summary>Sky colour at the horizon (and the usual fog colour).</summary>
    public ColorRgba SkyHorizon { get; set; } = ColorRgba.FromBytes(212, 232, 245);

    public ColorRgba FogColor { get; set; } = ColorRgba.FromBytes(200, 225, 242);

    /// <summary>Distance from the camera where fog starts.</summary>
    public float FogStart { get; set; } = 25f;

    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>The direction light travels in (world space, unit length): from above and in front of the view.</summary>
    public Vector3 LightDirection
    {
        get => lightDirection;
        set => lightDirection = value == Vector3.Zero ? -Rotations.Up : Vector3.Normalize(value);
    }

    public ColorRgba LightColor { get; set; } = ColorRgba.FromBytes(255, 244, 226).Scaled(0.85f);

    /// <summary>Ambient light on surfaces facing up.</summary>
    public ColorRgba AmbientSky { get; set; } = ColorRgba.FromBytes(178, 196, 222).Scaled(0.75f);

    /// <summary>Ambient light on surfaces facing down (warm bounce).</summary>
    public ColorRgba AmbientGround { get; set; } = ColorRgba.FromBytes(150, 120, 100).Scaled(0.6f);

    /// <summary>Opacity of the dark blob under shadow casters.</summary>
    public float BlobShadowOpacity { get; set; } = 0.6f;
}
