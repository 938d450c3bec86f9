using System.Globalization;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// One thing on sale in a grid of slots: its picture, its price, or "coming soon" for an empty slot. The kinds
/// show a character, an item with its energy, a currency pack, a gacha option.
/// </summary>
public class CommoditySlot : Behaviour
{
    public ICommodity? commodity;
    public Glyph? icon;
    public Node? priceObj, comingSoonObj;
    public Label? priceLbl, nameLbl;
    public Image? frame;
    public Button? button;
    public Action<CommoditySlot>? onClick;
    [CloneIgnore] private Tween? _fade;
    /// <summary>The picture's own colour, which an unlock lightens the silhouette to.</summary>
    [CloneIgnore] private Color _lit = Color.White;

    protected override void OnCreate()
    {
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += OnClick;
    }

    protected override void OnDestroy() => _fade?.Cancel();

    public virtual void SetCommodity(ICommodity? value)
    {
        commodity = value;
        comingSoonObj?.SetActive(value == null);
        if (value == null)
        {
            if (comingSoonObj == null) Log.Warning("coming soon object not found.");
            icon?.Node.SetActive(false);
            priceObj?.SetActive(false);
            if (nameLbl != null) nameLbl.Text = "";
            return;
        }
        if (icon != null)
        {
            Pictures.Show(icon, new Picture(value.icon));
            _lit = icon.Color;
        }
        else Log.Warning("icon object not found.");
        if (priceObj != null) priceObj.SetActive(false);
        else Log.Warning("price object not found.");
        if (nameLbl != null) nameLbl.Text = UiText.Get(value.name);
    }

    /// <summary>Marks the commodity owned; a money price then leaves the slot and its picture lightens.</summary>
    public virtual void Unlock(bool isAnimated)
    {
        if (commodity == null) return;
        commodity.unlocked = true;
        if (commodity.type != CommodityTypes.Money) return;
        priceObj?.SetActive(false);
        if (icon == null) return;
        _fade?.Cancel();
        if (!isAnimated) icon.Color = _lit;
        else _fade = Tween.Value(0f, 1f, 1.5f, Unlock_OnUpdate).SetEase(Ease.InCirc);
    }

    public virtual void Unlock_OnUpdate(float v)
    {
        if (icon != null && Node.IsAlive(icon)) icon.Color = new Color(_lit.R * v, _lit.G * v, _lit.B * v, 1f);
    }

    public virtual void OnClick() => onClick?.Invoke(this);

    /// <summary>The slot's price text with its currency.</summary>
    protected void ShowPrice(string text)
    {
        priceObj?.SetActive(true);
        if (priceLbl != null) priceLbl.Text = text;
    }

    protected static string Number(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>A character to choose or to unlock: a locked one is a dark outline with its price.</summary>
public class CharacterSlot : CommoditySlot
{
    public override void SetCommodity(ICommodity? value)
    {
        base.SetCommodity(value);
        if (value == null || value.unlocked) return;
        switch (value.type)
        {
            case CommodityTypes.Money:
            case CommodityTypes.Cash:
                if (icon != null) icon.Color = Color.Black;
                ShowPrice(Number(value.price));
                break;
            case CommodityTypes.Ads:
                icon?.Node.SetActive(false);
                break;
            default:
                Log.Error($"Not handled type: {value.type}");
                break;
        }
    }
}

/// <summary>An item with its stored energy ("- / -" when there is none).</summary>
public class ItemSlot : CommoditySlot
{
    // The label's colour tags take a bare colour name.
    public override void SetCommodity(ICommodity? value)
    {
        priceObj?.SetActive(false);
        base.SetCommodity(value);
        if (value is not ItemData item || !item.unlocked) return;
        int power = Prefs.GetInt(Constant.PrefKeys.Of(Constant.PrefKeys.ItemPower, item.id), item.maxPower);
        ShowPrice(power <= 0 ? "- / -" : string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color> / {2}", power > item.maxPower ? "red" : "white", power, item.maxPower));
    }
}

/// <summary>A gacha option: its price red when the score does not reach it, the draw only when it is affordable.</summary>
public class MachineSlot : CommoditySlot
{
    public Button? drawButton;

    public void UpdateScore(int score)
    {
        if (commodity == null) return;
        if (priceLbl != null) priceLbl.Color = commodity.price > score ? new Color(1f, 0.35f, 0.35f) : Color.White;
        if (drawButton != null) Utility.SetButtonInteractable(drawButton, commodity.price <= RuntimeData.currentGold);
    }
}
