/*
 * Fills the static game state that the pages read (library, services, preferences) and then builds
 * the menu on top of it, which is why Navigation runs last in the constructor. A derived test sets
 * its balance with Balance or its materials with Hold, opens a page with Open and works through
 * the dialogs with Answer. Balance and Hold finish with Prefs.Save, so entries that AssertSaved
 * later finds uncommitted were written by the action under test and not by the setup.
 */
using Vantor.Game.Data;
using Vantor.Game.Tests.Progression;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

/// <summary>
/// The menu's navigation over a small library: two characters (one owned), three items (two owned, one priced in
/// diamonds) with recipes in money, diamonds and cash, two materials, and a store that remembers its last save.
/// </summary>
public abstract class PagesTest : UiTest
{
    protected readonly UIController Ui;
    protected readonly CommittedStore Saved;
    protected readonly FixedWorldTime World = new();

    /// <summary>
    /// The id of a line goes into materialId for both kinds, so an ITEM line carries an item id
    /// there. Without lines, items is an empty list and not null.
    /// </summary>
    protected static UpgradeRecipe Recipe(CommodityTypes type, int cost, params (UpgradeRecipeItemTypes kind, int id, int amount)[] lines) => new()
    {
        enable = true, type = type, cost = cost,
        items = lines.Select(l => new UpgradeRecipeItem { type = l.kind, materialId = l.id, amount = l.amount }).ToList(),
    };

    /// <summary>
    /// Builds a new object on each read, so the recipe lists that begin with it do not share one
    /// instance.
    /// </summary>
    protected static UpgradeRecipe Closed => new() { enable = false };

    /// <summary>The game clock's start, on a whole second so that the few frames of a test stay in it.</summary>
    protected const long T = 1798776000;

    protected PagesTest()
    {
        // T counts seconds while the clock takes milliseconds; T is a long, so the product does
        // not overflow an int.
        Engine.Clock.StartUnixMilliseconds = T * 1000;
        // The recording store has to be in place before the unlocks and the formation below, so
        // that their writes pass through it.
        Saved = new CommittedStore(Store);
        Prefs.Store = Saved;
        GameServices.Set<IWorldTime>(World);
        Library.config!.itemQuickRecovery = 1;
        Library.config.itemRarityCoeff = 0.5f;
        Library.materials = new UpgradeMaterialCollection
        {
            materials = [new UpgradeMaterial { id = 1, name = "lbl_scrap", grade = 1 }, new UpgradeMaterial { id = 2, name = "lbl_core", grade = 3 }],
        };
        Library.players = new PlayerCollection
        {
            players =
            [
                new PlayerData
                {
                    // Five levels and five recipes, the first one closed. The open ones differ in
                    // how they are paid: 300 money plus two of material 1, then 40 diamonds, 1
                    // cash and 900 money.
                    id = 1, name = "lbl_b_pilot", maxLevel = 5, level = 1, _maxHp = 100, _def = 2, _speed = 5, _agility = 0.05f,
                    _lifeTime = 3, _maxLength = 6, _maxDistance = 3,
                    levelInfo =
                    [
                        new UpgradeInfo { key = "maxHp", value = "+20", level = 2, description = "lbl_up_hp" },
                        new UpgradeInfo { key = "defense", value = "+1", level = 2, description = "lbl_up_def" },
                        new UpgradeInfo { key = "duration", value = "+0.5", level = 2, description = "lbl_up_time" },
                        new UpgradeInfo { key = "length", value = "+1", level = 2, description = "lbl_up_length" },
                        new UpgradeInfo { key = "offset", value = "+2", level = 3, description = "lbl_up_offset" },
                    ],
                    recipe = [Closed, Recipe(CommodityTypes.Money, 300, (UpgradeRecipeItemTypes.MATERIAL, 1, 2)), Recipe(CommodityTypes.Diamond, 40), Recipe(CommodityTypes.Cash, 1), Recipe(CommodityTypes.Money, 900)],
                },
                new PlayerData { id = 2, name = "lbl_a_ace", maxLevel = 3, level = 1, type = CommodityTypes.Money, price = 500, recipe = [Closed, Recipe(CommodityTypes.Money, 10), Recipe(CommodityTypes.Money, 10)] },
                new PlayerData { id = 3, name = "lbl_c_star", maxLevel = 3, level = 1, type = CommodityTypes.Diamond, price = 30 },
                new PlayerData { id = 4, name = "lbl_d_paid", maxLevel = 3, level = 1, type = CommodityTypes.Cash, price = 2 },
            ],
        };
        Library.items = new ItemCollection
        {
            items =
            [
                new ItemData
                {
                    // The third recipe asks for two of item 1, which is this item's own id, next
                    // to the 30 diamonds.
                    id = 1, name = "lbl_kit", rarity = 1, power = 3, maxPower = 3, rechargeTime = 600, rechargeCost = 100, maxLevel = 4,
                    recipe = [Closed, Recipe(CommodityTypes.Money, 200, (UpgradeRecipeItemTypes.MATERIAL, 1, 2)), Recipe(CommodityTypes.Diamond, 30, (UpgradeRecipeItemTypes.ITEM, 1, 2)), Recipe(CommodityTypes.Ads, 1)],
                },
                new ItemData { id = 2, name = "lbl_coil", rarity = 0, power = 3, maxPower = 3, rechargeTime = 3725, rechargeCost = 50, maxLevel = 1, recipe = [Closed] },
                new ItemData { id = 3, name = "lbl_gem", rarity = 2, maxPower = 2, type = CommodityTypes.Diamond, price = 200 },
            ],
        };
        // The lookups need the collections assigned above. Characters 2 to 4 and item 3 stay
        // locked for the shop tests, and the formation names just the ids unlocked here.
        PlayerData.UnlockPlayer(Library.players.Get(1)!, 1);
        ItemData.UnlockItem(Library.items.Get(1)!, -1, 1);
        ItemData.UnlockItem(Library.items.Get(2)!, -1, 1);
        Library.SaveFormations([new Formation { characterId = 1, itemIds = [1, 2] }]);
        Ui = Navigation();
    }

