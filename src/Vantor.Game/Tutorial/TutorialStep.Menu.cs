using System.Collections;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

public partial class TutorialStep
{
    /// <summary>The lesson has been ended (finished, failed or skipped): its script stops at the next check.</summary>
    [CloneIgnore] public bool stopped;

    [CloneIgnore] protected BattleHooks? _battle;

    /// <summary>A spotlight whose control went away: the lesson starts again from its beginning.</summary>
    protected bool LostSpotlight()
    {
        if (!spotlightLost || stopped) return stopped;
        Log.Warning($"[Tutorial Step] {GetType().Name}: the spotlighted control went away; the lesson starts again.");
        Fail();
        return true;
    }

    /// <summary>The home page of the menu, or null.</summary>
    protected static Home? FindHome() =>
        FindTab(UIPageIds.HOME, out _)?.associatedObject?.GetComponent<Home>() ?? Node.FindAll<Home>().FirstOrDefault();

    /// <summary>The footer tab of <paramref name="section"/>; when it or the footer is missing, the lesson's line
    /// and the lesson is skipped (null).</summary>
    protected FolderTab? SectionTab(UIPageIds section, string owner, string tabName, out FolderView folder)
    {
        var tab = FindTab(section, out var found);
        folder = found!;
        if (found == null) { Skip($"[{owner}] StartTutorial: folder view cannot be found."); return null; }
        if (tab == null) { Skip($"[{owner}] StartTutorial: {tabName} tab cannot be found."); return null; }
        return tab;
    }

    /// <summary>Spotlights <paramref name="tab"/> unless it is the active one; its press switches to it.</summary>
    protected IEnumerator _SpotlightTab(FolderView folder, FolderTab tab)
    {
        if (IsActive(folder, tab)) yield break;
        yield return _WaitForClick(tab.Node, _ => folder.OnTabClicked(tab));
    }

    /// <summary>The link of a section page that opens <paramref name="target"/>.</summary>
    protected static Node? FindLink(FolderTab tab, UIPageIds target) =>
        tab.associatedObject?.GetComponentsInChildren<PageLink>(includeInactive: true).FirstOrDefault(l => l.target == target)?.Node;

    /// <summary>From the home page into the battle of the tutorial chapter's stage <paramref name="index"/>: the
    /// story card (it only points the way), the chapter list with the tutorial chapter alone, its stage and the
    /// entry page's enter button, each spotlighted. <paramref name="progress"/> holds the four milestones.</summary>
    protected IEnumerator _EnterTutorialStage(int index, float[] progress, string chapterMissing, string stageMissing, string enterMissing)
    {
        var chapter = TutorialChapter;
        if (chapter == null) { Skip(chapterMissing); yield break; }
        var home = FindHome();
        LogProgress(progress[0]);
        if (home?.adventureImage is { } picture)
        {
            yield return _WaitForClick(picture.Node, _ => { });
            if (LostSpotlight()) yield break;
        }
        else Log.Warning("[Tutorial Step] EnterTutorialStage: the home page's adventure picture cannot be found.");

        var ui = UIController.instance;
        ui?.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, ui.pageContainer1)?.DisplayChapter([chapter]);
        LogProgress(progress[1]);
        ChapterListPage? list = null;
        yield return _WaitForPage(UIPageIds.CHAPTER_LIST, p => list = p as ChapterListPage);
        var chapterItem = list?.chapterItems.FirstOrDefault(i => i != null && i.chapter?.id == chapter.id);
        if (chapterItem == null) { Skip(chapterMissing); yield break; }
        yield return _WaitForClick(chapterItem.Node);
        if (LostSpotlight()) yield break;

        LogProgress(progress[2]);
        StageList? stages = null;
        yield return _WaitForPage(UIPageIds.STAGE_LIST, p => stages = p as StageList);
        var wanted = chapter.stages is { } all && index < all.Count ? all[index] : null;
        var stageItem = wanted == null ? null : stages?.stages.FirstOrDefault(s => s != null && s.stage?.id == wanted.id);
        if (stageItem == null) { Skip(stageMissing); yield break; }
        yield return _WaitForClick(stageItem.Node);
        if (LostSpotlight()) yield break;

        LogProgress(progress[3]);
        StageEnter? entry = null;
        yield return _WaitForPage(UIPageIds.STAGE_ENTER, p => entry = p as StageEnter);
        if (entry?.enterBtn == null) { Skip(enterMissing); yield break; }
        var page = entry;
        yield return _WaitForClick(entry.enterBtn.Node, _ => EnterTutorStage(page));
        LostSpotlight();
    }

    /// <summary>Hooks the battle that has just started; false (and the lesson skipped) when there is none.</summary>
    protected bool AttachBattle(string owner)
    {
        _battle?.Release();
        _battle = new BattleHooks();
        if (_battle.Attach()) return true;
        Skip($"[{owner}] StartTutorial: the battle cannot be found.");
        return false;
    }
}
