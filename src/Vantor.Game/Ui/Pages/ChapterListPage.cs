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
            if (!Prerequisite.IsAllFulfilled(chapter.prerequisites)) continue;
            var item = Node.Clone(listItemTemplate.Node, chapterContainer).GetComponent<ChapterListItem>()!;
            item.Node.SetActive(true);
            item.SetChapter(chapter);
            chapterItems.Add(item);
        }
        emptyNote?.SetActive(chapterItems.Count == 0);
    }
}

/// <summary>One chapter: banner, name, the time bar of a timed chapter (its end and the time left) and the badge.
/// A timed chapter whose time is over is shown dimmed and cannot be opened.</summary>
public class ChapterListItem : BadgedItem
{
    public Chapter? chapter;
    public Image? bannerImg;
    public Label? nameLbl, timeLbl, remainingLbl;
    public Node? timeBar;

    /// <summary>The chapter's time is over (a timed chapter past its end on the game clock).</summary>
    public bool isOver { get; private set; }

    protected override void OnCreate()
    {
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += OnClick;
    }

    public void SetChapter(Chapter value)
    {
        chapter = value;
        if (nameLbl != null) nameLbl.Text = UiText.Get(value.name);
        else Log.Warning("[ChapterListItem] SetChapter: name label cannot be found.");
        bool timed = value.openTime > 0;
        long now = RuntimeData.GameClock;
        isOver = timed && value.openTime <= now;
        if (timeBar != null) timeBar.SetActive(timed);
        if (timed)
        {
            if (timeLbl != null) timeLbl.Text = StageBadge.UntilText(value.openTime);
            if (remainingLbl != null) remainingLbl.Text = StageBadge.RemainingText(value.openTime, now) ?? UiText.Get("lbl_event_over");
        }
        if (isOver) Log.Info($"[ChapterListItem] SetChapter: chapter {value.id} ended at {value.openTime}; shown closed.");
        SetOpen(!isOver);
        if (bannerImg == null) Log.Warning($"[ChapterListItem] SetChapter: chapter {value.id} has no banner image.");
        ShowBadge("ChapterListItem", value.anyEntered, value.allCleared);
    }

    public void OnClick()
    {
        Utility.WaitToInteractive(button, condition: () => !isOver);
        if (chapter == null) { Log.Error("[ChapterListItem] OnClick: chapter is not set."); return; }
        if (isOver) return;
        var ui = UIController.instance;
        ui?.ShowPage<StageList>(UIPageIds.STAGE_LIST, ui.pageContainer1)?.SetChapter(chapter);
    }
}