    protected static void Balance(int money, int diamonds)
    {
        // What the player holds is the amount earned minus the amount spent, so the spent part is
        // added back: with usedGold at 101, Balance(500, 0) sets gold to 601 and 500 remain to
        // spend.
        RuntimeData.gold = money + RuntimeData.usedGold;
        RuntimeData.diamond = diamonds + RuntimeData.usedDiamond;
        Prefs.Save();
    }

    protected static void Hold(int materialId, int amount)
    {
        // GetMaterial is given a change and not a total: with 5 held, Hold(1, 2) passes -3.
        UpgradeMaterial.GetMaterial(materialId, amount - ResourceLibrary.GetMaterialAmount(materialId));
        Prefs.Save();
    }

    protected T Open<T>(UIPageIds id) where T : UIPage
    {
        var page = Ui.ShowPage<T>(id, Ui.pageContainer1)!;
        // Lets the page finish its transition, so the caller can press its controls at once.
        Settle();
        return page;
    }

    /// <summary>
    /// Throws instead of returning null, so a test that expected a dialog fails with a clear
    /// message.
    /// </summary>
    protected Dialog TopDialog => Dialogs.topDialog ?? throw new Xunit.Sdk.XunitException("no dialog is open");

    /// <summary>Presses the button of the top dialog that reads <paramref name="label"/>, then lets it close.</summary>
    protected void Answer(string label)
    {
        // The dialog is taken before the press, because the press may open another one that
        // becomes TopDialog. The label is compared as displayed, which is the raw key where no
        // translation is loaded, and First throws when no button matches.
        var d = TopDialog;
        var button = d.buttons!.First(b => b.label!.Text == label);
        button.Press();
        Settle();
    }

    /// <summary>Every stored entry was saved: a kill now would lose nothing.</summary>
    protected void AssertSaved() => Assert.Empty(Saved.Uncommitted);
}
