/*
 * Checks that GlCallCounter sees the GL calls raylib makes itself, and no longer does after Stop.
 * Take returns what was counted since the previous Take, so each measured step sits between two of
 * them. The drawing runs inside SharedWindow.Run, which hands the counts back for the assertions.
 */
using System.Numerics;
using Elemancer.Desktop.Drawing;
using Elemancer.Desktop.Tests.Ui;
using Elemancer.Platform.Mathematics;
using Raylib_cs;

namespace Elemancer.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class GlCallCounterTests
{
    [DisplayFact]
    public void Counter_CountsRaylibsOwnDrawsTrianglesInstancesAndUploads()
    {
        DisplayCheck.Require();
        var (batch, instanced) = SharedWindow.Run(() =>
        {
            Assert.True(GlCallCounter.Start(), "this raylib build exports its GL entry points");
            var cube = Raylib.GenMeshCube(1f, 1f, 1f);
            var material = Raylib.LoadMaterialDefault();
            // System.Numerics keeps the translation in the bottom row; transposing moves it to the
            // last column, where raylib expects it.
            var transforms = Enumerable.Range(0, 10).Select(i => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i, 0f, 0f))).ToArray();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // Throws away what the setup and the clear added, so the next Take holds the
            // rectangles alone.
            GlCallCounter.Take();

            // Three rectangles of one texture: one batched draw of six triangles.
            Raylib.DrawRectangle(0, 0, 10, 10, Color.Red);
            Raylib.DrawRectangle(20, 0, 10, 10, Color.Green);
            Raylib.DrawRectangle(40, 0, 10, 10, Color.Blue);
            // raylib queues shapes; without this flush their draw would fall into the next
            // measurement.
            Rlgl.DrawRenderBatchActive();
            var batch = GlCallCounter.Take();

            var camera = new Camera3D { Position = new Vector3(0f, 5f, -10f), Target = Vector3.Zero, Up = Rotations.Up, FovY = 60f, Projection = CameraProjection.Perspective };
            Raylib.BeginMode3D(camera);
            Raylib.DrawMeshInstanced(cube, material, transforms, transforms.Length);
            Raylib.EndMode3D();
            var instanced = GlCallCounter.Take();
            Raylib.EndDrawing();
            GlCallCounter.Stop();
            Raylib.UnloadMesh(cube);
            return (batch, instanced);
        });

        Assert.Equal(1, batch.DrawCalls);
        Assert.Equal(6, batch.Triangles);
        Assert.True(batch.Uploads >= 1, "the batch's vertices went up");
        Assert.Equal(1, instanced.InstancedDrawCalls);
        Assert.Equal(10, instanced.Instances);
        // Ten cubes of six faces, two triangles each: 10 × 12 = 120.
        Assert.Equal(120, instanced.Triangles);
        Assert.True(instanced.Uploads >= 1, "the instance transforms went up");
    }

    [DisplayFact]
    public void Counter_LeavesRaylibAsItFound_WhenStopped()
    {
        DisplayCheck.Require();
        var counts = SharedWindow.Run(() =>
        {
            Assert.True(GlCallCounter.Start());
            GlCallCounter.Stop();
            Raylib.BeginDrawing();
            Raylib.DrawRectangle(0, 0, 10, 10, Color.Red);
            // Ending the frame flushes the rectangle, so a real draw happens that the stopped
            // counter must not see.
            Raylib.EndDrawing();
            return GlCallCounter.Take();
        });

        Assert.Equal(0, counts.DrawCalls);
        Assert.False(GlCallCounter.IsCounting);
    }
}
