using System.Reflection;

namespace Vantor.Platform;

/// <summary>A node property a clip can animate.</summary>
public enum AnimatedProperty { PositionX, PositionY, PositionZ, RotationZ, ScaleX, ScaleY, Scale, Alpha }

/// <summary>A value at a time; the segment that starts here eases with <see cref="Ease"/>.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes for one property of the animator's node or of a child given by a path ("Arm/Tip").</summary>
public sealed class AnimationCurve
{
    public string Path = "";
    public AnimatedProperty Property;
    public List<Keyframe> Keys = new();

    public AnimationCurve() { }
    public AnimationCurve(AnimatedProperty property, params Keyframe[] keys) { Property = property; Keys = keys.OrderBy(k => k.Time).ToList(); }

    public float Evaluate(float time)
    {
        if (Keys.Count == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 0; i + 1 < Keys.Count; i++)
        {
            var a = Keys[i];
            var b = Keys[i + 1];
            if (time > b.Time) continue;
            float span = b.Time - a.Time;
            float t = span <= 0 ? 1f : (time - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Easing.Evaluate(a.Ease, t);
        }
        return Keys[^1].Value;
    }
}

/// <summary>At <see cref="Time"/> seconds into the clip, calls the public method <see cref="Method"/> on the
/// behaviours of the animator's node (with <see cref="Argument"/> when the method takes one).</summary>
public sealed record AnimationEvent(float Time, string Method, object? Argument = null);

public sealed class AnimationClip
{
    public string Name = "Clip";
    public float Length = 1f;
    public bool Loop;
    public List<AnimationCurve> Curves = new();
    public List<AnimationEvent> Events = new();
}

public enum ConditionMode { If, IfNot, Trigger }

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode);

/// <summary>A move to another state once every condition holds (and, with an exit time, once the state has
/// played that fraction of its clip).</summary>
public sealed class AnimatorTransition
{
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    /// <summary>Normalised time (1 = one clip length) before the transition may fire; null: any time.</summary>
    public float? ExitTime;
}

public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
    public List<AnimatorTransition> Transitions = new();
}

public enum AnimatorParameterKind { Bool, Trigger }

/// <summary>States, parameters and transitions; shared by every animator that plays it (clones share it too).</summary>
public sealed class AnimatorController
{
    public List<AnimatorState> States = new();
    public string? DefaultState;
    public Dictionary<string, AnimatorParameterKind> Parameters = new();
    /// <summary>Transitions checked from every state, before the state's own.</summary>
    public List<AnimatorTransition> AnyState = new();

    public AnimatorState? Find(string name)
    {
        // Asked at every transition: a loop, not a query with its closure.
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        var state = Find(from) ?? throw new ArgumentException($"No state '{from}'.", nameof(from));
        var t = new AnimatorTransition { To = to, ExitTime = exitTime, Conditions = conditions.ToList() };
        state.Transitions.Add(t);
        return t;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its node: advances the current state's clip (scaled time, times
/// <see cref="Speed"/> and the state's speed), applies its curves, fires its events and follows transitions.
/// Transitions switch at once (no blending).
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;
    public float Speed = 1f;
    public bool UseUnscaledTime;

    [CloneIgnore] private readonly Dictionary<string, bool> _bools = new();
    [CloneIgnore] private readonly HashSet<string> _triggers = new();
    [CloneIgnore] private AnimatorState? _state;
    [CloneIgnore] private float _time;
    [CloneIgnore] private readonly HashSet<string> _missingWarned = new();

    private static readonly Dictionary<(Type, string, Type?), (MethodInfo?, Type?)> s_methods = new();

    public string? CurrentState => _state?.Name;
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;
    public float NormalizedTime => _state?.Clip is { Length: > 0 } c ? _time / c.Length : 0f;

    public void SetBool(string name, bool value) { CheckParameter(name, AnimatorParameterKind.Bool); _bools[name] = value; }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) { CheckParameter(name, AnimatorParameterKind.Trigger); _triggers.Add(name); }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    private void CheckParameter(string name, AnimatorParameterKind kind)
    {
        if (Controller == null || Controller.Parameters.Count == 0) return;
        if (!Controller.Parameters.TryGetValue(name, out var k) || k != kind)
            Log.Warning($"[Animator] Set: '{Node?.Name}' has no {kind.ToString().ToLowerInvariant()} parameter '{name}'.");
    }

