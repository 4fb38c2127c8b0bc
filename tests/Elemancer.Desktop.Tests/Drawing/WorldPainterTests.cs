/*
 * Paints a scene with one of the painter's savings on, paints it again with that saving off, and
 * compares pixels, painter statistics and GL counts. PaintedScene.Paint builds a fresh host, scene
 * and painter each time; configure sets the switches before the first frame, beforeFrame alters
 * the scene between frames, and only the last frame is read back. Several frames are needed
 * because scenery is merged only after it has stood still for a while. Tests that want a renderer
 * kept out of the merge give it a kinematic PhysicsBody.
 */
using System.Numerics;
using Elemancer.Desktop.Tests.Ui;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Particles;
using Elemancer.Platform.Physics;
using Elemancer.Platform.Rendering;
using Raylib_cs;
using static Elemancer.Desktop.Tests.Drawing.PaintedScene;
using Material = Elemancer.Platform.Rendering.Material;

namespace Elemancer.Desktop.Tests.Drawing;

/// <summary>The world painter's savings (culling, merged scenery, shared instance buffer, copied parts, trimmed outlines) leave the picture as it was.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldPainterTests
{
    private static readonly ColorRgba Red = ColorRgba.FromBytes(230, 40, 40);

    [DisplayFact]
    public void Culling_LeavesOutWhatIsOutOfView_AndPaintsTheSamePicture()
    {
        DisplayCheck.Require();
        void Build()
        {
            Box("ground", new Vector3(0f, -0.1f, 0f), ColorRgba.FromBytes(80, 170, 70), mesh: MeshBuilder.Box(new Vector3(8f, 0.2f, 8f)));
            Box("ahead", new Vector3(0f, 0.5f, 0f), Red);
            Box("behind", new Vector3(0f, 6f, -20f), Red);
            Box("far left", new Vector3(-40f, 0f, 0f), Red);
            Box("beyond the far plane", new Vector3(0f, 0f, 300f), Red);
        }

        // Merging is off in both runs so that each box is judged and counted by itself.
        var culled = Paint(Build, p => { p.MergeScenery = false; p.CountOffscreen = true; });
        var all = Paint(Build, p => { p.MergeScenery = false; p.CountOffscreen = true; p.Culling = false; });

        Assert.Equal(0, culled.Stats.OffscreenSubmitted);
        // The three are the box at z = −20, behind the camera at z = −10; the one far to the left;
        // and the one at z = 300, past the far plane of 200.
        Assert.Equal(3, culled.Stats.Culled);
        Assert.Equal(3, all.Stats.OffscreenSubmitted);
        Assert.True(culled.Gl.Triangles < all.Gl.Triangles);
        Assert.Equal(0, culled.Differences(all));
        // The middle of the box's top face: centre 0.5 plus half its size of 1.
        var ahead = culled.At(new Vector3(0f, 1f, 0f));
        Assert.True(IsRed(ahead), $"the box ahead is drawn, was {ahead.R},{ahead.G},{ahead.B}");
    }

    [DisplayFact]
    public void Scenery_IsMergedOnceTheLevelSettles_AndPaintsTheSamePicture()
    {
        DisplayCheck.Require();
        static void Build()
        {
            for (int i = 0; i < 30; i++)
            {
                var rock = Box($"rock {i}", new Vector3((i % 6) - 2.5f, 0f, (i / 6) - 1f), i % 2 == 0 ? Red : ColorRgba.FromBytes(90, 90, 200), mesh: MeshBuilder.Rock(i, 0.4f));
                // Box gave each rock a material of its own; these two shared ones replace them, so
                // thirty rocks need only two materials.
                rock.SharedMaterial = i % 2 == 0 ? Stones[0] : Stones[1];
            }
        }

        // Copying small parts would also save draws, so it is off in both runs and the difference
        // comes from merging alone.
        var merged = Paint(Build, p => p.CopySmallParts = false);
        var separate = Paint(Build, p => { p.CopySmallParts = false; p.MergeScenery = false; });

        Assert.Equal(30, merged.Stats.SceneryPieces);
        Assert.Equal(0, separate.Stats.SceneryPieces);
        Assert.True(merged.Gl.DrawCalls + 20 < separate.Gl.DrawCalls, $"{merged.Gl.DrawCalls} draws merged, {separate.Gl.DrawCalls} apart");
        Assert.True(merged.Differences(separate) < 10, $"{merged.Differences(separate)} pixels differ");
    }

    [DisplayFact]
    public void Scenery_LetsGoOfAPlatformThatFalls_AndDrawsItWhereItIsNow()
    {
        DisplayCheck.Require();
        SceneObject platform = null!;
        var start = new Vector3(-2f, 0f, 0f);
        var end = new Vector3(2.5f, 0f, 0f);
        var painted = Paint(
            () =>
            {
                platform = new SceneObject("platform");
                platform.Transform.Position = start;
                // The slab sits at its parent's origin and never moves itself; the painter has to
                // notice that the parent did.
                Box("slab", Vector3.Zero, Red, platform.Transform);
            },
            beforeFrame: f =>
            {
                // Merged at the third frame; it moves away at the fifth.
                if (f == 4)
                {
                    platform.Transform.Position = end;
                }
            },
            frames: 6);

        // The sixth frame is the one read, just after the move: the slab has left the merge and
        // has not been taken into a new one.
        Assert.Equal(0, painted.Stats.SceneryPieces);
        Assert.True(IsRed(painted.At(end + new Vector3(0f, 0.5f, 0f))), "the slab is drawn where it went");
        Assert.False(IsRed(painted.At(start + new Vector3(0f, 0.5f, 0f))), "and not where it was");
    }

    [DisplayFact]
    public void Scenery_AndTheRenderersBesideIt_AreDrawnOnce_AfterOneLeavesTheListBeforeThem()
    {
        DisplayCheck.Require();

        // Every third rock rides a body, so merged and separate renderers alternate in the render world's
        // list; one merged rock near the front then goes, and every one after it stands a place earlier.
        SceneObject leaving = null!;
        // Without the leaving rock this builds the reference scene. Skipping the index, rather
        // than renumbering, keeps every other rock's place, mesh and material the same.
        void Build(bool withLeaving)
        {
            for (int i = 0; i < 30; i++)
            {
                if (i == 1 && !withLeaving)
                {
                    continue;
                }

                var rock = Box($"rock {i}", new Vector3((i % 6) - 2.5f, 0f, (i / 6) - 1f), Red, mesh: MeshBuilder.Rock(i, 0.4f));
                rock.SharedMaterial = Stones[i % 2];
                if (i % 3 == 0)
                {
                    rock.SceneObject.Add<PhysicsBody>().Kinematic = true;
                }

                if (i == 1)
                {
                    leaving = rock.SceneObject;
                }
            }
        }

        var painted = Paint(() => Build(withLeaving: true), p => p.CopySmallParts = false, frames: 6, beforeFrame: f =>
        {
            // By now the merge exists, so the rock leaves a finished one instead of never joining
            // it.
            if (f == 4)
            {
                leaving.SetActive(false);
            }
        });
        var without = Paint(() => Build(withLeaving: false), p => p.CopySmallParts = false, frames: 6);

        // A rock drawn twice in the same place would look right in the picture; the submitted
        // count and the triangles give it away.
        Assert.Equal(without.Stats.Submitted, painted.Stats.Submitted);
        Assert.Equal(without.Gl.Triangles, painted.Gl.Triangles);
        Assert.True(painted.Differences(without) < 10, $"{painted.Differences(without)} pixels differ");
    }

    [DisplayTheory]
    [InlineData(5)]
    [InlineData(40)]
    public void Instances_OfOneMesh_AreOneDrawFromOneBufferWrite_HoweverMany(int count)
    {
        DisplayCheck.Require();
        var mesh = MeshBuilder.Sphere(0.3f);
        var painted = Paint(
            () =>
            {
                for (int i = 0; i < count; i++)
                {
                    // Box makes a separate material for each ball, so the single instanced draw
                    // has to carry a colour per instance.
                    var color = i % 2 == 0 ? Red : ColorRgba.FromBytes(40, 80, 230);
                    var ball = Box($"ball {i}", new Vector3((i % 8) - 3.5f, 0.3f, (i / 8) - 2f), color, mesh: mesh);
                    // Keeps the balls out of the merged scenery, so that instancing is what gets
                    // tested.
                    ball.SceneObject.Add<PhysicsBody>().Kinematic = true;
                }
            },
            p => p.CopySmallParts = false);

        Assert.Equal(1, painted.Gl.InstancedDrawCalls);
        Assert.Equal(count, painted.Gl.Instances);

        // The transforms and the stream (with the sky): two writes whatever the count.
        Assert.Equal(2, painted.Gl.Uploads);
        Assert.True(IsRed(painted.At(new Vector3(-3.5f, 0.3f, -2f))), "the first ball keeps its own tint");
        var second = painted.At(new Vector3(-2.5f, 0.3f, -2f));
        Assert.True(second.B > second.R + 60, $"the second ball keeps its own tint, was {second.R},{second.G},{second.B}");
    }

    [DisplayFact]
    public void SingleInstance_IsDrawnWithoutTheInstancingPath()
    {
        DisplayCheck.Require();
        // The body rules out merging and the switch rules out copying, which leaves the plain draw
        // for a mesh used once.
        var painted = Paint(
            () => Box("lone", new Vector3(0f, 0.5f, 0f), Red).SceneObject.Add<PhysicsBody>().Kinematic = true,
            p => p.CopySmallParts = false);

        Assert.Equal(0, painted.Gl.InstancedDrawCalls);
        Assert.True(IsRed(painted.At(new Vector3(0f, 1f, 0f))));
    }

    [DisplayFact]
    public void SmallParts_CopiedIntoTheStream_PaintTheSamePictureInOneDraw()
    {
        DisplayCheck.Require();
        static void Build()
        {
            for (int i = 0; i < 12; i++)
            {
                // Each rock has its own mesh and colour, so the parts cannot share an instanced
                // draw. The red channel runs from 40 to 40 + 11 × 15 = 205 and stays within a
                // byte.
                var part = Box($"part {i}", new Vector3((i % 4) - 1.5f, 0.4f, (i / 4) - 1f), ColorRgba.FromBytes((byte)(40 + (i * 15)), 120, 200), mesh: MeshBuilder.Rock(i, 0.35f));
                part.SceneObject.Add<PhysicsBody>().Kinematic = true;
            }
        }

        var copied = Paint(Build);
        var drawn = Paint(Build, p => p.CopySmallParts = false);

        Assert.Equal(12, copied.Stats.CopiedParts);
        // Twelve draws become one, which saves eleven. The triangles stay equal because copying
        // saves calls, not geometry.
        Assert.Equal(drawn.Gl.DrawCalls - 11, copied.Gl.DrawCalls);
        Assert.Equal(drawn.Gl.Triangles, copied.Gl.Triangles);
        Assert.True(copied.Differences(drawn) < 10, $"{copied.Differences(drawn)} pixels differ");
    }

    [DisplayTheory]
    [InlineData(0f)]
    [InlineData(70f)]
    [InlineData(160f)]
    [InlineData(250f)]
    public void Outlines_TrimmedToTheFacesThatCanShow_PaintTheSamePicture(float yaw)
    {
        DisplayCheck.Require();
        void Build()
        {
            // Overlapping parts under one outlined root. The yaw turns them so that different
            // faces point at the camera and different parts hide one another.
            var figure = new SceneObject("figure");
            figure.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            figure.Add<PhysicsBody>().Kinematic = true;
            figure.Add<OutlineHighlight>().OutlineWidth = 0.05f;
            Box("body", new Vector3(0f, 1f, 0f), Red, figure.Transform, MeshBuilder.Sphere(0.8f, 8, 12));
            Box("head", new Vector3(0.2f, 2.1f, 0.1f), Red, figure.Transform, MeshBuilder.Sphere(0.45f, 8, 12));
            Box("eye", new Vector3(0.35f, 2.2f, -0.35f), ColorRgba.White, figure.Transform, MeshBuilder.Sphere(0.12f, 6, 10));
            Box("arm", new Vector3(0.85f, 1.1f, 0f), Red, figure.Transform, MeshBuilder.Capsule(0.18f, 0.9f, 10));
            Box("pack", new Vector3(-0.1f, 1.2f, 0.7f), ColorRgba.FromBytes(60, 60, 60), figure.Transform, MeshBuilder.Box(new Vector3(0.8f, 0.6f, 0.3f)));
        }

        var trimmed = Paint(Build);
        var whole = Paint(Build, p => p.TrimOutlines = false);

        // Makes sure outlines were drawn at all; two pictures without any would match as well.
        Assert.True(trimmed.Stats.OutlineTriangles > 0);
        // At least a fifth of the whole frame's triangles must go: with 10000 untrimmed, fewer
        // than 8000 may remain.
        Assert.True(trimmed.Gl.Triangles < whole.Gl.Triangles - (whole.Gl.Triangles / 5), $"{trimmed.Gl.Triangles} triangles trimmed, {whole.Gl.Triangles} whole");
        Assert.True(trimmed.Differences(whole) < 10, $"{trimmed.Differences(whole)} pixels differ");
    }

    [DisplayFact]
    public void CubeParticles_LookTheSame_WhetherOrNotAdditiveParticlesAreAbout()
    {
        DisplayCheck.Require();
        // Emits a single motionless particle: no steady rate, one burst of one at time 0, no
        // speed, a point-sized emitter and a lifetime of 100 seconds. With nothing moving,
        // separate paintings can be compared pixel by pixel.
        static ParticleSystem Still(string name, Vector3 at, ParticleDrawMode mode, ParticleBlend blend, Vector4 color, float size)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var s = o.Add<ParticleSystem>();
            s.DrawMode = mode;
            s.Blend = blend;
            s.RateOverTime = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
            s.StartSpeed = ValueRange.Constant(0f);
            s.StartLifetime = ValueRange.Constant(100f);
            s.StartSize = ValueRange.Constant(size);
            s.StartColor = ColorRange.Constant(color);
            s.Shape = EmitterShape.Sphere(0f);
            s.Space = ParticleSpace.World;
            return s;
        }

        // A see-through rock in front of a big soft sprite; sparks off to one side, or none.
        void Build(bool sparks, bool glow = true)
        {
            Still("rock", new Vector3(0f, 1f, 0f), ParticleDrawMode.Cube, ParticleBlend.Alpha, new Vector4(0.6f, 0.4f, 0.2f, 0.8f), 1.2f);
            if (glow)
            {
                Still("glow", new Vector3(0f, 1f, 3f), ParticleDrawMode.Billboard, ParticleBlend.Alpha, new Vector4(0.1f, 0.2f, 1f, 1f), 4f);
            }

            if (sparks)
            {
                Still("sparks", new Vector3(-5f, 1f, 0f), ParticleDrawMode.Billboard, ParticleBlend.Additive, Vector4.One, 0.5f);
            }
        }

        var quiet = Paint(() => Build(false), frames: 3);
        var busy = Paint(() => Build(true), frames: 3);
        var alone = Paint(() => Build(false, glow: false), frames: 3);

        // The middle of the cube's near face: half of its size 1.2, towards the camera at negative
        // z.
        var at = new Vector3(0f, 1f, -0.6f);
        var rock = quiet.At(at);
        // The sparks are five units to the side and do not cover this pixel, so a difference could
        // only come from how the particles are ordered or blended.
        Assert.Equal(rock, busy.At(at));
        var bare = alone.At(at);
        // The sprite has little red, so it lowers the red seen through the rock. Without this
        // check the pixels could also agree because the sprite showed in neither painting.
        Assert.True(rock.R < bare.R - 10, $"the blue sprite behind shows through the see-through rock: {rock.R},{rock.G},{rock.B} against {bare.R},{bare.G},{bare.B} alone");
    }

    [DisplayFact]
    public void Atmosphere_ChangedBetweenFrames_IsPaintedAsIfSetFromTheStart()
    {
        DisplayCheck.Require();
        static void Build()
        {
            Box("ground", new Vector3(0f, -0.1f, 0f), ColorRgba.FromBytes(80, 170, 70), mesh: MeshBuilder.Box(new Vector3(8f, 0.2f, 8f)));
            Box("ahead", new Vector3(0f, 0.5f, 0f), Red);
        }

        // Light, ambient and fog all change, so each of the shader's scene-wide values must be sent again.
        static void Dusk(Atmosphere a)
        {
            a.LightDirection = new Vector3(1f, -0.3f, 0.2f);
            a.LightColor = ColorRgba.FromBytes(120, 80, 220);
            a.AmbientSky = ColorRgba.FromBytes(40, 40, 90);
            a.AmbientGround = ColorRgba.FromBytes(60, 20, 20);
            a.FogColor = ColorRgba.FromBytes(30, 30, 30);
            a.FogStart = 4f;
            a.FogEnd = 16f;
        }

        // Reads the current engine, so it is called inside the build step, while the painting's
        // host is alive.
        static Atmosphere Air() => Engine.Current.GetSystem<RenderWorld>().Atmosphere;
        Atmosphere air = null!;
        // Three frames go out with the old atmosphere before dusk is set ahead of the fourth; the
        // fifth is read. Values kept from the earlier frames would show up as differences.
        var changed = Paint(() => { Build(); air = Air(); }, beforeFrame: f => { if (f == 3) { Dusk(air); } });
        var fresh = Paint(() => { Build(); Dusk(Air()); });
        var plain = Paint(Build);

        // Dusk must change the picture visibly, or the exact match below would prove nothing.
        Assert.True(plain.Differences(fresh) > 1000, $"dusk looks different: {plain.Differences(fresh)} pixels");
        Assert.Equal(0, changed.Differences(fresh));
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Red, or
    /// the first stone would get a default colour.
    /// </summary>
    private static readonly Material[] Stones = [new("stone a", Red), new("stone b", ColorRgba.FromBytes(90, 90, 200))];

    /// <summary>
    /// Allows for shading: Red at half brightness, 115, 20, 20, passes, while the blue stone's 90,
    /// 90, 200 does not.
    /// </summary>
    private static bool IsRed(Color c) => c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2;
}
