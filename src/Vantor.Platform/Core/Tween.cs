using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// One running animation of a value over a duration. Build with the static factories, adjust with the fluent
/// setters in the same frame; it starts at the next tween pass (after its delay) and ends on the exact end value.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;     // receives eased progress
    private readonly Action? _capture;         // reads the start value when the tween starts
    private readonly Func<bool>? _targetGone;
    private float _elapsed;
    private float _delay;
    private bool _started;
    private Action? _onStart;
    private Action<float>? _onUpdate;
    private Action? _onComplete;
    private readonly Func<float, float> _valueAt;

    public float Duration { get; }
    public Ease EaseKind { get; private set; } = Ease.Linear;
    public bool UsesRealTime { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }

    private Tween(float duration, Action<float> apply, Func<float, float> valueAt, Action? capture, Func<bool>? targetGone)
    {
        Duration = Math.Max(0f, duration);
        _apply = apply;
        _valueAt = valueAt;
        _capture = capture;
        _targetGone = targetGone;
        Engine.Current.Tweens.Add(this);
    }

    /// <summary>Animates a free value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter) =>
        new(duration, e => setter(from + (to - from) * e), e => from + (to - from) * e, null, null);

    public static Tween Move(Node node, Vector3 to, float duration)
    {
        Vector3 from = default;
        return new Tween(duration, e => node.Position = Vector3.Lerp(from, to, e), e => e,
            () => from = node.Position, () => !Node.IsAlive(node));
    }

    public static Tween MoveLocal(Node node, Vector3 to, float duration)
    {
        Vector3 from = default;
        return new Tween(duration, e => node.LocalPosition = Vector3.Lerp(from, to, e), e => e,
            () => from = node.LocalPosition, () => !Node.IsAlive(node));
    }

    public static Tween Scale(Node node, Vector3 to, float duration)
    {
        Vector3 from = default;
        return new Tween(duration, e => node.LocalScale = Vector3.Lerp(from, to, e), e => e,
            () => from = node.LocalScale, () => !Node.IsAlive(node));
    }

    public static Tween Alpha(IHasAlpha target, float to, float duration)
    {
        float from = 0;
        return new Tween(duration, e => target.Alpha = from + (to - from) * e, e => from + (to - from) * e,
            () => from = target.Alpha, () => target is Behaviour b && !Node.IsAlive(b));
    }

    public Tween SetEase(Ease ease) { EaseKind = ease; return this; }

    /// <summary>Counts real time: goes on while the game is paused or slowed.</summary>
    public Tween SetRealTime(bool real = true) { UsesRealTime = real; return this; }

    public Tween SetDelay(float seconds) { _delay = Math.Max(0f, seconds); return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }

    /// <summary>Called every tick with the current value (free and alpha tweens) or the eased progress.</summary>
    public Tween OnUpdate(Action<float> a) { _onUpdate += a; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }

    /// <summary>Stops the tween where it is; no completion callback.</summary>
    public void Cancel() => IsPlaying = false;

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete()
    {
        if (!IsPlaying) return;
        if (!_started) Begin();
        Finish(); // no-op when the start callback already ended it
    }

    private void Begin()
    {
        _started = true;
        _capture?.Invoke();
        _onStart?.Invoke();
    }

    private void Finish()
    {
        // Marked finished first: the callbacks may complete or cancel this tween again.
        if (!IsPlaying) return;
        IsPlaying = false;
        IsComplete = true;
        float end = Easing.Evaluate(EaseKind, 1f);
        _apply(end);
        _onUpdate?.Invoke(_valueAt(end));
        _onComplete?.Invoke();
    }

    internal void Tick(float scaledDelta, float realDelta)
    {
        if (!IsPlaying) return;
        if (_targetGone != null && _targetGone()) { IsPlaying = false; return; }
        float dt = UsesRealTime ? realDelta : scaledDelta;
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            dt = -_delay;
            _delay = 0f;
        }
        if (!_started) Begin();
        if (!IsPlaying) return;
        _elapsed += dt;
        if (_elapsed >= Duration) { Finish(); return; }
        float e = Easing.Evaluate(EaseKind, _elapsed / Duration);
        _apply(e);
        if (IsPlaying) _onUpdate?.Invoke(_valueAt(e));
    }
}
