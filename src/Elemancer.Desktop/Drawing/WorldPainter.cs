using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Draws an engine's render world with raylib: the sky, every mesh part grouped by mesh and texture and
/// drawn instanced (one call per group, tints packed per instance), outlines as enlarged back faces,
/// blob shadows, lines as camera-facing ribbons, sprites, and the particles. Call <see cref="Draw3D"/>
/// between BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly Dictionary<GroupKey, Group> groups = [];
    private readonly List<Group> transparentGroups = [];
    private readonly List<MeshRenderer> outlineMeshes = [];
    private readonly List<BlendShapeMeshRenderer> outlineBent = [];
    private readonly List<Renderer> receivers = [];
    private readonly List<GroupKey> staleKeys = [];
    private readonly Shader shader;
    private readonly Texture2D shadowTexture;
    private readonly int locLightDir, locLightColor, locAmbSky, locAmbGround, locViewPos, locFogColor, locFogRange, locUnlit, locTexTransform, locTextured;
    private Raylib_cs.Material material;
    private int frame;

    public WorldPainter()
    {
        shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbSky = GetShaderLocation(shader, "ambSky");
        locAmbGround = GetShaderLocation(shader, "ambGround");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogRange = GetShaderLocation(shader, "fogRange");
        locUnlit = GetShaderLocation(shader, "unlit");
        locTexTransform = GetShaderLocation(shader, "texTransform");
        locTextured = GetShaderLocation(shader, "textured");
        material = LoadMaterialDefault();
        material.Shader = shader;

        var blob = GenImageGradientRadial(64, 64, 0f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        shadowTexture = LoadTextureFromImage(blob);
        UnloadImage(blob);
        SetTextureFilter(shadowTexture, TextureFilter.Bilinear);
    }

    /// <summary>Draw calls issued by the last frame's meshes (groups), for the benchmark.</summary>
    public int LastMeshDrawCalls { get; private set; }

    /// <summary>Raylib's view of <paramref name="camera"/>.</summary>
    public static Camera3D ToRaylib(Platform.Rendering.Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = RaylibSpace.Point(t.Position),
            Target = RaylibSpace.Point(t.Position + t.Forward),
            Up = RaylibSpace.Direction(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Paints the sky over the whole target (call before the 3D pass).</summary>
    public static void DrawSky(Engine engine, Platform.Rendering.Camera? camera, int width, int height)
    {
        var atmosphere = engine.GetSystem<RenderWorld>().Atmosphere;
        var top = ToColor(atmosphere.SkyTop);
        var horizon = ToColor(atmosphere.SkyHorizon);
        float horizonY = height * 0.55f;
        if (camera is not null)
        {
            var t = camera.Transform;
            var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var far = t.Position + (Vector3.Normalize(flat) * camera.FarClipPlane * 0.5f);
                var screen = camera.WorldToScreen(far);
                horizonY = Math.Clamp(height - (screen.Y * height / Math.Max(1, camera.PixelHeight)), 0f, height);
            }
        }

        int h = (int)horizonY;
        if (h > 0)
        {
            DrawRectangleGradientV(0, 0, width, h, top, horizon);
        }

        // Below the horizon the haze deepens a little toward the void under the islands.
        var below = ColorRgba.Lerp(atmosphere.FogColor, atmosphere.SkyTop, 0.35f);
        DrawRectangleGradientV(0, h, width, height - h, ToColor(atmosphere.FogColor), ToColor(below));
    }

    /// <summary>Draws the world as <paramref name="camera"/> sees it; returns the raylib camera used.</summary>
    public Camera3D Draw3D(Engine engine, Platform.Rendering.Camera camera)
    {
        var world = engine.GetSystem<RenderWorld>();
        var cam3 = ToRaylib(camera);
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        BeginMode3D(cam3);
        SetUniforms(world.Atmosphere, cam3.Position);

        foreach (var g in groups.Values)
        {
            g.Count = 0;
        }

        receivers.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.ReceivesBlobShadows)
            {
                receivers.Add(r);
            }

            switch (r)
            {
                case MeshRenderer m when m.Mesh is not null:
                    AddMesh(m.Mesh, meshes.For(m.Mesh), r, r.Transform.LocalToWorldMatrix);
                    break;
                case BlendShapeMeshRenderer b when b.SharedMesh is not null:
                    AddMesh(b.SharedMesh, meshes.For(b), r, r.Transform.LocalToWorldMatrix);
                    break;
            }
        }

        DrawOutlines(world);
        DrawGroups(transparent: false);
        DrawBlobShadows(world);
        DrawSprites(world);
        DrawGroups(transparent: true);
        DrawLines(world, cam3.Position);
        ParticlePainter.Draw(engine, cam3);
        Rlgl.DrawRenderBatchActive();
        EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);

        if (++frame % 300 == 0)
        {
            meshes.Prune();
            PruneGroups();
        }

        return cam3;
    }

    // Groups left empty (a mesh gone, a texture offset that moved on) are dropped now and then.
    private void PruneGroups()
    {
        staleKeys.Clear();
        foreach (var (key, g) in groups)
        {
            if (g.Count == 0)
            {
                staleKeys.Add(key);
            }
        }

        foreach (var key in staleKeys)
        {
            groups.Remove(key);
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        UnloadTexture(shadowTexture);
        material.Shader = default;
        UnloadShader(shader);
    }

    private static Color ToColor(ColorRgba c) => new(ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), ColorRgba.ToByte(c.A));

    // World matrix (row vectors) → raylib's mirrored space, in raylib's layout, tint packed in the projective row.
    private static Matrix4x4 Pack(Matrix4x4 world, ColorRgba tint)
    {
        var m = Matrix4x4.Transpose(Mirror * world * Mirror);
        m.M41 = tint.R;
        m.M42 = tint.G;
        m.M43 = tint.B;
        m.M44 = tint.A;
        return m;
    }

    private void SetUniforms(Atmosphere a, Vector3 viewPos)
    {
        SetVec3(locLightDir, RaylibSpace.Direction(a.LightDirection));
        SetVec3(locLightColor, new Vector3(a.LightColor.R, a.LightColor.G, a.LightColor.B));
        SetVec3(locAmbSky, new Vector3(a.AmbientSky.R, a.AmbientSky.G, a.AmbientSky.B));
        SetVec3(locAmbGround, new Vector3(a.AmbientGround.R, a.AmbientGround.G, a.AmbientGround.B));
        SetVec3(locViewPos, viewPos);
        SetVec3(locFogColor, new Vector3(a.FogColor.R, a.FogColor.G, a.FogColor.B));
        SetShaderValue(shader, locFogRange, new Vector2(a.FogStart, a.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, locUnlit, 0f, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private void AddMesh(Platform.Rendering.Mesh mesh, RlMesh[] parts, Renderer renderer, Matrix4x4 world)
    {
        var subs = mesh.SubMeshes;
        for (int p = 0; p < parts.Length && p < subs.Count; p++)
        {
            var sub = subs[p];
            var mat = renderer.MaterialForDrawing(sub.MaterialSlot);
            var tint = mat?.GetColorOrMain(sub.ColorPropertyId) ?? ColorRgba.White;
            var blend = mat?.Blend ?? MaterialBlend.Opaque;
            uint tex = 0;
            var texTransform = new Vector4(1, 1, 0, 0);
            if (mat?.MainTexture is { } texture)
            {
                tex = textures.For(texture).Id;
                var scale = mat.MainTextureScale;
                var offset = mat.MainTextureOffset;
                texTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
            }

            var key = new GroupKey(parts[p].VaoId, tex, texTransform, blend, mat?.Unlit ?? false, Outline: false);
            Add(key, parts[p], Pack(world, tint));
        }
    }

    private void Add(GroupKey key, RlMesh mesh, Matrix4x4 packed)
    {
        if (!groups.TryGetValue(key, out var group))
        {
            group = new Group(key, mesh);
            groups[key] = group;
        }

        group.Mesh = mesh;
        if (group.Count == group.Transforms.Length)
        {
            Array.Resize(ref group.Transforms, group.Transforms.Length * 2);
        }

        group.Transforms[group.Count++] = packed;
    }

    private void DrawGroups(bool transparent)
    {
        int calls = transparent ? LastMeshDrawCalls : 0;
        transparentGroups.Clear();
        foreach (var g in groups.Values)
        {
            if (g.Count == 0 || g.Key.Outline || (g.Key.Blend != MaterialBlend.Opaque) != transparent)
            {
                continue;
            }

            transparentGroups.Add(g);
        }

        if (transparent)
        {
            Rlgl.DisableDepthMask();
        }

        foreach (var g in transparentGroups)
        {
            if (g.Key.Blend == MaterialBlend.Additive)
            {
                BeginBlendMode(BlendMode.Additive);
            }

            DrawGroup(g);
            calls++;
            if (g.Key.Blend == MaterialBlend.Additive)
            {
                EndBlendMode();
            }
        }

        if (transparent)
        {
            Rlgl.EnableDepthMask();
        }

        LastMeshDrawCalls = calls;
    }

    private void DrawGroup(Group g)
    {
        SetShaderValue(shader, locUnlit, g.Key.Unlit || g.Key.Outline ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, locTexTransform, g.Key.TexTransform, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, locTextured, g.Key.Texture == 0 ? 0f : 1f, ShaderUniformDataType.Float);
        var map = material.Maps;
        map[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = g.Key.Texture == 0 ? Rlgl.GetTextureIdDefault() : g.Key.Texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        map[(int)MaterialMapIndex.Albedo].Color = Color.White;
        DrawMeshInstanced(g.Mesh, material, g.Transforms, g.Count);
    }

    // Each outlined mesh again, a little larger about its own centre, showing only its back faces in the outline colour.
    private void DrawOutlines(RenderWorld world)
    {
        bool any = false;
        foreach (var outline in world.Outlines)
        {
            if (!outline.IsShown)
            {
                continue;
            }

            outlineMeshes.Clear();
            outlineBent.Clear();
            outline.SceneObject.FindAllInDescendants(outlineMeshes);
            outline.SceneObject.FindAllInDescendants(outlineBent);
            var tint = outline.OutlineColor;
            foreach (var m in outlineMeshes)
            {
                if (m.IsVisible && m.TakesOutline && m.Mesh is { } mesh)
                {
                    AddOutline(mesh, meshes.For(mesh), m.Transform.LocalToWorldMatrix, outline.OutlineWidth, tint);
                    any = true;
                }
            }

            foreach (var b in outlineBent)
            {
                if (b.IsVisible && b.TakesOutline && b.SharedMesh is { } mesh)
                {
                    AddOutline(mesh, meshes.For(b), b.Transform.LocalToWorldMatrix, outline.OutlineWidth, tint);
                    any = true;
                }
            }
        }

        if (!any)
        {
            return;
        }

        Rlgl.SetCullFace(0);
        foreach (var g in groups.Values)
        {
            if (g.Key.Outline && g.Count > 0)
            {
                DrawGroup(g);
            }
        }

        Rlgl.SetCullFace(1);
    }

    private void AddOutline(Platform.Rendering.Mesh mesh, RlMesh[] parts, Matrix4x4 world, float width, ColorRgba tint)
    {
        var b = mesh.Bounds;

        // Scale in the mesh's own units so the outline is about `width` thick in the world.
        var lossy = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        var size = Vector3.Max(b.Size * lossy, new Vector3(1e-3f));
        var k = Vector3.One + (new Vector3(2f * width) / size);
        var hull = Matrix4x4.CreateTranslation(-b.Center) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(b.Center) * world;
        for (int p = 0; p < parts.Length; p++)
        {
            Add(new GroupKey(parts[p].VaoId, 0, new Vector4(1, 1, 0, 0), MaterialBlend.Opaque, true, Outline: true), parts[p], Pack(hull, tint));
        }
    }

    private void DrawBlobShadows(RenderWorld world)
    {
        float opacity = Math.Clamp(world.Atmosphere.BlobShadowOpacity, 0f, 1f);
        bool begun = false;
        foreach (var r in world.Renderers)
        {
            if (!r.CastsBlobShadow)
            {
                continue;
            }

            var b = r.Bounds;
            float? ground = null;
            foreach (var receiver in receivers)
            {
                if (ReferenceEquals(receiver, r))
                {
                    continue;
                }

                var rb = receiver.Bounds;
                var c = b.Center;
                if (c.X < rb.Min.X || c.X > rb.Max.X || c.Z < rb.Min.Z || c.Z > rb.Max.Z || rb.Max.Y > b.Min.Y + 0.25f)
                {
                    continue;
                }

                if (ground is null || rb.Max.Y > ground)
                {
                    ground = rb.Max.Y;
                }
            }

            if (ground is not { } y)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(shadowTexture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                begun = true;
            }

            // Fainter and wider as the caster rises above its ground.
            float height = Math.Max(0f, b.Min.Y - y);
            float radius = Math.Max(b.Extents.X, b.Extents.Z) * (1.15f + (height * 0.15f));
            float alpha = opacity / (1f + (height * 0.35f));
            Rlgl.Color4ub(255, 255, 255, ColorRgba.ToByte(alpha));
            var center = RaylibSpace.Point(new Vector3(b.Center.X, y + 0.03f, b.Center.Z));
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(center.X - radius, center.Y, center.Z - radius);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(center.X - radius, center.Y, center.Z + radius);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(center.X + radius, center.Y, center.Z + radius);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(center.X + radius, center.Y, center.Z - radius);
        }

        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawSprites(RenderWorld world)
    {
        bool begun = false;
        foreach (var r in world.Renderers)
        {
            if (r is not SpriteRenderer s)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                begun = true;
            }

            var mat = s.MaterialForDrawing(0);
            var tint = s.Color * (mat?.Color ?? ColorRgba.White);
            var texture = s.Sprite ?? mat?.MainTexture;
            Rlgl.SetTexture(texture is null ? Rlgl.GetTextureIdDefault() : textures.For(texture).Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(ColorRgba.ToByte(tint.R), ColorRgba.ToByte(tint.G), ColorRgba.ToByte(tint.B), ColorRgba.ToByte(tint.A));
            var m = s.Transform.LocalToWorldMatrix;
            float hx = s.Size.X * 0.5f, hy = s.Size.Y * 0.5f;
            Corner(m, -hx, -hy, 0, 0);
            Corner(m, hx, -hy, 1, 0);
            Corner(m, hx, hy, 1, 1);
            Corner(m, -hx, hy, 0, 1);
            Rlgl.End();
        }

        if (begun)
        {
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        static void Corner(Matrix4x4 m, float x, float y, float u, float v)
        {
            var p = RaylibSpace.Point(Vector3.Transform(new Vector3(x, y, 0), m));
            Rlgl.TexCoord2f(u, 1f - v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private void DrawLines(RenderWorld world, Vector3 eye)
    {
        bool begun = false;
        foreach (var r in world.Renderers)
        {
            if (r is not LineRenderer line || line.PositionCount < 2)
            {
                continue;
            }

            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                begun = true;
            }

            var mat = line.MaterialForDrawing(0);
            var baseColor = mat?.Color ?? ColorRgba.White;
            bool additive = mat?.Blend == MaterialBlend.Additive;
            var scale = mat?.MainTextureScale ?? Vector2.One;
            var offset = mat?.MainTextureOffset ?? Vector2.Zero;
            if (additive)
            {
                BeginBlendMode(BlendMode.Additive);
            }

            Rlgl.SetTexture(mat?.MainTexture is { } tex ? textures.For(tex).Id : Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Quads);
            int n = line.PositionCount;
            int segments = line.Loop ? n : n - 1;
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % n;
                float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
                var a = RaylibSpace.Point(line.WorldPosition(i));
                var b = RaylibSpace.Point(line.WorldPosition(j));
                var mid = (a + b) * 0.5f;
                var side = Vector3.Cross(b - a, eye - mid);
                if (side.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                side = Vector3.Normalize(side);
                var sa = side * (line.WidthAt(t0) * 0.5f);
                var sb = side * (line.WidthAt(t1) * 0.5f);
                var ca = ColorRgba.Lerp(line.StartColor, line.EndColor, t0) * baseColor;
                var cb = ColorRgba.Lerp(line.StartColor, line.EndColor, t1) * baseColor;
                float u0 = (t0 * scale.X) + offset.X, u1 = (t1 * scale.X) + offset.X;
                float v0 = offset.Y, v1 = scale.Y + offset.Y;
                Vertex(a - sa, ca, u0, v0);
                Vertex(a + sa, ca, u0, v1);
                Vertex(b + sb, cb, u1, v1);
                Vertex(b - sb, cb, u1, v0);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            if (additive)
            {
                EndBlendMode();
            }
        }

        if (begun)
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        static void Vertex(Vector3 p, ColorRgba c, float u, float v)
        {
            Rlgl.Color4ub(ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), ColorRgba.ToByte(c.A));
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private readonly record struct GroupKey(uint Vao, uint Texture, Vector4 TexTransform, MaterialBlend Blend, bool Unlit, bool Outline);

    private sealed class Group(GroupKey key, RlMesh mesh)
    {
        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public GroupKey Key { get; } = key;

        public RlMesh Mesh { get; set; } = mesh;

        public int Count { get; set; }
    }
}
