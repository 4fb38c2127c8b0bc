/*
 * Replays one captured frame with direct raylib and rlgl calls, as a floor to compare the engine's
 * renderer with. The constructor copies the draw list and interface calls and creates the GPU
 * buffers; Draw uploads the instance and vertex data again on each call and issues the commands in
 * their recorded order, 3D first and the interface on top; Dispose frees the buffers. It must be
 * built after the painter has drawn the frame to record, and all three need the graphics context.
 * The shader, meshes and textures are not freed here and must outlive it.
 */
using System.Numerics;
using Elemancer.Desktop.Drawing;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Elemancer.Bench;

/// <summary>
/// The render benchmark's baseline: one frame of the game's drawing written down (every 3D draw with its
/// state, its instance transforms and its loose geometry with the sky, then the interface's calls) and played back with
/// bare raylib and rlgl calls: no scene walk, no view test, no grouping, no packing; the same meshes, the
/// same shader, the same buffers' worth of uploads and the same draws.
/// </summary>
internal sealed unsafe class RawFrame : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly ScreenDrawCall[] ui;
    /// <summary>
    /// Commands refer to instances and vertices by index, so the three arrays are only valid as
    /// copies of the same draw list.
    /// </summary>
    private readonly DrawCommand[] commands;
    private readonly Matrix4x4[] instances;
    private readonly StreamVertex[] vertices;
    private readonly Camera3D camera;
    private readonly Matrix4x4 screen;
    private readonly float near;
    private readonly float far;
    private readonly Atmosphere atmosphere;
    private readonly Shader lit;
    /// <summary>
    /// First of four attribute slots in a row: a 4x4 matrix attribute takes one slot per group of
    /// four floats.
    /// </summary>
    private readonly int instanceLocation;
    private readonly int locUnlit, locTextured, locTexTransform, locLightDir, locLightColor, locAmbSky, locAmbGround, locViewPos, locFogColor, locFogRange;
    private readonly uint instanceBuffer;
    private readonly uint streamArray;
    private readonly uint streamBuffer;

    public RawFrame(List<ScreenDrawCall> flat, WorldPainter painter, Camera3D camera, Platform.Rendering.Camera gameCamera, Atmosphere atmosphere)
    {
        screen = Raymath.MatrixOrtho(0, gameCamera.PixelWidth, gameCamera.PixelHeight, 0, 0, 1);
        ui = [.. flat];
        var list = painter.LastDrawList;
        commands = [.. list.Commands];
        instances = list.Instances.Matrices.ToArray();
        vertices = list.Stream.Vertices.ToArray();
        this.camera = camera;
        near = gameCamera.NearClipPlane;
        far = gameCamera.FarClipPlane;
        this.atmosphere = atmosphere;
        lit = painter.Lit.Shader;
        instanceLocation = GetShaderLocationAttrib(lit, "instanceTransform");
        locUnlit = GetShaderLocation(lit, "unlit");
        locTextured = GetShaderLocation(lit, "textured");
        locTexTransform = GetShaderLocation(lit, "texTransform");
        locLightDir = GetShaderLocation(lit, "lightDir");
        locLightColor = GetShaderLocation(lit, "lightColor");
        locAmbSky = GetShaderLocation(lit, "ambSky");
        locAmbGround = GetShaderLocation(lit, "ambGround");
        locViewPos = GetShaderLocation(lit, "viewPos");
        locFogColor = GetShaderLocation(lit, "fogColor");
        locFogRange = GetShaderLocation(lit, "fogRange");

        // Sized at 64 bytes a matrix, 16 floats of 4 bytes, and at least one matrix so that a
        // frame without instances still gets a real buffer. It stays unfilled until Draw uploads.
        instanceBuffer = Rlgl.LoadVertexBuffer(null, Math.Max(1, instances.Length) * 64, true);
        streamArray = Rlgl.LoadVertexArray();
        // The array must be bound before the buffer is loaded and the layout described, because it
        // records the attribute pointers together with the buffer bound at that moment.
        Rlgl.EnableVertexArray(streamArray);
        streamBuffer = Rlgl.LoadVertexBuffer(null, Math.Max(1, vertices.Length) * StreamVertex.Size, true);
        StreamVertex.DescribeLayout();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Plays the frame (between BeginDrawing and EndDrawing, after clearing).</summary>
    public void Draw()
    {
        // BeginMode3D builds its projection from these planes, so they are set first; fixed values
        // replace them afterwards so that later 3D drawing doesn't inherit this camera's range.
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(camera);
        Draw3D();
        EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        foreach (var call in ui)
        {
            Replay(call);
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(instanceBuffer);
        Rlgl.UnloadVertexBuffer(streamBuffer);
        Rlgl.UnloadVertexArray(streamArray);
    }

    /// <summary>
    /// Segments is a segment count for the rounded and sector shapes but a yes or no for
    /// RadialFill. A kind without a case draws nothing.
    /// </summary>
    private static void Replay(in ScreenDrawCall c)
    {
        switch (c.Kind)
        {
            case ScreenDrawKind.GradientV:
                DrawRectangleGradientV((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height, c.Color, c.Color2);
                break;
            case ScreenDrawKind.RectangleRounded:
                DrawRectangleRounded(c.Rect, c.A, c.Segments, c.Color);
                break;
            case ScreenDrawKind.RectangleRoundedLines:
                DrawRectangleRoundedLinesEx(c.Rect, c.A, c.Segments, c.B, c.Color);
                break;
            case ScreenDrawKind.Rectangle:
                DrawRectangleRec(c.Rect, c.Color);
                break;
            case ScreenDrawKind.CircleSector:
                DrawCircleSector(c.Point, c.A, c.B, c.C, c.Segments, c.Color);
                break;
            case ScreenDrawKind.TexturePro:
                DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0f, c.Color);
                break;
            case ScreenDrawKind.Text:
                fixed (byte* text = c.Utf8)
                {
                    DrawTextEx(c.Font, (sbyte*)text, c.Point, c.A, c.B, c.Color);
                }

                break;
            case ScreenDrawKind.RadialFill:
                ScreenDraw.DrawRadialFill(c.Texture, c.Source, c.Rect, c.A, c.Segments != 0, c.Color);
                break;
        }
    }

    // Every draw sets all of its state itself: the plainest way to issue the same draws.
    private void Draw3D()
    {
        // Geometry still waiting in rlgl's batch is sent out first; otherwise it would be drawn
        // later, under whatever state the raw calls below have set.
        Rlgl.DrawRenderBatchActive();
        // These values are the same for the whole frame and stay stored in the shader program, so
        // switching to the default shader between commands doesn't lose them.
        SetShaderValue(lit, locLightDir, RaylibSpace.Direction(atmosphere.LightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locLightColor, new Vector3(atmosphere.LightColor.R, atmosphere.LightColor.G, atmosphere.LightColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbSky, new Vector3(atmosphere.AmbientSky.R, atmosphere.AmbientSky.G, atmosphere.AmbientSky.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locAmbGround, new Vector3(atmosphere.AmbientGround.R, atmosphere.AmbientGround.G, atmosphere.AmbientGround.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locViewPos, camera.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locFogColor, new Vector3(atmosphere.FogColor.R, atmosphere.FogColor.G, atmosphere.FogColor.B), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, locFogRange, new Vector2(atmosphere.FogStart, atmosphere.FogEnd), ShaderUniformDataType.Vec2);
        fixed (Matrix4x4* m = instances)
        {
            if (instances.Length > 0)
            {
                Rlgl.UpdateVertexBuffer(instanceBuffer, m, instances.Length * 64, 0);
            }
        }

        fixed (StreamVertex* v = vertices)
        {
            if (vertices.Length > 0)
            {
                Rlgl.UpdateVertexBuffer(streamBuffer, v, vertices.Length * StreamVertex.Size, 0);
            }
        }

        // Holds only view and projection, read while BeginMode3D's matrices are in place. Lit
        // draws get their model transform from the instance attribute; the default shader has
        // none, so its vertices are taken as they are.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        int* plainLocs = Rlgl.GetShaderLocsDefault();
        int unit = 0;
        var white = Vector4.One;
        foreach (var c in commands)
        {
            Rlgl.SetBlendMode(c.Blend);
            if (c.DepthWrite)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }

            if (c.Cull == FaceCulling.None)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(c.Cull == FaceCulling.Front ? 0 : 1);
            }

            if (c.Lit)
            {
                Rlgl.EnableShader(lit.Id);
                Rlgl.SetUniformMatrix(lit.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                Rlgl.SetUniform(lit.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
                float u = c.Unlit ? 1f : 0f;
                float t = c.Texture == 0 ? 0f : 1f;
                var tt = c.TexTransform;
                Rlgl.SetUniform(locUnlit, &u, (int)ShaderUniformDataType.Float, 1);
                Rlgl.SetUniform(locTextured, &t, (int)ShaderUniformDataType.Float, 1);
                Rlgl.SetUniform(locTexTransform, &tt, (int)ShaderUniformDataType.Vec4, 1);
            }
            else
            {
                Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
                Rlgl.SetUniformMatrix(plainLocs[(int)ShaderLocationIndex.MatrixMvp], c.ScreenSpace ? screen : mvp);
                // The default shader multiplies texel, vertex colour and this tint, so white
                // leaves the other two unchanged.
                Rlgl.SetUniform(plainLocs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(plainLocs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
            }

            Rlgl.ActiveTextureSlot(0);
            // Texture 0 means none: the default one is a single white pixel, which keeps the
            // sampler valid and the colour unaltered.
            Rlgl.EnableTexture(c.Texture == 0 ? Rlgl.GetTextureIdDefault() : c.Texture);
            // Array 0 marks loose geometry, which lives in this object's own stream buffer.
            Rlgl.EnableVertexArray(c.Vao == 0 ? streamArray : c.Vao);
            if (c.Instances > 1)
            {
                Rlgl.EnableVertexBuffer(instanceBuffer);
                for (int k = 0; k < 4; k++)
                {
                    uint a = (uint)(instanceLocation + k);
                    Rlgl.EnableVertexAttribute(a);
                    // Each slot reads four floats: with c.Instance 3 and k 2 the offset is 3 * 64
                    // + 2 * 16 = 224 bytes. The divisor of 1 set below moves on by one matrix per
                    // instance rather than per vertex.
                    Rlgl.SetVertexAttribute(a, 4, GlFloat, false, 64, (c.Instance * 64) + (k * 16));
                    Rlgl.SetVertexAttributeDivisor(a, 1);
                }

                if (c.Indexed)
                {
                    Rlgl.DrawVertexArrayElementsInstanced(c.First, c.Count, null, c.Instances);
                }
                else
                {
                    Rlgl.DrawVertexArrayInstanced(c.First, c.Count, c.Instances);
                }

                // The bound vertex array remembers its enabled slots. Left on, a later single draw
                // of the same mesh would read this buffer instead of the constant set in the other
                // branch.
                for (int k = 0; k < 4; k++)
                {
                    Rlgl.DisableVertexAttribute((uint)(instanceLocation + k));
                }

                Rlgl.DisableVertexBuffer();
            }
            else
            {
                if (c.Lit)
                {
                    // A single draw passes its matrix as a constant attribute, which applies only
                    // while the slot's array is disabled. Draws with the default shader skip this,
                    // having no such attribute.
                    fixed (Matrix4x4* m = &instances[c.Instance])
                    {
                        for (int k = 0; k < 4; k++)
                        {
                            Rlgl.SetVertexAttributeDefault(instanceLocation + k, (float*)m + (k * 4), (int)ShaderAttributeDataType.Vec4, 4);
                        }
                    }
                }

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

        // The interface calls come next and set none of this themselves, so blending, depth writes
        // and culling must not stay as the last command left them.
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }
}
