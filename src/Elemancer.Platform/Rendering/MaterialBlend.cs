namespace Elemancer.Platform.Rendering;

/// <summary>How a material's pixels combine with what is behind them.</summary>
public enum MaterialBlend
{
    /// <summary>Solid, lit, writes depth.</summary>
    Opaque,

    /// <summary>Lit, blended by opacity, drawn after solid geometry.</summary>
    Transparent,

    /// <summary>Unlit glow that adds light (arcs, sparks).</summary>
    Additive,
}
