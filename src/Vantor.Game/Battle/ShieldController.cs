using System.Collections;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The battle's shield drawing. Drawing mode slows time; a stroke becomes the character's shield, limited in
/// length and shifted to start near the character; a finished shield counts down in physics steps and blocks new
/// strokes until it is gone.
/// </summary>
public class ShieldController : Behaviour
{
    public static ShieldController? instance => Engine.HasCurrent ? Engine.Current.Instances.GetAlive<ShieldController>() : null;

    /// <summary>Reference position set by the input scheme at the start of each stroke.</summary>
    [CloneIgnore] public Vector3 origin;
    /// <summary>Shift added to every point of the current stroke; zero when idle.</summary>
    [CloneIgnore] public Vector3 offset;
    [CloneIgnore] public bool CreatingShield;
    [CloneIgnore] public bool DestroyingShield;
    [CloneIgnore] public List<Vector2> shieldPoints = new();
    [CloneIgnore] public Vector3 lastShieldPoint;
    [CloneIgnore] public Vector3 lastTouchPoint;

    /// <summary>The time scale while drawing mode is on.</summary>
    public float shieldingTime = 0.2f;
    /// <summary>Constant shift added to every stroke.</summary>
    public Vector3 shieldOffset;
    public TransformThreshold? shieldPointThreshold;
    public TransformThreshold? touchPointThreshold;

    /// <summary>Remaining shield seconds on each countdown step, 0 at the end.</summary>
    public event Action<float>? onShieldCountdown;
    public event Action<Vector3>? onBeginDraw;
    /// <summary>Each new sample and the last committed corner.</summary>
    public event Action<Vector3, Vector3>? onDraw;
    /// <summary>A stroke with length has been finished.</summary>
    public event Action? onEndDraw;

    [CloneIgnore] public Player? player;
    [CloneIgnore] public Shield? shield;
    [CloneIgnore] public ShieldTimer? timerImage;

    /// <summary>Felt slow motion: a screen tint and a sound when drawing mode starts.</summary>
    public SlowMotionTint? slowMotionTint;
    public AudioSource? slowMotionSound;

    private static readonly Lazy<AudioClip?> s_slowMotionClip = new(() => AudioClip.Load(SynthClips.Shield(), "shield"));
    [CloneIgnore] private Routine? _countdown;
    [CloneIgnore] private bool _drawMode;

    /// <summary>Drawing mode is on on this side (slow motion and the shielding pose).</summary>
    public bool InDrawMode => _drawMode;

