namespace Vantor.Platform;

/// <summary>
/// The engine instance: scenes, live behaviours, the frame loop, time, routines, tweens, the hooks the back ends
/// and services plug into, and every piece of state the platform keeps (preferences, random numbers, physics and
/// sorting layers, UI fonts, the single instances). A new engine starts clean; <see cref="Dispose"/> leaves
/// nothing behind. The current engine (<see cref="Current"/>) belongs to the flow of control that made it, so
/// tests running side by side each see their own.
/// </summary>
public sealed class Engine : IDisposable
{
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame that scaled time and physics are allowed to see, so a hitch does not snowball.</summary>
    public const float MaxScaledFrame = 0.25f;

    // Flows with the code that created the engine (its thread, and tasks it starts), never into a test next to it.
    private static readonly AsyncLocal<Engine?> s_current = new();

    public static Engine Current => s_current.Value ?? throw new InvalidOperationException("No engine has been created.");
    public static bool HasCurrent => s_current.Value != null;

    private readonly List<Behaviour> _live = new();
    private readonly List<Behaviour> _toStart = new();
    private List<Node> _destroyQueue = new(), _destroyingNodes = new();
    private List<Behaviour> _destroyBehaviourQueue = new(), _destroyingBehaviours = new();
    private readonly List<(object target, double due)> _delayedDestroys = new();
    private readonly List<Action> _pollers = new();
    private double _accumulator;
    private bool _liveDirty;

    public SceneManager Scenes { get; }
    public TimeState Time { get; } = new();
    /// <summary>The calendar time for game code: the system clock at start, moved on by the frame times.</summary>
    public WorldClock Clock { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public InputState Input { get; } = new();
    public RenderWorld Rendering { get; } = new();

    /// <summary>The device preference store: in memory until the program installs the real one.</summary>
    public IPreferenceStore Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }
    private IPreferenceStore _preferences = new MemoryPreferenceStore();

    public RandomSource Random { get; } = new();
    public PhysicsLayerTable PhysicsLayers { get; } = new();
    public UiState Ui { get; } = new();

    /// <summary>The single-instance and scene-bound controllers of this engine.</summary>
    public InstanceRegistry Instances { get; } = new();

    /// <summary>Runs at the very start of each frame, before input is applied (input scripts queue events here).</summary>
    public event Action? BeforeInput;

    /// <summary>Runs once per physics step after the behaviours' OnStep (the physics world plugs in here).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Draws the frame (the window back end plugs in here; headless leaves it empty).</summary>
    public Action? Draw { get; set; }

    /// <summary>Raised by the window back end when the window loses (false) or regains (true) the focus.</summary>
    public event Action<bool>? FocusChanged;

