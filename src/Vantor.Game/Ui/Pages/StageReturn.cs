using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The chapter a battle was entered from through the stage pages, kept on the engine's services across the scene
/// changes, so that the menu built after the battle opens that chapter's stage list again (over its chapter list).
/// </summary>
public sealed class StageReturn
{
    public Chapter? chapter;

    public static void Remember(Chapter? chapter) => GameServices.Set(new StageReturn { chapter = chapter });

    /// <summary>Opens the remembered chapter's pages once and forgets it; nothing remembered opens nothing.</summary>
    public static StageList? Reopen(UIController ui)
    {
        var kept = Engine.Current.Services.Get<StageReturn>();
        if (kept == null) return null;
        GameServices.Remove(kept);
        var chapter = kept.chapter;
        if (chapter == null) return null;
        var data = RuntimeData.instance;
        if (data?.stories?.Contains(chapter) == true)
            ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, ui.pageContainer1)?.DisplayChapter(data.stories);
        else if (data?.events?.Contains(chapter) == true)
            ui.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, ui.pageContainer1)?.DisplayChapter(data.events);
        RuntimeData.UpdateChapter(chapter);
        var list = ui.ShowPage<StageList>(UIPageIds.STAGE_LIST, ui.pageContainer1);
        list?.SetChapter(chapter);
        return list;
    }
}
