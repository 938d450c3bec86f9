using System.Globalization;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// A character's levels, one row each (reached, next, still to come), and the price of the next one: its
/// materials and its cost in the recipe's currency. The upgrade takes the price and the level in one saved step.
/// </summary>
public class CharacterUpgrade : UIPage
{
    public PlayerData? character;
    public CharacterIcon? icon;
    public Label? nameLbl, levelLbl, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl;
    public Node? listItemContainer;
    public CharacterUpgradeInfoListItem? listItemTemplate;
    public Glyph? costImg;
    public Label? costLbl;
    public Node? materialContainer;
    public MaterialIcon? materialItemTemplate;
    public Button? upgradeButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (upgradeButton == null) return;
        upgradeButton.ClearClickHandlers();
        upgradeButton.OnClick += () => OnUpgradeClick(upgradeButton);
    }

    /// <summary>The recipe entry that prices the next level, or null at the top.</summary>
    private static UpgradeRecipe? NextRecipe(PlayerData c) =>
        c.level < c.maxLevel && c.level >= 0 && c.recipe != null && c.level < c.recipe.Count ? c.recipe[c.level] : null;

    /// <summary>The next level exists, its recipe entry is open, its currency is one the page takes and its
    /// materials are held. The balance is checked when pressed, so a short one can say so and lead to the shop.</summary>
    public static bool CanUpgrade(PlayerData c) =>
        NextRecipe(c) is { enable: true } r && RecipePrice.Balance(r.type) != null
        && (r.items ?? []).All(l => l == null || RecipePrice.Held(l) >= l.amount);

    // A page shortcut opens the page without a character; the caller that has one displays it right after.
    public override void Init()
    {
        base.Init();
        if (PageParts.DefaultCharacter() is { } c) DisplayCharacter(c);
    }

    public void DisplayCharacter(int characterId) => DisplayCharacter(ResourceLibrary.instance?.players?.Get(characterId));

    public void DisplayCharacter(PlayerData? c)
    {
        const string src = "[CharacterUpgrade] DisplayCharacter";
        character = c;
        if (c == null) { Log.Error($"{src}: character cannot be found."); return; }
        if (icon != null) icon.SetCharacter(c, CharacterDisplayKeys.NONE);
        else Log.Error($"{src}: icon cannot be found.");
        PageParts.Set(src, "name label", nameLbl, UiText.Get(c.name));
        PageParts.Set(src, "level label", levelLbl, string.Format(CultureInfo.InvariantCulture, "LV.{0}", c.level));
        PageParts.ShowValues(src, c, hpLbl, speedLbl, defenseLbl, agilityLbl, lifeTimeLbl, lengthLbl, offsetLbl);

        if (listItemContainer == null || listItemTemplate == null) Log.Error($"{src}: level list cannot be found.");
        else
        {
            PageParts.ClearList(listItemContainer, listItemTemplate.Node);
            for (int n = 0; n < c.maxLevel; n++) PageParts.Clone(listItemTemplate, listItemContainer).SetContent(n, c);
        }

        if (materialContainer == null || materialItemTemplate == null) Log.Error($"{src}: material container cannot be found.");
        else PageParts.ClearList(materialContainer, materialItemTemplate.Node);
        var r = NextRecipe(c);
        if (r == null)
        {
            PageParts.Set(src, "cost label", costLbl, "MAX");
            costImg?.Node.SetActive(false);
            PageParts.SetInteractable(upgradeButton, false);
            return;
        }
        if (materialContainer != null && materialItemTemplate != null)
            foreach (var line in r.items ?? [])
            {
                if (line == null) continue;
                var m = PageParts.Clone(materialItemTemplate, materialContainer);
                if (line.type == UpgradeRecipeItemTypes.MATERIAL) m.SetMaterial(line.materialId);
                m.SetAmount(RecipePrice.Held(line), line.amount);
            }
        Pictures.Show(costImg, CurrencyPicture(r.type));
        PageParts.Set(src, "cost label", costLbl, r.cost.ToString(CultureInfo.InvariantCulture));
        PageParts.SetInteractable(upgradeButton, CanUpgrade(c));
    }

    /// <summary>The picture of a currency; none for a currency without one.</summary>
    public static Picture? CurrencyPicture(CommodityTypes type) => type switch
    {
        CommodityTypes.Money => Pictures.Money,
        CommodityTypes.Diamond => Pictures.Diamond,
        CommodityTypes.Ads => Pictures.Ads,
        _ => null,
    };

    public void OnUpgradeClick(Button? button)
    {
        var c = character;
        if (c == null) { Log.Error("[CharacterUpgrade] OnUpgradeClick: character cannot be found."); return; }
        if (c.level >= c.maxLevel) { Log.Error("[CharacterUpgrade] OnUpgradeClick: character level is max."); return; }
        var r = NextRecipe(c);
        if (r is not { enable: true })
        {
            Log.Error($"[CharacterUpgrade] OnUpgradeClick: level {c.level} of character {c.id} has no open recipe.");
            return;
        }
        if (!ResourceLibrary.unlockedPlayerIds.Contains(c.id))
        {
            Log.Error($"[CharacterUpgrade] OnUpgradeClick: character {c.id} is not unlocked.");
            return;
        }
        if (RecipePrice.Balance(r.type) == null)
        {
            Log.Error($"[CharacterUpgrade] OnUpgradeClick: {r.type} is not implemented yet.");
            return;
        }
        if (RecipePrice.Balance(r.type) < r.cost)
        {
            if (r.type == CommodityTypes.Diamond) Header.InsufficientDiamond("lbl_not_enough_diamond_upgrade", null);
            else PageParts.NotEnoughMoney("lbl_not_enough_money_upgrade");
            return;
        }
        Utility.WaitToInteractive(button, condition: () => character != null && CanUpgrade(character));
        int before = c.level;
        // The price and the level are one step for the store.
        using (new SingleCommit())
        {
            if (!RecipePrice.TryPay(r, "[CharacterUpgrade] OnUpgradeClick")) return;
            c.Upgrade(1);
        }
        Utility.LogAnalyticsEvent(string.Format(CultureInfo.InvariantCulture, "CharacterUpgrade_Lv{0}", before));
        DisplayCharacter(c);
    }
}

/// <summary>One level of the upgrade list: reached or not, the next one marked, what the level brings.</summary>
public class CharacterUpgradeInfoListItem : Behaviour
{
    public Image? background;
    public Node? current;
    public Label? levelLbl, descLbl;
    public Color notUpgrade = new(0.08f, 0.12f, 0.24f, 0.9f), upgraded = new(0.1f, 0.36f, 0.5f, 0.95f);

    public void SetContent(int n, PlayerData c)
    {
        if (background != null) background.Color = c.level - 1 < n ? notUpgrade : upgraded;
        current?.SetActive(n == c.level);
        if (levelLbl != null) levelLbl.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
        // The row of level n + 1 tells what reaching it brings: every entry of that level (content lists them by
        // level, a level may bring several or none).
        var brings = (c.levelInfo ?? []).Where(i => i != null && i.level == n + 1).Select(i => UiText.Get(i.description, i.GetValue()));
        if (descLbl != null) descLbl.Text = string.Join(", ", brings);
    }
}
