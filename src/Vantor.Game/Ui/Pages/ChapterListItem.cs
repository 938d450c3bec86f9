using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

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
