using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>The base of the input schemes: turns drags into a movement direction and switches shield drawing.</summary>
public class InputController : Behaviour
{
    [CloneIgnore] private static InputController? s_instance;
    public static InputController? instance => s_instance != null && Node.IsAlive(s_instance) ? s_instance : null;

    public string name = "", description = "", key = "";
    [CloneIgnore] public Player? player;
    [CloneIgnore] public bool isMoving;
    [CloneIgnore] public bool isDrawing;
    [CloneIgnore] public Vector2 moveVector;

    protected override void OnCreate() => s_instance = this;

    protected override void OnStart() => player = GameController.instance?.player;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Per frame: moves the character while a direction is held.</summary>
    protected override void OnUpdate()
    {
        if (GameController.IsOvered || player == null) return;
        if (moveVector != Vector2.Zero) player.Move(moveVector);
    }

    public virtual void ToggleDrawMode(bool isOn) => isDrawing = isOn;

    /// <summary>Releases any gesture in progress: movement stops and drawing mode ends (time scale back to 1).</summary>
    public virtual void InvokeDrag()
    {
        isMoving = false;
        moveVector = Vector2.Zero;
        if (isDrawing) ToggleDrawMode(false);
    }
}
