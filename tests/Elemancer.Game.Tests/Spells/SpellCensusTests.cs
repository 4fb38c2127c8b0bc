/*
 * Plays twenty rounds of the real game scene in a headless host and checks that reloading leaves
 * nothing behind. A census taken after a seeded load is the baseline; each round then starts a
 * run, taps at the nearest living enemy with one spell after another, ends in one of three ways
 * and restarts. A last load with the same seed and step count must give an equal census, with no
 * unreachable objects or bookkeeping faults.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Game.Tests.Content;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Spells;

public sealed class SpellCensusTests
{
    private static readonly int EverySpellLevel = ShippedCatalogue.EntryOfferingEverySpell;

    [Fact]
    public void TwentyReloads_EachCastingEverySpell_LeaveTheEngineAsAFreshLoadHasIt()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        // Stored before the bootstrap, so the value is already in place when the scene first
        // loads.
        host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, EverySpellLevel);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();

        // A reloaded scene is the baseline (a reload's duplicate sound controller leaves its object behind);
        // both counted loads draw the same enemies.
        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        var fresh = SceneCensus.Take(host.Engine);

        var cast = new HashSet<Type>();
        for (int reload = 0; reload < 20; reload++)
        {
            var game = GameManager.Instance!;
            game.StartTheGame();
            host.Step(20);
            var player = game.player!;
            for (int n = 0; n < player.allowedAttacks.Count; n++)
            {
                // A different spell is last each time: some loads end with a stream still held, a bubble rising.
                int index = (n + reload) % player.allowedAttacks.Count;
                var before = player.LastShotSpell;
                player.SetAttackType(index, isForced: true);
                var target = NearestLiving(game);
                if (target is null)
                {
                    break;
                }

                // Aims 0.8 above the enemy's origin, then turns that world point into the screen
                // point a player would touch.
                var screen = Camera.Main!.WorldToScreen(target.Transform.Position + new Vector3(0f, 0.8f, 0f));
                host.Tap(new Vector2(screen.X, screen.Y));
                host.StepUntil(() => !ReferenceEquals(player.LastShotSpell, before), 1f);
                // A cast counts only if the last shot is a different object from the one before. A
                // tap that yields no new shot within a second is passed over here, and the total
                // after the loop shows whether a spell was missed throughout.
                if (player.LastShotSpell is { } shot && !ReferenceEquals(shot, before))
                {
                    cast.Add(shot.GetType());
                }

                host.Step(8);
            }

            // Of the twenty rounds, seven are won (0, 3 to 18), seven lost (1, 4 to 19) and six
            // restarted in mid-run.
            if (reload % 3 == 0)
            {
                game.GameWin();
            }
            else if (reload % 3 == 1)
            {
                game.GameOver();
            }

            host.Step(10);
            game.RestartTheGame();
            host.Step(30);
            host.Engine.Settings.SetInt(Constants.LevelIndexPrefsTag, EverySpellLevel);
        }

        // Types go into a set, so repeated casts of one spell count once.
        Assert.Equal(9, cast.Count);
        host.Engine.Random.Seed(5);
        host.Engine.LoadScene(0);
        host.Step(30);
        Assert.Empty(host.Engine.FindUnreachableObjects().Select(o => $"{o.Name} under {o.Transform.Parent?.SceneObject.Name}"));
        Assert.Empty(host.Engine.FindBookkeepingFaults());
        Assert.Equal(fresh, SceneCensus.Take(host.Engine));
    }

    /// <summary>
    /// Returns null when no enemy of the current segment is alive, which ends the casting for that
    /// round.
    /// </summary>
    private static ElementalEnemy? NearestLiving(GameManager game)
    {
        var combination = SceneManager.Instance!.GetCurrentSegment().currentCombination;
        var from = game.player!.Transform.Position;
        return combination!.enemies.Where(e => e.Exists() && e.isAlive).OrderBy(e => Vector3.Distance(e.Transform.Position, from)).FirstOrDefault();
    }

}
