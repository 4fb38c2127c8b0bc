/*
 * Checks the hint lines that StartHints derives from the block and soak lists on enemy templates.
 * One test uses the real enemy content, the other builds small templates so that the exact wording
 * can be compared.
 */
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Tests.Content;

public sealed class StartHintsTests
{
    [Fact]
    public void Hints_ReadEachFoesRules_FromItsTemplate_OneLineEach()
    {
        var enemies = EnemiesContent.Build(SpellsContent.Build());

        var lines = StartHints.For(enemies.All);

        Assert.Contains(lines, l => l.StartsWith("FIRE FOES SHIELD AGAINST ", StringComparison.Ordinal) && l.Contains("FIRE", StringComparison.Ordinal));
        Assert.Equal(lines.Length, lines.Distinct().Count());
        // The hint label has room for a limited length, so a longer list of spells must still fit
        // in 60 characters.
        Assert.All(lines, l => Assert.True(l.Length <= 60, $"too long for the hint label: {l}"));
    }

    /// <summary>
    /// The component types disagree with the names on purpose: a FireballProjectile named as a
    /// water bubble must read WATER, and an AirProjectile named as thunder must read THUNDER.
    /// </summary>
    [Fact]
    public void Hints_NameSpellsByTheirElement_AndSayWhatSoaksAFoe()
    {
        var fireball = Spell<FireballProjectile>("FireballProjectile");
        var stream = Spell<FireballProjectile>("ContinuousFireStreamProjectile");
        var air = Spell<AirProjectile>("AirProjectile");
        var bubble = Spell<FireballProjectile>("WaterBubbleProjectile");
        var odd = Spell<AirProjectile>("ThunderProjectile");
        var earth = SceneObject.CreateTemplate("EarthEnemy").Add<EarthEnemy>();
        // Four spells but three words are expected, since the fireball and the stream are both
        // FIRE and must be merged.
        earth.blockableList.AddRange([fireball, stream, air, odd]);
        earth.wettableList.Add(bubble);
        var water = SceneObject.CreateTemplate("WaterEnemy").Add<WaterEnemy>();
        var fire = SceneObject.CreateTemplate("FireEnemy").Add<FireEnemy>();
        var airFoe = SceneObject.CreateTemplate("AirEnemy").Add<AirEnemy>();

        var lines = StartHints.For([earth, water, fire, airFoe]);

        Assert.Contains("EARTH FOES SHIELD AGAINST FIRE, AIR AND THUNDER SPELLS", lines);
        Assert.Contains("WATER SPELLS SOAK EARTH FOES", lines);
        // The water foe was given no spells to block, so it must not get a line of its own.
        Assert.DoesNotContain(lines, l => l.StartsWith("WATER FOES", StringComparison.Ordinal));
    }

    private static T Spell<T>(string name)
        where T : ElementalProjectile, new() => SceneObject.CreateTemplate(name).Add<T>();
}