    /// <summary>Jumps to a state and restarts it (normalised start time 0..1).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = Controller?.Find(state);
        if (s == null) { Log.Warning($"[Animator] Play: '{Node?.Name}' has no state '{state}'."); return; }
        Enter(s, normalizedTime * (s.Clip?.Length ?? 0f));
    }

    protected internal override void OnStart()
    {
        if (_state == null && Controller?.DefaultState is { } d && Controller.Find(d) is { } s) Enter(s, 0f);
    }

    protected internal override void OnUpdate()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDelta : Time.Delta;
        Advance(dt);
    }

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (before speeds).</summary>
    public void Advance(float dt)
    {
        if (Controller == null) return;
        if (_state == null)
        {
            if (Controller.DefaultState is not { } d || Controller.Find(d) is not { } s) return;
            Enter(s, 0f);
        }
        var state = _state!;
        var clip = state.Clip;
        float step = dt * Speed * state.Speed;
        float before = _time;
        _time += step;
        if (clip != null && clip.Length > 0)
        {
            FireEvents(clip, before, _time);
            if (_state != state) return; // an event changed the state
            Apply(clip, clip.Loop ? Wrap(_time, clip.Length) : Math.Clamp(_time, 0f, clip.Length));
        }
        // Follow at most a handful of transitions per frame so a loop of instant transitions cannot hang.
        for (int hops = 0; hops < 8; hops++)
            if (!TryTransition()) break;
    }

    private static float Wrap(float t, float length) => t >= 0 ? t % length : length + t % length;

    // An event fires when the clip time passes over it: from < time <= to (time 0 fires on entering the state),
    // in time order; a looping clip passed several times in one long frame fires it on each pass.
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || to <= from) return;
        float len = clip.Length;
        // Runs every frame of every animated unit: one list kept for it, sorted in place (stable, so events at
        // the same time fire in their clip's order).
        var due = _due;
        due.Clear();
        int loopFrom = clip.Loop ? (int)MathF.Floor(from / len) : 0, loopTo = clip.Loop ? (int)MathF.Floor(to / len) : 0;
        for (int loop = loopFrom; loop <= loopTo; loop++)
            for (int k = 0; k < clip.Events.Count; k++)
            {
                var e = clip.Events[k];
                float at = loop * len + e.Time;
                if (!(at > from && at <= to)) continue;
                int i = due.Count;
                due.Add((at, e));
                for (; i > 0 && due[i - 1].at > at; i--) due[i] = due[i - 1];
                due[i] = (at, e);
            }
        if (due.Count == 0) return;
        // An event may run this animator again (a state change): fire from this frame's list while the next
        // call gathers into the spare one.
        (_due, _firing) = (_firing, due);
        try { foreach (var (_, e) in due) Fire(e); }
        finally { due.Clear(); }
    }

    [CloneIgnore] private List<(float at, AnimationEvent e)> _due = new(), _firing = new();

    private void Fire(AnimationEvent e)
    {
        bool called = false;
        // The called methods may add or remove components: walk a copy, from a shared pool.
        var comps = Node.Components;
        int count = comps.Count;
        var copy = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(Math.Max(count, 1));
        try
        {
            for (int i = 0; i < count; i++) copy[i] = comps[i];
            for (int i = 0; i < count; i++)
            {
                var b = copy[i];
                if (b.IsDestroyed) continue;
                var (m, parameter) = FindMethod(b.GetType(), e.Method, e.Argument);
                if (m == null) continue;
                called = true;
                try { m.Invoke(b, parameter == null ? null : [Convert(e.Argument, parameter)]); }
                catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"animation event {e.Method} on '{Node.Name}'"); }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Behaviour>.Shared.Return(copy);
        }
        if (!called && _missingWarned.Add(e.Method))
            Log.Warning($"[Animator] Event: no behaviour on '{Node.Name}' has a public method '{e.Method}'.");
    }

    private static object? Convert(object? arg, Type type)
    {
        if (arg == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(arg)) return arg;
        return System.Convert.ChangeType(arg, type, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The public method an event calls on a behaviour of <paramref name="type"/>, and the type of its one
    /// parameter (null: it takes none).</summary>
    private static (MethodInfo? method, Type? parameter) FindMethod(Type type, string name, object? arg)
    {
        lock (s_methods)
        {
            var key = (type, name, arg?.GetType());
            if (s_methods.TryGetValue(key, out var cached)) return cached;
            var found = Lookup(type, name, arg);
            var entry = (found, found?.GetParameters() is [var p] ? p.ParameterType : null);
            s_methods[key] = entry;
            return entry;
        }
    }

    // Apart from the cached path: its lambdas' closure would be made at every call.
    private static MethodInfo? Lookup(Type type, string name, object? arg)
    {
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name && !m.IsGenericMethod).ToList();
        // Prefer the overload that takes the event's argument, else the one without parameters.
        return candidates.FirstOrDefault(m => m.GetParameters().Length == 1 && arg != null && IsConvertible(arg, m.GetParameters()[0].ParameterType))
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0)
            ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 1);
    }

    private static bool IsConvertible(object arg, Type t) =>
        t.IsInstanceOfType(arg) || (arg is IConvertible && (t.IsPrimitive || t == typeof(string) || t == typeof(decimal)));

    // Curves run every frame: a path is looked up again only when the node it found has gone or moved away.
    [CloneIgnore] private readonly Dictionary<string, Node> _targets = new();

    private Node? Target(string path)
    {
        if (_targets.TryGetValue(path, out var known) && Node.IsAlive(known) && Node.IsAncestorOf(known)) return known;
        var found = Node.FindChild(path);
        if (found != null) _targets[path] = found;
        else _targets.Remove(path);
        return found;
    }

    private void Apply(AnimationClip clip, float t)
    {
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? Node : Target(curve.Path);
            if (target == null) continue;
            float v = curve.Evaluate(t);
            switch (curve.Property)
            {
                case AnimatedProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case AnimatedProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case AnimatedProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case AnimatedProperty.RotationZ: target.LocalEulerAngles = target.LocalEulerAngles with { Z = v }; break;
                case AnimatedProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case AnimatedProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case AnimatedProperty.Scale: target.LocalScale = new System.Numerics.Vector3(v, v, target.LocalScale.Z); break;
                case AnimatedProperty.Alpha:
                    var comps = target.Components;
                    for (int i = 0; i < comps.Count; i++)
                        if (!comps[i].IsDestroyed && comps[i] is IHasAlpha a) a.Alpha = v;
                    break;
            }
        }
    }

    private bool TryTransition()
    {
        var state = _state!;
        foreach (var t in Controller!.AnyState)
            if (t.To != state.Name && Ready(t)) return Take(t);
        foreach (var t in state.Transitions)
            if (Ready(t)) return Take(t);
        return false;
    }

    private bool Ready(AnimatorTransition t)
    {
        float? exit = t.ExitTime;
        // A transition without conditions waits for the end of the clip.
        if (exit == null && t.Conditions.Count == 0) exit = 1f;
        if (exit is { } e && NormalizedTime < e) return false;
        foreach (var c in t.Conditions)
        {
            bool ok = c.Mode switch
            {
                ConditionMode.If => GetBool(c.Parameter),
                ConditionMode.IfNot => !GetBool(c.Parameter),
                _ => _triggers.Contains(c.Parameter),
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool Take(AnimatorTransition t)
    {
        var to = Controller!.Find(t.To);
        if (to == null) { Log.Warning($"[Animator] Transition: '{Node.Name}' has no state '{t.To}'."); return false; }
        foreach (var c in t.Conditions)
            if (c.Mode == ConditionMode.Trigger) _triggers.Remove(c.Parameter);
        Enter(to, 0f);
        return true;
    }

    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _time = time;
        if (state.Clip is { Length: > 0 } clip)
        {
            // Events at the very start of a state fire on entry.
            foreach (var e in clip.Events)
                if (e.Time == time) Fire(e);
            if (_state == state) Apply(clip, Math.Clamp(time, 0, clip.Length));
        }
    }
}
