/*
 * Plays the opening of the real game without a window and follows what a blocked spell shows and
 * sounds like, from the raised dome to its disappearance. The cases come from separately built
 * content, by asking the fire enemy which spells it can defend against. They carry only names, and
 * the test looks each name up again among the running game's own templates before casting it at
 * the first enemy.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Spells;
using Elemancer.Game.UI;
using Elemancer.Platform.Audio;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Combat;

/// <summary>How a blocked hit shows on the real first level's fire enemy, whichever spell it blocks.</summary>
public sealed class ShieldDomeTests
{
    public static TheoryData<string> SpellsTheFireEnemyBlocks()
    {
        var data = new TheoryData<string>();
        var spells = SpellsContent.Build();
        var fire = EnemiesContent.Build(spells).Fire;
        // The template is used outside a running scene, so it is initialised by hand before
        // CanDefend is asked.
        fire.Initialize();
        foreach (var spell in spells.All)
        {
            if (fire.CanDefend(spell))
            {
                data.Add(spell.Name);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SpellsTheFireEnemyBlocks))]
    public void BlockedSpell_RaisesTheDomeUntilTheEnemyWalksAgain_WithTheWordAndTheThud(string spellName)
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        var library = GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        GameManager.Instance!.uiManager!.StartGamebtn!.Click();
        host.StepSeconds(1.5f);
        var enemy = SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies[0];
        var dome = enemy.shieldDome!;
        var recorder = AudioOutputs.Recorder(host.Engine)!;
        Assert.False(dome.IsRaised || dome.dome!.SceneObject.ActiveSelf);

        var spell = library.Spells!.ByName(spellName)!;
        // The cases were worked out on another copy of the fire enemy; this makes sure the one in
        // the scene blocks the spell as well.
        Assert.True(enemy.CanDefend(spell));
        var mage = GameManager.Instance.player!.Transform.Position;
        var from = mage + new Vector3(0f, 1.2f, 0f) + (Vector3.Normalize(enemy.Transform.Position - mage) * 0.8f);
        var cast = SceneObject.Instantiate(spell.SceneObject, from, Quaternion.Identity).Get<ElementalProjectile>()!;
        cast.Shoot(enemy.Transform.Position + new Vector3(0f, 0.7f, 0f));
        // Waits for the block itself, for at most 3 s, so the test does not depend on how long a
        // given spell takes to arrive.
        Assert.True(host.StepUntil(() => dome.BlocksShown > 0, 3f), $"{spellName} never reached the enemy");
        host.Step();

        Assert.True(dome.IsRaised && dome.dome!.SceneObject.ActiveInHierarchy);
        // A blocked hit must take no health at all, not merely leave the enemy alive.
        Assert.True(enemy.isAlive && enemy.health == 100f);
        var cue = host.Engine.FindFirst<BlockedCue>()!;
        Assert.Equal(cue.Labels.Count, cue.Transform.ChildCount);
        Assert.Contains(cue.Labels, l => l.SceneObject.ActiveSelf && l.Text == BlockedCue.Word);
        Assert.Contains(recorder.Voices, v => v.Clip == Sounds.Block);

        // The dome stands while the shield is up, the word goes within its second, and once the enemy
        // walks again the dome is gone (a held stream keeps it up for as long as it touches).
        host.StepSeconds(0.5f);
        Assert.True(dome.IsRaised);
        // Half a second has already been stepped, so this brings the total up to the word's full
        // time.
        host.StepSeconds(BlockedCue.Seconds - 0.5f);
        Assert.DoesNotContain(cue.Labels, l => l.SceneObject.ActiveSelf);
        if (spell is not ContinuousElementalProjectile)
        {
            Assert.True(host.StepUntil(() => enemy.CanMove, 3f), "the enemy never walked again");
            host.StepSeconds(0.3f);
            Assert.False(dome.IsRaised || dome.dome.SceneObject.ActiveSelf);
        }
    }
}
