/*
 * Tests how the mage casts, from a tap to the thrown spell and the end of the cooldown, and how it
 * chooses spells, shows hand effects and faces enemies. Each test makes a MageWorld, normally
 * presses start, and drives the pointer with screen positions computed from world points. A cast
 * clears canShoot in the frame of the tap, releases the spell about a quarter second later and
 * sets canShoot again after the cooldown, so many checks depend on where in that span they are
 * read. CastCutter breaks a cast off within its first frame.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Player;

public sealed class PlayerCastTests
{
    [Fact]
    public void TapOnASpellButton_NeverCasts_WhileATapOnTheGroundDoes()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var bodyTurn = player.body!.Rotation;

        world.Flow.TapOn(world.Flow.Ui.ElementsSelectBtns[1]);
        // Half a second is longer than the quarter second a cast needs to release, so a cast
        // wrongly started by the button would have produced its projectile by now.
        world.StepSeconds(0.5f);

        Assert.True(player.canShoot);
        Assert.Equal(1, player.currentAttackIndex);
        // A zero hit point stands for no aim: the tap on the button never reached the ground test.
        Assert.Equal(Vector3.Zero, player.LastHitPoint);
        Assert.Equal(bodyTurn, player.body.Rotation);
        Assert.Equal(0, world.Count<AirProjectile>());

        // The same player now gets a tap on open ground, which shows that the checks above passed
        // because of the button and not because casting was impossible.
        world.Flow.Host.Tap(world.ScreenOf(new Vector3(1.5f, 0f, 2f)));

        Assert.False(player.canShoot);
        Assert.NotEqual(bodyTurn, player.body.Rotation);
    }

    [Fact]
    public void CastsOneAfterAnother_EachThrowTheirSpell_AlsoAfterACastCutShort()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var aim = world.ScreenOf(new Vector3(1.5f, 0f, 2f));

        // Cut short before the end of its frame: no clip plays and nothing is thrown.
        var cutter = new SceneObject("Cutter").Add<CastCutter>();
        cutter.Player = player;
        world.Flow.Host.Tap(aim);
        world.StepSeconds(1f);
        Assert.True(cutter.Cut);
        Assert.Equal(0, player.ShotCount);
        cutter.SceneObject.Destroy();
        // The routines that would have finished the cast were stopped, so shooting is switched on
        // again by hand before the loop's first tap.
        player.EnableShooting();

        for (int cast = 1; cast <= 3; cast++)
        {
            world.Flow.Host.Tap(aim);
            Assert.False(player.canShoot);
            // One second outlasts both the release and the cooldown, so each round must add
            // exactly one shot and leave the mage ready for the next.
            world.StepSeconds(1f);
            Assert.Equal(cast, player.ShotCount);
            Assert.True(player.canShoot);
        }
    }

    [Fact]
    public void TapOnEmptySky_LeavesTheMageAsItWas()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var bodyTurn = player.body!.Rotation;

        world.Flow.Host.Tap(new Vector2(world.Engine.Screen.Width * 0.5f, world.Engine.Screen.Height * 0.9f));

        Assert.True(player.canShoot);
        Assert.Equal(bodyTurn, player.body.Rotation);
        Assert.Equal(Vector3.Zero, player.LastHitPoint);
    }

    /// <summary>
    /// The first two points lie nearer to the mage than its minimum shoot distance and the third
    /// lies beyond it. Only near taps may be moved; a far tap keeps its own place on the ground.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -3.5f, true)]
    [InlineData(-1.2f, -2.5f, true)]
    [InlineData(1f, 3f, false)]
    public void AimPoint_IsPushedOutToMinShootDistance_OnlyWhenTheTapIsCloser(float x, float z, bool pushed)
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var mage = player.Transform.Position;

        // The aim is read the frame the tap lands, before the release moment clears it.
        world.Flow.Host.PointerDown(world.ScreenOf(new Vector3(x, 0f, z)));
        world.Step();
        var aim = player.LastHitPoint;
        world.Flow.Host.PointerUp(world.ScreenOf(new Vector3(x, 0f, z)));

        // Height is left out because the minimum distance is measured on the ground plane.
        var flat = new Vector2(aim.X - mage.X, aim.Z - mage.Z);
        var tapped = Vector2.Normalize(new Vector2(x - mage.X, z - mage.Z));
        if (pushed)
        {
            Assert.Equal(player.minShootDistance, flat.Length(), 3);
            // A pushed aim takes the mage's own height, while the far tap below keeps the height
            // of the ground it hit.
            Assert.Equal(mage.Y, aim.Y, 4);
            // The sphere meets the ground a little before the tapped point, so the direction is close, not exact.
            Assert.True(Vector2.Dot(Vector2.Normalize(flat), tapped) > 0.97f);
        }
        else
        {
            Assert.True(flat.Length() > player.minShootDistance);
            Assert.Equal(0f, aim.Y, 1);
            // Precision 0 compares values rounded to whole units, which leaves room for the
            // contact point to lie a little short of the tapped one.
            Assert.Equal(x, aim.X, 0);
        }
    }

    [Fact]
    public void Cast_HidesTheHandEffect_ReleasesOneSpellFromTheHand_ThenWaitsOutTheCooldown()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        int shots = 0;
        player.onProjectileShoot.AddListener(() => shots++);
        var idle = player.IdleEffect!;
        Assert.True(idle.ActiveSelf);

        // The press and the release are sent separately so that the state can be read in the frame
        // of the press, before the cast has moved on.
        world.Flow.Host.PointerDown(world.ScreenOf(new Vector3(0.5f, 0f, 2f)));
        world.Step();
        Assert.False(player.canShoot);
        Assert.True(player.playerAnimator!.IsTriggerSet(Constants.PlayerSpellCastTrigger));
        Assert.False(idle.ActiveSelf);
        // Let go at another screen position on purpose or not, the cast is already under way and
        // must still give its one spell.
        world.Flow.Host.PointerUp(Vector2.Zero);

        // The cast clip releases at its quarter second; the fireball sits in the hand until it throws.
        Assert.True(world.Flow.Host.StepUntil(() => world.Count<FireballProjectile>() > 0, 0.6f));
        // The release moment brings the hand effect back and clears the aim, but the cooldown has
        // only started, so canShoot is still false.
        Assert.True(idle.ActiveSelf);
        Assert.Equal(Vector3.Zero, player.LastHitPoint);
        Assert.Equal(1, world.Count<FireballProjectile>());
        Assert.False(player.canShoot);

        // Counted from the release, with 0.05 s to spare. One shot event and one fireball at the
        // end show that the clip didn't release twice.
        world.StepSeconds(player.skillCooldown + 0.05f);
        Assert.True(player.canShoot);
        Assert.Equal(MageContent.IdleState, player.playerAnimator.CurrentState);
        Assert.Equal(1, shots);
        Assert.Equal(1, world.Count<FireballProjectile>());
    }

    [Fact]
    public void Shoot_OutsideACast_CreatesNothing()
    {
        using var world = new MageWorld();
        world.Start();

        // Called directly, with no tap before it, so there is no cast in progress for it to
        // release.
        world.Player.Shoot();
        world.Step();

        Assert.Equal(0, world.Count<FireballProjectile>());
        Assert.True(world.Player.canShoot);
    }

    [Fact]
    public void SetAttackType_DuringTheCooldown_IsIgnored_AndAcceptedOnceItEnds()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var firstIdle = player.IdleEffect;
        world.Flow.Host.Tap(world.ScreenOf(new Vector3(0.5f, 0f, 2f)));

        // Unforced, so the running cast blocks it. The remembered spell in AppData has to stay as
        // well, or a refused choice would be restored later.
        player.SetAttackType(1, isForced: false);
        Assert.Equal(0, player.currentAttackIndex);
        Assert.Equal(0, AppData.lastUsedAttack);

        // 0.3 s covers the quarter second up to the release, and the cooldown follows from there.
        world.StepSeconds(0.3f + player.skillCooldown);
        player.SetAttackType(1, isForced: false);
        world.Step();

        Assert.Same(world.Spells.Air, player.currentProjectile);
        Assert.Equal(1, AppData.lastUsedAttack);
        // Choosing a spell also puts its third-person clip into the shared attack slot of the
        // animator override.
        Assert.Same(world.Spells.Air.playerAttackAnim_TP, player.playerAnimOverride![Constants.PlayerAnimatorShootAnimationNameForOverride]);
        Assert.False(firstIdle!.ActiveSelf);
        Assert.Same(player.idleAnimDisplayPos, player.IdleEffect!.Transform.Parent);
    }

    [Fact]
    public void OfferedSpellsHandEffects_AreMadeWithTheLevel_HiddenUntilChosen()
    {
        using var world = new MageWorld();
        var player = world.Player;
        var hand = player.idleAnimDisplayPos!;
        int withEffects = player.allowedAttacks.Count(spell => spell.handIdleTemplate is not null);
        // With only one effect, the check that exactly one is active couldn't show that the others
        // are hidden.
        Assert.True(withEffects > 1);
        // Checked before the game is started: the copies already exist then, one for each spell
        // that has an effect template.
        Assert.Equal(withEffects, hand.ChildCount);
        Assert.Equal(1, Enumerable.Range(0, hand.ChildCount).Count(i => hand.GetChild(i).SceneObject.ActiveSelf));

        world.Start();
        player.SetAttackType(1, isForced: true);

        // The count is unchanged, so choosing a spell shows an existing copy and doesn't create
        // another.
        Assert.Equal(withEffects, hand.ChildCount);
        Assert.True(player.IdleEffect!.ActiveSelf);
        Assert.Same(hand, player.IdleEffect.Transform.Parent);
    }

    [Fact]
    public void ChoosingASpellAgain_ShowsItsHandEffectCopyAfresh_AndOnlyTheChosenOneIsShown()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var first = player.IdleEffect!;
        world.StepSeconds(0.5f);
        // Particles must exist now, or the zero count after the effect is shown again would prove
        // nothing.
        Assert.True(first.Get<Platform.Particles.ParticleSystem>()!.ParticleCount > 0);

        player.SetAttackType(1, isForced: true);
        var second = player.IdleEffect!;
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);

        // The eyes' view hands the effect to another hand: the kept copy follows the hand it is shown in.
        var otherHand = new SceneObject("OtherHand", player.Transform).Transform;
        otherHand.LocalPosition = new Vector3(0.3f, 1.2f, 0.4f);
        player.idleAnimDisplayPos = otherHand;
        // Going 0, 1, 0 shows each copy once under the new hand, so both end up as its children,
        // and finishes on the spell whose copy was kept in first.
        player.SetAttackType(0, isForced: true);
        player.SetAttackType(1, isForced: true);
        player.SetAttackType(0, isForced: true);

        Assert.Same(first, player.IdleEffect);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Same(otherHand, first.Transform.Parent);
        Assert.Equal(otherHand.Position, first.Transform.Position);
        var particles = first.Get<Platform.Particles.ParticleSystem>()!;
        // No frame has run since the effect was shown again, so a restarted system is playing but
        // still empty. Leftover particles would mean it had only been unhidden.
        Assert.Equal(0, particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        Assert.Equal(2, otherHand.ChildCount);

        world.StepSeconds(0.5f);
        Assert.True(particles.ParticleCount > 0);
    }

    /// <summary>
    /// Index 1 is in the list and is used as stored; 9 is past its end and -3 is below its start,
    /// so both fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 0)]
    [InlineData(-3, 0)]
    public void Load_SelectsTheStoredSpell_FallingBackToTheFirstOutsideTheList(int stored, int selected)
    {
        using var world = new MageWorld();
        // Stored before the reload because the choice is read while the level loads.
        world.Engine.Settings.SetInt(Constants.LastUsedAttackPrefsTag, stored);
        world.Flow.Reload();

        Assert.Equal(selected, world.Player.currentAttackIndex);
        Assert.Same(world.Spells.All[selected], world.Player.currentProjectile);
    }

    [Fact]
    public void FirstPersonMage_PutsTheFirstPersonClipInTheAttackSlot_AndKeepsItsHeadOutOfItsOwnEyes()
    {
        var spells = SpellsContent.Build();
        var first = MageContent.Build(spells.All, firstPerson: true);

        var head = first.Transform.FindDeep("Head")!.SceneObject.Get<MeshRenderer>()!;
        var hidden = first.SceneObject.Get<EyesClearance>()!.hiddenFromTheEyes;
        Assert.Contains(head, hidden);
        Assert.Contains(first.Transform.FindDeep("Hat")!.SceneObject.Get<MeshRenderer>()!, hidden);
        Assert.True(first.IsFirstPerson);

        // Sets only the flag on an otherwise ordinary mage, which is enough to make the attack
        // slot take the first-person clip.
        using var world = new MageWorld(editMage: m => m.isFirstPerson = true);
        Assert.Same(world.Spells.Fireball.playerAttackAnim_FP, world.Player.playerAnimOverride![Constants.PlayerAnimatorShootAnimationNameForOverride]);
    }

    [Fact]
    public void LookAtEnemy_FacesTheNearestLivingEnemy_SkippingACloserDeadOne()
    {
        using var world = new MageWorld();
        world.Start();
        var player = world.Player;
        var enemies = world.Flow.EnemiesOf(0);
        var mage = player.Transform.Position;
        var nearest = enemies.OrderBy(e => Vector3.Distance(e.Transform.Position, mage)).First();
        // Killing the nearest one leaves a closer but dead candidate, so a search by distance
        // alone would choose wrongly.
        nearest.Die();
        // Gives the mage time to turn, since the facing is checked closely below.
        world.StepSeconds(2f);

        var other = enemies.Single(e => e != nearest);
        Assert.Same(other, player.nearestEnemy);
        var toOther = other.Transform.Position - player.Transform.Position;
        var facing = player.Transform.Forward;
        // Both directions are flattened to the ground, and 0.999 allows about 2.6° between them.
        // The pitch check after it makes sure the mage turns without tilting.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(facing.X, facing.Z)), Vector2.Normalize(new Vector2(toOther.X, toOther.Z))) > 0.999f);
        Assert.Equal(0f, Rotations.ToEuler(player.Transform.Rotation).X, 3);
    }

    // Stops the mage's routines late in the frame a cast begins, before the cast's end of frame.
    private sealed class CastCutter : Component
    {
        public PlayerController? Player { get; set; }

        public bool Cut { get; private set; }

        protected override void OnAfterFrame()
        {
            // Acts once, in the first frame that ends with canShoot false, which is how a begun
            // cast is recognised.
            if (!Cut && Player is { canShoot: false } player)
            {
                player.StopAllRoutines();
                Cut = true;
            }
        }
    }
}
