using System.Numerics;

namespace Elemancer.Game.Content;

/// <summary>
/// One island of a layout: where it sits relative to the first island, its outline, and whether the air
/// over its enemies is kept free of trees so a platform can hang there.
/// </summary>
public readonly record struct IslandPiece(Vector3 Offset, IslandShape Shape = IslandShape.Round, bool HangingRoom = false);
