using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

public sealed class StartHintsTests
{
    [Fact]
    public void Hints_ReadEachFoesRules_FromItsTemplate()
    {
        var spells = SpellsContent.Build();
        var enemies = EnemiesContent.Build(spells);

        var lines = StartHints.For(enemies.All);

        Assert.Contains("FIRE FOES SHIELD AGAINST FIREBALL", lines);
        Assert.Contains("EARTH FOES SHIELD AGAINST AIR", lines);
        Assert.Equal(lines.Length, lines.Distinct().Count());
    }

    [Fact]
    public void Hints_ListSeveralSpells_AndWhatSoaksAFoe()
    {
        var bubble = SceneObject.CreateTemplate("WaterBubbleProjectile").Add<FireballProjectile>();
        var stream = SceneObject.CreateTemplate("FireStreamProjectile").Add<FireballProjectile>();
        var air = SceneObject.CreateTemplate("AirProjectile").Add<AirProjectile>();
        var foe = SceneObject.CreateTemplate("MudEnemy").Add<EarthEnemy>();
        foe.blockableList.AddRange([stream, air, bubble, air]);
        foe.wettableList.Add(bubble);

        var lines = StartHints.For([foe]);

        Assert.Contains("EARTH FOES SHIELD AGAINST FIRE STREAM, AIR AND WATER BUBBLE", lines);
        Assert.Contains("WATER BUBBLE SOAKS EARTH FOES", lines);
    }
}
