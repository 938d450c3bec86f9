using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>One chapter: banner, name, the time bar of a timed chapter (its end and the time left) and the badge.
/// A timed chapter whose time is over, or one none of whose stages has opened yet, is shown dimmed, says when it
/// ended or opens, and cannot be opened. The banner is the chapter's picture from the content ("card_" and its
/// id, beside the home page's mode pictures); without one the card keeps its drawn look.</summary>
public class ChapterListItem : BadgedItem
{
    public const string PicturePrefix = "card_";

    public Chapter? chapter;
    public Image? bannerImg;
    /// <summary>The drawn look of a banner without a picture.</summary>
    public Glyph? bannerGlyph;
    public Label? nameLbl, timeLbl, remainingLbl;
    public Node? timeBar;

    /// <summary>The chapter's time is over (a timed chapter past its end on the game clock).</summary>
    public bool isOver { get; private set; }

    /// <summary>None of the chapter's stages has opened yet (an event still to come).</summary>
    public bool isComing { get; private set; }

    /// <summary>The game-clock second the time texts were last shown for; null for an untimed chapter.</summary>
    [CloneIgnore] private long? _shownAt;
    [CloneIgnore] private TextureHandle _picture;
    [CloneIgnore] private IGraphics? _graphics;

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
        _shownAt = null;
        ShowTime(RuntimeData.GameClock);
        if (bannerImg == null) Log.Warning($"[ChapterListItem] SetChapter: chapter {value.id} has no banner image.");
        else ShowPicture(value.id);
        ShowBadge("ChapterListItem", value.anyEntered, value.allCleared);
    }

    // The time left counts down while the list is open, and a chapter opens or ends without the list being built
    // again.
    protected override void OnUpdate()
    {
        if (chapter != null && _shownAt is { } shown && shown != RuntimeData.GameClock) ShowTime(RuntimeData.GameClock);
    }

    private void ShowTime(long now)
    {
        var value = chapter!;
        bool timed = value.openTime > 0;
        long start = StageBadge.ChapterStart(value);
        bool over = StageBadge.IsOver(value, now), coming = !over && start > now;
        bool changed = _shownAt == null || over != isOver || coming != isComing;
        isOver = over;
        isComing = coming;
        _shownAt = timed || coming ? now : null;
        if (timeBar != null) timeBar.SetActive(timed || coming);
        if (timeLbl != null) timeLbl.Text = timed ? StageBadge.UntilText(value.openTime) : "";
        if (remainingLbl != null && (timed || coming))
            remainingLbl.Text = coming ? StageBadge.OpensText(start, now)!
                : StageBadge.RemainingText(value.openTime, now) ?? UiText.Get("lbl_event_over");
        if (!changed) return;
        if (over) Log.Info($"[ChapterListItem] SetChapter: chapter {value.id} ended at {value.openTime}; shown closed.");
        if (coming) Log.Info($"[ChapterListItem] SetChapter: chapter {value.id} opens at {start}; shown closed until then.");
        SetOpen(!over && !coming);
    }

    private void ShowPicture(string id)
    {
        FreePicture();
        _graphics ??= Engine.Current.Services.Get<IGraphics>();
        // No window (a headless check of the pages): the drawn look is all there is to see.
        if (_graphics == null || bannerImg == null) return;
        var bytes = GameServices.ContentBundles.Source.LoadBytes(Home.StageBundle, PicturePrefix + id);
        var texture = bytes == null ? default : _graphics.LoadTexture(bytes);
        if (!texture.IsValid)
        {
            Log.Warning($"[ChapterListItem] SetChapter: chapter {id} has no picture ({PicturePrefix}{id}); its card keeps the drawn look.");
            bannerGlyph?.Node.SetActive(true);
            return;
        }
        _picture = texture;
        bannerImg.Texture = texture;
        bannerImg.Color = Color.White;
        bannerGlyph?.Node.SetActive(false);
    }

    private void FreePicture()
    {
        if (_picture.IsValid) _graphics?.UnloadTexture(_picture);
        _picture = default;
        if (bannerImg != null) bannerImg.Texture = default;
    }

    protected override void OnDestroy() => FreePicture();

    public void OnClick()
    {
        Utility.WaitToInteractive(button, condition: () => !isOver && !isComing);
        if (chapter == null) { Log.Error("[ChapterListItem] OnClick: chapter is not set."); return; }
        if (isOver || isComing) return;
        var ui = UIController.instance;
        ui?.ShowPage<StageList>(UIPageIds.STAGE_LIST, ui.pageContainer1)?.SetChapter(chapter);
    }
}
