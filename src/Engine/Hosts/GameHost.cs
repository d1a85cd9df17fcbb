namespace Overtake.Engine;

/// <summary>
/// Owns one run of the engine: clock, scenes, objects, sequences, resources, storage, device and
/// the engine systems, and runs the frame loop. One host runs per thread; <see cref="Current"/> is it.
/// </summary>
public abstract class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? current;

    readonly List<EngineSystem> systems = new();
    EngineSystem[] ordered = Array.Empty<EngineSystem>();
    bool disposed;

    protected GameHost(HostOptions options, bool headless)
    {
        if (current is not null && !current.disposed) throw new InvalidOperationException("another host is running on this thread");
        current = this;
        Options = options;
        IsHeadless = headless;
        Clock = new Clock();
        Objects = new ObjectRegistry();
        Sequences = new SequenceRunner(Clock);
        Random = options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();
        Storage = new Storage(options.DataDir ?? Storage.DefaultDataPath("overtake"));
        Device = new Device(Storage, options) { OpenerDisabled = headless };
        Resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The host running on this thread, or null.</summary>
    public static GameHost? Current => current;

    public HostOptions Options { get; }
    public bool IsHeadless { get; }
    public Clock Clock { get; }
    public ObjectRegistry Objects { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public Storage Storage { get; }
    public Device Device { get; }
    public RandomSource Random { get; }
    public MainThreadQueue MainThread { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised once per frame after the deferred destroys (hosts and smoke scripts watch it).</summary>
    public event Action? FrameEnded;

    /// <summary>The system of type T, created and initialised on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
            if (s is T t) return t;
        var made = new T();
        AddSystem(made);
        return made;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        system.Host = this;
        systems.Add(system);
        ordered = systems.OrderBy(static s => s.Order).ToArray();
        try { system.Initialize(); }
        catch (Exception e) { Log.Exception(e, $"initialising {system.GetType().Name}"); }
    }

    public IReadOnlyList<EngineSystem> Systems => ordered;

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        var sys = ordered;
        Clock.BeginFrame(realDelta);
        MainThread.Drain();
        for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.BeginFrame());
        Scenes.Process();
        Resources.Process(Clock.FrameCount);
        Objects.RunPendingStarts();

        float step = Clock.FixedDeltaTime;
        Clock.Accumulator += Clock.FrameDeltaTime;
        int maxSteps = (int)MathF.Ceiling(Clock.MaximumDeltaTime / step) + 1;
        int steps = 0;
        while (Clock.Accumulator >= step - 1e-5f && steps < maxSteps)
        {
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            Objects.RunPendingStarts();
            sys = ordered;
            for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.BeforeFixedStep());
            Objects.RunFixedUpdate();
            for (int i = 0; i < sys.Length; i++) GuardStep(sys[i], step);
            for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.AfterFixedStep());
            Sequences.RunFixedPass();
            Clock.InFixedStep = false;
            Clock.Accumulator -= step;
            steps++;
            // The game may change the step (slow motion) inside a step.
            step = Clock.FixedDeltaTime;
        }
        if (Clock.Accumulator < 0f) Clock.Accumulator = 0f;
        if (steps == maxSteps && Clock.Accumulator > step) Clock.Accumulator = step;
        Clock.FixedAlpha = Maths.Clamp01(Clock.Accumulator / step);
        LastFixedSteps = steps;

        Objects.RunPendingStarts();
        Objects.RunUpdate();
        Sequences.RunFramePass();
        sys = ordered;
        for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.AfterUpdate());
        Objects.RunLateUpdate();
        for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.AfterLateUpdate());
        DrawFrame();
        Sequences.RunEndOfFramePass();
        for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.EndFrame());
        Objects.FlushDestroys(Clock.FrameTime);
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "frame-ended handler"); }
    }

    /// <summary>How many fixed steps the last frame ran.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Draws the frame (the window host); the headless host draws nothing.</summary>
    protected virtual void DrawFrame() { }

    protected void RenderSystems()
    {
        var sys = ordered;
        for (int i = 0; i < sys.Length; i++) Guard(sys[i], static s => s.Render());
    }

    /// <summary>Runs the main loop until it ends; returns the process exit code.</summary>
    public abstract int Run();

    /// <summary>Tells every active behaviour that the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused) => Broadcast(b => b.CallOnApplicationFocus(focused));

    /// <summary>Tells every active behaviour that the application went to the background (true) or came back.</summary>
    public void NotifyPause(bool paused) => Broadcast(b => b.CallOnApplicationPause(paused));

    void Broadcast(Action<Behaviour> hook)
    {
        var targets = new List<Behaviour>();
        Scenes.ForEachActiveObject(so =>
        {
            for (int i = 0; i < so.components.Count; i++)
                if (so.components[i] is Behaviour { IsActiveAndEnabled: true } b) targets.Add(b);
        });
        foreach (var b in targets) ObjectRegistry.SafeCall(b, hook);
    }

    static void Guard(EngineSystem s, Action<EngineSystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    static void GuardStep(EngineSystem s, float step)
    {
        try { s.FixedStep(step); }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    public void Dispose()
    {
        if (disposed) return;
        Broadcast(static b => b.CallOnApplicationQuit());
        Scenes.UnloadAll();
        Sequences.StopAll();
        foreach (var s in ordered.Reverse()) Guard(s, static x => x.Shutdown());
        // Files still being written in the background land before the host goes; what their
        // writes reported back for the main thread runs here, since no frame will drain it.
        Storage.Dispose();
        MainThread.Drain();
        OnDispose();
        disposed = true;
        if (current == this) current = null;
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}
