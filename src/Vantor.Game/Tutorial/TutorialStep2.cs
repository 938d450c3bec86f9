using System.Collections;
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The second lesson: to the formation page (the characters section leads there) and one item into a slot,
/// confirmed, so its skill comes into the next battle.
/// </summary>
public class TutorialStep2 : TutorialStep
{
    protected override IEnumerator _StartTutorial()
    {
        HideOverlay();
        LogProgress(2f);
        yield return WaitForMenu();
        RuntimeData.UpdateChapter(TutorialChapter);

        var tab = SectionTab(UIPageIds.CHAR_LIST, "TutorialStep2", "gallery", out var folder);
        if (tab == null) yield break;
        LogProgress(2.01f);
        yield return _SpotlightTab(folder, tab);
        if (LostSpotlight()) yield break;

        var link = FindLink(tab, UIPageIds.FORMATION);
        if (link == null) { Skip("[TutorialStep2] StartTutorial: formation button cannot be found."); yield break; }
        yield return _WaitForClick(link);
        if (LostSpotlight()) yield break;

        LogProgress(2.1f);
        GalleryFormation? page = null;
        yield return _WaitForPage(UIPageIds.FORMATION, p => page = p as GalleryFormation);
        if (page == null) { Skip("[TutorialStep2] StartTutorial: formation page cannot be found."); yield break; }
        yield return _WaitForDialogDismiss("tutorial_formation_skill");
        // The first item not in a slot yet (a press on an equipped one would take it out).
        var icons = page.itemIcons.Where(i => i != null && Node.IsAlive(i)).ToList();
        var icon = icons.FirstOrDefault(i => i.item != null && !page.equippedItems.Contains(i.item)) ?? icons.FirstOrDefault();
        if (icon == null) { Skip("[TutorialStep2] StartTutorial: item icon cannot be found."); yield break; }
        var formation = page;
        yield return _WaitForClick(icon.Node, _ => formation.OnItemIconClick(icon));
        if (LostSpotlight()) yield break;

        LogProgress(2.11f);
        var confirm = page.confirmBtn;
        if (confirm == null) { Skip("[TutorialStep2] StartTutorial: confirm button cannot be found."); yield break; }
        yield return Wait.Until(() => !Node.IsAlive(confirm) || confirm.Interactable);
        if (!Node.IsAlive(confirm)) { Fail(); yield break; }
        yield return _WaitForClick(confirm.Node);
        if (LostSpotlight()) yield break;

        LogProgress(2.2f);
        Finish(true);
    }
}
