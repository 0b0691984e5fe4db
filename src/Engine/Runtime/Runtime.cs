namespace Engine.Runtime;

using Engine.Diagnostics;
using Engine.Input;
using Engine.Persistence;
using Engine.Scene;
using Engine.Time;

/// <summary>Runs the frame: input, time, fixed steps, starts, updates, waits, systems, late updates, render, deferred work.</summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly List<IFixedSystem> _fixedSystems = new();
    private readonly List<IPostLateSystem> _postLateSystems = new();
    private readonly List<IEndOfFrameSystem> _endOfFrameSystems = new();
    private float _fixedAccumulator;

    // Fire-and-forget tasks still running: looked at once a frame, so watching one allocates nothing.
    private readonly List<(Task Task, object? Context)> _watchedTasks = new();
    private readonly List<(Task Task, object? Context)> _watchedSwap = new();

    /// <summary>The process's runtime; one is made on first use.</summary>
    public static Runtime Current
    {
        get => _current ??= new Runtime();
        private set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public Runtime(IClock? clock = null)
    {
        Clock = clock ?? new SystemClock();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineSystem(this);
        Waits = new WaitSystem(this);
        SyncContext = new FrameSynchronizationContext(this);
        Input = new InputState();
        _current = this;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
    }

    internal Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    internal RoutineSystem Routines { get; }
    internal WaitSystem Waits { get; }
    internal FrameSynchronizationContext SyncContext { get; }
    internal InputState Input { get; }
    public IClock Clock { get; set; }
    public IFrameRenderer? Renderer { get; set; }
    public KeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    /// <summary>While set, every frame's main-thread allocations are counted by the part of the frame that made them.</summary>
    public AllocationMeter? AllocationMeter { get; set; }

    /// <summary>The content folder (sprites, fonts, audio are read from it), or null when there is none.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The component whose code runs now (tasks and waits started now belong to it).</summary>
    internal Component? CurrentOwner { get; set; }

    internal int HierarchyVersion { get; set; }

    // ---- time state ---------------------------------------------------------------------------
    internal float Now;
    internal float Delta;
    internal float UnscaledNow;
    internal float UnscaledDelta;
    internal float FixedNow;
    internal int Frame;
    internal float Scale = 1f;
    internal bool InFixedStep;
    internal double RealNow;

    public const float FixedStep = 0.02f;
    public const float MaxDelta = 0.1f;

    public bool IsRunningFrame { get; private set; }

    public event Action<Component>? ComponentActivated;
    public event Action<Component>? ComponentDeactivated;

    internal void RaiseComponentActivated(Component c) => ComponentActivated?.Invoke(c);
    internal void RaiseComponentDeactivated(Component c) => ComponentDeactivated?.Invoke(c);

    /// <summary>The single instance of an engine service, made on first use and ticked if it is a system.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var service = new T();
        AddService(service);
        return service;
    }

    public bool TryGetService<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    /// <summary>Registers a service instance (a backend, a recorder) under its own type and optionally an interface.</summary>
    public void AddService<T>(T service, Type? alsoAs = null) where T : class
    {
        _services[typeof(T)] = service;
        if (service.GetType() != typeof(T)) _services[service.GetType()] = service;
        if (alsoAs is not null) _services[alsoAs] = service;
        if (service is IFrameSystem fs && !_frameSystems.Contains(fs))
        {
            _frameSystems.Add(fs);
            _frameSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        if (service is IFixedSystem fx && !_fixedSystems.Contains(fx))
        {
            _fixedSystems.Add(fx);
            _fixedSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        if (service is IPostLateSystem pl && !_postLateSystems.Contains(pl))
        {
            _postLateSystems.Add(pl);
            _postLateSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        if (service is IEndOfFrameSystem eof && !_endOfFrameSystems.Contains(eof)) _endOfFrameSystems.Add(eof);
    }

    /// <summary>Hands in this frame's input (the backend calls this before <see cref="Step"/>).</summary>
    public void FeedInput(FrameInput input) => Input.Feed(input);

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (IsRunningFrame) throw new InvalidOperationException("Step called from inside a frame");
        IsRunningFrame = true;
        _current = this;
        if (SynchronizationContext.Current != SyncContext) SynchronizationContext.SetSynchronizationContext(SyncContext);
        var meter = AllocationMeter;
        meter?.BeginFrame();
        try
        {
            // 1. input
            meter?.Enter("input", null);
            Input.BeginFrame();
            if (Input.FocusChanged is { } focus) SendFocus(focus);
            meter?.Exit();

            // 2. time
            var real = Math.Clamp(dt, 0f, MaxDelta);
            RealNow += Math.Max(0f, dt);
            Frame++;
            UnscaledDelta = real;
            UnscaledNow += real;
            Delta = real * Scale;
            Now += Delta;

            // 3. fixed steps
            _fixedAccumulator += Delta;
            while (_fixedAccumulator >= FixedStep - 1e-6f)
            {
                _fixedAccumulator -= FixedStep;
                FixedNow += FixedStep;
                InFixedStep = true;
                Lifecycle.Run(Lifecycle.FixedUpdates);
                for (var i = 0; i < _fixedSystems.Count; i++) Guard(_fixedSystems[i], 1);
                InFixedStep = false;
            }

            // 4. starts, 5. updates
            meter?.Enter("starts", null);
            Lifecycle.RunStarts();
            meter?.Exit();
            Lifecycle.Run(Lifecycle.Updates);

            // 6. waits that are due
            meter?.Enter("waits", null);
            Waits.Resume(endOfFrame: false);
            Routines.Resume();
            SyncContext.Pump();
            meter?.Exit();

            // 7. engine systems
            for (var i = 0; i < _frameSystems.Count; i++) Guard(_frameSystems[i], 0);

            // 8. late updates, then what must run after all of them
            Lifecycle.Run(Lifecycle.LateUpdates);
            for (var i = 0; i < _postLateSystems.Count; i++) Guard(_postLateSystems[i], 2);

            // 9. render, then end-of-frame waits
            if (Renderer is not null)
            {
                meter?.Enter("render", null);
                try { Renderer.Render(); }
                catch (Exception e) { Log.Exception(e); }
                meter?.Exit();
            }
            meter?.Enter("end-of-frame waits", null);
            Waits.Resume(endOfFrame: true);
            SyncContext.Pump();
            meter?.Exit();

            // 10. deferred work
            meter?.Enter("deferred", null);
            Lifecycle.FlushDestroyed();
            Scenes.CommitPending();
            Lifecycle.FlushDestroyed();
            for (var i = 0; i < _endOfFrameSystems.Count; i++) Guard(_endOfFrameSystems[i], 3);
            SyncContext.Pump();
            Lifecycle.FlushDestroyed();
            ReportEndedTasks();
            meter?.Exit();
            meter?.Enter("store", null);
            StoreEndOfFrame();
            meter?.Exit();
            if (Input.QuitRequested) Quit();
            else if (Volatile.Read(ref _quitAskedBy) is { } asker)
            {
                Log.Info($"Quitting at the request of {asker}");
                Quit();
            }
        }
        finally
        {
            meter?.EndFrame();
            IsRunningFrame = false;
        }
    }

    /// <summary>Keeps a running task to report its fault when it ends (from any thread).</summary>
    internal void WatchTask(Task task, object? context)
    {
        lock (_watchedTasks) _watchedTasks.Add((task, context));
    }

    private void ReportEndedTasks()
    {
        _watchedSwap.Clear();
        lock (_watchedTasks)
        {
            if (_watchedTasks.Count == 0) return;
            _watchedSwap.AddRange(_watchedTasks);
            _watchedTasks.Clear();
        }
        // Reporting logs, and a log line may start more tasks: it runs outside the lock.
        Tasks.ReportEnded(_watchedSwap);
        if (_watchedSwap.Count == 0) return;
        lock (_watchedTasks) _watchedTasks.AddRange(_watchedSwap);
        _watchedSwap.Clear();
    }

    private static readonly string[] SystemParts = { "system", "fixed system", "post-late system", "end-of-frame system" };

    private void Guard(object system, int kind)
    {
        var meter = AllocationMeter;
        meter?.Enter(SystemParts[kind], system.GetType());
        try
        {
            switch (kind)
            {
                case 0: ((IFrameSystem)system).Tick(); break;
                case 1: ((IFixedSystem)system).FixedTick(); break;
                case 2: ((IPostLateSystem)system).PostLateTick(); break;
                default: ((IEndOfFrameSystem)system).EndOfFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, system);
        }
        finally
        {
            meter?.Exit();
        }
    }

    public bool QuitSent { get; private set; }

    private string? _quitAskedBy;

    /// <summary>Asks for a quit from any thread (a stop signal): it is sent at the end of the next frame, as a close request is.</summary>
    public void RequestQuit(string asker) => Volatile.Write(ref _quitAskedBy, asker);

    /// <summary>Sends OnApplicationQuit once (the window's close request; saves are written here).</summary>
    public void Quit()
    {
        if (QuitSent) return;
        QuitSent = true;
        Lifecycle.Broadcast(Callback.OnApplicationQuit, false);
        StoreFlushDurably();
    }

    // One store write a frame at most, however many saves were asked for.
    private void StoreEndOfFrame()
    {
        try { Store.EndOfFrame(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void StoreFlushDurably()
    {
        try { Store.SaveDurably(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Sends a focus change at once (the backend may also pass it through <see cref="FrameInput"/>).</summary>
    public void SendFocus(bool focused)
    {
        Lifecycle.Broadcast(Callback.OnApplicationFocus, focused);
        // Losing focus may be the last moment the game gets (a shut-down machine): force the saves to disk.
        if (!focused) StoreFlushDurably();
    }

    public void Dispose()
    {
        foreach (var s in _services.Values.Distinct())
            if (s is IDisposable d && s != this)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e); }
            }
        _services.Clear();
        if (_current == this) _current = null;
        if (SynchronizationContext.Current == SyncContext) SynchronizationContext.SetSynchronizationContext(null);
    }
}
