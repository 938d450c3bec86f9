/*
 * Checks the mail page and Mail.Redeem against one set of four mails with deadlines around a fixed
 * login time. The constructor wraps the preference store, sets the login time and hands over the
 * mails through infoResponse before a page is opened. Claims are then made by a click on a list
 * item or by calling Redeem directly. The outcome is read from the balances, the list of read mail
 * ids and the rows left on the page.
 */
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui.Pages;

/// <summary>The mailbox over its real template: what is listed, what a claim credits, what stays claimed.</summary>
public class MailPageTests : UiTest
{
    /// <summary>
    /// Deadlines are written relative to this value, which is also the login time; the edge cases
    /// hold while the game's time still reads this second.
    /// </summary>
    private const long Now = 1_800_000_000;
    private readonly RuntimeData _data;
    private readonly InfoResponse _info = new();
    private readonly UIController _ui;
    /// <summary>
    /// Keeps apart what has been committed, which the restart test uses as the contents of the next
    /// session's store.
    /// </summary>
    private readonly Progression.CommittedStore _saved;

    public MailPageTests()
    {
        _saved = new Progression.CommittedStore(Store);
        Prefs.Store = _saved;
        _data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        _data.loginTime = Now;
        _data.loginTimeSinceStartup = Engine.Time.RealSinceStartupPrecise;
        // The four cover a plain claim, a deadline on the current second, one a second past, and a
        // reward type without a display name.
        _info.mails =
        [
            Mail("gift", RewardTypes.DIAMOND, 100, Now + 60),
            Mail("last-second", RewardTypes.MONEY, 300, Now),
            Mail("late", RewardTypes.DIAMOND, 20, Now - 1),
            Mail("hero", RewardTypes.CHARACTER, 1, Now + 60),
        ];
        _data.infoResponse = _info;
        _ui = Navigation();
    }

    private static Mail Mail(string id, RewardTypes type, int amount, long redeemTime) => new()
    {
        id = id, title = "text of " + id, deadline = "soon", redeemTime = redeemTime,
        reward = new RewardPackage { type = type, amount = amount },
    };

    private MailListPage Open()
    {
        var page = _ui.ShowPage<MailListPage>(UIPageIds.MAIL, _ui.pageContainer1)!;
        Settle();
        return page;
    }

    private static MailListItem Item(MailListPage page, string id) => page.items.Single(i => i.mail!.id == id);

    /// <summary>
    /// The row's title is built from the reward, not from the mail's own title, and the character
    /// reward leaves the part before ×1 blank. The deadline includes its last second: a mail due at
    /// Now can be claimed, one due at Now - 1 cannot, and its "soon" gives way to the expired
    /// label.
    /// </summary>
    [Fact]
    public void Every_unclaimed_mail_is_listed_with_its_reward_and_an_expired_one_is_marked_and_cannot_be_claimed()
    {
        var page = Open();

        Assert.Equal(["gift", "last-second", "late", "hero"], page.items.Select(i => i.mail!.id));
        Assert.Equal("lbl_diamond ×100", Item(page, "gift").title!.Text);
        Assert.Equal(" ×1", Item(page, "hero").title!.Text);
        Assert.True(Item(page, "last-second").button!.Interactable);
        Assert.False(Item(page, "late").button!.Interactable);
        Assert.Equal("lbl_mail_expired", Item(page, "late").deadline!.Text);
    }

    /// <summary>
    /// A refused claim must not record the id as read either, or the mail would count as claimed
    /// without having paid.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_mail_can_be_claimed_up_to_its_last_second(long secondsLate, bool credited)
    {
        var mail = Mail("m", RewardTypes.MONEY, 300, Now - secondsLate);
        RuntimeData.gold = 0;

        mail.Redeem();

        Assert.Equal(credited ? 300 : 0, RuntimeData.currentGold);
        Assert.Equal(credited, ResourceLibrary.readMailIds.Contains("m"));
        if (!credited) Assert.Contains("[Mail] Redeem: redeem time is overed", Logs.Errors);
    }

    /// <summary>
    /// The click claims the mail; the direct Redeem on the same object is the second attempt, which
    /// is logged and leaves the balance at 100 instead of 200.
    /// </summary>
    [Fact]
    public void A_claimed_mail_credits_once_leaves_the_list_and_stays_claimed_after_a_restart()
    {
        RuntimeData.diamond = 0;
        var page = Open();

        var gift = Item(page, "gift");
        var mail = gift.mail!;
        gift.button!.Click();
        mail.Redeem();

        Assert.Equal(100, RuntimeData.currentDiamond);
        Assert.Contains("[Mail] Redeem: mail is already redeemed", Logs.Errors);
        Assert.DoesNotContain("gift", page.items.Select(i => i.mail!.id));

        // A restart: a device store holding only what was saved, and the page built anew.
        var kept = new MemoryPreferenceStore();
        // Committed strings alone are carried over, so the claim survives only if it was both
        // saved and stored as text. Expired mail is still listed afterwards, since expiry does not
        // remove it.
        foreach (var (key, value) in _saved.Committed) if (value is string text) kept.SetString(key, text);
        Prefs.Store = kept;
        page.Close();
        Settle();
        Assert.Equal(["last-second", "late", "hero"], Open().items.Select(i => i.mail!.id));
    }

    /// <summary>
    /// The event's list replaces the one on show instead of adding to it: the four earlier mails
    /// are gone and just "new" remains.
    /// </summary>
    [Fact]
    public void A_list_that_arrives_while_the_page_is_open_is_shown_at_once()
    {
        var page = Open();
        var fresh = new List<Mail?> { Mail("new", RewardTypes.MONEY, 5, Now + 10) };

        GameServices.Events.OnMailListUpdated.Raise(fresh);

        Assert.Equal(["new"], page.items.Select(i => i.mail!.id));
    }
}
