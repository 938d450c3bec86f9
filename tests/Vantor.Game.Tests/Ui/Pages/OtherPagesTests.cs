/*
 * Checks the statistics, settings, help and menu pages. The constructor puts a committing wrapper
 * around the preference store, registers two sentry kinds and builds the navigation; Open then
 * shows a page and lets it settle. Tests write stored values or play short battles before opening
 * a page, operate its controls, and look at the labels, the store and the audio mixer. An empty
 * Saved.Uncommitted proves that a change was saved and not merely set.
 */
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;
using Keys = Vantor.Game.Constant.PrefKeys;

namespace Vantor.Game.Tests.Ui.Pages;

/// <summary>The other-menu pages over their real templates: statistics, settings, help.</summary>
public class OtherPagesTests : UiTest
{
    private readonly UIController _ui;
    private readonly Progression.CommittedStore Saved;

    /// <summary>
    /// The sentry ids 1 and 4 leave a gap on purpose of the checks: the kill rows are named after
    /// the id, so a mix-up with the list position would show. The sentries must be in the library
    /// before the statistics page builds those rows.
    /// </summary>
    public OtherPagesTests()
    {
        Saved = new Progression.CommittedStore(Store);
        Prefs.Store = Saved;
        Library.sentries = new SentryCollection { sentries = [new SentryData { id = 1, name = "Classic" }, new SentryData { id = 4, name = "Laser" }] };
        _ui = Navigation();
    }

    private T Open<T>(UIPageIds id) where T : UIPage
    {
        var page = _ui.ShowPage<T>(id, _ui.pageContainer1)!;
        Settle();
        return page;
    }

    /// <summary>
    /// The statistics are a component inside the player page, so they are found through its
    /// children instead of being opened as a page.
    /// </summary>
    private Stat Stats() => Open<PlayerInfo>(UIPageIds.PLAYER_INFO).Node.GetComponentInChildren<Stat>()!;

    private static string[] Shown(Stat s) => [s.scoreLbl!.Text, s.comboLbl!.Text, s.timeLbl!.Text, s.killedLbl!.Text];

    /// <summary>
    /// Inactive rows are left out. ToDictionary throws on a repeated key, so a sentry kind listed
    /// twice fails the test as well.
    /// </summary>
    private static Dictionary<string, string> Kills(Stat s) => s.killCountList!.Children.Where(c => c.ActiveSelf)
        .ToDictionary(c => c.Name, c => c.GetComponent<KillCountListItem>()!.label!.Text);

    /// <summary>
    /// The rows come from the sentry collection, not from recorded kills, which is why both kinds
    /// appear with 0 before any battle.
    /// </summary>
    [Fact]
    public void A_fresh_account_shows_dashes_and_every_sentry_kind_with_no_kills()
    {
        var stat = Stats();
        Assert.Equal(["-", "-", "- : - : -", "-"], Shown(stat));
        Assert.Equal(new Dictionary<string, string> { ["Kills1"] = "0", ["Kills4"] = "0" }, Kills(stat));
    }

