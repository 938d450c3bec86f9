/*
 * Checks stamina as a value worked out from a stored base and the time at which the bar will be
 * full, with a cap of 30 and 300 seconds a point. Most tests log in at T, spend or refill through
 * the controller, then let frames pass or log in again at a later world time. The live clock and a
 * fresh login have to agree, though only spends and refills write the store. The two lists collect
 * the controller's events, so a test can read the last one or count them.
 */
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class StaminaTests : ProgressionTest
{
    /// <summary>
    /// The stamina shown with each change, and the seconds until the next point, 0 when nothing
    /// recovers.
    /// </summary>
    private readonly List<int> _changed = new();
    private readonly List<int> _recovering = new();

    /// <summary>
    /// Subscribing before any login lets the tests see the events of the first login too.
    /// </summary>
    public StaminaTests()
    {
        Controller.onStaminaChanged += _changed.Add;
        Controller.onStaminaRecovering += _recovering.Add;
    }

    /// <summary>Stamina as the next start reads it from the store at <paramref name="now"/>.</summary>
    private int StaminaAfterRestart(long now) => LogIn(now).account.stamina;

    /// <summary>
    /// Below the cap the stamina is 30 minus the points still missing, rounded up: 1499 s is 5
    /// points, giving 25, and 1200 s is 4, giving 26. The stored stamina decides only from 30 up.
    /// </summary>
    public static TheoryData<int, long, int, int> Stored => new()
    {
        // stored stamina, full-stamina time minus now, stamina, seconds until full
        { 25, 1500, 25, 1500 },
        { 25, 1499, 25, 1499 },
        { 25, 1200, 26, 1200 },
        { 25, 1, 29, 1 },
        { 25, 0, 30, 0 },
        { 0, -5000, 30, 0 },
        // Over the cap the stored stamina stays, whatever the time says.
        { 40, 6000, 40, 0 },
        { 30, 900, 30, 0 },
        // A world clock set far back cannot make stamina negative.
        { 0, 99999, 0, 99999 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_stored_base_gives_the_stamina_at_any_time(int remainingStamina, long fullIn, int stamina, int remainingTime)
    {
        var account = new Account { remainingStamina = remainingStamina, fullStaminaTime = T + fullIn };
        // The call comes first because it also sets the stamina and remaining time read below.
        Assert.Equal(stamina, account.CalculateStamina(T));
        Assert.Equal(stamina, account.stamina);
        Assert.Equal(remainingTime, account.remainingTime);
    }

    [Fact]
    public void Spending_five_of_a_full_bar_recovers_one_point_every_300_seconds()
    {
        LogIn(T);
        Controller.UseStamina(T, 5);

        Assert.Equal(25, Account.stamina);
        Assert.Equal(T + 1500, Account.fullStaminaTime);
        Assert.Equal((T + 1500).ToString(), Text("FULL_STAM_TIME"));
        Assert.Equal(25, Int("REMAINING_STAM"));
        Assert.Empty(Saved.Uncommitted);
        Assert.NotNull(Controller.staminaRecoverRoutine);

        Pass(1);
        Assert.Equal(25, _changed[^1]);
        // 1499 seconds are left until full, and 1499 % 300 = 299 until the next point.
        Assert.Equal(299, _recovering[^1]);

        Pass(299);
        Assert.Equal(26, Account.stamina);
        Assert.Equal(26, _changed[^1]);
        // The clock changes only the live account: the store keeps the base of the spend.
        Assert.Equal(25, Int("REMAINING_STAM"));
    }

    [Fact]
    public void Spending_again_while_recovering_moves_the_full_time_on_by_the_usage()
    {
        LogIn(T);
        Controller.UseStamina(T, 5);
        Pass(100);
        Controller.UseStamina(T + 100, 3);

        // At T + 100 the bar still shows 25, so spending 3 leaves 22. The 100 seconds already
        // waited are kept: 2300 s remain, which is 8 points rounded up.
        Assert.Equal(22, Account.stamina);
        Assert.Equal(T + 1500 + 900, Account.fullStaminaTime);
        Assert.Equal(22, StaminaAfterRestart(T + 100));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(299)]
    [InlineData(301)]
    [InlineData(1499)]
    [InlineData(1500)]
    [InlineData(4000)]
    public void A_restart_while_recovering_shows_what_the_clock_shows(int elapsed)
    {
        LogIn(T);
        Controller.UseStamina(T, 5);
        // The bar is full after 1500 seconds, so more frames than 1510 would only make the longest
        // case slower.
        Pass(Math.Min(elapsed, 1510));
        // Read before the next login, so that it is the running clock's own value.
        int clock = Account.stamina;

        int restarted = StaminaAfterRestart(T + elapsed);

        // Before the first tick the clock still shows the stamina of the spend.
        if (elapsed >= 1) Assert.Equal(clock, restarted);
        // At 299 s, 1201 s remain, which is 5 points and gives 25; at 301 s, 1199 s remain, which
        // is 4 and gives 26. Past 1500 the division turns negative, and Min holds the result at
        // 30.
        Assert.Equal(Math.Min(30, 30 - (int)Math.Ceiling((1500 - elapsed) / 300.0)), restarted);
    }

    [Fact]
    public void The_clock_stops_once_the_bar_is_full()
    {
        LogIn(T);
        Controller.UseStamina(T, 1);
        Pass(301);

        Assert.Equal(30, Account.stamina);
        Assert.Null(Controller.staminaRecoverRoutine);
        Assert.Equal(0, _recovering[^1]);
        // A clock left running would raise further events during the next five seconds.
        int events = _changed.Count;
        Pass(5);
        Assert.Equal(events, _changed.Count);
    }

    [Fact]
    public void An_advert_refill_at_10_gives_40_stops_the_clock_and_the_next_start_shows_40()
    {
        LogIn(T);
        Controller.UseStamina(T, 20);
        Pass(2);
        Controller.StaminaRecover(30);

        Assert.Equal(40, Account.stamina);
        Assert.Null(Controller.staminaRecoverRoutine);
        Assert.Empty(Saved.Uncommitted);
        Pass(3);
        Assert.Equal(40, Account.stamina);
        Assert.Equal(40, StaminaAfterRestart(T + 10));
    }

    // The refill leaves the full-stamina time of the old recovery in the future; the spend after it must start
    // a recovery of its own instead of extending that one.
    [Theory]
    [InlineData(20, 20)]
    [InlineData(5, 35)]
    [InlineData(40, 0)]
    public void Spending_after_a_refill_over_the_cap_starts_a_recovery_of_its_own(int spend, int left)
    {
        // Spending 20 leaves 10 and a full time of T + 6000, and the refill makes 40. Spending 20
        // again leaves 20, due at T + 3000; extending the old recovery would give T + 12000.
        LogIn(T);
        Controller.UseStamina(T, 20);
        Controller.StaminaRecover(30);
        Controller.UseStamina(T, spend);

        Assert.Equal(left, Account.stamina);
        // Full again (30 - left) points after the spend; over the cap nothing recovers.
        Assert.Equal(left < 30 ? T + (30 - left) * 300L : T, Account.fullStaminaTime);
        Assert.Equal(left, StaminaAfterRestart(T));
        Assert.Equal(left < 30 ? left + 1 : left, StaminaAfterRestart(T + 300));
    }

    [Fact]
    public void A_refill_below_the_cap_brings_the_full_time_forward()
    {
        // Spending 25 leaves 5, due at T + 7500. The 10 points refilled take 3000 seconds off,
        // leaving T + 4500.
        LogIn(T);
        Controller.UseStamina(T, 25);
        Controller.StaminaRecover(10);

        Assert.Equal(15, Account.stamina);
        Assert.Equal(T + 15 * 300, Account.fullStaminaTime);
        Assert.NotNull(Controller.staminaRecoverRoutine);
        Assert.Equal(15, StaminaAfterRestart(T));
    }

    [Theory]
    [InlineData(31, "[AccountController UseStamina] Have only 30 stamina, cannot spend 31 stamina.")]
    [InlineData(-1, "[AccountController UseStamina] Cannot spend -1 stamina.")]
    public void A_spend_that_cannot_be_paid_changes_nothing(int usage, string error)
    {
        LogIn(T);
        // Counted after the login, which may save on its own account.
        int commits = Saved.Commits;
        Controller.UseStamina(T, usage);

        Assert.Contains(error, Logs.Errors);
        Assert.Equal(30, Account.stamina);
        Assert.Equal(commits, Saved.Commits);
        Assert.Null(Controller.staminaRecoverRoutine);
    }

    [Fact]
    public void A_login_while_recovering_starts_the_clock_and_a_full_one_only_shows_the_stamina()
    {
        LogIn(T);
        Assert.Equal([30], _changed);
        Assert.Equal([0], _recovering);
        Assert.Null(Controller.staminaRecoverRoutine);

        Controller.UseStamina(T, 10);
        LogIn(T + 60);
        Assert.NotNull(Controller.staminaRecoverRoutine);
        Pass(1);
        Assert.Equal(20, _changed[^1]);
        // The clock counts from the login at T + 60, so one second later 2939 s remain: still 10
        // points missing, and 239 s to the next.
        Assert.Equal((3000 - 61) % 300, _recovering[^1]);
    }

    [Fact]
    public void Stamina_operations_before_the_login_are_refused()
    {
        // The fixture creates the controller but does not log in, so it has no account yet.
        Controller.UseStamina(T, 1);
        Controller.StaminaRecover(5);
        Assert.Equal(2, Logs.Errors.Count(e => e.Contains("there is no account before the login")));
        Assert.False(Store.HasKey("REMAINING_STAM"));
        Assert.False(Store.HasKey("FULL_STAM_TIME"));
    }
}
