/*
 * Wires the four gallery buttons on creation so that each opens its own page in the first page
 * container; an unassigned button is skipped, and a press while there is no UI controller opens
 * nothing.
 */
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The gallery hub: formation, characters, items and materials.</summary>
public class Gallery : UIPage
{
    public Button? formation, character, item, material;

    protected override void OnCreate()
    {
        base.OnCreate();
        Bind(formation, UIPageIds.FORMATION);
        Bind(character, UIPageIds.CHAR_LIST);
        Bind(item, UIPageIds.ITEM_LIST);
        Bind(material, UIPageIds.MATERIAL_LIST);
    }

    private static void Bind(Button? button, UIPageIds target)
    {
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += () =>
        {
            Utility.WaitToInteractive(button);
            var ui = UIController.instance;
            ui?.ShowPage<UIPage>(target, ui.pageContainer1);
        };
    }
}
