/*
 * Checks the small scene helpers one by one: restoring objects on a restart, pooling copies,
 * rotating, following waypoints, scrolling a backdrop and pinning an object to a point of the
 * view. Each test gets its own HeadlessHost, builds its objects by hand, and either calls the
 * component directly or steps the host and looks at the transforms. Components with options are
 * created with them already set and then passed to Add, since several do their first work as they
 * are added. The log is read as well, because some of the behaviour shows up only there.
 */
using System.Numerics;
using Elemancer.Game.Flow;
using Elemancer.Game.World;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;
using Elemancer.Platform.Rendering;
using Elemancer.Platform.UI;

namespace Elemancer.Game.Tests.World;

public sealed class ObjectUtilitiesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // ---- Ressetable ------------------------------------------------------------------------------------

    [Fact]
    public void Ressetable_GivesBackItsWorldSize_UnderAParentRescaledSinceTheSave_AndStaysUnderIt()
    {
        // The game manager comes first, because a Ressetable that finds none while being added
        // logs an error, and this test ends by checking that there are none.
        new SceneObject("GameManager").Add<GameManager>();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f);
        // One sibling before and one after the child make its index 1, so a restore that detached
        // it and put it back at the end would be noticed.
        new SceneObject("Before", parent.Transform);
        var child = new SceneObject("Child", parent.Transform);
        new SceneObject("After", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var reset = child.Add(new Ressetable { resetScale = true });
        // The saved size is the world size, the parent's 2 times the child's own 1, and it is
        // taken as soon as the component is added.
        Assert.Equal(new Vector3(2f), reset.backupScale);
        var where = child.Transform.Position;

        parent.Transform.LocalScale = new Vector3(4f, 1f, 0.5f);
        reset.ResetObject();

        AssertClose(new Vector3(2f), child.Transform.LossyScale);
        // To be 2 in size under a parent scaled (4, 1, 0.5), the local scale has to be 2/4, 2/1
        // and 2/0.5, that is (0.5, 2, 4).
        AssertClose(new Vector3(0.5f, 2f, 4f), child.Transform.LocalScale);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(1, child.Transform.SiblingIndex);
        // Only the scale was asked for, so the child is not moved back to where it stood and its
        // place follows the parent's new scale.
        Assert.NotEqual(where, child.Transform.Position);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Ressetable_PutsBackPositionRotationAndAnchoredPosition_WhenTheGameRestarts()
    {
        var game = new SceneObject("GameManager").Add<GameManager>();
        var thing = new SceneObject("Crystal");
        thing.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotations.FromEuler(0f, 30f, 0f));
        var reset = thing.Add(new Ressetable { resetPosition = true, resetRotation = true });
        var canvas = UiFactory.Canvas("Canvas");
        var badge = UiFactory.Rect(canvas.Transform, "Badge", new(0.5f, 0.5f), new(40f, -60f), new(50f, 50f));
        // The badge is laid out by its canvas, so its anchored position is saved and put back in
        // place of a world position.
        badge.SceneObject.Add(new Ressetable { resetPosition = true, useAnchoredPosition = true });
        int raised = 0;
        reset.onReset.AddListener(() => raised++);

        thing.Transform.SetPositionAndRotation(new Vector3(9f, 9f, 9f), Rotations.FromEuler(40f, 0f, 10f));
        badge.AnchoredPosition = new Vector2(300f, 300f);
        // Nothing calls ResetObject here: both components must have signed up with the manager's
        // restart event when they were added.
        game.RestartTheGame();

        AssertClose(new Vector3(1f, 2f, 3f), thing.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, 30f, 0f), thing.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector2(40f, -60f), badge.AnchoredPosition);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(true, 1)] // every restore flag off still raises the event
    [InlineData(false, 0)] // switched off: not even the event
    public void Ressetable_WithNothingToRestore_StillRaisesItsEvent_UnlessSwitchedOff(bool use, int expectedRaises)
    {
        new SceneObject("GameManager").Add<GameManager>();
        var thing = new SceneObject("Thing");
        // The switched-off case also asks for the position, so the object staying at (5, 0, 0)
        // shows that the switch overrides the restore flags.
        var reset = thing.Add(new Ressetable { useRessetable = use, resetPosition = !use });
        int raised = 0;
        reset.onReset.AddListener(() => raised++);
        thing.Transform.Position = new Vector3(5f, 0f, 0f);

        reset.ResetObject();

        Assert.Equal(expectedRaises, raised);
        Assert.Equal(new Vector3(5f, 0f, 0f), thing.Transform.Position);
    }

    [Fact]
    public void Ressetable_WithoutAGameManager_SaysSoInTheLog()
    {
        new SceneObject("Loose").Add<Ressetable>();

        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Attach This To Game Manager Event!");
    }

    [Fact]
    public void Ressetable_ThatDestroysOnReset_SaysSoAndGoes_AndHearsNoLaterRestart()
    {
        var game = new SceneObject("GameManager").Add<GameManager>();
        var thing = new SceneObject("Spark");
        thing.Add(new Ressetable { destroyOnReset = true });

        game.RestartTheGame();
        // The object is checked after a further step, which gives the destruction a frame to take
        // effect.
        host.Step();

        Assert.True(thing.IsDestroyed);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Detach This To Game Manager Event!");
        // A count of zero means the component took its listener off the event, so a later restart
        // does not call into a destroyed object.
        Assert.Equal(0, game.onGameRestart.RuntimeCount);
    }

    // ---- ObjectPooler ----------------------------------------------------------------------------------

    [Fact]
    public void Pool_FillsOneCopyAFrame_InactiveUnderItsParent_AndHandsOutTheOldestFirst()
    {
        var (pool, parent) = Pool(size: 4);
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            counts.Add(parent.Transform.ChildCount);
        }

        // The first copy is made before the first frame's updates, the second at its end, then one a frame.
        Assert.Equal([2, 3, 4, 4, 4], counts);
        // Filling stops at the set size; the fifth step in the loop added nothing.
        Assert.Equal(4, pool.PooledCount);
        var copies = Enumerable.Range(0, 4).Select(i => parent.Transform.GetChild(i).SceneObject).ToList();
        Assert.All(copies, c => Assert.False(c.ActiveSelf));

        Assert.Same(copies[0], pool.GetPool());
        Assert.Same(copies[1], pool.GetPool());
        // A copy from the filled pool is handed out still inactive, so whoever takes it has to
        // switch it on.
        Assert.False(copies[0].ActiveSelf);
    }

    [Fact]
    public void PoolFilledNow_HoldsEveryCopyBeforeTheFirstFrame_WhichLeavesItBe()
    {
        var (pool, parent) = Pool(size: 3);
        pool.FillNow();

        Assert.Equal(3, pool.PooledCount);
        var copies = Enumerable.Range(0, 3).Select(i => parent.Transform.GetChild(i).SceneObject).ToList();
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        // The copies keep the template's turn of 45 degrees and are not reset to no rotation under
        // the parent.
        Assert.All(copies, c => Assert.Equal(Rotations.FromEuler(0f, 45f, 0f), c.Transform.Rotation));

        host.Step(4);
        // The fill that normally runs frame by frame must not start after FillNow, or these four
        // steps would have brought more than three copies.
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.Same(copies[0], pool.GetPool());
        // A returned copy joins the back of the queue, so the next one out is the second copy and
        // not the one just given back.
        pool.SetPool(copies[0]);
        Assert.Same(copies[1], pool.GetPool());

        // Filling again starts over, as it would from the first frame.
        pool.InitPooler();
        host.Step(4);
        // The queue starts empty again and is filled with three new copies, while the three old
        // ones stay under the parent: 3 + 3 = 6 children, but 3 in the pool.
        Assert.Equal(3, pool.PooledCount);
        Assert.Equal(6, parent.Transform.ChildCount);
    }

    [Fact]
    public void EmptyPool_MakesActiveCopies_AndReturnedOnesBuildItUp()
    {
        var (pool, parent) = Pool(size: 0);
        host.Step(3);
        Assert.Equal(0, parent.Transform.ChildCount);

        // With nothing in the queue a new copy is made on the spot. Unlike a queued copy it is
        // already active, and it is not counted as pooled.
        var a = pool.GetPool()!;
        var b = pool.GetPool()!;
        Assert.NotSame(a, b);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Equal(0, pool.PooledCount);

        var elsewhere = new SceneObject("Elsewhere");
        b.Transform.SetParent(elsewhere.Transform);
        b.Transform.Position = new Vector3(3f, 4f, 5f);
        pool.SetPool(b);
        pool.SetPool(a);
        // Returning the same copy twice must not queue it twice, or two takers would later be
        // given one object; the count stays at 2.
        pool.SetPool(a);

        Assert.Equal(2, pool.PooledCount);
        Assert.False(b.ActiveSelf);
        // Coming back to the pool puts the copy under the pool's parent again but leaves its world
        // position alone, so a taker has to place it.
        Assert.Same(parent.Transform, b.Transform.Parent);
        Assert.Equal(new Vector3(3f, 4f, 5f), b.Transform.Position);
        Assert.Same(b, pool.GetPool());
        Assert.Same(a, pool.GetPool());
        // The two returned copies went out in the order they came in, b before a, so the queue is
        // empty now and this call makes a new one.
        Assert.NotSame(a, pool.GetPool());
    }

    // ---- AutoRotator -----------------------------------------------------------------------------------

    [Fact]
    public void Rotator_WithDefaults_StandsStillWithoutARun()
    {
        var spinner = new SceneObject("Spinner");
        // No game is running here, and by default the rotator waits for one. Were it turning, 30
        // frames at 90 degrees a second would have brought it to about 45 degrees.
        spinner.Add<AutoRotator>().rotateSpeed = new Vector3(0f, 90f, 0f);

        host.Step(30);

        Assert.Equal(Quaternion.Identity, spinner.Transform.Rotation);
    }

    [Theory]
    [InlineData(RotationAxes.Own)]
    [InlineData(RotationAxes.World)]
    public void Rotator_TurnsAtItsRate_AboutTheAxesItIsGiven(RotationAxes axes)
    {
        // The tilt about Z is what tells the two cases apart: without it the object's own Y axis
        // and the world's would be the same.
        var tilt = Rotations.FromEuler(0f, 0f, 90f);
        var spinner = new SceneObject("Spinner");
        spinner.Transform.Rotation = tilt;
        spinner.Add(new AutoRotator { rotateSpeed = new Vector3(0f, 90f, 0f), rotationSpace = axes, rotateOnlyWhenGameIsActive = false });

        host.StepSeconds(1f);

        var quarter = Rotations.FromEuler(0f, 90f, 0f);
        // In a quaternion product the right-hand factor is applied first. A turn about the world's
        // axis therefore goes on the left of the tilt, and a turn about the object's own axis on
        // the right.
        var expected = axes == RotationAxes.World ? quarter * tilt : tilt * quarter;
        // At 90 degrees a second one frame is 1.5 degrees, so a tolerance of 0.5 catches a single
        // frame too many or too few.
        Assert.True(Rotations.Angle(expected, spinner.Transform.Rotation) < 0.5f, $"{axes}: off by {Rotations.Angle(expected, spinner.Transform.Rotation)} degrees");
    }

    // ---- Waypoint --------------------------------------------------------------------------------------

    [Fact]
    public void Waypoint_HandsOutOneOfItsSuccessorsAtRandom_OrNoneWithoutAny()
    {
        var a = new SceneObject("A").Add<Waypoint>();
        var b = new SceneObject("B").Add<Waypoint>();
        var c = new SceneObject("C").Add<Waypoint>();
        a.nextWaypoints.AddRange([b, c]);

        var drawn = Enumerable.Range(0, 200).Select(_ => a.GetNextWaypoint()).ToHashSet();

        Assert.Equal(new HashSet<Waypoint?> { b, c }, drawn);
        // A waypoint without successors gives null and does not throw, so callers have to expect
        // the end of a path.
        Assert.Null(b.GetNextWaypoint());
    }

    [Fact]
    public void Wanderer_FliesTheGraph_TurningTowardWhereItGoes()
    {
        var a = Node("A", new Vector3(0f, 10f, 0f));
        var b = Node("B", new Vector3(20f, 10f, 0f));
        a.nextWaypoints.Add(b);
        b.nextWaypoints.Add(a);
        var bird = new SceneObject("Bird");
        // The bird starts 5 behind A while B lies off to the side, so it has to turn to get from
        // one to the other.
        bird.Transform.Position = new Vector3(0f, 10f, -5f);
        var flight = bird.Add(new WaypointWanderer { target = a, speed = 10f });

        var visited = new List<string>();
        // Six seconds at speed 10 allow for a path of about 60, against 5 + 20 + 20 = 45 in
        // straight lines for the first three waypoints, which leaves room for wide turns.
        for (int i = 0; i < 60 * 6; i++)
        {
            var before = flight.target;
            host.Step();
            if (flight.target != before)
            {
                // The target changes once the bird is done with a waypoint, so the old target is
                // the one it has just visited.
                visited.Add(before!.Name);
            }
        }

        Assert.True(visited.Count >= 3, $"visited {string.Join(',', visited)}");
        Assert.Equal(visited.Take(3), ["A", "B", "A"]);
        // Both waypoints are at height 10, so turning must not make the bird climb or dive by more
        // than 1.
        Assert.InRange(bird.Transform.Position.Y, 9f, 11f);
    }

    // ---- Parallax ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, new[] { 7f, 19f }, new[] { 7f, 19f })] // moves with the camera
    [InlineData(0f, new[] { 7f, 7f }, new[] { 0f, 0f })] // within a width: stays at its origin
    [InlineData(0f, new[] { 12f, 12f, 12f }, new[] { 0f, 10f, 10f })] // a width past it: jumps by its width, from the next step on
    [InlineData(0f, new[] { 35f, 35f, 35f, 35f, 35f }, new[] { 0f, 10f, 20f, 30f, 30f })] // one jump a step
    [InlineData(0f, new[] { -12f, -12f }, new[] { 0f, -10f })] // the other way
    [InlineData(0.5f, new[] { 30f, 30f }, new[] { 15f, 25f })] // half: the wrap follows the half the camera leaves behind
    public void Parallax_FollowsTheCameraByItsStrength_AndWrapsByItsWidth(float strength, float[] cameraX, float[] expectedX)
    {
        var camera = new SceneObject("Camera");
        var backdrop = new SceneObject("Backdrop");
        backdrop.Transform.Position = new Vector3(0f, 3f, 100f);
        // The sprite's width of 10 is the distance the backdrop jumps when it wraps.
        backdrop.Add<SpriteRenderer>().Size = new Vector2(10f, 4f);
        backdrop.Add(new Parallax { cam = camera, ParralaxStrength = strength });

        var seen = new List<float>();
        foreach (float x in cameraX)
        {
            camera.Transform.Position = new Vector3(x, 0f, 0f);
            // The position is set before the origin is moved, so a jump shows one step late. With
            // strength 0.5 and the camera at 30, the backdrop goes to 0 + 15; the other 15 is more
            // than the width of 10, so the origin becomes 10 and the next step gives 10 + 15 = 25.
            host.Step();
            seen.Add(backdrop.Transform.Position.X);
        }

        Assert.Equal(expectedX, seen);
        // The backdrop scrolls along X alone and keeps its authored height and depth.
        Assert.Equal(new Vector2(3f, 100f), new Vector2(backdrop.Transform.Position.Y, backdrop.Transform.Position.Z));
    }

    // ---- ViewPortSnapper ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, false, 0.5f)]
    [InlineData(false, true, 300f)]
    [InlineData(true, true, 40f)] // both: the authored depth stays
    [InlineData(false, false, 40f)]
    public void Snapper_PutsItsObjectAtTheViewPoint_AtTheDepthItsFlagsChoose(bool near, bool far, float depth)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotations.FromEuler(10f, 20f, 0f));
        var camera = cameraObject.Add<Camera>();
        // The clip planes are set before the snapper is added, because it reads them and places
        // its object at once; no step follows.
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 300f;

        var snapper = new SceneObject("Pinned").Add(new ViewPortSnapper { ViewPortPos = new Vector3(0.8f, 0.9f, 40f), useNearClipLane = near, useFarClipLane = far });

        Assert.Equal(depth, snapper.ViewPortPos.Z);
        // Projecting the position back through the turned camera must give the same view point,
        // which checks the placement without repeating its sums.
        var seen = camera.WorldToViewport(snapper.Transform.Position);
        // A small error in the view grows with distance, so the tolerance does too: 0.001 up to a
        // depth of 1, and 0.3 at a depth of 300.
        AssertClose(new Vector3(0.8f, 0.9f, depth), seen, 1e-3f * float.Max(1f, depth));
    }

    /// <summary>
    /// Sets up a pool without running a frame, so each test decides whether it fills step by step
    /// or through FillNow. The parent is returned too, as its child count shows how many copies
    /// have been made, including those no longer in the queue.
    /// </summary>
    private (ObjectPooler Pool, SceneObject Parent) Pool(int size)
    {
        var template = SceneObject.CreateTemplate("Pop");
        template.Transform.LocalRotation = Rotations.FromEuler(0f, 45f, 0f);
        var parent = new SceneObject("Pops");
        var pool = new SceneObject("Pooler").Add(new ObjectPooler { PoolObject = template, PoolerParent = parent, _poolSize = size });
        return (pool, parent);
    }

    private static Waypoint Node(string name, Vector3 at)
    {
        var node = new SceneObject(name);
        node.Transform.Position = at;
        return node.Add<Waypoint>();
    }

    /// <summary>
    /// Compares by distance, since scaling and rotating leave rounding errors that an exact
    /// comparison would trip over.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
