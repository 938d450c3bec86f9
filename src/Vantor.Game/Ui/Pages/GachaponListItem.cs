using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>One machine of the gacha list: its banner, name, tag and opening time, and one button per option.</summary>
public class GachaponListItem : Behaviour
{
    public const string BannerBundle = "gachapon/banner/collection";

    public DrawingMachine? machine;
    /// <summary>The banner: drawn in the machine's colours with its tag (the pictures come with the bundles).</summary>
    public Image? banner;
    public AspectRatioFitter? fitter;
    public Label? nameLbl, tagLbl, timeLbl;
    public Node? buttonContainer;
    public GachaponListItemButton? buttonTemplate;
    public List<GachaponListItemButton> buttons = new();

    public void SetMachine(DrawingMachine value)
    {
        machine = value;
        if (banner != null)
        {
            // The machine's own colours until its picture has arrived (and where it has none).
            banner.Color = BannerColor(value.id);
            var picture = banner.Node.GetComponent<BannerPicture>() ?? banner.Node.AddComponent<BannerPicture>();
            picture.image = banner;
            picture.fitter = fitter;
            if (fitter == null) Log.Warning("[GachaponListItem] SetMachine: fitter cannot be found.");
            if (!string.IsNullOrEmpty(value.icon))
                picture.Load(BannerBundle, value.icon, () => !GameServices.Tutorial.isFinish || AssetBundleController.instance is not { allBundleLoaded: false });
        }
        else Log.Warning("[GachaponListItem] SetMachine: banner image cannot be found.");
        if (nameLbl != null) nameLbl.Text = UiText.Get(value.machineName);
        else Log.Warning("[GachaponListItem] SetMachine: name label cannot be found.");
        if (tagLbl != null)
        {
            // A tag may be a translation key, as the machine's name is; a plain word shows as it is.
            tagLbl.Text = value.tag?.StartsWith("lbl_", StringComparison.Ordinal) == true ? UiText.Get(value.tag) : value.tag ?? "";
            tagLbl.Node.Parent?.SetActive(!string.IsNullOrEmpty(value.tag));
        }
        else Log.Warning("[GachaponListItem] SetMachine: tag label cannot be found.");
        if (timeLbl != null) timeLbl.Text = UiText.Get(value.openTime);
        else Log.Warning("[GachaponListItem] SetMachine: time label cannot be found.");

        foreach (var b in buttons) if (b != null) Node.Destroy(b.Node);
        buttons = new List<GachaponListItemButton>();
        if (buttonContainer == null) { Log.Error("[GachaponListItem] SetMachine: container cannot be found."); return; }
        if (buttonTemplate == null) { Log.Error("[GachaponListItem] SetMachine: button template cannot be found."); return; }
        ListViews.Clear(buttonContainer, buttonTemplate.Node);
        foreach (var info in value.infos ?? [])
        {
            if (info == null) continue;
            var button = Node.Clone(buttonTemplate.Node, buttonContainer).GetComponent<GachaponListItemButton>()!;
            button.SetInfo(value, info, null);
            button.Node.SetActive(true);
            buttons.Add(button);
        }
    }

    /// <summary>Each machine keeps one hue, so a player recognises it in the list.</summary>
    public static Color BannerColor(int machineId)
    {
        Color[] hues = [new(0.16f, 0.42f, 0.78f), new(0.62f, 0.26f, 0.7f), new(0.85f, 0.45f, 0.16f), new(0.16f, 0.6f, 0.5f)];
        return hues[((machineId % hues.Length) + hues.Length) % hues.Length];
    }
}

/// <summary>One drawing option: its price with the currency's picture, its label, pressable while it can be bought.</summary>
public class GachaponListItemButton : Behaviour
{
    public DrawingMachine? machine;
    public DrawingInfo? info;
    public Button? button;
    public Glyph? icon;
    public Label? priceLabel, descriptionLabel;

    public void SetInfo(DrawingMachine forMachine, DrawingInfo value, Action<DrawingInfo>? onClick)
    {
        machine = forMachine;
        info = value;
        if (onClick != null && button != null)
        {
            button.ClearClickHandlers();
            button.OnClick += () => onClick(value);
        }
        int left = value.quota;
        if (left > 0)
        {
            string key = Constant.PrefKeys.Of(Constant.PrefKeys.GachaponInfoQuota, forMachine.id, value.id);
            if (Prefs.HasKey(key)) left = Prefs.GetInt(key);
            else
            {
                Prefs.SetInt(key, value.quota);
                Prefs.Save();
            }
        }
        if (button != null)
        {
            if (left == 0) button.Interactable = false;
            else if (value.type == CommodityTypes.Money) button.Interactable = MathF.Floor(value.price) <= GameServices.Account.money;
        }
        else Log.Warning("[GachaponListItemButton] SetInfo: button cannot be found.");

        if (icon != null)
        {
            icon.Node.SetActive(value.type != CommodityTypes.Cash && !IsFree(value));
            if (icon.Node.ActiveSelf)
                switch (value.type)
                {
                    case CommodityTypes.Money: Pictures.Show(icon, Pictures.Money); break;
                    case CommodityTypes.Diamond: Pictures.Show(icon, Pictures.Diamond); break;
                    case CommodityTypes.Ads: Pictures.Show(icon, Pictures.Ads); break;
                }
        }
        else Log.Warning("[GachaponListItemButton] SetInfo: icon cannot be found.");

        if (priceLabel != null) priceLabel.Text = PriceText(forMachine, value);
        else Log.Warning("[GachaponListItemButton] SetInfo: price label cannot be found.");
        if (descriptionLabel != null) descriptionLabel.Text = UiText.Get(value.description);
        else Log.Warning("[GachaponListItemButton] SetInfo: description label cannot be found.");
    }

    public void SetOnClick(Action<DrawingInfo> onClick)
    {
        if (button == null) { Log.Warning("[GachaponListItemButton] SetOnClick: button cannot be found."); return; }
        button.OnClick += () => { if (info != null) onClick(info); };
    }

    /// <summary>Money or diamonds at no cost (the tutorial's draw): shown as free, not as a 0 beside a coin.</summary>
    private static bool IsFree(DrawingInfo value) =>
        value.type is CommodityTypes.Money or CommodityTypes.Diamond && value.price <= 0f;

    /// <summary>Adverts as "watched / needed", cash with its dollar sign, money and diamonds rounded down; free
    /// as the word.</summary>
    public static string PriceText(DrawingMachine machine, DrawingInfo value)
    {
        if (IsFree(value)) return UiText.Get("lbl_price_free");
        switch (value.type)
        {
            case CommodityTypes.Ads:
                int position = machine.infos?.IndexOf(value) ?? -1;
                int watched = Prefs.GetInt(Constant.PrefKeys.Of(Constant.PrefKeys.AdsGachaProgess, machine.id, position));
                return string.Format("{0} / {1}", watched, (int)MathF.Ceiling(value.price));
            case CommodityTypes.Cash:
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, "${0}", value.price);
            default:
                return ((int)MathF.Floor(value.price)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
