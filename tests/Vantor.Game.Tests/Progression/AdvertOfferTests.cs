/*
 * Checks the rewarded advert offers for stamina and money, from the quota check through the advert
 * to the payment. The constructor installs a fake advert service and a recording reward dialog,
 * steps a frame and logs in, so each test starts with 30 stamina and 1000 money. Asking for an
 * offer plays an advert if the quota allows it. Completing that advert on the fake then makes the
 * account controller pay the reward and take one off the quota.
 */
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class AdvertOfferTests : ProgressionTest
{
    private readonly FakeAdverts _adverts = new();
    private readonly RecordingRewardDialog _dialog = new();

    public AdvertOfferTests()
    {
        GameServices.Set<IRewardedAdverts>(_adverts);
        GameServices.Set<IRewardDialog>(_dialog);
        Step();
        LogIn(T);
    }

    private void Offer(string id)
    {
        if (id == AccountController.StaminaRecoverAds) Controller.RecoverStaminaAds();
        else Controller.PlayMoneyAds();
    }

    /// <summary>
    /// A quota of 1 or more plays the advert and puts the current quota in the event name, so 2
    /// gives StaminaRecoveryAds_2. Both 0 and -1 refuse: here a negative quota does not mean
    /// unlimited.
    /// </summary>
    public static TheoryData<string, string, int, string?, string?> Offers => new()
    {
        // advert, quota entry, quota, analytics event, error
        { "stamina_recover", "STAMINA_RECOVERY_ADS", 2, "StaminaRecoveryAds_2", null },
        { "stamina_recover", "STAMINA_RECOVERY_ADS", 0, null, "[AccountController] RecoveryStaminaAds: stamina recovery ads quota remains 0" },
        { "stamina_recover", "STAMINA_RECOVERY_ADS", -1, null, "[AccountController] RecoveryStaminaAds: stamina recovery ads quota remains -1" },
        { "money_ads", "MONEY_ADS", 1, "MoneyAds_1", null },
        { "money_ads", "MONEY_ADS", 0, null, "[AccountController] PlayMoneyAds: money ads quota remains 0" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void An_offer_plays_its_advert_only_while_the_quota_lasts(string id, string key, int quota, string? analytics, string? error)
    {
        Prefs.SetInt(key, quota);
        Offer(id);

        // A row without an analytics event is a refusal, so neither an advert nor an event may
        // appear.
        Assert.Equal(analytics == null ? [] : [id], _adverts.Played);
        Assert.Equal(analytics == null ? [] : [analytics], AnalyticsLines.Events(Logs));
        if (error != null) Assert.Contains(error, Logs.Errors);
        // Starting an advert leaves the quota alone; it drops when the advert is completed.
        Assert.Equal(quota, Int(key));
    }

    [Fact]
    public void A_watched_stamina_advert_adds_a_full_bar_and_counts_against_the_quota()
    {
        Prefs.SetInt("STAMINA_RECOVERY_ADS", 2);
        Controller.UseStamina(T, 20);
        Controller.RecoverStaminaAds();
        _adverts.Complete("stamina_recover");

        // 30 at login, less 20 used, plus a full bar of 30 gives 40, so the reward is added to
        // what is left.
        Assert.Equal(40, Account.stamina);
        Assert.Equal((1, 40), (Int("STAMINA_RECOVERY_ADS"), Int("REMAINING_STAM")));
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void A_watched_money_advert_pays_a_draw_of_the_pool_and_shows_it()
    {
        Prefs.SetInt("MONEY_ADS", 3);
        var package = new RewardPackage { type = RewardTypes.MONEY, amount = 120 };
        // A single item of probability 1 fixes the outcome of the draw, so the payment is exactly
        // 120 on top of 1000.
        Runtime.infoResponse = new InfoRecord { Pool = new RewardPool { poolItems = [new RewardPoolItem { probability = 1f, package = package }] } };
        Rand.Seed(4);

        Controller.PlayMoneyAds();
        _adverts.Complete("money_ads");

        Assert.Equal((1120, 2), (Int("SCORE"), Int("MONEY_ADS")));
        Assert.Equal(1120, Account.money);
        Assert.Same(package, Assert.Single(Assert.Single(_dialog.Shown)));
        Assert.Empty(Saved.Uncommitted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_money_advert_whose_pool_gives_nothing_still_counts_and_shows_nothing(bool withPool)
    {
        Prefs.SetInt("MONEY_ADS", 3);
        // Covers a pool without items as well as no pool at all.
        Runtime.infoResponse = new InfoRecord { Pool = withPool ? new RewardPool() : null };

        // The completion is raised without asking for the offer first, since the payment hangs on
        // the advert's id in the completion.
        _adverts.Complete("money_ads");

        Assert.Equal((1000, 2), (Int("SCORE"), Int("MONEY_ADS")));
        Assert.Empty(_dialog.Shown);
    }

    [Fact]
    public void A_reward_of_a_kind_that_cannot_be_paid_is_logged_and_not_shown()
    {
        Prefs.SetInt("MONEY_ADS", 1);
        var prop = new RewardPackage { type = RewardTypes.PROP, amount = 1 };
        Runtime.infoResponse = new InfoRecord { Pool = new RewardPool { poolItems = [new RewardPoolItem { probability = 1f, package = prop }] } };
        Rand.Seed(4);

        _adverts.Complete("money_ads");

        Assert.Contains("[AccountController] OnRewardAdComplete: Unhandled reward type PROP", Logs.Errors);
        Assert.Empty(_dialog.Shown);
        // The quota is spent even though nothing could be paid, because the advert was watched.
        Assert.Equal(0, Int("MONEY_ADS"));
    }

    [Fact]
    public void Adverts_of_other_pages_and_skipped_adverts_pay_nothing()
    {
        Prefs.SetInt("STAMINA_RECOVERY_ADS", 1);
        Controller.UseStamina(T, 5);
        _adverts.Complete("gameover");
        _adverts.Skip("stamina_recover");

        // 30 less the 5 used: neither the foreign completion nor the skipped advert adds anything.
        Assert.Equal(25, Account.stamina);
        Assert.Equal(1, Int("STAMINA_RECOVERY_ADS"));
    }

    [Fact]
    public void An_advert_service_installed_after_the_controller_started_still_pays()
    {
        var later = new FakeAdverts();
        GameServices.Set<IRewardedAdverts>(later);
        Prefs.SetInt("STAMINA_RECOVERY_ADS", 1);

        Controller.RecoverStaminaAds();
        later.Complete("stamina_recover");
        // The replaced service reports a completion too, and it must not pay. The 60 stamina below
        // is 30 at login plus one bar of 30 from the later service.
        _adverts.Complete("stamina_recover");

        Assert.Equal(["stamina_recover"], later.Played);
        Assert.Equal(60, Account.stamina);
        Assert.Equal(0, Int("STAMINA_RECOVERY_ADS"));
    }
}
