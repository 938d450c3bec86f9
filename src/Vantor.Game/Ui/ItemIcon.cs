using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// An item with its energy: "power / max" (red when empty) or, while recharging, the time left. A press held for
/// <see cref="longClickTime"/> (or a right click on the desktop) raises <see cref="onLongClick"/>: the details.
/// </summary>
public class ItemIcon : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISecondaryClickHandler
{
    public ItemData? item;
    /// <summary>While set, a finished countdown waits before it refreshes the energy.</summary>
    public bool paused;
    /// <summary>Seconds a press is held before it counts as a long press (default 0.5).</summary>
    public float longClickTime = 0.5f;
    public event Action<ItemIcon>? onLongClick;
    public Glyph? iconImg, border;
    public Node? tag;
    public Label? valueLbl;
    public Button? button;

    [CloneIgnore] private Routine? _longPress, _countdown;

    public void SetItem(int itemId) => SetItem(ResourceLibrary.instance?.items?.Get(itemId));

    public virtual void SetItem(ItemData? value)
    {
        item = value;
        if (iconImg != null) Pictures.Show(iconImg, value == null ? null : new Picture(value.icon));
        else Log.Warning("[ItemIcon] SetItem: icon image cannot be found.");
        StopRoutine(_countdown);
        if (valueLbl == null) Log.Warning("[ItemIcon] SetItem: value label cannot be found.");
        else if (value == null) valueLbl.Text = "";
        else if (value.isRecharging)
        {
            valueLbl.Color = Color.White;
            _countdown = StartRoutine(Countdown());
        }
        else
        {
            valueLbl.Text = $"{value.power} / {value.maxPower}";
            valueLbl.Color = value.power == 0 ? new Color(1f, 0.35f, 0.35f) : Color.White;
        }
        if (border != null) Pictures.Show(border, Pictures.Frame(value?.rarity ?? 1));
        else Log.Warning("[ItemIcon] SetItem: border image cannot be found.");
    }

    private IEnumerator Countdown()
    {
        while (item != null)
        {
            long left = item.fullPowerTime - RuntimeData.GameClock;
            if (left < 0)
            {
                while (paused) yield return null;
                UpdateEnergy();
                yield break;
            }
            if (valueLbl != null)
                valueLbl.Text = left >= 3600 ? $"{left / 3600:D2}:{left / 60 % 60:D2}:{left % 60:D2}" : $"{left / 60:D2}:{left % 60:D2}";
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>Asks the world time in the background and recomputes the item's energy.</summary>
    public virtual void UpdateEnergy()
    {
        var target = item;
        if (target == null) return;
        GameServices.WorldTime.GetWorldTime(time =>
        {
            target.UpdateEnergy(time.unixtime);
            if (Node.IsAlive(this)) SetItem(target);
        }, error => Pages.PageParts.WorldTimeError(error, UpdateEnergy));
    }

    public void OnPointerDown(PointerEvent e)
    {
        StopRoutine(_longPress);
        _longPress = StartRoutine(LongPress());
    }

    private IEnumerator LongPress()
    {
        yield return Wait.RealSeconds(longClickTime);
        OnLongClick();
    }

    public virtual void OnLongClick() => onLongClick?.Invoke(this);

    public void OnPointerUp(PointerEvent e) => StopRoutine(_longPress);

    public void OnSecondaryClick(PointerEvent e) => OnLongClick();

    // A drag that starts on the icon belongs to the list around it.
    public void OnBeginDrag(PointerEvent e) { StopRoutine(_longPress); Node.Parent?.GetComponentInParent<ScrollView>()?.OnBeginDrag(e); }
    public void OnDrag(PointerEvent e) { StopRoutine(_longPress); Node.Parent?.GetComponentInParent<ScrollView>()?.OnDrag(e); }
    public void OnEndDrag(PointerEvent e) => Node.Parent?.GetComponentInParent<ScrollView>()?.OnEndDrag(e);
}
