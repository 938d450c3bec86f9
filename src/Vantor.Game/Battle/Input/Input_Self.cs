/*
 * Taps reach OnClick and flip drawing mode through TapSchemes, which also hangs the countdown
 * display on the character and refreshes it each update.
 */
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A tap on the character switches drawing mode (one stroke per tap); its touch area follows the
/// character.</summary>
public class Input_Self : Input_Classic
{
    public TransformLocker? locker;
    public Node? shieldTimerObj;

    protected override void OnStart()
    {
        base.OnStart();
        if (locker != null && player != null) locker.SetPositionLock(player.Node);
        TapSchemes.PutOnCharacter(shieldTimerObj, player);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        TapSchemes.UpdateTimerObject(shieldTimerObj, player, shieldTimer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Once reparented to the character, the display lies outside this node's subtree and needs
        // its own destroy.
        if (shieldTimerObj != null && Node.IsAlive(shieldTimerObj) && !Node.IsAncestorOf(shieldTimerObj)) Node.Destroy(shieldTimerObj);
    }

    public virtual void OnClick() => TapSchemes.Tap(this);

    public override void OnDrawEnd(PointerEvent? e)
    {
        base.OnDrawEnd(e);
        // Comes after the base call, which ends the shield stroke only while isDrawing is still
        // true.
        ToggleDrawMode(false);
    }
}
