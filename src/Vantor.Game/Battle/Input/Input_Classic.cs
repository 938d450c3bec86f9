using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The keyboard scheme: one touch area either moves or draws, depending on the mode when the drag began; two
/// markers show the press point and the pointer while moving. Drawing mode comes from the shield keys only.
/// </summary>
public class Input_Classic : InputController
{
    public Node? startPoint, endPoint;

    protected override void OnStart()
    {
        base.OnStart();
        SetMarkers(false);
    }

    /// <summary>The camera follows the character, so markers placed at the last pointer event would drift on
    /// screen while the finger rests; they are placed again every frame of a movement drag.</summary>
    protected override void OnLateUpdate()
    {
        if (isMoving) UpdateMarkers();
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        dragCancelled = false;
        if (isDrawing) OnDrawBegin(e);
        else OnMoveBegin(e);
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (dragCancelled) return;
        if (isDrawing) OnDraw(e);
        else OnMove(e);
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (dragCancelled)
        {
            dragCancelled = false;
            return;
        }
        if (isDrawing) OnDrawEnd(e);
        else OnMoveEnd(e);
    }

    public override void OnDrawBegin(PointerEvent? e)
    {
        if (player != null) SetShieldOrigin(player.Node.Position);
        base.OnDrawBegin(e);
    }

    public override void OnMoveBegin(PointerEvent? e)
    {
        base.OnMoveBegin(e);
        if (!isMoving) return;
        SetMarkers(true);
        UpdateMarkers();
    }

    public override void OnMove(PointerEvent? e)
    {
        base.OnMove(e);
        if (isMoving) UpdateMarkers();
    }

    public override void OnMoveEnd(PointerEvent? e)
    {
        base.OnMoveEnd(e);
        SetMarkers(false);
    }

    private void SetMarkers(bool shown)
    {
        if (startPoint != null && Node.IsAlive(startPoint)) startPoint.SetActive(shown);
        if (endPoint != null && Node.IsAlive(endPoint)) endPoint.SetActive(shown);
    }

    /// <summary>Start marker at the press point, end marker at the pointer, turned to point away from the start.</summary>
    protected void UpdateMarkers()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var start = cam.ScreenToWorld(startPos) with { Z = 0 };
        var end = cam.ScreenToWorld(nowPos) with { Z = 0 };
        if (startPoint != null && Node.IsAlive(startPoint)) startPoint.Position = start;
        if (endPoint != null && Node.IsAlive(endPoint))
        {
            endPoint.Position = end;
            endPoint.EulerAngles = new Vector3(0, 0, MathF.Atan2(end.Y - start.Y, end.X - start.X) * 180f / MathF.PI);
        }
    }
}