    public void RaiseFocusChanged(bool focused)
    {
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Exception(e, "focus change"); }
    }

    /// <summary>Set by anything that wants the program to end after this frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Engine-wide services reachable by type (preference store, HTTP, device, graphics, audio …).</summary>
    public ServiceRegistry Services { get; } = new();

    public Engine()
    {
        Clock = new WorldClock(Time);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        s_current.Value = this;
    }

    /// <summary>Makes this engine the current one again (tests that juggle two engines).</summary>
    public void MakeCurrent() => s_current.Value = this;

    /// <summary>Tears the engine down: destroys every node, disposes its services and forgets it as the current
    /// engine.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        var previous = s_current.Value;
        s_current.Value = this; // teardown hooks reach the engine through the static facades
        try
        {
            // What the last frame wrote is made durable first: a kill during the teardown must not lose it.
            try { _preferences.Save(); }
            catch (ObjectDisposedException) { /* closed by its owner already */ }
            foreach (var root in Scenes.AllRoots()) DestroyNow(root);
            foreach (var s in Services.All.OfType<IDisposable>())
            {
                try { s.Dispose(); }
                catch (Exception e) { Log.Exception(e, $"disposing {s.GetType().Name}"); }
            }
            if (_preferences is IDisposable store && !Services.All.Contains(store)) store.Dispose();
            Services.Clear();
            Instances.Clear();
            _pollers.Clear();
            _pollerSnapshot = null;
            BeforeInput = null;
            PhysicsStep = null;
            FocusChanged = null;
            Draw = null;
        }
        finally
        {
            s_current.Value = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    public void Dispose() => Shutdown();

    private bool _shutDown;

    public bool IsShutDown => _shutDown;

    /// <summary>Adds work that must run once per frame at its start (polling transfers, committing stores).</summary>
    public void AddPoller(Action poll) { _pollers.Add(poll); _pollerSnapshot = null; }
    public void RemovePoller(Action poll) { if (_pollers.Remove(poll)) _pollerSnapshot = null; }

    // Pollers may add or remove pollers while they run; the frame walks a copy that is only rebuilt on change.
    private Action[]? _pollerSnapshot;

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        if (!ReferenceEquals(s_current.Value, this)) s_current.Value = this;
        var t = Time;
        // A broken clock reading (NaN, infinite, negative) counts as an empty frame instead of poisoning every clock.
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        t.unscaledDelta = realDelta;
        t.realSinceStartup += realDelta;
        t.delta = Math.Min(realDelta, MaxScaledFrame) * t.Scale;
        t.elapsed += t.delta;
        t.inStep = false;
        t.frameCount++;

        BeforeInput?.Invoke();
        Input.BeginFrame();
        foreach (var poll in _pollerSnapshot ??= _pollers.ToArray()) Guard(poll);
        Scenes.ProcessPending();
        RunStarts();

        _accumulator += t.delta;
        while (_accumulator >= FixedStep - 1e-6)
        {
            _accumulator -= FixedStep;
            t.inStep = true;
            t.stepCount++;
            float scaleBefore = t.Scale;
            RunPhase(Phase.Step);
            var physics = PhysicsStep;
            if (physics != null)
            {
                try { physics(FixedStep); }
                catch (Exception e) { Log.Exception(e, "physics step"); }
            }
            t.inStep = false;
            Routines.ResumeStepWaiters();
            // A scale set during the step (pause, slow motion) applies to the rest of this frame's time.
            if (t.Scale != scaleBefore && _accumulator > 0)
                _accumulator = scaleBefore > 0f ? _accumulator * (t.Scale / scaleBefore) : 0;
        }

        RunPhase(Phase.Update);
        Routines.Tick();
        RunPhase(Phase.Late);
        Tweens.Tick();
        if (Draw != null) Guard(Draw);
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        if (_liveDirty) { _live.RemoveAll(b => b.destroyed); _liveDirty = false; }
    }

    private enum Phase { Step, Update, Late }

    /// <summary>Starts counting physics steps afresh (a scene load): the part of a step the last scene left over
    /// would otherwise shift every step of the new scene, and a scene played again would not play the same.</summary>
    internal void RestartSteps() => _accumulator = 0;

    // One loop per phase without delegates: this runs for every behaviour every frame.
    private void RunPhase(Phase phase)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var b = _live[i];
            if (!b.started || !b.enabledCalled || b.destroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Step: b.OnStep(); break;
                    case Phase.Update: b.OnUpdate(); break;
                    default: b.OnLateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{b.Node?.Name}'"); }
        }
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Starting may add more behaviours; they start in the same pass.
        for (int i = 0; i < _toStart.Count; i++)
        {
            var b = _toStart[i];
            if (b.started || b.destroyed || !b.enabledCalled || IsGoing(b.Node)) continue;
            b.started = true;
            Call(b, Hook.Start);
        }
        // Disabled ones are queued again by their next OnEnable.
        _toStart.RemoveAll(b => b.started || b.destroyed || !b.enabledCalled);
    }

    // Queued for destruction at the end of this frame (itself or an ancestor): it must not start any more.
    private static bool IsGoing(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.pendingDestroy) return true;
        return false;
    }

    // ---- lifecycle ----

    internal void AttachTree(Node node) => WalkTree(node, attach: true);

    internal void RefreshTree(Node node) => WalkTree(node, attach: false);

    private void WalkTree(Node node, bool attach)
    {
        // Hooks may add or remove components and children: walk copies, from a pool so reuse costs nothing.
        var comps = Snapshot(node.components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                if (attach) AttachBehaviour(comps[i]);
                else RefreshBehaviour(comps[i]);
            }
        }
        finally { Release(comps, nc); }
        var kids = Snapshot(node.children, out int nk);
        try { for (int i = 0; i < nk; i++) WalkTree(kids[i], attach); }
        finally { Release(kids, nk); }
    }

    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    internal void AttachBehaviour(Behaviour b)
    {
        _live.Add(b);
        RefreshBehaviour(b);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.destroyed || b.Node == null) return;
        bool nodeActive = b.Node.ActiveInHierarchy && b.Node.Live;
        if (nodeActive && !b.created)
        {
            b.created = true;
            Call(b, Hook.Create);
            if (b.destroyed) return;
            // OnCreate may hide its own node (or a parent); that call already settled the state.
            nodeActive = b.Node.ActiveInHierarchy && b.Node.Live;
        }
        bool want = nodeActive && b.Enabled;
        if (want && !b.enabledCalled)
        {
            b.enabledCalled = true;
            Call(b, Hook.Enable);
            if (!b.started) _toStart.Add(b);
        }
        else if (!want && b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, Hook.Disable);
        }
        if (!nodeActive && b.routines.Count > 0) b.StopAllRoutines();
    }

    internal void ScheduleDestroy(Node node, float delay)
    {
        if (delay > 0f) { _delayedDestroys.Add((node, Time.elapsed + delay)); return; }
        if (node.pendingDestroy) return;
        node.pendingDestroy = true;
        _destroyQueue.Add(node);
    }

    internal void ScheduleDestroy(Behaviour b, float delay)
    {
        if (delay > 0f) { _delayedDestroys.Add((b, Time.elapsed + delay)); return; }
        _destroyBehaviourQueue.Add(b);
    }

    internal NodePool? pool;
    /// <summary>The physics world's crowded layers, and how often a live node left them (see <see cref="Node.Layer"/>).</summary>
    internal int crowdLayers, layerChanges;

    private void ProcessDestroys()
    {
        pool?.ReleaseDue(Time.elapsed);
        if (_delayedDestroys.Count > 0)
        {
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (Time.elapsed + 1e-9 < due) continue;
                _delayedDestroys.RemoveAt(i);
                if (target is Node n) { if (!n.pendingDestroy && !n.destroyed) { n.pendingDestroy = true; _destroyQueue.Add(n); } }
                else if (target is Behaviour b) _destroyBehaviourQueue.Add(b);
            }
        }
        // Destroy callbacks may queue more destruction; keep going until both queues are empty.
        while (_destroyQueue.Count > 0 || _destroyBehaviourQueue.Count > 0)
        {
            // Swap in the empty spare lists so callbacks queue into those while these are walked.
            (_destroyQueue, _destroyingNodes) = (_destroyingNodes, _destroyQueue);
            foreach (var n in _destroyingNodes)
            {
                if (n.parking) pool!.Park(n);
                else DestroyNow(n);
            }
            _destroyingNodes.Clear();
            (_destroyBehaviourQueue, _destroyingBehaviours) = (_destroyingBehaviours, _destroyBehaviourQueue);
            foreach (var b in _destroyingBehaviours) DestroyBehaviourNow(b);
            _destroyingBehaviours.Clear();
        }
    }

    /// <summary>Destroys a node and its subtree at once (scene changes, shutdown).</summary>
    internal void DestroyNow(Node node)
    {
        if (node.destroyed) return;
        TearDown(node);
        node.DetachFromTree();
    }

    private void TearDown(Node node)
    {
        node.pendingDestroy = true;
        // By index: teardown hooks may add components or children to this node, and those go too.
        for (int i = 0; i < node.components.Count; i++) DestroyBehaviourNow(node.components[i], detach: false);
        for (bool more = true; more;)
        {
            more = false;
            var kids = Snapshot(node.children, out int nk);
            try
            {
                for (int i = 0; i < nk; i++)
                    if (!kids[i].destroyed) { TearDown(kids[i]); more = true; }
            }
            finally { Release(kids, nk); }
        }
        node.MarkDestroyed();
        for (int i = 0; i < node.components.Count; i++) DestroyBehaviourNow(node.components[i], detach: false);
    }

    private void DestroyBehaviourNow(Behaviour b, bool detach = true)
    {
        if (b.destroyed) return;
        if (b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, Hook.Disable);
        }
        b.StopAllRoutines();
        if (b.created) Call(b, Hook.Destroy);
        b.destroyed = true;
        if (b.routines.Count > 0) b.StopAllRoutines(); // started by OnDestroy itself
        _liveDirty = true;
        if (detach) b.Node?.components.Remove(b);
    }

    // ---- error containment ----

    private enum Hook { Create, Enable, Start, Disable, Destroy }

    // A switch instead of a delegate: pooled nodes run these hooks on every reuse.
    private static void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: b.OnCreate(); break;
                case Hook.Enable: b.OnEnable(); break;
                case Hook.Start: b.OnStart(); break;
                case Hook.Disable: b.OnDisable(); break;
                default: b.OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on '{b.Node?.Name}'"); }
    }

    private static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, "frame"); }
    }

    internal int LiveBehaviourCount => _live.Count;
}
