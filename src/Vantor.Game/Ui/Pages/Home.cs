/*
 * Runs the home page: buttons that open other pages and dialogs, pictures loaded from content
 * bundles, a self-turning banner viewer and the unread-mail badge. OnCreate wires the buttons and
 * the viewer, then OnStart calls Init, which loads pictures and subscribes to mail updates once
 * but refreshes the badge on each call. Banners turn in a circle: a page change reaches
 * OnBannerIndexChange, which starts SwitchPage, which after its wait asks the viewer for the next
 * page.
 */
using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The home section: the banners in a paged viewer that turns on by itself, the three play modes (story, events,
/// endless), the news, the mail page with its badge for unread mail, and the sound settings. Back from a battle it
/// opens the stage list the battle was entered from.
/// </summary>
public class Home : UIPage
{
    public const string BannerBundle = "home/banner/collection", StageBundle = "home/stage/collection";

    /// <summary>
    /// Set by the first Init; later calls then skip the loading and the subscription, which would
    /// otherwise be added twice.
    /// </summary>
    [CloneIgnore] public bool isInited;
    [CloneIgnore] public Routine? switchPageRoutine;
    /// <summary>Seconds a banner stays before the next one (default 5).</summary>
    public float bannerStayDuration = 5f;
    public Image? adventureImage, eventImage, inifinityImage;
    public PageViewer? bannerViewer;
    public Image? bannerTemplate;
    [CloneIgnore] public List<Image> banners = new();
    public Node? mailBadge, emptyBanner;
    public Button? storyBtn, eventBtn, endlessBtn, mailBtn, newsBtn, soundBtn, missionBtn;

    /// <summary>
    /// Keeps the delegate given to the mail event so that OnDestroy can remove it; null means Init
    /// never subscribed.
    /// </summary>
    [CloneIgnore] private Action<object>? _onMails;

    protected override void OnCreate()
    {
        base.OnCreate();
        Bind(storyBtn, OnStoryClick);
        Bind(eventBtn, OnEventClick);
        Bind(endlessBtn, OnEndlessClick);
        Bind(mailBtn, OnMailClick);
        Bind(newsBtn, OnNewsClick);
        Bind(soundBtn, OnSoundClick);
        Bind(missionBtn, OnMissionClick);
        // Hooked up before OnStart builds the banners, so page changes raised from then on are
        // heard.
        if (bannerViewer != null) bannerViewer.onDisplayPage += OnBannerIndexChange;
    }

    private static void Bind(Button? button, Action<Button> handler)
    {
        if (button == null) return;
        button.ClearClickHandlers();
        button.OnClick += () => handler(button);
    }

    protected override void OnStart()
    {
        Init();
        // Comes after Init, so the home page is set up before another page opens over it.
        if (UIController.instance is { } ui) StageReturn.Reopen(ui);
    }

    public override void Init()
    {
        base.Init();
        if (!isInited)
        {
            isInited = true;
            LoadStageImages();
            InitBanners();
            _onMails = UpdateMailBadge;
            GameServices.Events.OnMailListUpdated.Add(_onMails);
        }
        // Outside the guard, so a repeated Init still brings the badge up to date; null makes it
        // read the information record.
        UpdateMailBadge(null);
    }

    protected override void OnDestroy()
    {
        // The page may be torn down when no engine is current any more, and the event is reached
        // only while there is one.
        if (_onMails != null && Engine.HasCurrent) GameServices.Events.OnMailListUpdated.Remove(_onMails);
        base.OnDestroy();
    }

    // ---- play modes ----

    public void OnStoryClick(Button button) => OpenChapters(button, RuntimeData.instance?.stories);
    public void OnEventClick(Button button) => OpenChapters(button, RuntimeData.instance?.events);

    private static void OpenChapters(Button button, List<Chapter>? list)
    {
        Utility.WaitToInteractive(button);
        var ui = UIController.instance;
        ui?.ShowPage<ChapterListPage>(UIPageIds.CHAPTER_LIST, ui.pageContainer1)?.DisplayChapter(list);
    }

    public void OnEndlessClick(Button button)
    {
        Utility.WaitToInteractive(button);
        var chapter = RuntimeData.instance?.infinity;
        // Checked before ShowPage, so a missing chapter doesn't open a stage list with nothing to
        // show.
        if (chapter == null) { Log.Error("[Home] OnEndlessClick: the endless chapter cannot be found."); return; }
        var ui = UIController.instance;
        ui?.ShowPage<StageList>(UIPageIds.STAGE_LIST, ui.pageContainer1)?.SetChapter(chapter);
    }

    public void OnMailClick(Button button)
    {
        Utility.WaitToInteractive(button);
        var ui = UIController.instance;
        ui?.ShowPage<UIPage>(UIPageIds.MAIL, ui.pageContainer1);
    }

    public void OnNewsClick(Button button)
    {
        Utility.WaitToInteractive(button);
        DialogController.CreateDedicateDialog<AnnouncementDialog>(DialogIds.ANNOUNCEMENT)?.Popup();
    }

    public void OnSoundClick(Button button)
    {
        Utility.WaitToInteractive(button);
        DialogController.CreateDedicateDialog<SettingDialog>(DialogIds.SETTING)?.Popup();
    }

    /// <summary>Opens the missions panel over the menu.</summary>
    public void OnMissionClick(Button button)
    {
        Utility.WaitToInteractive(button);
        var ui = UIController.instance;
        ui?.ShowPage<MissionPanel>(UIPageIds.MISSION, ui.pageContainer1);
    }

    // ---- pictures ----

    private void LoadStageImages()
    {
        Load(adventureImage, "Adventure", "[Home] LoadStageImage: adventure image cannot be found.");
        Load(eventImage, "Event", "[Home] LoadStageImage: event image cannot be found.");
        Load(inifinityImage, "Infinity", "[Home] LoadStageImage: inifinity image cannot be found.");
    }

    private static void Load(Image? image, string asset, string missing)
    {
        if (image == null) { Log.Error(missing); return; }
        LoadPicture(image, StageBundle, asset);
    }

    /// <summary>Puts a bundle picture into <paramref name="image"/>; without it the image keeps its drawn look.</summary>
    private static bool LoadPicture(Image image, string bundle, string asset)
    {
        // Texture and colour are assigned only after each check has passed. Missing bytes, no
        // graphics service or a texture with id 0 return false with the image untouched.
        var bytes = GameServices.ContentBundles.Source.LoadBytes(bundle, asset);
        var graphics = Engine.Current.Services.Get<IGraphics>();
        if (bytes == null || graphics == null) return false;
        var texture = graphics.LoadTexture(bytes);
        if (texture.Id == 0) return false;
        image.Texture = texture;
        image.Color = Color.White;
        return true;
    }

    // ---- banners ----

    private static InfoResponse? Info => RuntimeData.instance?.infoResponse as InfoResponse;

    private void InitBanners()
    {
        if (bannerViewer == null) { Log.Error("[Home] ResetBanners: banner viewer cannot be found."); return; }
        if (bannerViewer.viewport == null) { Log.Error("[Home] ResetBanner: banner viewer does not contain viewport."); return; }
        foreach (var b in banners) Node.Destroy(b?.Node);
        banners = new List<Image>();
        if (bannerTemplate == null) { Log.Error("[Home] InitBanners: template cannot be found."); return; }
        ListViews.Clear(bannerViewer.viewport, bannerTemplate.Node);
        var list = Info?.banners ?? [];
        foreach (var banner in list)
        {
            if (banner == null) continue;
            var image = Node.Clone(bannerTemplate.Node, bannerViewer.viewport).GetComponent<Image>()!;
            // Banners start hidden; OnBannerIndexChange turns on the one whose index is displayed.
            image.Node.SetActive(false);
            // The aspect is taken from the loaded picture, and the cast to float keeps the
            // fraction: 1000 by 400 gives 2.5, not 2. A height of 0 is skipped to avoid dividing
            // by it.
            if (!LoadPicture(image, BannerBundle, banner.bannerName))
                Log.Warning($"[Home] InitBanners: banner {banner.bannerName} has no picture; shown plain.");
            else if (image.Texture.Height > 0 && image.GetComponent<AspectRatioFitter>() is { } fitter)
                fitter.AspectRatio = image.Texture.Width / (float)image.Texture.Height;
            if (image.GetComponent<Button>() is { } button && banner.shortcut is { } shortcut)
            {
                button.ClearClickHandlers();
                button.OnClick += () => this.OpenShortcut(shortcut);
            }
            // Null entries were skipped above, so a banner's position in this list equals its page
            // number in the viewer.
            banners.Add(image);
        }
        emptyBanner?.SetActive(banners.Count == 0);
        // The count and first page must be set before UpdatePages, which is to work with the new
        // banners.
        bannerViewer.pageCount = banners.Count;
        bannerViewer.firstPage = 0;
        bannerViewer.UpdatePages();
    }

    public void OnBannerIndexChange(PageViewer viewer, int index)
    {
        // Keeps a page change of some other viewer from switching these banners.
        if (viewer != bannerViewer) return;
        for (int i = 0; i < banners.Count; i++) banners[i].Node.SetActive(i == index);
        // Stopping the running wait gives a banner its full stay even when the player turned the
        // page by hand, and keeps two timers from running side by side.
        StopRoutine(switchPageRoutine);
        // With one banner or none there is nothing to turn to, so no timer starts.
        if (banners.Count > 1) switchPageRoutine = StartRoutine(SwitchPage());
    }

    private IEnumerator SwitchPage()
    {
        yield return Wait.RealSeconds(bannerStayDuration);
        // Kept as the last step, because the page change it causes leads to OnBannerIndexChange,
        // which stops this routine and starts a new one.
        bannerViewer?.NextPage();
    }

    // ---- mail ----

    /// <summary>The badge shows while some mail of the list (<paramref name="mails"/>, or the information
    /// record's when null) has not been read.</summary>
    public void UpdateMailBadge(object? mails)
    {
        if (mailBadge == null) { Log.Warning("[Home] UpdateMailBadge: mail badge cannot be found."); return; }
        // An argument that isn't a mail sequence is treated like null, and with no record either
        // the list is empty and the badge goes off.
        var list = mails as IEnumerable<Mail?> ?? Info?.mails ?? [];
        var read = ResourceLibrary.readMailIds;
        // One unread mail is enough: with ids 1, 2 and 3 listed and 1 and 2 read, the badge shows
        // because of 3.
        mailBadge.SetActive(list.Any(m => m != null && !read.Contains(m.id)));
    }
}
