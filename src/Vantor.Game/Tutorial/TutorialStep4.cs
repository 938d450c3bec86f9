/*
 * Leads the player from the character section to the item list, one item's page and its recharge
 * button, then refills that item without charge. One coroutine runs from top to bottom and keeps
 * each page it reaches in a local for the next step. A missing tab, link, icon or recharge button
 * ends it early, as does a lost spotlight; a missing dialog or back button does not.
 */
using System.Collections;
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The fourth lesson: an item's page and its recharge. The confirmation is shown for the lesson at no cost and
/// the item is recharged for free.
/// </summary>
public class TutorialStep4 : TutorialStep
{
    protected override IEnumerator _StartTutorial()
    {
        HideOverlay();
        LogProgress(4f);
        yield return WaitForMenu();
        var tab = SectionTab(UIPageIds.CHAR_LIST, "TutorialStep4", "gallery", out var folder);
        if (tab == null) yield break;
        // Looked up before the spotlight, so a missing link skips the lesson before the player is
        // led anywhere.
        var link = FindLink(tab, UIPageIds.ITEM_LIST);
        if (link == null) { Skip("[TutorialStep4] StartTutorial: formation button cannot be found."); yield break; }
        LogProgress(4.01f);
        yield return _SpotlightTab(folder, tab);
        if (LostSpotlight()) yield break;

        LogProgress(4.02f);
        yield return _WaitForClick(link);
        if (LostSpotlight()) yield break;

        LogProgress(4.03f);
        ItemList? list = null;
        yield return _WaitForPage(UIPageIds.ITEM_LIST, p => list = p as ItemList);
        var icon = list?.icons.FirstOrDefault(i => i != null && Node.IsAlive(i));
        if (list == null || icon == null) { Skip("[TutorialStep4] StartTutorial: item icon cannot be found."); yield break; }
        var items = list;
        yield return _WaitForClick(icon.Node, _ => items.SelectItem(icon));
        if (LostSpotlight()) yield break;

        LogProgress(4.1f);
        ItemDetail? detail = null;
        yield return _WaitForPage(UIPageIds.ITEM_DETAIL, p => detail = p as ItemDetail);
        if (detail?.rechargeBtn == null) { Skip("[TutorialStep4] StartTutorial: recharge button cannot be found."); yield break; }
        yield return _WaitForDialogDismiss("tutorial_item_1");
        yield return _WaitForDialogDismiss("tutorial_item_2");
        // The action passed for this press is empty: the lesson builds the confirmation itself
        // below.
        yield return _WaitForClick(detail.rechargeBtn.Node, _ => { });
        if (LostSpotlight()) yield break;

        LogProgress(4.11f);
        // Each action here only closes the dialog; the recharge comes further down, whichever one
        // is used.
        var info = new DialogInfo(UiText.Get("lbl_confirm"), UiText.Get("tutorial_recharge_free"), d => d.Close(),
            new DialogButtonInfo(UiText.Get("lbl_confirm"), d => d.Close()),
            new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => d.Close()));
        var dialog = DialogController.CreateDialog(info)?.Popup();
        // Popup scales the panel up under an input blocker, so the lesson waits for the animation
        // to end.
        if (dialog != null) yield return Wait.Until(() => !dialog.IsAnimating);
        yield return _WaitForDialogDismiss("tutorial_recharge");

        LogProgress(4.12f);
        var first = dialog?.buttons?.FirstOrDefault(b => b?.button != null)?.button;
        if (dialog != null && first != null)
        {
            var shown = dialog;
            yield return _WaitForClick(first.Node, _ => shown.Close());
            // Close destroys the dialog only after its animation, so by now it may be gone,
            // closing or still open; only the last needs a Close.
            if (Node.IsAlive(shown) && !shown.IsClosing) shown.Close();
        }
        else
        {
            Log.Warning("[TutorialStep4] StartTutorial: the recharge dialog cannot be found.");
            dialog?.Close();
        }

        LogProgress(4.13f);
        // Reached with or without the dialog. Recovery runs before SetItem, so the page is given
        // the item already recharged.
        if (detail.item is { } item)
        {
            item.Recovery(RuntimeData.GameClock);
            detail.SetItem(item);
        }
        if (detail.backButton != null)
        {
            // The back key closes the page as the button would: that ends the lesson too.
            yield return _WaitForClick(detail.backButton.Node, backKey: true);
        }
        else detail.Close();

        LogProgress(4.2f);
        Finish(true);
    }
}
