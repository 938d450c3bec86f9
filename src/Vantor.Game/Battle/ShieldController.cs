using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>The battle's shield drawing: slow motion while drawing mode is on and the strokes that become shields.</summary>
public class ShieldController : Behaviour
{
    [CloneIgnore] private static ShieldController? s_instance;
    public static ShieldController? instance => s_instance != null && Node.IsAlive(s_instance) ? s_instance : null;

    /// <summary>The time scale while drawing mode is on.</summary>
    public float shieldingTime = 0.2f;
    [CloneIgnore] public Player? player;

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Takes the battle's character; called once the battle has started.</summary>
    public virtual void Init() => player = GameController.instance?.player;
}
