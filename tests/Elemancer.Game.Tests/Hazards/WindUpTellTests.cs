/*
 * Checks the glow that warns of a hazard about to go off, on the tesla coil and on the barrel.
 * Each test finds the hazard's WindUpTell, sets it off with a spell or by calling Show, and steps
 * frame by frame while reading whether it is showing and which material its renderer draws. The
 * shared material matters throughout: the tell may change what is worn for a while, but must hand
 * the same one back.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Hazards;
using Elemancer.Game.World;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Hazards;

public sealed class WindUpTellTests
{
    [Fact]
    public void TheCoilsTip_FlaresUpBeforeAFireballThrownAtItShocks()
    {
        using var world = new HazardWorld();
        var coil = world.Place<TeslaCoil>(HazardKind.TeslaCoil, new Vector3(1.5f, 0f, 3f));
        var tell = coil.SceneObject.FindInDescendants<WindUpTell>()!;
        var tip = coil.longRangeTeaseStartPoint!.SceneObject.Get<MeshRenderer>()!;
        // Kept from before the tell, to check at the end that the same material is back and its
        // colour was never altered.
        var shared = tip.SharedMaterial!;
        var rest = shared.Color;
        world.Step();

        // Starts 7 units in front of the coil, so there is a flight during which the tell can
        // show.
        var fireball = world.Touch(world.Spells.Fireball, new Vector3(1.5f, 1.2f, -4f));
        fireball.Shoot(coil.Transform.Position + new Vector3(0f, 1.2f, 0f));
        // −1 means not seen yet. Frames count from 1, and the loop ends at the first shock or
        // after 120 frames.
        int frame = 0, told = -1, shocked = -1;
        float brightest = 0f;
        while (frame < 120 && shocked < 0)
        {
            world.Step();
            frame++;
            if (told < 0 && tell.IsShowing)
            {
                told = frame;
            }

            brightest = float.Max(brightest, tip.MaterialForDrawing(0)!.Color.G - rest.G);
            if (world.FirstSegmentEnemies.Any(e => e.health < 100f))
            {
                shocked = frame;
            }
        }

        Assert.True(shocked > 0, "the fireball reaches the coil");
        // The tell must lead the shock by at least 6 frames: with a shock at frame 40 it has to
        // show by frame 34. A tell that never showed is still −1 and fails too.
        Assert.InRange(told, 1, shocked - 6);
        Assert.True(brightest > 0.05f, "the tip grows brighter");
        world.StepSeconds(1f);
        Assert.False(tell.IsShowing);
        Assert.Same(shared, tip.SharedMaterial);
        Assert.Equal(rest, shared.Color);
    }

    [Fact]
    public void TheBarrel_FlashesThroughItsFuse_AndASpellThatOnlyShovesItDoesNot()
    {
        using var world = new HazardWorld();
        var barrel = world.Place<Barrel>(HazardKind.Barrel, new Vector3(2f, 0f, 0f));
        var tell = barrel.Get<WindUpTell>()!;
        world.Step();

        world.Touch(world.Spells.Air, barrel.Transform.Position);
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            Assert.False(tell.IsShowing);
        }

        // Aimed at the glow's present position, since the air spell may have shoved the barrel
        // from where it was placed.
        world.Touch(world.Spells.Fireball, tell.glow!.Transform.Position);
        world.Step(2);
        var colors = new HashSet<ColorRgba>();
        while (!barrel.IsExploded)
        {
            Assert.True(tell.IsShowing, "the flash lasts until the blast");
            // The set keeps distinct colours only, so a steady tint would add one however long the
            // fuse burns.
            colors.Add(tell.glow!.MaterialForDrawing(0)!.Color);
            world.Step();
        }

        Assert.True(colors.Count > 5, "the barrel flashes, not just tints");
    }

    [Fact]
    public void EveryTell_StartsFromTheRestLook_AndCopiesNoMaterialInPlay_UnlessTheRestMaterialChanged()
    {
        using var world = new HazardWorld();
        var coil = world.Place<TeslaCoil>(HazardKind.TeslaCoil, new Vector3(1.5f, 0f, 3f));
        var tell = coil.SceneObject.FindInDescendants<WindUpTell>()!;
        var tip = tell.glow!;
        var shared = tip.SharedMaterial!;
        world.Step();
        // Three slots for the three measured runs, made beforehand so that Tell's own bookkeeping
        // allocates nothing. Raising the number of runs means enlarging both arrays.
        var worn = new Material?[3];
        var firstColors = new ColorRgba[3];
        int tells = 0;
        void Tell()
        {
            tell.Show();
            world.Step();
            worn[tells] = tip.SharedMaterial;
            firstColors[tells++] = tip.SharedMaterial!.Color;
            // Lets the tell finish, so that the next run begins from rest.
            world.Step(40);
        }

        Assert.Equal(0, Platform.Tests.Allocations.Least(3, Tell));
        Assert.All(worn, m => Assert.NotSame(shared, m));
        // If a run began from the colour the last one ended on, its first frame would differ from
        // the others.
        Assert.All(firstColors, c => Assert.Equal(firstColors[0], c));
        Assert.Same(shared, tip.SharedMaterial);

        // A rest material changed since is copied again, so the tell wears what it is now.
        shared.SetTextureScale(Material.MainTextureId, new Vector2(3f, 1f));
        tell.Show();
        world.Step();
        Assert.Equal(new Vector2(3f, 1f), tip.SharedMaterial!.MainTextureScale);
        // The tell wears a copy that names the rest material as its source, not the rest material
        // itself.
        Assert.Same(shared, tip.SharedMaterial.CopiedFrom);
    }
}
