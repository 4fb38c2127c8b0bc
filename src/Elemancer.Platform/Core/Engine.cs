using System.Runtime.CompilerServices;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Input;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Scheduling;
using Elemancer.Platform.Storage;
using Elemancer.Platform.Timing;
using Elemancer.Platform.Tweening;

namespace Elemancer.Platform.Core;

/// <summary>
/// The engine the game runs on: scenes and their objects, the frame loop, clocks, delayed calls, timed
/// routines, tweens, input, stored settings, the random source and the engine systems (physics,
/// animation, particles) attached to it. One <see cref="Step"/> runs one frame:
/// <list type="number">
/// <item>first-frame hooks of newly enabled components;</item>
/// <item>fixed physics steps (as many as the frame's game time holds, capped): physics-step hooks, the
/// physics systems (which report trigger and collision contacts), routines waiting for the step;</item>
/// <item>before-frame systems (the UI routes the pointer here), then every component's frame hook;</item>
/// <item>timed destructions, delayed calls, timed routines, tweens;</item>
/// <item>animation systems, then every after-frame hook, then particle/drawing systems;</item>
/// <item>end-of-frame routines, deferred destruction, then a requested scene load.</item>
/// </list>
/// Everything runs on the thread that steps the engine; <see cref="Current"/> is that thread's engine.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly PhaseList physicsList = new(0);
    private readonly PhaseList frameList = new(1);
    private readonly PhaseList afterFrameList = new(2);
    private readonly List<Component> firstFrameQueue = [];
    private readonly List<Component> firstFrameBuffer = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<EngineObject> destroyBatch = [];

    // Snapshots of lists that teardown hooks may change while they are walked, kept for the next teardown
    // (one per level of nesting), so objects coming and going allocate nothing here.
    private readonly Stack<List<Component>> spareComponentSnapshots = new();
    private readonly Stack<List<Transform>> spareChildSnapshots = new();
    private readonly List<(EngineObject Target, double Due)> timedDestroys = [];
    private readonly Dictionary<int, SceneDefinition> scenes = [];
    private readonly Dictionary<Type, IEngineSystem> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly HashSet<SceneObject> liveObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<IEngineSystem>[] systemsByPhase = [[], [], [], []];
    private readonly FolderLock? settingsLock;
    private int? requestedScene;
    private int buildDepth;
    private int phaseCursor;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time.FixedDeltaTime = options.FixedDeltaTime;
        Time.MaxCatchUpSteps = options.MaxCatchUpSteps;
        Log.FrameSource = () => Time.FrameCount;
        Seed = options.Seed ?? Environment.TickCount;
        Random = new RandomSource(Seed);
        ConfigDirectory = options.ConfigDirectory ?? UserFolders.ConfigDirectory();
        DataDirectory = options.DataDirectory ?? UserFolders.DataDirectory();

        // Two copies of the game writing one settings file would undo each other's changes; the second
        // copy reads the values and keeps its own changes to itself.
        settingsLock = FolderLock.TryTake(ConfigDirectory, out bool heldElsewhere);
        if (heldElsewhere)
        {
            Log.Warning($"Another copy of Elemancer is using the settings in {ConfigDirectory}: this one keeps its settings in memory and saves none of them");
        }

        Settings = new StoredSettings(ConfigDirectory, Log, writable: !heldElsewhere);
        DelayedCalls = new DelayedCallQueue(Log, () => Time.Time);
        Routines = new RoutineRunner(Time, Log);
        Tweens = new TweenEngine(Log, Time);
        PersistentScene = new Scene(-1, "Kept across loads");
        ActiveScene = new Scene(-1, "Empty");
        MakeCurrent();
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine runs on this thread");

    public static Engine? CurrentOrNull => current;

    public GameClock Time { get; } = new();

    public GameLog Log { get; } = new();

    public RandomSource Random { get; }

    /// <summary>The seed the random source started from (a recording keeps it, so a replay draws the same numbers).</summary>
    public int Seed { get; }

    public Pointer Pointer { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>Picture shake the host applies when drawing (the desktop stand-in for vibration).</summary>
    public ScreenShake ScreenShake { get; } = new();

    public StoredSettings Settings { get; }

    public DelayedCallQueue DelayedCalls { get; }

    public RoutineRunner Routines { get; }

    public TweenEngine Tweens { get; }

    public string ConfigDirectory { get; }

    public string DataDirectory { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Scene objects alive in any scene (templates not counted).</summary>
    public int LiveObjectCount { get; private set; }

    /// <summary>
    /// While true, game time stands still (as at time scale 0): physics, animation, particles, game-time
    /// waits and tweens hold; real time, real-time waits and tweens, and the interface go on, and the
    /// pointer reaches only the interface.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>True once something asked the application to exit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene's objects were built and created, before any of their first frames.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised during a scene load once the old scene is gone and before the new one is built: the quiet
    /// moment when only what is kept across loads is left, the same at every load (the soak counts here).
    /// </summary>
    public event Action? SceneUnloaded;

    /// <summary>Raised at the start of every frame with its length, before the frame reads its input (recordings write the frame here).</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Raised once when something asks the application to exit.</summary>
    public event Action? QuitAsked;

    /// <summary>Makes this the engine of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Shuts down like an application exit: every object, kept ones included, is destroyed with its hooks; then the systems and services are released.</summary>
    public void Dispose()
    {
        MakeCurrent();
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var root in scene.RootList.ToArray())
            {
                DestroyNow(root);
            }
        }

        foreach (var system in systems.Values)
        {
            (system as IDisposable)?.Dispose();
        }

        // Host facilities hold files and sockets (the analytics log); they close with the engine.
        foreach (var service in services.Values.Distinct().ToArray())
        {
            (service as IDisposable)?.Dispose();
        }

        settingsLock?.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    // ---- systems and services ------------------------------------------------------------------------

    /// <summary>The system of type <typeparamref name="T"/>, attached on first use.</summary>
    public T GetSystem<T>()
        where T : class, IEngineSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? TryGetSystem<T>()
        where T : class, IEngineSystem => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IEngineSystem system)
    {
        if (!systems.TryAdd(system.GetType(), system))
        {
            throw new InvalidOperationException($"{system.GetType().Name} is attached already");
        }

        var list = systemsByPhase[(int)system.Phase];
        list.Add(system);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Registers a host-provided facility (audio output, vibrator device, network) by its interface.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- scenes --------------------------------------------------------------------------------------

    public void RegisterScene(int buildIndex, SceneDefinition definition) => scenes[buildIndex] = definition;

    public int SceneCount => scenes.Count;

    /// <summary>Loads a scene at the end of the current frame (at once when no frame is running).</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"no scene with build index {buildIndex}");
            return;
        }

        if (Time.InFrame)
        {
            requestedScene = buildIndex;
        }
        else
        {
            LoadSceneNow(buildIndex);
        }
    }

    /// <summary>Unloads the active scene (objects kept across loads stay) and builds the scene <paramref name="buildIndex"/>.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var definition))
        {
            Log.Error($"no scene with build index {buildIndex}");
            return;
        }

        MakeCurrent();
        requestedScene = null;
        var old = ActiveScene;

        // Teardown hooks may create objects (an effect spawned on disable); they go with the scene too.
        for (int pass = 0; pass < 8 && old.RootList.Count > 0; pass++)
        {
            foreach (var root in old.RootList.ToArray())
            {
                DestroyNow(root);
            }
        }

        destroyQueue.Clear();
        LetGoOfKeptCopies();

        // Components enabled in the frame that asked for the load never had their first frame; they are gone now.
        firstFrameQueue.RemoveAll(static c => c.IsDestroyed);
        timedDestroys.RemoveAll(static t => t.Target.IsDestroyed);
        DelayedCalls.RemoveDestroyed();
        Routines.RemoveFinished();
        Tweens.RemoveDeadTargets();
        Tweens.FillPools();
        foreach (var list in systemsByPhase)
        {
            foreach (var system in list)
            {
                system.OnSceneUnloaded(this);
            }
        }

        SceneUnloaded?.Invoke();
        ActiveScene = new Scene(buildIndex, definition.Name);
        buildDepth++;
        try
        {
            definition.Build(ActiveScene);
        }
        finally
        {
            buildDepth--;
        }

        foreach (var root in ActiveScene.RootList.ToArray())
        {
            RefreshActivity(root);
            GetReadyAtLoad(root);
        }

        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Moves a root object into the scene kept across loads (a child is lifted to the root first).</summary>
    public void KeepAcrossSceneLoads(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Transform.Parent is not null)
        {
            Reparent(obj, null, keepWorldPose: true);
        }

        obj.Scene?.RootList.Remove(obj);
        PersistentScene.RootList.Add(obj);
        SetScene(obj, PersistentScene);
    }

    /// <summary>Forgets a request to exit (a soak plays on, as a player who starts the game again would).</summary>
    public void ForgetQuit() => QuitRequested = false;

    /// <summary>Asks the host to close the application after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    // ---- queries -------------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, searching the active scene and then the kept objects.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var scene in ScenesInSearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.FindInDescendants<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects (or all objects with <paramref name="includeInactive"/>).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var scene in ScenesInSearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                root.FindAllInDescendants(results, includeInactive);
            }
        }
    }

    /// <summary>The first active object with this name at any depth, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in ScenesInSearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                if (root.ActiveInHierarchy && root.Name == name)
                {
                    return root;
                }

                var t = root.Transform.FindDeep(name);
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    // ---- instantiation and destruction ---------------------------------------------------------------

    /// <summary>Copies <paramref name="original"/> (a template or a live object) into this engine.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        MakeCurrent();
        long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
        var copy = Place(ObjectCopier.CopyTree(original, this), parent, position, rotation);
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Charge("copy", null, original.Name, mark);
        }

        return copy;
    }

    /// <summary>Puts a new (or renewed) detached copy into the scene, under <paramref name="parent"/> when it is live, and brings it to life.</summary>
    private SceneObject Place(SceneObject copy, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        // A parent that has been destroyed (say, a scene object a kept manager still points at) counts as none.
        if (parent.Exists() && parent.SceneObject.Engine == this)
        {
            copy.Transform.AttachTo(parent, keepWorldPose: false);
            SetScene(copy, parent.SceneObject.Scene ?? ActiveScene);
        }
        else
        {
            ActiveScene.RootList.Add(copy);
            SetScene(copy, ActiveScene);
        }

        if (position is not null)
        {
            copy.Transform.Position = position.Value;
        }

        if (rotation is not null)
        {
            copy.Transform.Rotation = rotation.Value;
        }

        DetectHooks(copy);
        RefreshActivity(copy);
        GetReadyAtLoad(copy);
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
        where T : Component => CopyOf(original, Instantiate(original.SceneObject, parent, position, rotation));

    /// <summary>The component of <paramref name="copy"/> that stands where <paramref name="original"/> stands on its object.</summary>
    private static T CopyOf<T>(T original, SceneObject copy)
        where T : Component => (T)copy.ComponentList[original.SceneObject.ComponentList.IndexOf(original)];

    internal void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            timedDestroys.Add((target, Time.Time + delaySeconds));
            return;
        }

        if (target is Component c)
        {
            if (c.PendingDestroy)
            {
                return;
            }

            c.PendingDestroy = true;
        }
        else if (destroyQueue.Contains(target))
        {
            return;
        }

        destroyQueue.Add(target);
    }

    /// <summary>Destroys at once, running disable and destroy hooks (scene unloads and tests use it).</summary>
    public void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DestroyObjectNow(obj);
                break;
            case Component component:
                DestroyComponentNow(component);
                break;
            case Transform t:
                DestroyObjectNow(t.SceneObject);
                break;
        }
    }

    // ---- the frame -----------------------------------------------------------------------------------

    /// <summary>Runs one frame covering <paramref name="frameSeconds"/> of real time.</summary>
    public void Step(float frameSeconds)
    {
        MakeCurrent();
        FrameStarting?.Invoke(frameSeconds);
        Time.InFrame = true;
        try
        {
            float real = float.IsFinite(frameSeconds) ? Math.Max(0f, frameSeconds) : 0f;
            Time.RealDeltaTime = real;
            Time.RealTime += real;
            float game = Paused ? 0f : Math.Min(real, Time.MaximumDeltaTime) * Time.TimeScale;
            Time.FrameDeltaTime = game;
            Time.Time += game;
            Pointer.InterfaceOnly = Paused;
            Pointer.BeginFrame();

            long mark = LedgerMark();
            RunFirstFrames();
            RunPhysicsSteps(game);
            RunFirstFrames();
            LedgerCharge("first frames and physics steps", mark);

            RunSystems(SystemPhase.BeforeFrame, game);
            RunPhase(frameList, HookSet.Frame);

            mark = LedgerMark();
            RunTimedDestroys();
            LedgerCharge("timed destroys", mark);
            mark = LedgerMark();
            DelayedCalls.RunDue();
            LedgerCharge("delayed calls", mark);
            Routines.RunFrame();
            mark = LedgerMark();
            Tweens.Advance(game, real);
            LedgerCharge("tweens", mark);

            RunSystems(SystemPhase.BeforeAfterFrame, game);
            RunPhase(afterFrameList, HookSet.AfterFrame);
            RunSystems(SystemPhase.AfterAfterFrame, game);

            mark = LedgerMark();
            Routines.RunEndOfFrame();
            LedgerCharge("routines at frame end", mark);
            mark = LedgerMark();
            RunDestroyQueue();
            LedgerCharge("destroy queue", mark);

            physicsList.Compact();
            frameList.Compact();
            afterFrameList.Compact();

            if (requestedScene is int index)
            {
                LoadSceneNow(index);
            }
        }
        finally
        {
            Time.FrameCount++;
            Time.InFrame = false;
        }
    }

    // The allocation ledger's charge sites; when it is off they fold away.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long LedgerMark() => AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LedgerCharge(string section, long mark)
    {
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Charge("engine", null, section, mark);
        }
    }

    private static string LedgerKind(HookSet hook) => hook switch
    {
        HookSet.Frame => "frame hook",
        HookSet.AfterFrame => "after-frame hook",
        _ => "physics-step hook",
    };

    private void RunPhysicsSteps(float game)
    {
        float fixedStep = Time.FixedDeltaTime;
        Time.Accumulator += game;
        int steps = 0;
        while (Time.Accumulator >= fixedStep - 1e-7 && steps < Time.MaxCatchUpSteps)
        {
            Time.Accumulator -= fixedStep;
            Time.FixedTime += fixedStep;
            Time.InPhysicsStep = true;
            try
            {
                RunFirstFrames();
                RunPhase(physicsList, HookSet.PhysicsStep);
                RunSystems(SystemPhase.PhysicsStep, fixedStep);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }

            Routines.RunAfterPhysicsStep();
            steps++;
            physicsStepsRun++;
        }

        if (steps == Time.MaxCatchUpSteps && Time.Accumulator > fixedStep)
        {
            // Too far behind: drop the backlog rather than spiral.
            Time.Accumulator = 0;
        }
    }

    private void RunPhase(PhaseList list, HookSet hook)
    {
        switch (hook)
        {
            case HookSet.Frame:
                RunPhase<FrameHook>(list);
                break;
            case HookSet.AfterFrame:
                RunPhase<AfterFrameHook>(list);
                break;
            default:
                RunPhase<PhysicsStepHook>(list);
                break;
        }
    }

    // One loop per hook (the struct argument makes the JIT specialise it), and the guard outside the loop so the
    // loop's counter can live in a register: this walk is the hottest code in the game. A throwing hook costs the
    // rest of the walk one re-entry.
    private void RunPhase<THook>(PhaseList list)
        where THook : struct, IPhaseHook
    {
        int count = list.Count;
        int next = 0;
        while (next < count)
        {
            try
            {
                next = WalkPhase<THook>(list, next, count);
            }
            catch (Exception ex)
            {
                int failed = phaseCursor;
                Log.Exception(ex, $"{THook.Hook} of {list.Items[failed]?.DisplayName}");
                next = failed + 1;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WalkPhase<THook>(PhaseList list, int from, int count)
        where THook : struct, IPhaseHook
    {
        for (int i = from; i < count; i++)
        {
            // Read the array afresh: a hook may enable a component, which can grow it.
            var c = list.Items[i];
            if (c is not null && c.HasStarted)
            {
                phaseCursor = i;
                if (AllocationLedger.Enabled)
                {
                    long mark = AllocationLedger.Mark();
                    THook.Call(c);
                    AllocationLedger.Charge(LedgerKind(THook.Hook), c.GetType(), null, mark);
                }
                else
                {
                    THook.Call(c);
                }
            }
        }

        return count;
    }

    private void RunSystems(SystemPhase phase, float delta)
    {
        var list = systemsByPhase[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
                list[i].Run(this, delta);
                if (AllocationLedger.Enabled)
                {
                    AllocationLedger.Charge("system", list[i].GetType(), null, mark);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{list[i].GetType().Name}");
            }
        }
    }

    private void RunFirstFrames()
    {
        while (firstFrameQueue.Count > 0)
        {
            firstFrameBuffer.Clear();
            firstFrameBuffer.AddRange(firstFrameQueue);
            firstFrameQueue.Clear();
            foreach (var c in firstFrameBuffer)
            {
                c.QueuedForFirstFrame = false;
                if (c.HasStarted || c.IsDestroyed || !c.IsEnabledNow)
                {
                    continue;
                }

                c.HasStarted = true;
                Guard(c, static x => x.OnFirstFrame(), "first frame");
            }
        }

        firstFrameBuffer.Clear();
    }

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0)
        {
            return;
        }

        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = timedDestroys[i];
            if (target.IsDestroyed)
            {
                timedDestroys.RemoveAt(i);
            }
            else if (Time.HasReached(due))
            {
                timedDestroys.RemoveAt(i);
                ScheduleDestroy(target, 0f);
            }
        }
    }

    private void RunDestroyQueue()
    {
        // Destroy hooks may destroy more; keep going until the queue is empty.
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 64)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var target in destroyBatch)
            {
                DestroyNow(target);
            }
        }

        destroyBatch.Clear();

        if (guard > 0)
        {
            DelayedCalls.RemoveDestroyed();
        }
    }

    // ---- lifecycle bookkeeping -----------------------------------------------------------------------

    internal void CountObject(SceneObject obj, int delta)
    {
        LiveObjectCount += delta;
        if (delta > 0)
        {
            liveObjects.Add(obj);
        }
        else
        {
            liveObjects.Remove(obj);
        }
    }

    /// <summary>Counts what the engine holds now (see <see cref="EngineCensus"/>).</summary>
    public EngineCensus TakeCensus() => new(
        LiveObjectCount,
        physicsList.LiveCount,
        frameList.LiveCount,
        afterFrameList.LiveCount,
        firstFrameQueue.Count,
        destroyQueue.Count,
        timedDestroys.Count,
        DelayedCalls.HeldCount,
        Routines.HeldCount,
        Tweens.ActiveCount);

    /// <summary>
    /// Faults in the engine's own bookkeeping, one line each: a destroyed or disabled component still in a
    /// phase list, a listed component whose slot says it sits elsewhere, an enabled component with a hook that
    /// is missing from its list, a destroyed component still held by the schedulers. Empty when all is well.
    /// </summary>
    public List<string> FindBookkeepingFaults()
    {
        var faults = new List<string>();
        CheckPhase(physicsList, HookSet.PhysicsStep, faults);
        CheckPhase(frameList, HookSet.Frame, faults);
        CheckPhase(afterFrameList, HookSet.AfterFrame, faults);
        foreach (var obj in liveObjects)
        {
            foreach (var c in obj.ComponentList)
            {
                if (!c.IsEnabledNow || c.IsDestroyed)
                {
                    continue;
                }

                if ((c.Hooks & HookSet.PhysicsStep) != 0 && !physicsList.Holds(c))
                {
                    faults.Add($"{c.DisplayName} is enabled but missing from the PhysicsStep list");
                }

                if ((c.Hooks & HookSet.Frame) != 0 && !frameList.Holds(c))
                {
                    faults.Add($"{c.DisplayName} is enabled but missing from the Frame list");
                }

                if ((c.Hooks & HookSet.AfterFrame) != 0 && !afterFrameList.Holds(c))
                {
                    faults.Add($"{c.DisplayName} is enabled but missing from the AfterFrame list");
                }
            }
        }

        DelayedCalls.FindDestroyedTargets(faults);
        Routines.FindDestroyedOwners(faults);
        return faults;
    }

    private static void CheckPhase(PhaseList list, HookSet hook, List<string> faults)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null)
            {
                continue;
            }

            if (c.IsDestroyed || !c.IsEnabledNow)
            {
                faults.Add($"{c.DisplayName} is {(c.IsDestroyed ? "destroyed" : "disabled")} but still in the {hook} list");
            }
            else if (!list.Holds(c))
            {
                faults.Add($"{c.DisplayName} sits at {i} of the {hook} list but its slot says {c.PhaseSlots[list.Phase]}");
            }
        }
    }

    /// <summary>Live objects that no scene reaches (a leak: they will never be destroyed with their scene).</summary>
    public List<SceneObject> FindUnreachableObjects()
    {
        var reachable = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var scene in ScenesInSearchOrder())
        {
            foreach (var root in scene.RootList)
            {
                Collect(root);
            }
        }

        var lost = new List<SceneObject>();
        foreach (var obj in liveObjects)
        {
            if (!reachable.Contains(obj))
            {
                lost.Add(obj);
            }
        }

        return lost;

        void Collect(SceneObject obj)
        {
            reachable.Add(obj);
            foreach (var child in obj.Transform.ChildList)
            {
                Collect(child.SceneObject);
            }
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        ActiveScene.RootList.Add(obj);
        obj.Scene = ActiveScene;
    }

    internal void OnComponentAdded(Component component)
    {
        component.Hooks = HookDetector.For(component.GetType());
        var obj = component.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        CreateAndEnable(component);
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!component.IsCreated || !component.SceneObject.ActiveInHierarchy || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled && !component.IsEnabledNow)
        {
            Enable(component);
        }
        else if (!component.Enabled && component.IsEnabledNow)
        {
            Disable(component);
        }
    }

    internal void Reparent(SceneObject obj, Transform? newParent, bool keepWorldPose)
    {
        if (obj.Transform.Parent is null)
        {
            obj.Scene?.RootList.Remove(obj);
        }

        obj.Transform.AttachTo(newParent, keepWorldPose);
        if (newParent is null)
        {
            var scene = obj.Scene == PersistentScene ? PersistentScene : ActiveScene;
            scene.RootList.Add(obj);
            SetScene(obj, scene);
        }
        else
        {
            SetScene(obj, newParent.SceneObject.Scene ?? ActiveScene);
        }

        RefreshActivity(obj);
    }

    /// <summary>Brings the object's active-in-hierarchy state (and its subtree's) in line with its switches, running hooks.</summary>
    internal void RefreshActivity(SceneObject obj)
    {
        if (buildDepth > 0 || obj.IsDestroyed)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        bool parentActive = parent is null ? obj.Scene is not null : parent.SceneObject.ActiveInHierarchy;
        Propagate(obj, parentActive);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        bool active = obj.ActiveSelf && parentActive && !obj.IsDestroyed;
        if (active != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = active;
            var list = obj.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (active)
                {
                    if (!obj.ActiveInHierarchy)
                    {
                        break;
                    }

                    CreateAndEnable(c);
                }
                else if (c.IsEnabledNow)
                {
                    Disable(c);
                    Routines.StopAll(c);
                }
                else
                {
                    Routines.StopAll(c);
                }
            }
        }
        else if (!active)
        {
            return;
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Propagate(children[i].SceneObject, obj.ActiveInHierarchy);
        }
    }

    private void CreateAndEnable(Component c)
    {
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Guard(c, static x => x.OnCreated(), "creation");
        }

        if (c.Enabled && !c.IsEnabledNow && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.IsEnabledNow = true;
        var hooks = c.Hooks;
        if ((hooks & HookSet.PhysicsStep) != 0)
        {
            physicsList.Add(c);
        }

        if ((hooks & HookSet.Frame) != 0)
        {
            frameList.Add(c);
        }

        if ((hooks & HookSet.AfterFrame) != 0)
        {
            afterFrameList.Add(c);
        }

        Guard(c, static x => x.OnEnabled(), "enable");
        if (!c.HasStarted && !c.QueuedForFirstFrame && c.IsEnabledNow)
        {
            c.QueuedForFirstFrame = true;
            firstFrameQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.IsEnabledNow = false;
        physicsList.Remove(c);
        frameList.Remove(c);
        afterFrameList.Remove(c);
        Guard(c, static x => x.OnDisabled(), "disable");
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsTemplate)
        {
            return;
        }

        // Everything below goes dark first, then learns it is gone.
        DisableSubtree(obj);
        DestroySubtree(obj);

        if (obj.Transform.Parent is null)
        {
            obj.Scene?.RootList.Remove(obj);
        }
        else
        {
            obj.Transform.Parent.ChildList.Remove(obj.Transform);
        }
    }

    private void DisableSubtree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = false;
            foreach (var c in obj.ComponentList)
            {
                if (c.IsEnabledNow)
                {
                    Disable(c);
                }
            }
        }

        var children = Snapshot(spareChildSnapshots, obj.Transform.ChildList);
        foreach (var child in children)
        {
            DisableSubtree(child.SceneObject);
        }

        GiveBack(spareChildSnapshots, children);
    }

    private void DestroySubtree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = Snapshot(spareComponentSnapshots, obj.ComponentList);
        foreach (var c in components)
        {
            FinishComponent(c);
        }

        GiveBack(spareComponentSnapshots, components);
        obj.MarkDestroyed();
        obj.Transform.MarkDestroyed();
        CountObject(obj, -1);

        // A reusable copy is kept also when it goes with the tree it was put in (an effect on a spell).
        if (obj.ReuseOriginal is { } original)
        {
            KeepForReuse(obj, original);
        }

        var children = Snapshot(spareChildSnapshots, obj.Transform.ChildList);
        foreach (var child in children)
        {
            DestroySubtree(child.SceneObject);
        }

        GiveBack(spareChildSnapshots, children);
    }

    private static List<T> Snapshot<T>(Stack<List<T>> spare, List<T> source)
    {
        var copy = spare.Count > 0 ? spare.Pop() : new List<T>(source.Count);
        copy.AddRange(source);
        return copy;
    }

    // Emptied first: a kept snapshot must not keep destroyed objects alive.
    private static void GiveBack<T>(Stack<List<T>> spare, List<T> snapshot)
    {
        snapshot.Clear();
        spare.Push(snapshot);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.IsEnabledNow)
        {
            Disable(c);
        }

        FinishComponent(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        if (c.IsCreated)
        {
            Guard(c, static x => x.OnDestroyed(), "destroy");
        }
        else if (c is IKeptReady ready && !InCopyForRenewal(c.SceneObject))
        {
            // Made ready for a play that never came (confetti of a level that was not won).
            ready.LetGo(this);
        }

        c.MarkDestroyed();
    }

    private void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{what} hook of {c.DisplayName}");
        }
    }

    private void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
        {
            SetScene(child.SceneObject, scene);
        }
    }

    private IEnumerable<Scene> ScenesInSearchOrder()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    private static void DetectHooks(SceneObject root)
    {
        foreach (var c in root.ComponentList)
        {
            c.Hooks = HookDetector.For(c.GetType());
        }

        foreach (var child in root.Transform.ChildList)
        {
            DetectHooks(child.SceneObject);
        }
    }
}
