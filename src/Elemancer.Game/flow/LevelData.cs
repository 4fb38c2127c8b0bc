using Elemancer.Platform.Core;

namespace Elemancer.Game.Flow;

/// <summary>The level catalogue: platform layouts, enemy combinations and the ordered level entries.</summary>
public sealed class LevelData
{
    /// <summary>Layout templates; the root of each carries a <see cref="Level"/>.</summary>
    public List<SceneObject> levelPlatforms = [];

    /// <summary>Combination templates; the root of each carries a <see cref="CombinationController"/>.</summary>
    public List<SceneObject> combinations = [];

    /// <summary>Levels per environment on the world progress display.</summary>
    public int environmentChangeInteval = 10;

    /// <summary>The entries, played in list order and then again from the start.</summary>
    public List<LevelType> levels = [];
}
