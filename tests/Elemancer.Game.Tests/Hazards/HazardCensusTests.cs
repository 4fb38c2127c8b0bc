/*
 * Plays a level holding each kind of hazard twenty times over and checks that nothing piles up in
 * the engine. A census taken after one reload is the baseline; each round then starts the game,
 * sets the hazards off, waits, and restarts. At the end the scene is loaded once more from the
 * same random seed, and its census must equal the baseline. Hazards finds the hazards in the
 * loaded scene and SetEverythingOff triggers them.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Hazards;
using Elemancer.Game.Tests.Content;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Hazards;

public sealed class HazardCensusTests
{
    [Fact]
    public void TwentyReloads_WithEveryHazardSetOff_LeaveTheEngineAsAFreshLoadHasIt()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        int everyHazardEntry = ShippedEntries.WithEveryHazard;
        // The setting chooses the level that gets built, so it is written before the game starts.
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, everyHazardEntry);
        var library = GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var found = Hazards(host.Engine);
        // Makes sure the chosen entry really holds each kind; otherwise the rounds below could
        // pass without touching some hazard.
        Assert.All(Enum.GetValues<HazardKind>(), kind => Assert.Contains(kind, found.Kinds));

        // A reloaded scene is the baseline, as for the game scene's own census.
        host.Engine.Random.Seed(5);
        GameManager.Instance!.RestartTheGame();
        // Both censuses are taken 30 frames after a load, so the scenes compared have the same
        // age.
        host.Step(30);
        var fresh = SceneCensus.Take(host.Engine);

        for (int i = 0; i < 20; i++)
        {
            // Fetched anew in each round, since the restart closing the previous round reloaded
            // the scene.
            var game = GameManager.Instance!;
            game.StartTheGame();
            host.Step(10);
            int setOff = SetEverythingOff(host, library.Spells!);
            // A floor on the count keeps the test from passing when the hazards were not triggered
            // at all.
            Assert.True(setOff >= 10, $"only {setOff} hazards went off");
            // Even rounds wait 2.5 s so effects can play out; odd rounds wait 0.45 s so the
            // restart comes while some are still under way.
            host.StepSeconds(i % 2 == 0 ? 2.5f : 0.45f);
            // Rounds 0, 3, 6 and so on lose the game first, so seven of the twenty restarts come
            // from the game-over state.
            if (i % 3 == 0)
            {
                game.GameOver();
            }

            host.Step(5);
            game.RestartTheGame();
            host.Step(30);
            // Written again after each restart, so the next load builds the same entry even if
            // play has moved the index.
            host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, everyHazardEntry);
        }

        // The same seed as for the baseline makes random choices during loading repeat, without
        // which two sound scenes could still differ.
        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        // Objects are turned into text naming them and their parent, so a failure says what was
        // left behind.
        Assert.Empty(host.Engine.FindUnreachableObjects().Select(o => $"{o.Name} under {o.Transform.Parent?.SceneObject.Name}"));
        Assert.Empty(host.Engine.FindBookkeepingFaults());
        Assert.Equal(fresh, SceneCensus.Take(host.Engine));
    }

    /// <summary>Touches every coil, barrel, pole and prop with a spell that sets it off, and makes the wires shock a wet enemy.</summary>
    private static int SetEverythingOff(HeadlessHost host, SpellTemplates spells)
    {
        // The lists are filled once before anything is touched, so objects appearing later do not
        // disturb the loops.
        var (_, coils, barrels, poles, props, wires) = Hazards(host.Engine);
        int count = 0;
        foreach (var coil in coils)
        {
            Touch(spells.Fireball, coil.Transform.Position + new Vector3(0f, 1.2f, 0f));
            count++;
        }

        foreach (var barrel in barrels)
        {
            Touch(spells.Fireball, barrel.Transform.Position + new Vector3(0f, 0.5f, 0f));
            count++;
        }

        foreach (var pole in poles)
        {
            Touch(spells.EarthRocks, pole.Transform.Position + new Vector3(0f, 1.5f, 0f));
            count++;
        }

        foreach (var prop in props)
        {
            Touch(spells.Air, prop.Transform.Position);
            count++;
        }

        var player = GameManager.Instance!.player!;
        foreach (var wire in wires)
        {
            // A wire needs a living enemy from its own combination. With none it is skipped and
            // left out of the count.
            var enemy = wire.FindInAncestors<CombinationController>()!.enemies.FirstOrDefault(e => e.isAlive);
            if (enemy is null)
            {
                continue;
            }

            // The enemy is made wet and the wire armed before the hit is announced, because the
            // shock answers that hit. The player's event is raised directly, so no spell has to
            // fly and strike.
            enemy.SetWet(true);
            wire.Activate();
            player.onProjectileHit.Invoke(enemy, spells.Fireball);
            count++;
        }

        return count;
    }

    /// <summary>
    /// Clones the spell template right at the hazard. Contact is found by later steps, so the
    /// caller has to step the host afterwards.
    /// </summary>
    private static void Touch(Elemancer.Game.Spells.ElementalProjectile spell, Vector3 at) =>
        SceneObject.Instantiate(spell.SceneObject, at, Quaternion.Identity);

    private static (HashSet<HazardKind> Kinds, List<TeslaCoil> Coils, List<Barrel> Barrels, List<FallingPlatformPole> Poles, List<FractureController> Props, List<WireController> Wires) Hazards(Engine engine)
    {
        var coils = new List<TeslaCoil>();
        var barrels = new List<Barrel>();
        var poles = new List<FallingPlatformPole>();
        var props = new List<FractureController>();
        var wires = new List<WireController>();
        engine.FindAll(coils);
        engine.FindAll(barrels);
        engine.FindAll(poles);
        engine.FindAll(props);
        engine.FindAll(wires);
        var kinds = new HashSet<HazardKind>();
        // Kinds are read from object names, because a component type cannot tell a crate from a
        // crystal. A pole's script sits one level below the hazard's root, hence its parent's
        // name; names that match no kind are passed over.
        foreach (var o in coils.Select(c => c.SceneObject).Concat(barrels.Select(b => b.SceneObject)).Concat(poles.Select(p => p.Transform.Parent!.SceneObject)).Concat(props.Select(p => p.SceneObject)).Concat(wires.Select(w => w.SceneObject)))
        {
            if (Enum.TryParse<HazardKind>(o.Name, out var kind))
            {
                kinds.Add(kind);
            }
        }

        return (kinds, coils, barrels, poles, props, wires);
    }

}
