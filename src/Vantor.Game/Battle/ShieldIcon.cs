/*
 * Turns pointer events on one button into either slow-motion drawing or repositioning, depending
 * on a handler list that is rebuilt when the mode changes. The pointer interface methods only pass
 * their kind to Fire, which runs the matching entries. A finished edit drag writes pivot and
 * position as JSON text, and Place reads them back, so stored settings rather than the live
 * rectangle decide where the button ends up.
 */
using System.Numerics;
using System.Text.Json;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// An on-screen shield button. Normally, holding it keeps drawing mode on (through the shield controller only;
/// the input scheme's mode is untouched). In edit mode it is dragged to a new place and snaps to the nearer side
/// of the screen; the place is stored under "SHIELD_POS" and "SHIELD_PIVOT".
/// </summary>
public class ShieldIcon : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum TriggerKind { PointerDown, PointerUp, BeginDrag, Drag, EndDrag }

    public bool editMode;
    public UiRect? rect;
    public Image? shieldImage;
    public Color normal = new(0.55f, 0.9f, 1f, 0.8f);
    public Color hover = new(0.85f, 1f, 1f, 1f);
    /// <summary>Carried; nothing depends on it.</summary>
    public bool isOn;

    /// <summary>The pointer handlers installed for the current mode.</summary>
    [CloneIgnore] public readonly List<(TriggerKind kind, Action<PointerEvent> action)> trigger = new();

    public bool EditMode
    {
        get => editMode;
        set
        {
            editMode = value;
            // Only the property rebuilds the handlers; writing the editMode field directly leaves
            // the old ones installed until OnStart or the next set.
            InstallHandlers();
        }
    }

    private UiRect Rect => rect ??= GetComponent<UiRect>() ?? AddComponent<UiRect>();

    protected override void OnStart()
    {
        Place();
        InstallHandlers();
        if (shieldImage != null) shieldImage.Color = normal;
    }

    private void InstallHandlers()
    {
        // Without clearing, a mode switch would leave both sets active and one drag could also
        // start drawing mode.
        trigger.Clear();
        if (!editMode)
        {
            trigger.Add((TriggerKind.PointerDown, _ =>
            {
                if (shieldImage != null) shieldImage.Color = hover;
                ShieldController.instance?.StartDrawMode();
            }));
            trigger.Add((TriggerKind.PointerUp, _ =>
            {
                if (shieldImage != null) shieldImage.Color = normal;
                // EndDrawMode also finishes a stroke still being drawn, so letting go here can
                // start the shield's countdown.
                ShieldController.instance?.EndDrawMode();
            }));
        }
        else
        {
            trigger.Add((TriggerKind.BeginDrag, EditBegin));
            trigger.Add((TriggerKind.Drag, EditDrag));
            trigger.Add((TriggerKind.EndDrag, EditEnd));
        }
    }

    private void Fire(TriggerKind kind, PointerEvent e)
    {
        // Iterates over a copy because a handler may set EditMode, which changes the list and
        // would break a direct enumeration.
        foreach (var (k, action) in trigger.ToArray())
            if (k == kind) action(e);
    }

    public void OnPointerDown(PointerEvent e) => Fire(TriggerKind.PointerDown, e);
    public void OnPointerUp(PointerEvent e) => Fire(TriggerKind.PointerUp, e);
    public void OnBeginDrag(PointerEvent e) => Fire(TriggerKind.BeginDrag, e);
    public void OnDrag(PointerEvent e) => Fire(TriggerKind.Drag, e);
    public void OnEndDrag(PointerEvent e) => Fire(TriggerKind.EndDrag, e);

    /// <summary>Pivot and anchored position from the stored settings; a missing or empty entry counts as (0, 0).</summary>
    public void Place()
    {
        var pivot = ReadVector(Constant.PrefKeys.ShieldPivot);
        var pos = ReadVector(Constant.PrefKeys.ShieldPos);
        var r = Rect;
        r.Pivot = pivot;
        // The anchors follow the pivot's X, so a pivot X of 1 pins the button to the parent's
        // right edge at any width.
        r.SetAnchors(new Vector2(pivot.X, 0), new Vector2(pivot.X, 0));
        r.AnchoredPosition = pos;
    }

    private void EditBegin(PointerEvent e)
    {
        var r = Rect;
        // A centred pivot with bottom-left anchors makes the anchored position the same point
        // InParent returns, so the button's centre follows the pointer.
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.AnchoredPosition = InParent(e.PressPosition);
    }

    private void EditDrag(PointerEvent e) => Rect.AnchoredPosition = InParent(e.Position);

    private void EditEnd(PointerEvent e)
    {
        var r = Rect;
        float width = r.Canvas?.ScreenSize.X ?? Engine.Current.Services.Get<IGraphics>()?.Width ?? 1920;
        // At a width of 1920, a release at X 960 goes right (1) and at 959 left (0).
        float side = e.Position.X >= width / 2f ? 1f : 0f;
        float y = r.AnchoredPosition.Y;
        r.Pivot = new Vector2(side, 0.5f);
        r.SetAnchors(new Vector2(side, 0), new Vector2(side, 0));
        r.AnchoredPosition = new Vector2(0, y);
        Prefs.SetString(Constant.PrefKeys.ShieldPivot, WriteVector(r.Pivot));
        Prefs.SetString(Constant.PrefKeys.ShieldPos, WriteVector(r.AnchoredPosition));
        Prefs.Save();
        // Place rereads the stored strings, so this has to come after both SetString calls.
        foreach (var icon in Node.FindAll<ShieldIcon>()) icon.Place();
    }

    /// <summary>A window pixel relative to the parent's bottom-left corner, in canvas units.</summary>
    private Vector2 InParent(Vector2 screen)
    {
        var parent = Rect.ParentRect;
        if (parent == null) return Rect.Canvas?.ScreenToCanvas(screen) ?? screen;
        // Local points count from the parent's pivot: in an 800 by 600 parent with a centred
        // pivot, (-400, -300) becomes (0, 0).
        return parent.ScreenToLocal(screen) + parent.Size * parent.Pivot;
    }

    public static Vector2 ReadVector(string key)
    {
        var text = Prefs.GetString(key, "");
        if (string.IsNullOrWhiteSpace(text)) return Vector2.Zero;
        try
        {
            return JsonSerializer.Deserialize<Vector2>(text, JsonRecords.Options);
        }
        catch (JsonException)
        {
            Log.Warning($"[ShieldIcon] Place: \"{key}\" holds no position; using (0, 0).");
            return Vector2.Zero;
        }
    }

    /// <summary>
    /// Uses the same options as ReadVector, so the text can be read back.
    /// </summary>
    public static string WriteVector(Vector2 v) => JsonSerializer.Serialize(v, JsonRecords.Options);
}
