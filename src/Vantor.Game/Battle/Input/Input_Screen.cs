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
        if (TapSchemes.PutOnCharacter(shieldTimerObj, player))
        {
            shieldTimerObj!.LocalScale = System.Numerics.Vector3.One;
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

    /// <summary>Moves the countdown display under the character's attribute container as its second child. A
    /// character without that container gets the display following it instead. True when it was moved under.</summary>
    public static bool PutOnCharacter(Node? timerObj, Player? player)
    {
        if (timerObj == null || player == null) return false;
        var attr = player.attrContainer;
        if (attr != null && Node.IsAlive(attr))
        {
            timerObj.SetParent(attr, keepWorld: false);
            timerObj.SiblingIndex = 1;
            return true;
        }
        var follow = timerObj.GetComponent<TransformLocker>() ?? timerObj.AddComponent<TransformLocker>();
        follow.SetPositionLock(player.Node);
        follow.Apply();
        return false;
    }

    /// <summary>The countdown display shows only while the character lives and a shield is counting down.</summary>
    public static void UpdateTimerObject(Node? timerObj, Player? player, ShieldTimer? timer)
    {
        if (timerObj == null || !Node.IsAlive(timerObj)) return;
        // A hidden display does not run its own follower; keep it in place for the moment it shows.
        timerObj.GetComponent<TransformLocker>()?.Apply();
        bool shown = player != null && Node.IsAlive(player) && player.isAlive && timer != null && timer.fillAmount < 1f;
        if (timerObj.ActiveSelf != shown) timerObj.SetActive(shown);
    }
}
