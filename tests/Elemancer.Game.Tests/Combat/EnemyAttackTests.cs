using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Platform.Hosting;

namespace Elemancer.Game.Tests.Combat;

/// <summary>An enemy left alone on the real first level walks up to the mage, strikes from arm's length and wins.</summary>
public sealed class EnemyAttackTests
{
    // The mage's body is a capsule this thick around its root.
    private const float MageRadius = 0.35f;

    [Fact]
    public void EnemyThatReachesTheMage_StopsAtItsAttackDistance_StrikesAndStaysThereWhileTheMageFalls()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.SetSize(540, 960);
        GameBootstrap.Start(host.Engine, new GameSetup { AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Step();
        var game = GameManager.Instance!;
        game.StartTheGame();
        var enemy = SceneManager.Instance!.GetCurrentSegment().currentCombination!.enemies[0];
        var mage = game.player!.Transform;
        float Gap() => Vector2.Distance(new(enemy.Transform.Position.X, enemy.Transform.Position.Z), new(mage.Position.X, mage.Position.Z));

        float closest = float.PositiveInfinity;
        float stoppedAt = -1f;
        double stoppedTime = 0;
        for (int frame = 0; frame < 60 * 20 && !game.gameLose; frame++)
        {
            host.Step();
            closest = float.Min(closest, Gap());
            if (stoppedAt < 0f && enemy.isEnabled && !enemy.CanMove)
            {
                stoppedAt = Gap();
                stoppedTime = host.Engine.Time.Time;
            }
        }

        Assert.True(game.gameLose, "the enemy never won");
        Assert.True(stoppedAt > 0f, "the enemy never stopped to strike");

        // The strike lands at the attack clip's blow, not the moment the reach touches.
        double strike = host.Engine.Time.Time - stoppedTime;
        Assert.InRange(strike, EnemiesAnimation.AttackBlowTime - 0.05, EnemiesAnimation.AttackBlowTime + 0.1);

        float reach = EnemiesContent.AttackReach + MageRadius;
        Assert.InRange(stoppedAt, reach - 0.1f, reach + 0.05f);

        // The soft low tone comes with the failed card, after the fall, not with the blow.
        var recorder = Elemancer.Platform.Audio.AudioOutputs.Recorder(host.Engine)!;
        Assert.DoesNotContain(recorder.Voices, v => v.Clip == Sounds.Lose);

        // While the mage falls and the panel comes in, the enemy stands its ground.
        var standing = enemy.Transform.Position;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            closest = float.Min(closest, Gap());
        }

        Assert.Contains(recorder.Voices, v => v.Clip == Sounds.Lose);
        Assert.True(closest > reach - 0.1f, $"the enemy came within {closest:0.00} of the mage, inside its reach of {reach:0.00}");
        Assert.True(Vector3.Distance(standing, enemy.Transform.Position) < 0.05f, $"the enemy slid {Vector3.Distance(standing, enemy.Transform.Position):0.00} after the blow");
    }
}
