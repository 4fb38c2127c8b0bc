using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// A frame's 3D pass as data: the draws in order, every instance transform and the loose geometry. Filled
/// by the painter, then played: one write for the transforms, one for the geometry, and the draws with only
/// the state changes between them.
/// </summary>
internal sealed unsafe class DrawList : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly List<DrawCommand> commands = [];

    public InstanceBuffer Instances { get; } = new();

    public VertexStream Stream { get; } = new();

    public IReadOnlyList<DrawCommand> Commands => commands;

    public void Clear()
    {
        commands.Clear();
        Instances.Clear();
        Stream.Clear();
    }

    public void Add(in DrawCommand command) => commands.Add(command);

    /// <summary>
    /// Stream vertices [first, first + count) drawn with <paramref name="template"/>'s state; joins the draw
    /// before when that one is a stream draw in the same state ending where this one starts. Nothing to draw adds nothing.
    /// </summary>
    public void AddStreamDraw(int first, int count, in DrawCommand template)
    {
        if (count <= 0)
        {
            return;
        }

        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.FromStream && last.First + last.Count == first && SameState(last, template))
            {
                commands[^1] = last with { Count = last.Count + count };
                return;
            }
        }

        commands.Add(template with { Vao = 0, First = first, Count = count });
    }

    /// <summary>Stream vertices drawn with raylib's plain shader (texture times vertex colour).</summary>
    public void AddStreamDraw(int first, int count, uint texture, BlendMode blend, bool depthWrite, FaceCulling cull) =>
        AddStreamDraw(first, count, new DrawCommand { Texture = texture, Blend = blend, DepthWrite = depthWrite, Cull = cull, Instances = 1 });

    /// <summary>A transform in the painter's packed form (see <see cref="LitShader"/>) for the draws to come.</summary>
    public int AddInstance(in Matrix4x4 packed)
    {
        int at = Instances.Reserve(1, out var slot);
        slot[0] = packed;
        return at;
    }

    /// <summary>
    /// Uploads the transforms and the geometry and issues every draw, inside raylib's 3D mode; screen-space
    /// draws use a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixel projection.
    /// </summary>
    public void Play(LitPipeline lit, int screenWidth, int screenHeight)
    {
        // Anything raylib still holds in its own batch goes first, as it was asked for first.
        Rlgl.DrawRenderBatchActive();
        Instances.Upload();
        Stream.Upload();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var screen = Raymath.MatrixOrtho(0, screenWidth, screenHeight, 0, 0, 1);
        bool plainOnScreen = false;
        uint plainShader = Rlgl.GetShaderIdDefault();
        int* plainLocs = Rlgl.GetShaderLocsDefault();
        uint whiteTexture = Rlgl.GetTextureIdDefault();
        bool litReady = false, plainReady = false;
        uint shader = 0;
        uint texture = uint.MaxValue;
        var blend = BlendMode.Alpha;
        bool depthWrite = true;
        var cull = FaceCulling.Back;
        float unlit = -1f, textured = -1f;
        var texTransform = new Vector4(float.NaN);
        int loc = lit.InstanceLocation;
        var span = CollectionsMarshal.AsSpan(commands);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var c = ref span[i];
            if (c.Blend != blend)
            {
                // Raylib flushes its own batch on a blend change, which leaves no program or texture bound.
                Rlgl.SetBlendMode(c.Blend);
                blend = c.Blend;
                shader = 0;
                texture = uint.MaxValue;
            }

            if (c.DepthWrite != depthWrite)
            {
                if (c.DepthWrite)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }

                depthWrite = c.DepthWrite;
            }

            if (c.Cull != cull)
            {
                SetCulling(c.Cull);
                cull = c.Cull;
            }

            uint wanted = c.Lit ? lit.Shader.Id : plainShader;
            if (wanted != shader)
            {
                Rlgl.EnableShader(wanted);
                shader = wanted;
                if (c.Lit && !litReady)
                {
                    Rlgl.SetUniformMatrix(lit.MvpLocation, mvp);
                    int unit = 0;
                    Rlgl.SetUniform(lit.SamplerLocation, &unit, (int)ShaderUniformDataType.Int, 1);
                    litReady = true;
                }
                else if (!c.Lit && !plainReady)
                {
                    Rlgl.SetUniformMatrix(plainLocs[(int)ShaderLocationIndex.MatrixMvp], c.ScreenSpace ? screen : mvp);
                    plainOnScreen = c.ScreenSpace;
                    var white = Vector4.One;
                    Rlgl.SetUniform(plainLocs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                    int unit = 0;
                    Rlgl.SetUniform(plainLocs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
                    plainReady = true;
                }
            }

            if (!c.Lit && plainReady && c.ScreenSpace != plainOnScreen)
            {
                Rlgl.SetUniformMatrix(plainLocs[(int)ShaderLocationIndex.MatrixMvp], c.ScreenSpace ? screen : mvp);
                plainOnScreen = c.ScreenSpace;
            }

            uint tex = c.Texture == 0 ? whiteTexture : c.Texture;
            if (tex != texture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex);
                texture = tex;
            }

            if (c.Lit)
            {
                float u = c.Unlit ? 1f : 0f;
                if (u != unlit)
                {
                    Rlgl.SetUniform(lit.UnlitLocation, &u, (int)ShaderUniformDataType.Float, 1);
                    unlit = u;
                }

                float t = c.Texture == 0 ? 0f : 1f;
                if (t != textured)
                {
                    Rlgl.SetUniform(lit.TexturedLocation, &t, (int)ShaderUniformDataType.Float, 1);
                    textured = t;
                }

                if (c.TexTransform != texTransform)
                {
                    var tt = c.TexTransform;
                    Rlgl.SetUniform(lit.TexTransformLocation, &tt, (int)ShaderUniformDataType.Vec4, 1);
                    texTransform = tt;
                }
            }

            if (c.FromStream)
            {
                if (c.Lit)
                {
                    SetConstantTransform(loc, in Instances[c.Instance]);
                }

                Stream.Draw(c.First, c.Count);
                continue;
            }

            Rlgl.EnableVertexArray(c.Vao);
            if (c.Instances > 1)
            {
                Rlgl.EnableVertexBuffer(Instances.BufferId);
                for (int k = 0; k < 4; k++)
                {
                    uint attribute = (uint)(loc + k);
                    Rlgl.EnableVertexAttribute(attribute);
                    Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, InstanceBuffer.Stride, (c.Instance * InstanceBuffer.Stride) + (k * 16));
                    Rlgl.SetVertexAttributeDivisor(attribute, 1);
                }

                if (c.Indexed)
                {
                    Rlgl.DrawVertexArrayElementsInstanced(c.First, c.Count, null, c.Instances);
                }
                else
                {
                    Rlgl.DrawVertexArrayInstanced(c.First, c.Count, c.Instances);
                }

                // The mesh's vertex array goes back to taking its transform as a constant.
                for (int k = 0; k < 4; k++)
                {
                    Rlgl.DisableVertexAttribute((uint)(loc + k));
                }

                Rlgl.DisableVertexBuffer();
            }
            else
            {
                SetConstantTransform(loc, in Instances[c.Instance]);
                if (c.Indexed)
                {
                    Rlgl.DrawVertexArrayElements(c.First, c.Count, null);
                }
                else
                {
                    Rlgl.DrawVertexArray(c.First, c.Count);
                }
            }

            Rlgl.DisableVertexArray();
        }

        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        SetCulling(FaceCulling.Back);
    }

    public void Dispose()
    {
        Instances.Dispose();
        Stream.Dispose();
    }

    private static bool SameState(in DrawCommand a, in DrawCommand b) =>
        a.Lit == b.Lit && a.Unlit == b.Unlit && a.Texture == b.Texture && a.TexTransform == b.TexTransform && a.Blend == b.Blend
        && a.DepthWrite == b.DepthWrite && a.Cull == b.Cull && a.ScreenSpace == b.ScreenSpace && (!a.Lit || a.Instance == b.Instance);

    // A mat4 attribute is four vec4 columns; with its array off each takes the constant given here.
    private static void SetConstantTransform(int location, in Matrix4x4 packed)
    {
        fixed (Matrix4x4* m = &packed)
        {
            var columns = (float*)m;
            for (int k = 0; k < 4; k++)
            {
                Rlgl.SetVertexAttributeDefault(location + k, columns + (k * 4), (int)ShaderAttributeDataType.Vec4, 4);
            }
        }
    }

    private static void SetCulling(FaceCulling cull)
    {
        switch (cull)
        {
            case FaceCulling.None:
                Rlgl.DisableBackfaceCulling();
                break;
            case FaceCulling.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
        }
    }
}
