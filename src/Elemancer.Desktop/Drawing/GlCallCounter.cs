using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// Counts what a frame really asks of OpenGL: draw calls, triangles, instances and data uploads (buffer and
/// texture writes), raylib's own included. Raylib reaches GL through function pointers it keeps in exported
/// variables; while counting, those for drawing and uploading point at counting wrappers that pass every call
/// on. Counting is off unless <see cref="Start"/> is called (after the window opened), and costs one extra
/// jump per counted call while on. Raylib builds that do not export the pointers cannot be counted.
/// </summary>
internal static unsafe class GlCallCounter
{
    private const uint GlTriangles = 0x0004;
    private const uint GlTriangleStrip = 0x0005;
    private const uint GlTriangleFan = 0x0006;

    private static readonly string[] Names =
    [
        "glad_glDrawArrays", "glad_glDrawElements", "glad_glDrawArraysInstanced", "glad_glDrawElementsInstanced",
        "glad_glBufferData", "glad_glBufferSubData", "glad_glTexImage2D", "glad_glTexSubImage2D",
    ];

    private static readonly nint[] Slots = new nint[Names.Length];
    private static readonly nint[] Originals = new nint[Names.Length];
    private static bool located;
    private static bool available;
    private static GlFrameCounts counts;

    /// <summary>Whether the wrappers are in place.</summary>
    public static bool IsCounting { get; private set; }

    /// <summary>Puts the counting wrappers in place; false when this raylib build cannot be counted.</summary>
    public static bool Start()
    {
        if (!Locate())
        {
            return false;
        }

        nint[] hooks =
        [
            (nint)(delegate* unmanaged<uint, int, int, void>)&DrawArrays,
            (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements,
            (nint)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced,
            (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced,
            (nint)(delegate* unmanaged<uint, nint, void*, uint, void>)&BufferData,
            (nint)(delegate* unmanaged<uint, nint, nint, void*, void>)&BufferSubData,
            (nint)(delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)&TexImage2D,
            (nint)(delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)&TexSubImage2D,
        ];
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = (nint*)Slots[i];

            // A window opened again loads fresh pointers over the wrappers; take those as the originals.
            if (*slot != hooks[i])
            {
                Originals[i] = *slot;
                *slot = hooks[i];
            }
        }

        IsCounting = true;
        counts = default;
        return true;
    }

    /// <summary>Puts raylib's own pointers back.</summary>
    public static void Stop()
    {
        if (!IsCounting)
        {
            return;
        }

        for (int i = 0; i < Slots.Length; i++)
        {
            *(nint*)Slots[i] = Originals[i];
        }

        IsCounting = false;
    }

    /// <summary>What was counted since the last call (or since <see cref="Start"/>), and starts afresh.</summary>
    public static GlFrameCounts Take()
    {
        var taken = counts;
        counts = default;
        return taken;
    }

    private static bool Locate()
    {
        if (located)
        {
            return available;
        }

        located = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
        {
            return false;
        }

        for (int i = 0; i < Names.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(library, Names[i], out Slots[i]))
            {
                return false;
            }
        }

        available = true;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CountDraw(uint mode, int vertices, int instances, bool instanced)
    {
        counts.DrawCalls++;
        if (instanced)
        {
            counts.InstancedDrawCalls++;
            counts.Instances += instances;
        }

        long triangles = mode switch
        {
            GlTriangles => vertices / 3,
            GlTriangleStrip or GlTriangleFan => Math.Max(0, vertices - 2),
            _ => 0,
        };
        counts.Triangles += triangles * instances;
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        CountDraw(mode, count, 1, instanced: false);
        ((delegate* unmanaged<uint, int, int, void>)Originals[0])(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        CountDraw(mode, count, 1, instanced: false);
        ((delegate* unmanaged<uint, int, uint, void*, void>)Originals[1])(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        CountDraw(mode, count, instances, instanced: true);
        ((delegate* unmanaged<uint, int, int, int, void>)Originals[2])(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        CountDraw(mode, count, instances, instanced: true);
        ((delegate* unmanaged<uint, int, uint, void*, int, void>)Originals[3])(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void BufferData(uint target, nint size, void* data, uint usage)
    {
        // Storage reserved without data is not an upload.
        if (data is not null && size > 0)
        {
            counts.Uploads++;
            counts.UploadedBytes += size;
        }

        ((delegate* unmanaged<uint, nint, void*, uint, void>)Originals[4])(target, size, data, usage);
    }

    [UnmanagedCallersOnly]
    private static void BufferSubData(uint target, nint offset, nint size, void* data)
    {
        if (size > 0)
        {
            counts.Uploads++;
            counts.UploadedBytes += size;
        }

        ((delegate* unmanaged<uint, nint, nint, void*, void>)Originals[5])(target, offset, size, data);
    }

    [UnmanagedCallersOnly]
    private static void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data)
    {
        if (data is not null)
        {
            counts.TextureUploads++;
        }

        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Originals[6])(target, level, internalFormat, width, height, border, format, type, data);
    }

    [UnmanagedCallersOnly]
    private static void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* data)
    {
        counts.TextureUploads++;
        ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Originals[7])(target, level, x, y, width, height, format, type, data);
    }
}
