using System.Numerics;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Elemancer.Desktop.Drawing;

/// <summary>The lit shader (see <see cref="LitShader"/>) with its uniform locations, and the frame's light and fog.</summary>
internal sealed unsafe class LitPipeline : IDisposable
{
    private readonly int locLightDir, locLightColor, locAmbSky, locAmbGround, locViewPos, locFogColor, locFogRange;

    // What the program holds now (not a number until first sent).
    private Vector3 lightDir = new(float.NaN), lightColor = new(float.NaN), ambSky = new(float.NaN), ambGround = new(float.NaN), viewPos = new(float.NaN), fogColor = new(float.NaN);
    private Vector2 fogRange = new(float.NaN);

    public LitPipeline()
    {
        Shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        InstanceLocation = GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
        locLightDir = GetShaderLocation(Shader, "lightDir");
        locLightColor = GetShaderLocation(Shader, "lightColor");
        locAmbSky = GetShaderLocation(Shader, "ambSky");
        locAmbGround = GetShaderLocation(Shader, "ambGround");
        locViewPos = GetShaderLocation(Shader, "viewPos");
        locFogColor = GetShaderLocation(Shader, "fogColor");
        locFogRange = GetShaderLocation(Shader, "fogRange");
        UnlitLocation = GetShaderLocation(Shader, "unlit");
        TexTransformLocation = GetShaderLocation(Shader, "texTransform");
        TexturedLocation = GetShaderLocation(Shader, "textured");
    }

    public Shader Shader { get; }

    /// <summary>First of the four attribute locations of the per-instance transform (a mat4).</summary>
    public int InstanceLocation { get; }

    public int UnlitLocation { get; }

    public int TexTransformLocation { get; }

    public int TexturedLocation { get; }

    public int MvpLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];

    public int SamplerLocation => Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];

    /// <summary>Sets the light, fog and eye uniforms; a value the program already holds is not sent again.</summary>
    public void SetAtmosphere(Atmosphere a, Vector3 viewPos)
    {
        SetVec3(locLightDir, RaylibSpace.Direction(a.LightDirection), ref lightDir);
        SetVec3(locLightColor, new Vector3(a.LightColor.R, a.LightColor.G, a.LightColor.B), ref lightColor);
        SetVec3(locAmbSky, new Vector3(a.AmbientSky.R, a.AmbientSky.G, a.AmbientSky.B), ref ambSky);
        SetVec3(locAmbGround, new Vector3(a.AmbientGround.R, a.AmbientGround.G, a.AmbientGround.B), ref ambGround);
        SetVec3(locViewPos, viewPos, ref this.viewPos);
        SetVec3(locFogColor, new Vector3(a.FogColor.R, a.FogColor.G, a.FogColor.B), ref fogColor);
        var range = new Vector2(a.FogStart, a.FogEnd);
        if (range != fogRange)
        {
            SetShaderValue(Shader, locFogRange, range, ShaderUniformDataType.Vec2);
            fogRange = range;
        }
    }

    public void Dispose() => UnloadShader(Shader);

    // A value that is not a number never equals what is held, so it is sent every time rather than never.
    private void SetVec3(int loc, Vector3 v, ref Vector3 held)
    {
        if (v != held)
        {
            SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
            held = v;
        }
    }
}
