namespace Elemancer.Desktop.Drawing;

/// <summary>Which faces a draw leaves out.</summary>
internal enum FaceCulling : byte
{
    /// <summary>Back faces (the default).</summary>
    Back,

    /// <summary>Front faces: only back faces show (outline hulls).</summary>
    Front,

    /// <summary>None: both sides show (flat quads seen from either side).</summary>
    None,
}
