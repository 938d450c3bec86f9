using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A tap anywhere switches drawing mode; each tap allows one stroke. The countdown display rides on the
/// character.</summary>
public class Input_Screen : Input_Classic
{
    public Node? shieldTimerObj;

    protected override void OnStart()
    {
        base.OnStart();
        var attr = player?.attrContainer;
        if (shieldTimerObj != null && attr != null && Node.IsAlive(attr))
        {
            shieldTimerObj.SetParent(attr, keepWorld: false);
            shieldTimerObj.SiblingIndex = 1;
            shieldTimerObj.LocalScale = System.Numerics.Vector3.One;
            shieldTimerObj.LocalPosition = shieldTimerObj.LocalPosition with { Z = 0 };
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        TapSchemes.UpdateTimerObject(shieldTimerObj, player, shieldTimer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Moved onto the character, so it does not go with the scheme by itself.
        if (shieldTimerObj != null && Node.IsAlive(shieldTimerObj) && !Node.IsAncestorOf(shieldTimerObj)) Node.Destroy(shieldTimerObj);
    }

    public virtual void OnClick() => TapSchemes.Tap(this);

    public override void OnDrawEnd(PointerEvent? e)
    {
        base.OnDrawEnd(e);
        ToggleDrawMode(false);
    }
}

/// <summary>What the tap schemes share.</summary>
internal static class TapSchemes
{
    /// <summary>A tap switches drawing mode unless a shield is counting down or a movement drag is in progress.</summary>
    public static void Tap(InputController scheme)
    {
        if (ShieldController.instance is { DestroyingShield: true } || scheme.isMoving) return;
        scheme.ToggleDrawMode(!scheme.isDrawing);
    }

    /// <summary>The countdown display shows only while the character lives and a shield is counting down.</summary>
    public static void UpdateTimerObject(Node? timerObj, Player? player, ShieldTimer? timer)
    {
        if (timerObj == null || !Node.IsAlive(timerObj)) return;
        bool shown = player != null && Node.IsAlive(player) && player.isAlive && timer != null && timer.fillAmount < 1f;
        if (timerObj.ActiveSelf != shown) timerObj.SetActive(shown);
    }
}
