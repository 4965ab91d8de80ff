namespace Engine;

public sealed record WorldOptions
{
    /// <summary>Seed of <see cref="GameRandom"/>; the same seed and inputs give the same run.</summary>
    public int Seed { get; init; } = 12345;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public IInputSource? Input { get; init; }

    /// <summary>The program's names: its product name, data folder and environment-variable prefix.</summary>
    public ApplicationIdentity Identity { get; init; } = ApplicationIdentity.Unnamed;

    /// <summary>Folder for the preferences store, the device id and other kept files; null: the identity's folder under the XDG data home (<see cref="UserDataFolder"/>).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The device's wall clock and time zone, for dates that game time cannot give; tests pass a clock they set.</summary>
    public TimeProvider DeviceClock { get; init; } = TimeProvider.System;
}

/// <summary>
/// The running game world: scenes, objects and their components, clocks, delayed calls, routines
/// and the subsystems. All of it runs on one thread.
/// <para>
/// Exactly one world is current at a time. Creating a world disposes the current one, takes its place and
/// resets all class-wide state (<see cref="StaticState.ResetAll"/>), so every run and every test starts clean.
/// A class that keeps mutable static state (a non-readonly static field, a static property with a setter)
/// must register its reset once, from its static constructor, with <see cref="StaticState.Register"/>;
/// state that must outlive a world (process configuration, the audio device, caches of what never changes)
/// is named, with its reason, in the game tests' table of process-wide fields. A mutable static field with
/// neither fails those tests.
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    private static World? s_current;

    // Replaced, never changed in place: a system added while the systems run (a contact handler making
    // the first 2D collider) joins from the next hook on, and the running loop is undisturbed.
    private IWorldSystem[] _systems = [];
    private readonly Dictionary<Type, IWorldSystem> _systemsByType = [];

    // Replaced, never changed in place, like the systems: a tap added or removed by a tap runs from the next frame on.
    private IFrameTap[] _taps = [];

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        s_current?.Dispose();
        StaticState.ResetAll();
        Random = new Random(options.Seed);
        CosmeticRandom = new Random(options.Seed);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        InputSource = options.Input;
        Identity = options.Identity;
        DataFolder = options.DataFolder ?? UserDataFolder.For(Identity);
        DeviceClock = options.DeviceClock;
        Invokes = new InvokeScheduler(Clock);
        Coroutines = new CoroutineRunner(Clock);
        Lifecycle = new Lifecycle(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneRegistry(this);
        s_current = this;
    }

    public static World Current => s_current ?? throw new InvalidOperationException("No world is running: create a World (or a host) first.");

    public static bool HasCurrent => s_current is not null;

    public GameClock Clock { get; } = new();

    public InputFrame InputFrame { get; } = new();

    public IInputSource? InputSource { get; set; }

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The simulation's random numbers (<see cref="GameRandom"/>); <see cref="ReseedRandom"/> starts them anew.</summary>
    public Random Random { get; private set; }

    /// <summary>Random numbers for what only decorates (<see cref="CosmeticRandom"/>), apart from the simulation's.</summary>
    public Random CosmeticRandom { get; }

    /// <summary>The names of the program this world runs.</summary>
    public ApplicationIdentity Identity { get; }

    /// <summary>Folder for the files kept across runs (preferences, device id, downloads).</summary>
    public string DataFolder { get; }

    /// <summary>The device's wall clock and time zone.</summary>
    public TimeProvider DeviceClock { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Set by the user interface when a control took this frame's pointer press.</summary>
    public bool PointerCapturedByUserInterface { get; set; }

    public bool QuitRequested { get; private set; }

    public bool IsDisposed { get; private set; }

    internal InvokeScheduler Invokes { get; }
    internal CoroutineRunner Coroutines { get; }
    internal Lifecycle Lifecycle { get; }
    internal Destroyer Destroyer { get; }
    internal SceneRegistry Scenes { get; }
    internal CameraRegistry Cameras { get; } = new();

    /// <summary>Templates by name, for data files that refer to them.</summary>
    public TemplateLibrary Templates { get; } = new();

    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>How many game objects have been created in this world so far; a frame that creates none is a steady one.</summary>
    public long ObjectsCreated => Scenes.ObjectsCreated;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The simulation's random numbers start again from <paramref name="seed"/>; decorations keep theirs.</summary>
    public void ReseedRandom(int seed) => Random = new Random(seed);

    /// <summary>
    /// Game time starts again from zero (see <see cref="GameClock"/>): what is waiting on it (delayed calls, routines
    /// waiting for game seconds, delayed destruction) keeps the time it has left. From here on timers set on game time
    /// fall due exactly as they would in a world that had just started, whatever ran before.
    /// </summary>
    public void RestartGameTime()
    {
        var offset = -Clock.RestartGameTime();
        Invokes.Shift(offset);
        Coroutines.ShiftGameWaits(offset);
        Destroyer.Shift(offset);
    }

    public void AddTap(IFrameTap tap) => _taps = [.. _taps, tap];

    public void RemoveTap(IFrameTap tap) => _taps = Array.FindAll(_taps, t => t != tap);

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IWorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var existing) ? (T)existing : null;

    public void AddSystem(IWorldSystem system)
    {
        if (!_systemsByType.TryAdd(system.GetType(), system))
            throw new InvalidOperationException($"A {system.GetType().Name} is already part of this world.");
        var index = Array.FindIndex(_systems, s => s.Order > system.Order);
        if (index < 0) index = _systems.Length;
        _systems = [.. _systems[..index], system, .. _systems[index..]];
    }

    /// <summary>Builds and starts the named scene now, replacing the active one.</summary>
    public bool LoadScene(string name) => Scenes.LoadNow(name);

    /// <summary>One whole frame: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public void Step(float frameTime)
    {
        Update(frameTime);
        EndFrame();
    }

    /// <summary>
    /// The frame up to drawing: input, posted main-thread work, first-frame steps, physics steps
    /// (component physics steps, then the systems' physics work and contacts, then routines waiting for
    /// physics), the systems' input handling, the frame steps, due delayed calls, routines, the systems'
    /// frame work (tweens), the late steps and the systems' late work (camera rig).
    /// </summary>
    public void Update(float frameTime)
    {
        MakeCurrent();
        foreach (var tap in _taps) tap.FrameStarting(this);
        Clock.BeginFrame(frameTime);
        InputFrame.BeginFrame();
        InputSource?.Poll(InputFrame);
        // A pointer dragged past the window's edge stays on it: nothing in the world is aimed from outside the window.
        InputFrame.KeepPointerWithin(ScreenWidth, ScreenHeight);
        // A source replaying a recording says whether a user interface had the pointer; live input starts with none.
        PointerCapturedByUserInterface = InputFrame.UserInterfaceHasPointer;
        MainThread.Drain();

        Lifecycle.RunPendingStarts();
        for (var steps = 0; Clock.TryBeginFixedStep(steps); steps++)
        {
            Lifecycle.FixedUpdates.Run();
            var fixedDelta = Clock.FixedDeltaTime;
            foreach (var system in _systems) system.FixedStep(fixedDelta);
            Coroutines.RunFixedPhase();
            Clock.EndFixedStep();
            Lifecycle.RunPendingStarts();
        }

        foreach (var system in _systems) system.BeforeUpdate();
        Lifecycle.RunPendingStarts();
        foreach (var tap in _taps) tap.StepsStarting(this);
        Lifecycle.Updates.Run();
        Invokes.RunDue();
        Coroutines.RunFramePhase();
        foreach (var system in _systems) system.Update(Clock.FrameDeltaTime, Clock.UnscaledDeltaTime);

        Lifecycle.RunPendingStarts();
        Lifecycle.LateUpdates.Run();
        foreach (var system in _systems) system.LateUpdate();
    }

    /// <summary>The frame after drawing: end-of-frame routines, destruction, a pending scene load, the systems' end-of-frame work.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Coroutines.RunEndOfFramePhase();
        Destroyer.ProcessDue();
        Scenes.AdvancePendingLoad();
        foreach (var system in _systems) system.EndOfFrame();
        foreach (var tap in _taps) tap.FrameEnded(this);
    }

    /// <summary>
    /// Creates an instance of a template. With <paramref name="keepLocalPlacement"/> the template's
    /// local placement is kept under the parent; otherwise the instance is placed at the given world
    /// position and rotation. Creation and enable steps run before this returns.
    /// </summary>
    internal GameObject Instantiate(Template template, Transform? parent, bool keepLocalPlacement, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        GameObject? root = null;
        var strays = Scenes.Build(() => root = template.BuildDetached());
        if (!keepLocalPlacement)
        {
            if (position is { } p) root!.Transform.LocalPosition = p;
            if (rotation is { } r) root!.Transform.LocalRotation = r;
        }
        if (Scenes.IsBuilding)
        {
            // Inside another build: the instance joins that build and wakes with it.
            if (parent is not null) root!.Transform.SetParent(parent, worldPositionStays: !keepLocalPlacement);
            return root!;
        }
        var attached = new List<GameObject>(strays.Count);
        foreach (var stray in strays)
        {
            if (stray == root && parent is not null) continue;
            Scenes.ActiveScene.AddRoot(stray);
            attached.Add(stray);
        }
        if (parent is not null) root!.Transform.SetParent(parent, worldPositionStays: !keepLocalPlacement);
        else Lifecycle.ActivateRoots(attached);
        return root!;
    }

    internal void ComponentDestroyed(Component component)
    {
        if (component is not Behaviour behaviour) return;
        Invokes.Cancel(behaviour, null);
        Coroutines.StopAll(behaviour);
    }

    internal void ObjectDeactivated(GameObject gameObject) => Coroutines.StopAllOn(gameObject);

    /// <summary>Ends the run: systems shut down (the preferences store is flushed), then every object is destroyed.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        MakeCurrent();
        foreach (var system in _systems)
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{system.GetType().Name} shutdown");
            }
        }
        foreach (var scene in Scenes.LoadedScenes.ToArray())
        {
            foreach (var root in scene.GetRootGameObjects()) Destroyer.DestroyNow(root);
        }
        IsDisposed = true;
        if (s_current == this) s_current = null;
    }

    private void MakeCurrent()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World));
        s_current = this;
    }
}
