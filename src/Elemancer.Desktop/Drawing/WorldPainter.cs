using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Draws an engine's sky and render world with raylib. What the camera cannot see is left out before
/// anything is grouped. The still scenery of a level is merged per material a few frames after the level
/// loads and drawn in runs of its pieces; every other mesh part is grouped by mesh, texture and blend and
/// drawn in one call per group (instanced when the group holds more than one, tints packed per instance,
/// all transforms in one buffer written once per frame), except small parts drawn once, which are copied
/// into the frame's stream of triangles and drawn together. The sky, outlines (the back faces of an
/// enlarged mesh that border its silhouette), blob shadows (on the ground found for each caster), sprites,
/// line ribbons and particles go into that stream too, written once per frame. Call <see cref="Draw3D"/>
/// between BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    /// <summary>Frames drawn after a level loads before its still scenery is merged (content settles in its first frames).</summary>
    public const int SettleFrames = 2;

    /// <summary>Vertices a frame copies into the stream from small parts drawn a few times, at most.</summary>
    public const int MaxCopiedVertices = 24_000;

    /// <summary>A part drawn more often than this keeps its instanced draw.</summary>
    public const int MaxCopiedInstances = 4;

    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new();
    private readonly LitPipeline lit = new();
    private readonly DrawList list = new();
    private readonly StaticScenery scenery = new();
    private readonly ShadowPlacer shadows = new();
    private readonly OutlineStrips outlineStrips = new();
    private readonly Dictionary<GroupKey, Group> groups = [];
    private readonly List<Group> activeGroups = [];
    private readonly List<Group> spareGroups = [];
    private readonly List<GroupKey> staleKeys = [];
    private readonly List<Renderer> outlined = [];
    private readonly List<Renderer> receivers = [];
    private readonly List<Renderer> casters = [];
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<LineRenderer> lines = [];
    private readonly List<Platform.Rendering.Mesh> sceneryMeshes = [];
    private readonly Texture2D shadowTexture;
    private Renderer?[] placedRenderers = new Renderer?[256];
    private int[] placedHolders = new int[256];
    private Scene? sceneryScene;
    private int framesSinceLoad;
    private bool sceneryBuilt;
    private int frame;
    private ViewFrustum frustum;
    private PaintStats stats;
    private int plainInstance;
    private Vector3 eye;

    public WorldPainter()
    {
        var blob = GenImageGradientRadial(64, 64, 0f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        shadowTexture = LoadTextureFromImage(blob);
        UnloadImage(blob);
        SetTextureFilter(shadowTexture, TextureFilter.Bilinear);
    }

    /// <summary>Leave out what lies outside the view (on unless a test or the benchmark compares).</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Merge each level's still scenery (on unless a test or the benchmark compares).</summary>
    public bool MergeScenery { get; set; } = true;

    /// <summary>Send only the outline faces that can show (off: whole enlarged meshes, as the comparison in the tests draws them).</summary>
    public bool TrimOutlines { get; set; } = true;

    /// <summary>Copy small parts drawn a few times into the stream (off: a draw each, as the comparison in the tests draws them).</summary>
    public bool CopySmallParts { get; set; } = true;

    /// <summary>Paint the sky behind the world (off only to weigh it in the benchmark).</summary>
    public bool Sky { get; set; } = true;

    /// <summary>Check every submitted item against the view after the fact (for <see cref="PaintStats.OffscreenSubmitted"/>).</summary>
    public bool CountOffscreen { get; set; }

    /// <summary>What the last frame submitted.</summary>
    public PaintStats LastFrame => stats;

    /// <summary>The last frame's 3D pass (the benchmark replays it).</summary>
    public DrawList LastDrawList => list;

    public LitPipeline Lit => lit;

    /// <summary>The merged scenery of the current level.</summary>
    public StaticScenery Scenery => scenery;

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

    /// <summary>Paints the sky over the whole target with raylib's 2D drawing (for frames without a camera; <see cref="Draw3D"/> paints its own).</summary>
    public static void DrawSky(Engine engine, Platform.Rendering.Camera? camera, int width, int height)
    {
        var atmosphere = engine.GetSystem<RenderWorld>().Atmosphere;
        var top = ToColor(atmosphere.SkyTop);
        var horizon = ToColor(atmosphere.SkyHorizon);
        int h = (int)HorizonY(camera, width, height);
        if (h > 0)
        {
            ScreenDraw.GradientV(0, 0, width, h, top, horizon);
        }

        // Below the horizon the haze deepens a little toward the void under the islands.
        var below = ColorRgba.Lerp(atmosphere.FogColor, atmosphere.SkyTop, 0.35f);
        ScreenDraw.GradientV(0, h, width, height - h, ToColor(atmosphere.FogColor), ToColor(below));
    }

    // The sky's two bands, as DrawSky paints them, at the head of the frame's draws.
    private void AddSky(Atmosphere atmosphere, Platform.Rendering.Camera camera, int width, int height)
    {
        int h = (int)HorizonY(camera, width, height);
        var top = ToColor(atmosphere.SkyTop);
        var horizon = ToColor(atmosphere.SkyHorizon);
        var below = ToColor(ColorRgba.Lerp(atmosphere.FogColor, atmosphere.SkyTop, 0.35f));
        var fog = ToColor(atmosphere.FogColor);
        int first = list.Stream.Count;
        if (h > 0)
        {
            Band(0, h, top, horizon);
        }

        Band(h, height - h, fog, below);
        list.AddStreamDraw(first, list.Stream.Count - first, new DrawCommand { Blend = BlendMode.Alpha, DepthWrite = false, Cull = FaceCulling.None, ScreenSpace = true, Instances = 1 });

        // Corners in the order raylib's gradient rectangle takes them.
        void Band(int y, int bandHeight, Color upper, Color lower) => list.Stream.Quad(
            new Vector3(0, y, 0), Vector2.Zero,
            new Vector3(0, y + bandHeight, 0), Vector2.Zero,
            new Vector3(width, y + bandHeight, 0), Vector2.Zero,
            new Vector3(width, y, 0), Vector2.Zero,
            upper,
            lower,
            lower,
            upper);
    }

    /// <summary>Draws the sky and the world as <paramref name="camera"/> sees them; returns the raylib camera used.</summary>
    public Camera3D Draw3D(Engine engine, Platform.Rendering.Camera camera)
    {
        var world = engine.GetSystem<RenderWorld>();
        var cam3 = ToRaylib(camera);
        eye = cam3.Position;
        frustum = ViewFrustum.Of(camera);
        stats = default;
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        BeginMode3D(cam3);
        lit.SetAtmosphere(world.Atmosphere, cam3.Position);
        KeepScenery(engine, world, camera);

        list.Clear();
        outlineStrips.BeginFrame();
        plainInstance = list.AddInstance(Pack(Matrix4x4.Identity, ColorRgba.White));
        int width = Math.Max(1, engine.Screen.Width);
        int height = Math.Max(1, engine.Screen.Height);
        if (Sky)
        {
            AddSky(world.Atmosphere, camera, width, height);
        }

        foreach (var g in activeGroups)
        {
            g.Count = 0;
        }

        activeGroups.Clear();
        receivers.Clear();
        casters.Clear();
        sprites.Clear();
        lines.Clear();

        // One walk over the renderers sorts them for every later pass, in the render world's order.
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.ReceivesBlobShadows)
            {
                receivers.Add(r);
            }

            if (r.CastsBlobShadow)
            {
                casters.Add(r);
            }

            switch (r)
            {
                case MeshRenderer { Mesh: { } mesh } m when !HeldByScenery(m, i) && Submit(r.Bounds):
                    AddMesh(mesh, meshes.For(mesh), r, m.Transform.LocalToWorldMatrix, bent: false);
                    break;
                case BlendShapeMeshRenderer { SharedMesh: { } mesh } b when Submit(r.Bounds):
                    AddMesh(mesh, meshes.For(b), r, b.Transform.LocalToWorldMatrix, bent: true);
                    break;
                case SpriteRenderer sprite:
                    sprites.Add(sprite);
                    break;
                case LineRenderer line:
                    lines.Add(line);
                    break;
            }
        }

        CopySmallSingles();
        EmitGroups(outline: false, transparent: false);
        EmitScenery(transparent: false);

        // Outlines after the solid world: most of an enlarged back face lies behind its own mesh, and the
        // depth test now drops it before it is shaded.
        AddOutlines(world);
        EmitGroups(outline: true, transparent: false);
        AddBlobShadows(world);
        AddSprites();
        EmitScenery(transparent: true);
        EmitGroups(outline: false, transparent: true);
        AddLines(cam3.Position);
        ParticlePainter.Collect(engine, cam3, frustum, Culling, list);
        list.Play(lit, width, height);
        EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        stats.Groups = activeGroups.Count;
        stats.SceneryPieces = scenery.HeldCount;
        stats.OutlineTriangles = outlineStrips.Triangles;

        if (++frame % 300 == 0)
        {
            meshes.Prune();
            shadows.Prune();
            outlineStrips.Prune(300);
            PruneGroups();
        }

        return cam3;
    }

    public void Dispose()
    {
        ReleaseScenery();
        list.Dispose();
        meshes.Dispose();
        textures.Dispose();
        lit.Dispose();
        UnloadTexture(shadowTexture);
    }

    // Where the far horizon crosses the picture, in pixels from the top.
    private static float HorizonY(Platform.Rendering.Camera? camera, int width, int height)
    {
        _ = width;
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

        return horizonY;
    }

    private static Color ToColor(ColorRgba c) => new(ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), ColorRgba.ToByte(c.A));

    // World matrix (row vectors) → raylib's mirrored space, tint in the last column; the GPU reads the
    // rows as the columns of a mat4 (see the lit shader).
    private static Matrix4x4 Pack(Matrix4x4 world, ColorRgba tint)
    {
        // Mirror × world × mirror: the entries that mix z with another axis change sign.
        var m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        m.M14 = tint.R;
        m.M24 = tint.G;
        m.M34 = tint.B;
        m.M44 = tint.A;
        return m;
    }

    private static bool Indexed(in RlMesh part) => part.Indices != null;

    private static int DrawCount(in RlMesh part) => Indexed(part) ? part.TriangleCount * 3 : part.VertexCount;

    // Counts what goes to the GPU, and answers whether it goes: not when it is wholly out of view.
    private bool Submit(Bounds bounds)
    {
        if (Culling && !frustum.Intersects(bounds))
        {
            stats.Culled++;
            return false;
        }

        stats.Submitted++;
        if (CountOffscreen && frustum.IsWhollyOutside(bounds))
        {
            stats.OffscreenSubmitted++;
        }

        return true;
    }

    // A new level: the old merged meshes go, and the new level's scenery is merged once it has settled.
    private void KeepScenery(Engine engine, RenderWorld world, Platform.Rendering.Camera camera)
    {
        if (!ReferenceEquals(sceneryScene, engine.ActiveScene))
        {
            ReleaseScenery();
            sceneryScene = engine.ActiveScene;
            framesSinceLoad = 0;
            sceneryBuilt = false;
        }

        if (!MergeScenery)
        {
            if (sceneryBuilt)
            {
                ReleaseScenery();
                sceneryBuilt = false;
            }

            return;
        }

        if (sceneryBuilt)
        {
            scenery.Refresh();
            return;
        }

        if (++framesSinceLoad > SettleFrames)
        {
            scenery.Build(world.Renderers, camera.Transform.Position);
            Array.Clear(placedRenderers);
            for (int i = 0; i < scenery.Batches.Count; i++)
            {
                sceneryMeshes.Add(scenery.Batches[i].Mesh);
            }

            sceneryBuilt = true;
        }
    }

    private void ReleaseScenery()
    {
        foreach (var mesh in sceneryMeshes)
        {
            meshes.Release(mesh);
        }

        sceneryMeshes.Clear();
        scenery.Clear();
        Array.Clear(placedRenderers);
    }

    // Groups left empty (a mesh gone, a texture offset that moved on) are put aside now and then for reuse.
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
            if (groups.Remove(key, out var g))
            {
                spareGroups.Add(g);
            }
        }
    }

    private (uint Texture, Vector4 TexTransform) TextureOf(Platform.Rendering.Material? mat)
    {
        if (mat?.MainTexture is not { } texture)
        {
            return (0, new Vector4(1, 1, 0, 0));
        }

        var scale = mat.MainTextureScale;
        var offset = mat.MainTextureOffset;
        return (textures.For(texture).Id, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
    }

    // Whether the merged scenery draws the renderer at `place` in the render world's list. Its holder number
    // is kept by place and looked up again only when another renderer stands there: the list seldom
    // changes, so most frames look nothing up.
    private bool HeldByScenery(MeshRenderer m, int place)
    {
        if (place >= placedRenderers.Length)
        {
            int size = Math.Max(placedRenderers.Length * 2, place + 1);
            Array.Resize(ref placedRenderers, size);
            Array.Resize(ref placedHolders, size);
        }

        if (!ReferenceEquals(placedRenderers[place], m))
        {
            placedRenderers[place] = m;
            placedHolders[place] = scenery.HolderOf(m);
        }

        int holder = placedHolders[place];
        return holder >= 0 && scenery.IsHeld(holder);
    }

    // Bent (blend-shape) parts rewrite their GPU copy only, so they are never copied from the CPU.
    private void AddMesh(Platform.Rendering.Mesh mesh, RlMesh[] parts, Renderer renderer, Matrix4x4 world, bool bent)
    {
        var subs = mesh.SubMeshes;
        for (int p = 0; p < parts.Length && p < subs.Count; p++)
        {
            var sub = subs[p];
            var mat = renderer.MaterialForDrawing(sub.MaterialSlot);
            var tint = mat?.GetColorOrMain(sub.ColorPropertyId) ?? ColorRgba.White;
            var (tex, texTransform) = TextureOf(mat);
            var key = new GroupKey(parts[p].VaoId, tex, texTransform, mat?.Blend ?? MaterialBlend.Opaque, mat?.Unlit ?? false, Outline: false);
            Add(key, in parts[p], Pack(world, tint), bent);
        }
    }

    private void Add(GroupKey key, in RlMesh part, Matrix4x4 packed, bool bent)
    {
        if (!groups.TryGetValue(key, out var group))
        {
            if (spareGroups.Count > 0)
            {
                group = spareGroups[^1];
                spareGroups.RemoveAt(spareGroups.Count - 1);
            }
            else
            {
                group = new Group();
            }

            group.Key = key;
            groups[key] = group;
        }

        if (group.Count == 0)
        {
            activeGroups.Add(group);
            group.Copied = false;
        }

        group.Part = part;
        group.Bent = bent;
        group.Indexed = Indexed(part);
        group.DrawCount = DrawCount(part);
        if (group.Count == group.Transforms.Length)
        {
            Array.Resize(ref group.Transforms, group.Transforms.Length * 2);
        }

        group.Transforms[group.Count++] = packed;
    }

    // One draw per group, in the order the groups first showed up this frame.
    private void EmitGroups(bool outline, bool transparent)
    {
        foreach (var g in activeGroups)
        {
            if (g.Copied || g.Key.Outline != outline || (g.Key.Blend != MaterialBlend.Opaque) != transparent)
            {
                continue;
            }

            int first = list.Instances.Reserve(g.Count, out var slots);
            g.Transforms.AsSpan(0, g.Count).CopyTo(slots);
            list.Add(new DrawCommand
            {
                Vao = g.Key.Vao,
                Indexed = g.Indexed,
                First = 0,
                Count = g.DrawCount,
                Instance = first,
                Instances = g.Count,
                Lit = true,
                Unlit = g.Key.Unlit || g.Key.Outline,
                Texture = g.Key.Texture,
                TexTransform = g.Key.TexTransform,
                Blend = g.Key.Blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha,
                DepthWrite = !transparent,
                Cull = outline ? FaceCulling.Front : FaceCulling.Back,
            });
        }
    }

    // Opaque parts drawn a few times this frame and small enough go into the stream, placed on the CPU: plain
    // lit untextured ones first, so most of them end up in one draw. Crowds keep their instanced draws.
    private void CopySmallSingles()
    {
        int budget = CopySmallParts ? MaxCopiedVertices : 0;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var g in activeGroups)
            {
                var key = g.Key;
                bool plain = key.Texture == 0 && !key.Unlit;
                if (g.Count > MaxCopiedInstances || g.Copied || g.Bent || key.Outline || key.Blend != MaterialBlend.Opaque || plain != (pass == 0) || !StreamMeshes.CanCopy(g.Part) || !CanTintAll(g))
                {
                    continue;
                }

                int n = StreamMeshes.DrawCount(g.Part) * g.Count;
                if (n > budget)
                {
                    continue;
                }

                budget -= n;
                int first = list.Stream.Count;
                for (int i = 0; i < g.Count; i++)
                {
                    StreamMeshes.Append(g.Part, g.Transforms[i], list.Stream);
                }

                list.AddStreamDraw(first, n, new DrawCommand
                {
                    Lit = true,
                    Unlit = key.Unlit,
                    Texture = key.Texture,
                    TexTransform = key.TexTransform,
                    Blend = BlendMode.Alpha,
                    DepthWrite = true,
                    Cull = FaceCulling.Back,
                    Instance = plainInstance,
                    Instances = 1,
                });
                g.Copied = true;
                stats.CopiedParts++;
            }
        }
    }

    private static bool CanTintAll(Group g)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (!StreamMeshes.CanTint(g.Transforms[i]))
            {
                return false;
            }
        }

        return true;
    }

    // Each merged batch in runs of neighbouring pieces that are in place, shown and in view.
    private void EmitScenery(bool transparent)
    {
        var batches = scenery.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var mat = batch.Material;
            if ((mat.Blend != MaterialBlend.Opaque) != transparent)
            {
                continue;
            }

            var parts = meshes.For(batch.Mesh);
            if (parts.Length == 0)
            {
                continue;
            }

            ref readonly var part = ref parts[0];
            var (tex, texTransform) = TextureOf(mat);
            var command = new DrawCommand
            {
                Vao = part.VaoId,
                Indexed = Indexed(part),
                Instance = list.AddInstance(Pack(Matrix4x4.Identity, mat.GetColorOrMain(batch.ColorPropertyId))),
                Instances = 1,
                Lit = true,
                Unlit = mat.Unlit,
                Texture = tex,
                TexTransform = texTransform,
                Blend = mat.Blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha,
                DepthWrite = !transparent,
                Cull = FaceCulling.Back,
            };
            int runStart = -1, runEnd = 0;
            var pieces = batch.Pieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                bool drawn = scenery.IsHeld(piece.Holder) && piece.Renderer.IsVisible && Submit(piece.Bounds);
                if (drawn && runStart >= 0 && piece.FirstIndex == runEnd)
                {
                    runEnd += piece.IndexCount;
                    continue;
                }

                if (runStart >= 0)
                {
                    list.Add(command with { First = runStart, Count = runEnd - runStart });
                    runStart = -1;
                }

                if (drawn)
                {
                    runStart = piece.FirstIndex;
                    runEnd = piece.FirstIndex + piece.IndexCount;
                }
            }

            if (runStart >= 0)
            {
                list.Add(command with { First = runStart, Count = runEnd - runStart });
            }
        }
    }

    // Each outlined mesh again, a little larger about its own centre, showing only its back faces in the
    // outline colour; of those, only the ones bordering the silhouette are sent (see OutlineStrips).
    private void AddOutlines(RenderWorld world)
    {
        int first = list.Stream.Count;
        var outlines = world.Outlines;
        for (int i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (!outline.IsShown)
            {
                continue;
            }

            // One walk down the outlined object; its plain meshes go first, then its bent ones.
            outlined.Clear();
            outline.SceneObject.FindAllInDescendants(outlined);
            var tint = outline.OutlineColor;
            foreach (var r in outlined)
            {
                if (r is MeshRenderer { IsVisible: true, TakesOutline: true, Mesh: { } mesh } m && Submit(m.Bounds))
                {
                    AddOutline(mesh, meshes.For(mesh), m.Transform.LocalToWorldMatrix, outline.OutlineWidth, tint, bent: false);
                }
            }

            foreach (var r in outlined)
            {
                if (r is BlendShapeMeshRenderer { IsVisible: true, TakesOutline: true, SharedMesh: { } mesh } b && Submit(b.Bounds))
                {
                    AddOutline(mesh, meshes.For(b), b.Transform.LocalToWorldMatrix, outline.OutlineWidth, tint, bent: true);
                }
            }
        }

        list.AddStreamDraw(first, list.Stream.Count - first, new DrawCommand
        {
            Lit = true,
            Unlit = true,
            TexTransform = new Vector4(1, 1, 0, 0),
            Blend = BlendMode.Alpha,
            DepthWrite = true,
            Cull = FaceCulling.Front,
            Instance = plainInstance,
            Instances = 1,
        });
    }

    private void AddOutline(Platform.Rendering.Mesh mesh, RlMesh[] parts, Matrix4x4 world, float width, ColorRgba tint, bool bent)
    {
        var b = mesh.Bounds;

        // Scale in the mesh's own units so the outline is about `width` thick in the world.
        var lossy = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        var size = Vector3.Max(b.Size * lossy, new Vector3(1e-3f));
        var k = Vector3.One + (new Vector3(2f * width) / size);
        var hull = Pack(Matrix4x4.CreateTranslation(-b.Center) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(b.Center) * world, tint);
        float radius = float.Max(float.Min(size.X, float.Min(size.Y, size.Z)) * 0.5f, 1e-3f);
        for (int p = 0; p < parts.Length; p++)
        {
            if (TrimOutlines && !bent && StreamMeshes.CanCopy(parts[p]) && StreamMeshes.CanTint(hull))
            {
                outlineStrips.Append(parts[p], hull, eye, width / radius, list.Stream);
            }
            else
            {
                Add(new GroupKey(parts[p].VaoId, 0, new Vector4(1, 1, 0, 0), MaterialBlend.Opaque, true, Outline: true), in parts[p], hull, bent);
            }
        }
    }

    private void AddBlobShadows(RenderWorld world)
    {
        shadows.SetReceivers(receivers);
        float opacity = Math.Clamp(world.Atmosphere.BlobShadowOpacity, 0f, 1f);
        int first = list.Stream.Count;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            var b = r.Bounds;
            if (!shadows.TryGround(r, b, out float y))
            {
                continue;
            }

            // Fainter and wider as the caster rises above its ground.
            float height = Math.Max(0f, b.Min.Y - y);
            float radius = Math.Max(b.Extents.X, b.Extents.Z) * (1.15f + (height * 0.15f));
            var groundCenter = new Vector3(b.Center.X, y + 0.03f, b.Center.Z);
            if (!Submit(new Bounds(groundCenter, new Vector3(radius, 0.01f, radius))))
            {
                continue;
            }

            float alpha = opacity / (1f + (height * 0.35f));
            var color = new Color((byte)255, (byte)255, (byte)255, ColorRgba.ToByte(alpha));
            var c = RaylibSpace.Point(groundCenter);
            list.Stream.Quad(
                new Vector3(c.X - radius, c.Y, c.Z - radius), new Vector2(0, 0),
                new Vector3(c.X - radius, c.Y, c.Z + radius), new Vector2(0, 1),
                new Vector3(c.X + radius, c.Y, c.Z + radius), new Vector2(1, 1),
                new Vector3(c.X + radius, c.Y, c.Z - radius), new Vector2(1, 0),
                color,
                color);
        }

        AddStreamRun(first, shadowTexture.Id, BlendMode.Alpha, depthWrite: false, FaceCulling.None);
    }

    private void AddSprites()
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (!Submit(s.Bounds))
            {
                continue;
            }

            var mat = s.MaterialForDrawing(0);
            var tint = s.Color * (mat?.Color ?? ColorRgba.White);
            var texture = s.Sprite ?? mat?.MainTexture;
            var color = ToColor(tint);
            var m = s.Transform.LocalToWorldMatrix;
            float hx = s.Size.X * 0.5f, hy = s.Size.Y * 0.5f;
            int first = list.Stream.Count;
            list.Stream.Quad(
                Corner(m, -hx, -hy), new Vector2(0, 1),
                Corner(m, hx, -hy), new Vector2(1, 1),
                Corner(m, hx, hy), new Vector2(1, 0),
                Corner(m, -hx, hy), new Vector2(0, 0),
                color,
                color);
            AddStreamRun(first, texture is null ? 0 : textures.For(texture).Id, BlendMode.Alpha, depthWrite: true, FaceCulling.None);
        }

        static Vector3 Corner(Matrix4x4 m, float x, float y) => RaylibSpace.Point(Vector3.Transform(new Vector3(x, y, 0), m));
    }

    private void AddLines(Vector3 eye)
    {
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            if (line.PositionCount < 2 || !Submit(line.Bounds))
            {
                continue;
            }

            var mat = line.MaterialForDrawing(0);
            var baseColor = mat?.Color ?? ColorRgba.White;
            bool additive = mat?.Blend == MaterialBlend.Additive;
            var scale = mat?.MainTextureScale ?? Vector2.One;
            var offset = mat?.MainTextureOffset ?? Vector2.Zero;
            int first = list.Stream.Count;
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
                var ca = ToColor(ColorRgba.Lerp(line.StartColor, line.EndColor, t0) * baseColor);
                var cb = ToColor(ColorRgba.Lerp(line.StartColor, line.EndColor, t1) * baseColor);
                float u0 = (t0 * scale.X) + offset.X, u1 = (t1 * scale.X) + offset.X;
                float v0 = offset.Y, v1 = scale.Y + offset.Y;
                list.Stream.Quad(a - sa, new Vector2(u0, v0), a + sa, new Vector2(u0, v1), b + sb, new Vector2(u1, v1), b - sb, new Vector2(u1, v0), ca, cb);
            }

            uint tex = mat?.MainTexture is { } t ? textures.For(t).Id : 0;
            AddStreamRun(first, tex, additive ? BlendMode.Additive : BlendMode.Alpha, depthWrite: false, FaceCulling.None);
        }
    }

    // The stream's vertices from `first` on as one plain draw, or as more of the draw before when nothing differs.
    private void AddStreamRun(int first, uint texture, BlendMode blend, bool depthWrite, FaceCulling cull)
    {
        int count = list.Stream.Count - first;
        if (count <= 0)
        {
            return;
        }

        list.AddStreamDraw(first, count, texture, blend, depthWrite, cull);
    }

    private readonly record struct GroupKey(uint Vao, uint Texture, Vector4 TexTransform, MaterialBlend Blend, bool Unlit, bool Outline);

    private sealed class Group
    {
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public RlMesh Part;

        public GroupKey Key { get; set; }

        public bool Bent { get; set; }

        /// <summary>Drawn this frame by copying into the stream.</summary>
        public bool Copied { get; set; }

        public bool Indexed { get; set; }

        public int DrawCount { get; set; }

        public int Count { get; set; }
    }
}
