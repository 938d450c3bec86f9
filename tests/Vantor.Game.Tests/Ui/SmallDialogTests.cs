/*
 * Covers the small dialogs one by one: tutorial hint, sound settings, rewards, progress and
 * announcements. Each is created through the game's own entry points, or bare on a node to leave
 * its parts missing, and then checked against the preferences, the log or the labels on show.
 * Changes to a toggle or slider are stored at once, whereas closing needs frames to complete, so
 * those tests call Settle before looking at the result.
 */
using Vantor.Game.Data;
using Vantor.Game.Tests.Core;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class SmallDialogTests : UiTest
{
    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData(null, false)]
    public void The_tutorial_hint_shows_the_stored_choice_and_closes_into_its_follow_up(string? stored, bool ticked)
    {
        // The null case writes nothing, so it tests the default for a missing key, which is
        // unticked.
        if (stored != null) Prefs.SetString(Constant.PrefKeys.DontHelp, stored);
        bool closed = false;
        var d = TutorialDialog.ShowTutorialDialog(() => closed = true)!;
        Assert.Equal(ticked, d.notAgain!.IsOn);
        d.notAgain.IsOn = !ticked;
        // Read before the dialog closes: the flip alone must write the choice. Starting from
        // "True", unticking stores "False".
        Assert.Equal(ticked ? "False" : "True", Prefs.GetString(Constant.PrefKeys.DontHelp, ""));
        d.OnClose();
        // OnClose just starts the closing. The follow-up runs, and the dialog is destroyed, once
        // the frames in Settle have passed.
        Assert.False(closed);
        Settle();
        Assert.True(closed);
        Assert.False(Node.IsAlive(d));
    }

    [Fact]
    public void The_sound_settings_start_from_the_store_and_store_each_change()
    {
        // Only the music volume is stored, so the effects bar must fall back to 0.
        Prefs.SetFloat(Constant.PrefKeys.BgmVol, -12f);
        var d = DialogController.CreateDedicateDialog<SettingDialog>(DialogIds.SETTING)!;
        d.Popup();
        Step();
        Assert.Equal(-12f, d.BGM_Bar!.Value);
        Assert.Equal(0f, d.SFX_Bar!.Value);
        d.SFX_Bar.Value = -30f;
        // The fallback passed here is 0, so a change that was not stored could not pass for -30.
        // The mixer must receive the same value as the store.
        Assert.Equal(-30f, Prefs.GetFloat(Constant.PrefKeys.SfxVol, 0f));
        Assert.True(AudioMixer.Current.GetFloat("SfxVolume", out var db));
        Assert.Equal(-30f, db);
    }

    // What a watched money advert pays is shown to the player, not only written to the log.
    [Fact]
    public void Granted_rewards_open_the_reward_dialog_with_them()
    {
        GameServices.RewardDialog.ShowRewards([new RewardPackage { type = RewardTypes.MONEY, amount = 500 }]);
        Settle();

        // Single also fails if the reward opened two dialogs, and IsType accepts no other dialog
        // class.
        var d = Assert.IsType<RewardDialog>(Assert.Single(Dialogs.openDialogs));
        Assert.Equal(DialogIds.REWARD, d.id);
        Assert.Equal(["500"], d.icons!.Select(i => i.tagLbl!.Text));
    }

    [Fact]
    public void Missing_pieces_log_and_are_skipped()
    {
        // The components sit on empty nodes, so none of their parts are assigned. Each call must
        // return after logging and not throw, even with an empty list; the progress dialog logs
        // warnings, the others errors.
        var p = new Node("P").AddComponent<ProgressDialog>();
        p.SetProgress(0.5f);
        p.SetProgressText("half");
        var r = new Node("R").AddComponent<RewardDialog>();
        r.SetRewards([]);
        var a = new Node("A").AddComponent<AnnouncementDialog>();
        a.SetAnnouncements([]);
        Assert.Contains("[ProgressDialog] SetProgress: progress bar cannot be found.", Logs.Warnings);
        Assert.Contains("[ProgressDialog] SetProgressText: progress label cannot be found.", Logs.Warnings);
        Assert.Contains("[RewardDialog] SetRewards: container cannot be found.", Logs.Errors);
        Assert.Contains("[AnnouncementDialog] SetAnnouncements: container cannot be found.", Logs.Errors);
        // The node's name goes into the message, which tells the reader of the log which dialog
        // lacks its template.
        var d = new Node("D").AddComponent<Dialog>();
        d.SetButtons([new DialogButtonInfo("x", true)]);
        Assert.Contains("[Dialog Button Error] Dialog D has no button template.", Logs.Errors);
    }

    [Fact]
    public void The_announcement_list_is_rebuilt_and_scrolled_to_its_bottom_end()
    {
        var d = DialogController.CreateDedicateDialog<AnnouncementDialog>(DialogIds.ANNOUNCEMENT)!;
        d.Popup();
        d.SetAnnouncements([new Announcement { title = "a" }, new Announcement { title = "b", banner = "winter" }]);
        Step();
        // The second announcement alone has a banner, and its section must be on.
        Assert.True(d.items![1].bannerSection!.ActiveSelf);
        // Twelve entries with text, so that the list has something to scroll.
        var many = Enumerable.Range(0, 12).Select(i => new Announcement { title = "n" + i, content = "A long text. " + i }).ToList();
        d.SetAnnouncements(many);
        Step();
        Assert.Equal(12, d.items!.Count);
        // The second call replaces the first two entries, giving 12 and not 14. Inactive children
        // are left out of the count, as they are not rows on show.
        Assert.Equal(12, d.container!.Children.Count(c => c.ActiveSelf));
        Assert.False(d.items[0].bannerSection!.ActiveSelf);
        // A normalized position of 0 is the bottom end; the last argument compares to three
        // decimals.
        Assert.Equal(0f, d.scrollRect!.VerticalNormalizedPosition, 3);
    }

    // Every text of these dialogs comes from the translation table (here Japanese), none is fixed English.
    public static TheoryData<DialogIds, string[]> Translated => new()
    {
        { DialogIds.SETTING, ["サウンド", "BGM", "効果音", "閉じる"] },
        { DialogIds.ANNOUNCEMENT, ["お知らせ"] },
        { DialogIds.TUTORIAL, ["敗北", "今後表示しない"] },
    };

    [Theory]
    [MemberData(nameof(Translated))]
    public void The_small_dialogs_show_their_texts_in_the_language(DialogIds id, string[] texts)
    {
        // The table is loaded before the dialog is created, so its labels find the Japanese texts
        // whenever they are filled in.
        TestTexts.Use("""
            key,EN,JP
            lbl_sound,Sound,サウンド
            lbl_music_volume,Music,BGM
            lbl_effect_volume,Sound effects,効果音
            lbl_close,Close,閉じる
            lbl_news,News,お知らせ
            lbl_hints_title,Defeated,敗北
            lbl_hints_not_again,Do not show again,今後表示しない
            """, "JP");
        var d = DialogController.CreateDedicateDialog<Dialog>(id)!;
        d.Popup();
        Step();
        // Hidden and empty labels are dropped, so a text counts just when the player could see it.
        var shown = d.Node.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled && l.Text.Length > 0).Select(l => l.Text).ToList();
        foreach (var text in texts) Assert.Contains(text, shown);
        // Compares whole labels: an English text left beside the translated ones would pass the
        // check above and fail here.
        Assert.DoesNotContain(shown, t => t is "Sound" or "Music" or "Effects" or "News" or "Do not show again");
    }
}
