using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// One draw of a frame's 3D pass, with the state it needs: a run of an uploaded mesh (instanced or single) or
/// a run of the frame's vertex stream, drawn with the lit shader or raylib's plain textured one.
/// </summary>
internal struct DrawCommand
{
    /// <summary>Draws from <see cref="Vao"/> (a mesh) when set, else from the frame's vertex stream.</summary>
    public uint Vao;

    /// <summary>The mesh has 16-bit indices: <see cref="First"/> and <see cref="Count"/> count indices, else vertices.</summary>
    public bool Indexed;

    public int First;

    public int Count;

    /// <summary>The first of <see cref="Instances"/> transforms in the frame's instance buffer (lit draws).</summary>
    public int Instance;

    /// <summary>One: a plain draw with its transform as a constant attribute; more: an instanced draw.</summary>
    public int Instances;

    /// <summary>Lit (the fogged, flat-shaded shader with per-instance transform and tint) or raylib's plain one.</summary>
    public bool Lit;

    public bool Unlit;

    /// <summary>GL texture to sample; 0 draws untextured (raylib's white texture).</summary>
    public uint Texture;

    public Vector4 TexTransform;

    public BlendMode Blend;

    public bool DepthWrite;

    public FaceCulling Cull;

    /// <summary>Positions are screen pixels (y down), drawn before the world as raylib's 2D drawing would draw them.</summary>
    public bool ScreenSpace;

    public readonly bool FromStream => Vao == 0;
}
