using System.Collections;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The third lesson: into the second tutorial battle, where the character takes a hit and heals with the skill
/// of the item the formation lesson equipped (its button, or its key). Won: the items spend their energy and the
/// recharge lesson follows. Without any skill the formation lesson comes again.
/// </summary>
public class TutorialStep3 : TutorialStep
{
    /// <summary>The hit the character takes before the skill lesson.</summary>
    public int hit = 40;

    protected override IEnumerator _StartTutorial()
    {
        HideOverlay();
        LogProgress(3f);
        yield return WaitForMenu();
        var tab = SectionTab(UIPageIds.HOME, "TutorialStep3", "home", out var folder);
        if (tab == null) yield break;
        yield return _SpotlightTab(folder, tab);
        if (LostSpotlight()) yield break;

        yield return _EnterTutorialStage(1, [3.01f, 3.1f, 3.11f, 3.12f],
            "[TutorialStep3] EnterStageList: Tutorial chapter cannot be found.",
            "[TutorialStep3] EnterStage2: Tutorial stage 2 cannot be found.",
            "[TutorialStep3] EnterStage: Enter button cannot be found.");

        yield return WaitForBattle();
        LogProgress(3.13f);
        if (!AttachBattle("TutorialStep3")) yield break;
        LogProgress(3.2f);
        _battle!.HoldFire();
        var gc = GameController.instance!;
        bool started = gc.isStarted;
        Action onStarted = () => started = true;
        gc.afterStart += onStarted;
        yield return Wait.Until(() => started || _battle.ended);
        gc.afterStart -= onStarted;

        gc.player?.Attacked(hit);
        yield return _WaitForDialogDismiss("tutorial_skill_1");
        yield return _WaitForDialogDismiss("tutorial_skill_2");
        yield return _WaitForDialogDismiss("tutorial_skill_3");

        LogProgress(3.21f);
        var skill = gc.UI?.skillItems.FirstOrDefault(s => Node.IsAlive(s) && s.button != null);
        if (skill == null)
        {
            Log.Error("No skill is equipped");
            Fail(1);
            yield break;
        }
        // Ready now, so the press the lesson asks for heals at once.
        var behaviour = skill.behaviour;
        behaviour?.FinishCooldown();
        yield return _WaitForClick(skill.button!.Node, alsoDone: () => behaviour is { enable: false } || _battle.ended);

        LogProgress(3.22f);
        ShowHint("tutorial_repel");
        _battle.ResumeFire(this);
        yield return Wait.Until(() => _battle.ended);

        bool won = _battle.result == true;
        HideMessage();
        LogProgress(3.3f, new AnalyticsParameter("isWin", won ? "True" : "False"));
        RuntimeData.UpdateChapter(TutorialChapter);
        if (!won) { Fail(); yield break; }
        foreach (var item in ResourceLibrary.instance?.equippedItems ?? [])
            item?.ConsumeEnergy(1);
        Finish(true);
    }
}
