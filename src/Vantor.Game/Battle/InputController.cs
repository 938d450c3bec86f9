using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The base of the input schemes: a drag becomes a movement direction anchored where the pointer went down (a
/// joystick whose centre is the press point), and drawing mode is switched on and off. The schemes differ only in
/// how drawing mode is switched.
/// </summary>
public class InputController : Behaviour
{
    /// <summary>The scheme in use (the last one created that is still alive).</summary>
    public static InputController? instance => Engine.HasCurrent ? Engine.Current.Instances.GetAlive<InputController>() : null;

    public string name = "", description = "", key = "";
    [CloneIgnore] public Player? player;
    /// <summary>Shield countdown display, handed to the shield controller when the scheme starts.</summary>
    public ShieldTimer? shieldTimer;
    [CloneIgnore] public bool isMoving;
    [CloneIgnore] public bool isDrawing;
    [CloneIgnore] public Vector2 moveVector;
    /// <summary>Where the movement drag was pressed and where the pointer is now (window pixels, y down).</summary>
    [CloneIgnore] public Vector2 startPos, nowPos;

    /// <summary>Keys that hold drawing mode on while pressed.</summary>
    public List<Key> shieldKeys = new();
    /// <summary>The key that switched drawing mode on (None: no key).</summary>
    [CloneIgnore] public Key pressedKey = Key.None;

    /// <summary>On the desktop W/A/S/D and the arrow keys also move the character (when no movement drag runs).</summary>
    public bool keyboardMovement = true;

    /// <summary>Every change of drawing mode.</summary>
    public static event Action<bool>? onShieldModeToggle { add => Events.shieldModeToggle += value; remove => Events.shieldModeToggle -= value; }
    /// <summary>A movement drag began, at this press position.</summary>
    public static event Action<Vector2>? onBeginMove { add => Events.beginMove += value; remove => Events.beginMove -= value; }
    /// <summary>A movement drag step: pointer position and the new direction.</summary>
    public static event Action<Vector2, Vector2>? onMove { add => Events.move += value; remove => Events.move -= value; }
    /// <summary>A movement drag ended.</summary>
    public static event Action? onEndMove { add => Events.endMove += value; remove => Events.endMove -= value; }

    // Subscribers outlive the schemes (the display subscribes once per battle), so they belong to the engine.
    private sealed class SchemeEvents
    {
        public Action<bool>? shieldModeToggle;
        public Action<Vector2>? beginMove;
        public Action<Vector2, Vector2>? move;
        public Action? endMove;
    }

    private static SchemeEvents Events => GameServices.Get(() => new SchemeEvents());

    /// <summary>Set when drawing mode cut a movement drag short: the rest of that drag is dropped.</summary>
    [CloneIgnore] protected bool dragCancelled;

    protected override void OnCreate() => Engine.Current.Instances.Set<InputController>(this);

    protected override void OnStart()
    {
        Log.Info("Input Controller started");
        var shields = ShieldController.instance;
        if (shields != null) shields.timerImage = shieldTimer;
        shieldTimer?.Hide();
        player = GameController.instance?.player;
    }

    protected override void OnDestroy()
    {
        Engine.Current.Instances.Release<InputController>(this);
    }

    protected override void OnUpdate()
    {
        KeyboardRule();
        if (isMoving && moveVector != Vector2.Zero) player?.Move(moveVector);
        else if (keyboardMovement) KeyboardMovement();
    }

    /// <summary>The first shield key pressed this frame switches drawing mode on; releasing that same key
    /// switches it off. Other keys' releases do nothing.</summary>
    protected void KeyboardRule()
    {
        if (!isDrawing)
        {
            foreach (var k in shieldKeys)
            {
                if (!Input.GetKeyDown(k)) continue;
                pressedKey = k;
                ToggleDrawMode(true);
                break;
            }
        }
        else if (pressedKey != Key.None && Input.GetKeyUp(pressedKey))
        {
            pressedKey = Key.None;
            ToggleDrawMode(false);
        }
    }

    private void KeyboardMovement()
    {
        if (player == null || GameController.IsOvered) return;
        var v = Vector2.Zero;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) v.X -= 1;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) v.X += 1;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) v.Y += 1;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) v.Y -= 1;
        if (v != Vector2.Zero) player.Move(Vector2.Normalize(v));
    }

    public virtual void ToggleDrawMode(bool isOn)
    {
        // Switching drawing mode on during a movement drag ends the movement and keeps drawing mode on; the rest
        // of that drag is dropped, the next drag draws.
        if (isOn && !isDrawing && isMoving)
        {
            OnMoveEnd(null);
            dragCancelled = true;
        }
        isDrawing = isOn;
        ShieldController.instance?.ToggleDrawMode(isOn);
        Events.shieldModeToggle?.Invoke(isOn);
    }

    /// <summary>Ends whatever gesture is in progress (death, the end of a battle, drawing mode during a move).</summary>
    public virtual void InvokeDrag()
    {
        if (!isDrawing) OnMoveEnd(null);
        else
        {
            OnDrawEnd(null);
            ToggleDrawMode(false);
        }
    }

    public virtual void SetShieldOrigin(Vector3 origin)
    {
        var shields = ShieldController.instance;
        if (shields != null) shields.origin = origin;
    }

    public virtual void OnMoveBegin(PointerEvent? e)
    {
        if (GameController.IsOvered || e == null) return;
        isMoving = true;
        startPos = nowPos = e.PressPosition;
        Events.beginMove?.Invoke(startPos);
    }

    public virtual void OnMove(PointerEvent? e)
    {
        if (GameController.IsOvered || e == null || !isMoving) return;
        nowPos = e.Position;
        moveVector = Direction(startPos, nowPos);
        Events.move?.Invoke(nowPos, moveVector);
    }

    public virtual void OnMoveEnd(PointerEvent? e)
    {
        isMoving = false;
        startPos = nowPos = moveVector = Vector2.Zero;
        Events.endMove?.Invoke();
    }

    public virtual void OnDrawBegin(PointerEvent? e)
    {
        if (GameController.IsOvered || !isDrawing || e == null) return;
        ShieldController.instance?.StartDraw(e);
    }

    public virtual void OnDraw(PointerEvent? e)
    {
        if (GameController.IsOvered || !isDrawing || e == null) return;
        ShieldController.instance?.DrawShield(e);
    }

    public virtual void OnDrawEnd(PointerEvent? e)
    {
        if (isDrawing) ShieldController.instance?.EndDraw();
    }

    /// <summary>Unit direction from the press to the pointer in world orientation (screen y points down, world y
    /// up); zero when they coincide.</summary>
    public static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = new Vector2(to.X - from.X, from.Y - to.Y);
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector2.Zero;
    }
}