    /// <summary>
    /// 125.5 seconds are 2 × 60 + 5.5, and 3725 seconds stay at 62 minutes because there is no hour
    /// part. A time of 0 still gives digits; the dashes of a fresh account mean that nothing is
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(125.5f, "02:05.500")]
    [InlineData(3725f, "62:05.000")]
    [InlineData(0f, "00:00.000")]
    public void Survival_shows_whole_minutes_seconds_and_milliseconds(float seconds, string shown) =>
        Assert.Equal(shown, Stat.Survival(seconds));

    /// <summary>
    /// Score, combo and time keep the higher value of the two battles, each on its own: 300 from
    /// the first, 20 from the second, 125.5 seconds from the first. The killed label shows 32, the
    /// two combos added (12 + 20), while the rows count the reported ids: 1 twice in the first
    /// battle, 4 once in each.
    /// </summary>
    [Fact]
    public void Statistics_after_two_battles_keep_the_bests_and_add_up_the_kills()
    {
        (int score, int combo, float survived, int[] kills)[] battles = [(300, 12, 125.5f, [1, 1, 4]), (120, 20, 61f, [4])];
        foreach (var (score, combo, survived, kills) in battles)
        {
            // Each battle gets its own controller, which is destroyed and followed by a step
            // before the next one is created.
            var node = new Node("GameController");
            var gc = node.AddComponent<GameController>();
            gc.score = score;
            gc.combo = combo;
            gc.survivedTime = survived;
            foreach (var id in kills) BattleStats.UpdateKillCount(id);
            gc.UpdateStat();
            Node.Destroy(node);
            Step();
        }
        RuntimeData.gold = 0;

        var stat = Stats();

        Assert.Equal(["300", "20", "02:05.500", "32"], Shown(stat));
        Assert.Equal(new Dictionary<string, string> { ["Kills1"] = "2", ["Kills4"] = "2" }, Kills(stat));
    }

    /// <summary>
    /// The slider takes its starting position from the stored value, so -12 is written before the
    /// page opens. Setting Value has three effects with no Settle in between: the preference is
    /// written, it is committed, and the mixer parameter changes.
    /// </summary>
    [Fact]
    public void Moving_a_volume_slider_stores_saves_and_sets_the_volume_at_once()
    {
        Store.SetFloat(Keys.BgmVol, -12f);
        var page = Open<Setting>(UIPageIds.SETTING);
        Assert.Equal(-12f, page.BGM_Bar!.Value);

        page.BGM_Bar.Value = -20f;
        page.SFX_Bar!.Value = -5f;

        Assert.Equal(-20f, Store.GetFloat(Keys.BgmVol));
        Assert.Equal(-5f, Store.GetFloat(Keys.SfxVol));
        Assert.Empty(Saved.Uncommitted);
        Assert.True(AudioMixer.Current.GetFloat("BgmVolume", out var music));
        Assert.True(AudioMixer.Current.GetFloat("SfxVolume", out var effects));
        Assert.Equal((-20f, -5f), (music, effects));
    }

    [Fact]
    public void The_language_button_opens_the_language_dialog()
    {
        var page = Open<Setting>(UIPageIds.SETTING);
        page.langBtn!.Click();
        Settle();
        Assert.IsType<LanguageDialog>(Dialogs.topDialog);
    }

    /// <summary>
    /// One of the three pages is active at a time: two steps forward lead from the first to the
    /// third, and one step back to the second.
    /// </summary>
    [Fact]
    public void Turning_the_help_page_hides_the_old_page_and_shows_the_new_one()
    {
        var help = Open<Help>(UIPageIds.HELP);
        Assert.Equal([true, false, false], help.pages.Select(p => p.ActiveSelf));

        help.viewer!.NextPage();
        help.viewer.NextPage();

        Assert.Equal([false, false, true], help.pages.Select(p => p.ActiveSelf));
        help.viewer.PreviousPage();
        Assert.Equal([false, true, false], help.pages.Select(p => p.ActiveSelf));
    }

    /// <summary>
    /// With nothing stored the switch is off. The choice is kept as the text "True" or "False", and
    /// setting the switch to the opposite of what it shows makes sure that a change really happens
    /// and is committed.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("True", true)]
    [InlineData("False", false)]
    public void The_hint_switch_shows_the_stored_choice_and_stores_a_change(string? stored, bool shown)
    {
        if (stored != null) Store.SetString(Keys.DontHelp, stored);
        var help = Open<Help>(UIPageIds.HELP);
        Assert.Equal(shown, help.dontHelpToggle!.IsOn);

        help.dontHelpToggle.IsOn = !shown;

        Assert.Equal(shown ? "False" : "True", Store.GetString(Keys.DontHelp));
        Assert.Empty(Saved.Uncommitted);
    }

    /// <summary>
    /// The button is found by its node name, which contains the label key; Assert.Single fails if
    /// it is missing or present twice.
    /// </summary>
    [Fact]
    public void The_gallery_button_opens_the_gallery_hub_over_the_menu()
    {
        var menu = Open<OtherMenu>(UIPageIds.OTHER);
        var gallery = Assert.Single(menu.Node.GetComponentsInChildren<Vantor.Game.Scenes.Templates.OtherMenuButton>(), b => b.Node.Name == "Button_lbl_gallery");

        gallery.button!.Click();
        Settle();

        Assert.Equal(UIPageIds.GALLERY, _ui.currentPage!.id);
    }

    /// <summary>
    /// The five addresses differ, so a field that reads its neighbour's link fails. A missing
    /// version record is accepted as well and gives no address instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(OtherMenu.ContactLink, "https://site")]
    [InlineData(OtherMenu.FacebookLink, "https://fb")]
    [InlineData(OtherMenu.TwitterLink, "https://tw")]
    [InlineData(OtherMenu.DiscordLink, "https://dc")]
    [InlineData(OtherMenu.TermsLink, "https://terms")]
    public void Each_web_button_reads_its_address_from_the_version_record(string field, string url)
    {
        var record = new VersionResponse
        {
            siteLink = "https://site", gameFacebookLink = "https://fb", gameTwitterLink = "https://tw",
            gameDiscordLink = "https://dc", termsOfServiceLink = "https://terms",
        };
        Assert.Equal(url, OtherMenu.WebLink(record, field));
        Assert.Equal("", OtherMenu.WebLink(null, field));
    }
}
