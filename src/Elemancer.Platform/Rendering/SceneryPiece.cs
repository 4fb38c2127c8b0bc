namespace Elemancer.Platform.Rendering;

/// <summary>One mesh part of one renderer inside a <see cref="SceneryBatch"/>: its run of indices and its box.</summary>
public readonly record struct SceneryPiece(MeshRenderer Renderer, int FirstIndex, int IndexCount, Bounds Bounds, int Holder);
