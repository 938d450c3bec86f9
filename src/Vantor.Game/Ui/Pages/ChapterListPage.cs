/*
 * Fills a page with one card per chapter of the list named in the page's data. SetData picks the
 * stories or the events from RuntimeData, and DisplayChapter replaces the old cards with clones of
 * the template. A missing or unknown list name is logged and closes the page.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The chapters of one list (story or events) whose prerequisites hold, in list order.</summary>
public class ChapterListPage : UIPage
{
    public const string STORY = "story", EVENTS = "events";

    public List<Chapter> chapters = new();
    public Node? chapterContainer;
    public ChapterListItem? listItemTemplate;
    [CloneIgnore] public List<ChapterListItem> chapterItems = new();
    /// <summary>Shown while no chapter of the list is open.</summary>
    public Node? emptyNote;

    public override void SetData(IReadOnlyDictionary<string, string> table)
    {
        if (!table.TryGetValue("list", out var list))
        {
            Log.Error("[ChapterListPage] SetData: key \"list\" cannot be found.");
            Close();
            return;
        }
        var data = RuntimeData.instance;
        switch (list)
        {
            case STORY: DisplayChapter(data?.stories); break;
            case EVENTS: DisplayChapter(data?.events); break;
            default:
                Log.Error($"[ChapterListPage] SetData: key \"list\" {list} cannot be resolved.");
                Close();
                break;
        }
    }

    /// <summary>
    /// A null list counts as empty, and null entries are dropped. Without a container or template
    /// it returns early, leaving the empty note as it was.
    /// </summary>
    public void DisplayChapter(List<Chapter>? list)
    {
        chapters = list?.Where(c => c != null).ToList() ?? new List<Chapter>();
        for (int i = chapterItems.Count - 1; i >= 0; i--) Node.Destroy(chapterItems[i]?.Node);
        chapterItems = new List<ChapterListItem>();
        if (chapterContainer == null) { Log.Error("[ChapterList] DisplayChapter: container cannot be found."); return; }
        if (listItemTemplate == null) { Log.Error("[ChapterList] DisplayChapter: template cannot be found."); return; }
        ListViews.Clear(chapterContainer, listItemTemplate.Node);
        foreach (var chapter in chapters)
        {
            // Locked chapters stay in chapters but get no card, so an index into chapterItems need
            // not match one into chapters.
            if (!Prerequisite.IsAllFulfilled(chapter.prerequisites)) continue;
            var item = Node.Clone(listItemTemplate.Node, chapterContainer).GetComponent<ChapterListItem>()!;
            item.Node.SetActive(true);
            item.SetChapter(chapter);
            chapterItems.Add(item);
        }
        // Counts cards, not chapters, so the note also shows when the list has chapters but all of
        // them are still locked.
        emptyNote?.SetActive(chapterItems.Count == 0);
    }
}