    /// <summary>The sum of the distances between consecutive corners.</summary>
    public float shieldLength
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < shieldPoints.Count; i++) sum += Vector2.Distance(shieldPoints[i - 1], shieldPoints[i]);
            return sum;
        }
    }

    protected override void OnCreate()
    {
        CreatingShield = DestroyingShield = false;
        shieldPoints = new List<Vector2>();
        Engine.Current.Instances.Set(this);
        // A scene that authors none still gets the felt slow motion.
        slowMotionTint ??= GetComponent<SlowMotionTint>() ?? AddComponent<SlowMotionTint>();
        if (slowMotionSound == null)
        {
            slowMotionSound = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
            slowMotionSound.Clip ??= s_slowMotionClip.Value;
        }
    }

    protected override void OnDestroy()
    {
        Engine.Current.Instances.Release(this);
        if (_drawMode) Time.Scale = 1f;
    }

    /// <summary>Takes the battle's character and its shield; called once the battle has started.</summary>
    public virtual void Init()
    {
        player = GameController.instance?.player;
        shield = player?.shield;
        if (player == null) Log.Warning("[ShieldController] Init: player cannot be found.");
        else if (shield == null) Log.Warning("[ShieldController] Init: the player has no shield.");
        if (shield != null && shield.owner == null) shield.owner = player;
        ResetShield();
    }

    public void ToggleDrawMode(bool isOn)
    {
        if (isOn) StartDrawMode();
        else EndDrawMode();
    }

    public void StartDrawMode()
    {
        if (GameController.IsOvered || DestroyingShield) return;
        // A paused battle stays paused: keys still reach the scheme behind the pause menu.
        if (Time.Scale == 0f) return;
        Time.Scale = shieldingTime;
        var input = InputController.instance;
        if (input is { isMoving: true }) input.InvokeDrag();
        player?.ToggleShielding(true);
        if (!_drawMode) slowMotionSound?.Play();
        _drawMode = true;
        if (slowMotionTint != null) slowMotionTint.on = true;
    }

    public void EndDrawMode()
    {
        if (Time.Scale != 0f) Time.Scale = 1f;
        player?.ToggleShielding(false);
        _drawMode = false;
        if (slowMotionTint != null) slowMotionTint.on = false;
        EndDraw();
    }

    /// <summary>A pointer position (window pixels) as a world point on the battle plane z = 0 (the battle camera
    /// stands 20 units in front of it).</summary>
    public static Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = GameController.instance?.cam ?? Camera.Main;
        if (cam == null) return new Vector3(screen, 0);
        return cam.ScreenToWorld(screen) with { Z = 0f };
    }

    public void StartDraw(PointerEvent e) => StartDraw(ScreenToWorld(e.Position));

    /// <summary>A stroke begun at a world point of the battle plane (what a pointer press there does).</summary>
    public void StartDraw(Vector3 t)
    {
        if (DestroyingShield) return;
        if (player == null)
        {
            Log.Warning("[ShieldController] StartDraw: player cannot be found.");
            return;
        }
        CreatingShield = true;
        var p = player.Node.Position;
        float dist = Vector3.Distance(p, t);
        // A stroke begun too far away is moved as a whole so that it starts maxDistance from the character.
        var c = dist > 0 ? Vector3.Lerp(p, t, MathF.Min(1f, player.maxDistance / dist)) : t;
        offset = (c - t) + (p - origin) + shieldOffset;
        var s = t + offset;
        shield?.line?.Points.Clear();
        shield?.line?.Points.Add(s);
        shieldPoints = new List<Vector2> { new(s.X, s.Y) };
        lastShieldPoint = lastTouchPoint = s;
        onBeginDraw?.Invoke(s);
    }

    public void DrawShield(PointerEvent e) => DrawShield(ScreenToWorld(e.Position));

    /// <summary>The stroke drawn on to a world point of the battle plane.</summary>
    public void DrawShield(Vector3 world)
    {
        // Without a start point there is no stroke to extend: a stroke cut off before its first corner (its
        // first step already past the length limit) draws nothing for the rest of its drag.
        if (DestroyingShield || shieldPoints.Count == 0) return;
        if (!CreatingShield) CreatingShield = true;
        var p = world + offset;
        if (Overflow(p))
        {
            EndDrawMode();
            return;
        }
        onDraw?.Invoke(p, lastShieldPoint);
        var line = shield?.line;
        if (IsNewPoint(p))
        {
            lastShieldPoint = p;
            line?.Points.Add(p);
            shieldPoints.Add(new Vector2(p.X, p.Y));
        }
        else
        {
            if (line != null && line.Points.Count > 0) line.Points[^1] = p;
            shieldPoints[^1] = new Vector2(p.X, p.Y);
        }
        lastTouchPoint = p;
        var collider = shield?.collider;
        if (collider != null)
        {
            collider.SetPoints(shieldPoints);
            collider.Enabled = true;
        }
    }

    public void EndDraw()
    {
        if (DestroyingShield || !CreatingShield) return;
        CreatingShield = false;
        DestroyingShield = true;
        timerImage?.Show();
        if (shieldLength == 0f)
        {
            ResetShield();
            return;
        }
        onEndDraw?.Invoke();
        _countdown = StartRoutine(Countdown());
    }

    /// <summary>True when going on to <paramref name="p"/> would make the stroke longer than the character allows.</summary>
    public bool Overflow(Vector3 p)
    {
        if (shieldPoints.Count == 0) return false;
        float max = player?.maxLength ?? 0f;
        return shieldLength + Vector2.Distance(shieldPoints[^1], new Vector2(p.X, p.Y)) > max;
    }

    /// <summary>Whether <paramref name="p"/> becomes a new corner, or only moves the last one.</summary>
    public bool IsNewPoint(Vector3 p)
    {
        if (shieldPoints.Count < 2) return true;
        var touch = touchPointThreshold ?? s_open;
        var corner = shieldPointThreshold ?? s_open;
        return (touch.ValidateDistance(lastTouchPoint, p) && touch.ValidateAngle(lastTouchPoint, p))
            || (corner.ValidateDistance(lastShieldPoint, p) && corner.ValidateAngle(lastShieldPoint, p));
    }

    private static readonly TransformThreshold s_open = new();

    private IEnumerator Countdown()
    {
        float timer = player?.lifeTime ?? 0f;
        while (timer > 0f)
        {
            timerImage?.Show();
            float life = player?.lifeTime ?? 0f;
            if (timerImage != null) timerImage.fillAmount = life > 0 ? timer / life : 0f;
            onShieldCountdown?.Invoke(timer);
            yield return Wait.PhysicsStep;
            timer -= Time.FixedStep;
        }
        _countdown = null;
        onShieldCountdown?.Invoke(0f);
        ResetShield();
    }

    public void ResetShield()
    {
        if (_countdown != null)
        {
            var running = _countdown;
            _countdown = null;
            running.Stop();
        }
        shield?.line?.Points.Clear();
        shieldPoints = new List<Vector2>();
        if (shield?.collider != null) shield.collider.Enabled = false;
        offset = Vector3.Zero;
        CreatingShield = false;
        DestroyingShield = false;
        if (timerImage != null)
        {
            timerImage.fillAmount = 1f;
            timerImage.Hide();
        }
    }
}
