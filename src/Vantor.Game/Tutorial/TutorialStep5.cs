/*
 * Shows the tutorial's own machine in the gacha list, has the player draw from it once, then
 * changes to the title scene for two farewell dialogs. The machine comes from the tutorial
 * controller and is checked before the player is led to the tab. The coroutine outlives its own
 * Finish call and removes its node as the last step.
 */
using System.Collections;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The last lesson: one free draw from the tutorial machine, then back to the title for the farewell. The
/// tutorial counts as finished from the draw on.
/// </summary>
public class TutorialStep5 : TutorialStep
{
    /// <summary>Real seconds the gacha list may take to show its machines before the tutorial machine replaces them.</summary>
    public float listWait = 3f;

    protected override IEnumerator _StartTutorial()
    {
        HideOverlay();
        LogProgress(5f);
        yield return WaitForMenu();
        var tab = SectionTab(UIPageIds.GACHA_LIST, "TutorialStep5", "gacha", out var folder);
        if (tab == null) yield break;
        var machine = Controller?.gachapon;
        // One test covers a missing machine, a null or empty list of options and a null first
        // option; the first option is the one drawn.
        if (machine?.infos is not { Count: > 0 } || machine.infos[0] is not { } option)
        {
            Skip("[TutorialStep5] StartTutorial: the tutorial gacha machine cannot be found.");
            yield break;
        }
        LogProgress(5.01f);
        yield return _SpotlightTab(folder, tab);
        if (LostSpotlight()) yield break;

        var list = tab.associatedObject?.GetComponent<GachaList>();
        if (list == null) { Skip("[TutorialStep5] StartTutorial: gacha list cannot be found."); yield break; }
        // Counts unscaled time, so a paused game does not stretch the wait. With frames of 0.5 s
        // and the default limit of 3, an empty list is given six frames, then the lesson goes on
        // regardless.
        float waited = 0f;
        while (list.machines.Count == 0 && waited < listWait)
        {
            yield return null;
            waited += Time.UnscaledDelta;
        }
        list.ShowMachines([machine]);
        LogProgress(5.02f);
        yield return _WaitForDialogDismiss("tutorial_gacha");

        LogProgress(5.03f);
        var draw = list.machines.FirstOrDefault()?.buttons.FirstOrDefault()?.button;
        if (draw == null) { Skip("[TutorialStep5] StartTutorial: draw button cannot be found."); yield break; }
        // Finish comes right after the draw, inside the press, so closing the game during the
        // farewell comes after that call.
        yield return _WaitForClick(draw.Node, _ =>
        {
            DrawGachapon(machine, option);
            Finish(false);
        });
        if (LostSpotlight()) yield break;

        LogProgress(5.04f);
        // Holds the scene change until no page is open; a missing UIController counts as none
        // open.
        yield return Wait.Until(() => UIController.instance is not { } ui || ui.openedPages.Count == 0);
        LogProgress(5.1f);
        UIController.ChangeScene(UIController.TitleScene, null);
        yield return Wait.Until(() => Engine.Current.Scenes.ActiveName == UIController.TitleScene);
        yield return null;
        LogProgress(5.11f);
        yield return _WaitForDialogDismiss("tutorial_end_1");
        yield return _WaitForDialogDismiss("tutorial_end_2");
        LogProgress(5.2f);
        Node.Destroy(Node);
    }
}
