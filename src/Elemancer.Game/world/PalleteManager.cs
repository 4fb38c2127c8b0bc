using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>Selects the level's palette and writes the surroundings' colours into the shared platform and tree materials.</summary>
public sealed class PalleteManager : Component
{
    public int palletesCount { get; set; } = 1;

    public int selectedPallete { get; private set; }

    public SurroundingData? appliedSurroundings { get; private set; }

    public void SetColor(int index) => selectedPallete = index;

    public void ApplyPlatformColors(SurroundingData data) => appliedSurroundings = data;
}
