/*
 * Checks what a login does with the saved data: it creates the account on a new install, reads it
 * back later, counts login days, applies daily edits and copes with entries it cannot read. A
 * login takes the world time, builds a record of the account and of what is owned, and hands it to
 * the runtime data and the account controller. Most tests log in once to create the saved entries,
 * change some of them, log in again and compare the record with the store. The last tests follow
 * the account after the login, when it listens to balances and upgrades.
 */
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

public class LoginTests : ProgressionTest
{
    [Fact]
    public void The_first_login_of_an_install_creates_the_account_with_the_starter_grants_in_one_commit()
    {
        int commits = Saved.Commits;
        var firstDays = new List<int>();
        // Has to be subscribed before the login, because the event is raised while the login runs.
        EventCenter.OnFirstLoginADay.Add(firstDays.Add);

        var record = LogIn(T);
        var account = record.account;

        Assert.True(account.firstLoginToday);
        Assert.Equal((1, 1), (account.loginDays, account.loginDaysInARow));
        Assert.Equal([1], firstDays);
        Assert.Equal(("Pilot", "EN", T, T), (account.name, account.languageKey, account.createDate, account.loginTime));
        Assert.Equal((1000, 50, 30, 0), (account.money, account.diamond, account.stamina, account.remainingTime));
        Assert.Equal("Pilot", Text("USERNAME"));
        Assert.Equal(T.ToString(), Text("CREATE_DATE"));
        Assert.Equal(T.ToString(), Text("LAST_LOGIN_TIME"));
        Assert.Equal((1000, 50, 30), (Int("SCORE"), Int("DIAMOND"), Int("REMAINING_STAM")));
        Assert.Equal(T.ToString(), Text("FULL_STAM_TIME"));

        // Starter character at its level, items at level 1 with their power (negative: full), materials, formations.
        Assert.Equal("1", Text("UNLOCKED_PLAYER_IDS"));
        Assert.Equal("1, 2", Text("UNLOCKED_ITEM_IDS"));
        // Item 1 is granted with a negative power and so starts at its full 3, while item 2 keeps
        // the 1 it is given.
        Assert.Equal((3, 1, 1), (Int("ITEM_1_POWER"), Int("ITEM_1_LEVEL"), Int("ITEM_1_AMOUNT")));
        Assert.Equal((1, 1), (Int("ITEM_2_POWER"), Int("ITEM_2_LEVEL")));
        Assert.Equal((5, "1"), (Int("MATERIAL_1_AMOUNT"), Text("GOT_MATERIALS")));
        Assert.Equal([1, 2], Library.formations.Single().itemIds);
        Assert.Equal(0, Int("FORMATION_ID"));

        // A kill at any moment leaves a whole account or none: the creation is one commit.
        Assert.Equal(commits + 1, Saved.Commits);
        Assert.Empty(Saved.Uncommitted);

        // The login record lists what is owned and the runtime data takes it over.
        Assert.Equal([(1, 1)], record.characters.Select(c => (c.id, c.level)));
        Assert.Equal([(1, 3, 1, false, 1), (2, 1, 1, false, 1)], record.items.Select(i => (i.id, i.power, i.level, i.isRecharging, i.amount)));
        Assert.Equal([(1, 5)], record.materials.Select(m => (m.id, m.amount)));
        Assert.Empty(record.chapters);
        // The runtime data holds the very same record and the controller the same account, so a
        // later change to the account is visible through both.
        Assert.Same(record, Runtime.loginResponse);
        Assert.True(Runtime.loggedIn);
        Assert.Same(account, Controller.account);
        Assert.True(Item(1).unlocked);
        Assert.Equal(T, Runtime.currentTime);
    }

    [Fact]
    public void A_later_login_reads_the_account_back_without_granting_again()
    {
        LogIn(T);
        // Spending is kept apart from SCORE: the entry stays at 1000 and the account's money is
        // worked out as 1000 - 300 = 700.
        RuntimeData.usedGold += 300;
        Prefs.SetString("LANG", "JP");
        Prefs.Save();

        var account = LogIn(T + 3600).account;

        // The language comes from the LANG entry. The creation date is filled in only by the login
        // that creates the account and reads 0 in a later record.
        Assert.Equal(("Pilot", "JP", 0L), (account.name, account.languageKey, account.createDate));
        Assert.Equal(700, account.money);
        Assert.Equal(5, Int("MATERIAL_1_AMOUNT"));
        Assert.Equal(1000, Int("SCORE"));
        Assert.False(account.firstLoginToday);
    }

    /// <summary>
    /// A day runs from 04:00 to 04:00, so a time belongs to the date it has four hours earlier. A
    /// login at 03:00 on 2 January counts for 1 January, and one at 05:00 for 2 January. The row
    /// goes on only if the two days are neighbours.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, bool> Days => new()
    {
        // last login, this login (UTC+8), stored days, in a row → days, in a row, first login today
        { "2027-01-01 05:00", "2027-01-01 23:00", 5, 3, 5, 3, false },
        // 03:00 still belongs to the day before; 05:00 the same date is a new day, in a row with it.
        { "2027-01-02 03:00", "2027-01-02 05:00", 5, 3, 6, 4, true },
        { "2027-01-02 03:00", "2027-01-02 03:59", 5, 3, 5, 3, false },
        { "2027-01-01 04:00", "2027-01-02 04:00", 5, 3, 6, 4, true },
        // The last login was before 04:00 of the day before: a new day, but the row starts again.
        { "2027-01-01 03:59", "2027-01-02 04:00", 5, 3, 6, 1, true },
        { "2026-12-20 12:00", "2027-01-02 12:00", 5, 3, 6, 1, true },
        // A world clock set back is no new day.
        { "2027-01-03 12:00", "2027-01-02 12:00", 5, 3, 5, 3, false },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Login_days_count_once_per_day_turning_at_four_o_clock_utc8(string last, string now, int days, int row,
        int expectedDays, int expectedRow, bool first)
    {
        // This login stores the time of the last login. The two counters are overwritten
        // afterwards, because it has already set them itself.
        LogIn(GameTime(last));
        Prefs.SetInt("TOTAL_LOGIN_DAYS", days);
        Prefs.SetInt("LOGIN_DAY_IN_A_ROW", row);
        var events = new List<string>();
        // Subscribed after the first login, so only the events of the second one are collected.
        EventCenter.OnFirstLoginADay.Add(d => events.Add($"day {d}"));
        EventCenter.OnLoginInARow.Add(d => events.Add($"row {d}"));

        var account = LogIn(GameTime(now)).account;

        Assert.Equal((expectedDays, expectedRow, first), (account.loginDays, account.loginDaysInARow, account.firstLoginToday));
        Assert.Equal((expectedDays, expectedRow), (Int("TOTAL_LOGIN_DAYS"), Int("LOGIN_DAY_IN_A_ROW")));
        Assert.Equal(GameTime(now).ToString(), Text("LAST_LOGIN_TIME"));
        // A new day raises both events, the day before the row, even when the row starts again at
        // 1. On the same day neither is raised.
        Assert.Equal(first ? [$"day {expectedDays}", $"row {expectedRow}"] : [], events);
    }

    [Fact]
    public void The_first_login_of_a_day_applies_the_daily_edits_of_the_information_record()
    {
        LogIn(GameTime("2027-01-01 12:00"));
        // The edits carry a version condition, at least 1.0.0, and the stored version just meets
        // it.
        Prefs.SetString("VERSION", "1.0.0");
        Prefs.SetInt("STAMINA_RECOVERY_ADS", 0);
        Runtime.infoResponse = new InfoRecord
        {
            Updates =
            [
                new SaveDataUpdate { frequency = SaveDataUpdateFrequency.DAILY, updateType = SaveDataUpdateTypes.UPDATE, type = SaveDataTypes.INT, key = "STAMINA_RECOVERY_ADS", value = "3", comparison = Comparisons.GREATER_EQUAL, fromVersion = "1.0.0" },
                new SaveDataUpdate { frequency = SaveDataUpdateFrequency.EVERYTIME, updateType = SaveDataUpdateTypes.UPDATE, type = SaveDataTypes.INT, key = "MONEY_ADS", value = "9", comparison = Comparisons.GREATER_EQUAL, fromVersion = "1.0.0" },
            ],
        };

        // Still the same login day, so the daily edit waits and the counter stays at 0.
        LogIn(GameTime("2027-01-01 20:00"));
        Assert.Equal(0, Int("STAMINA_RECOVERY_ADS"));

        LogIn(GameTime("2027-01-02 08:00"));
        Assert.Equal(3, Int("STAMINA_RECOVERY_ADS"));
        // The EVERYTIME edit meets the same version condition, yet the login leaves it alone. It
        // applies only the DAILY ones.
        Assert.False(Store.HasKey("MONEY_ADS"));
    }

    [Fact]
    public void A_world_time_failure_logs_in_nothing_and_writes_nothing()
    {
        World.Now = null;
        World.Error = "Connection refused";
        string? failure = null;
        int commits = Saved.Commits;
        var before = Store.Values.ToDictionary(p => p.Key, p => p.Value);

        // The failure callback must get the error text of the world clock. The other callback
        // fails the test, so a login without a time cannot pass unnoticed.
        Login.Request(_ => Assert.Fail("logged in"), e => failure = e);

        Assert.Equal("Connection refused", failure);
        Assert.Null(Controller.account);
        Assert.False(Runtime.loggedIn);
        Assert.Equal(before, Store.Values);
        Assert.Equal(commits, Saved.Commits);
        Assert.Contains(Logs.Errors, e => e.Contains("Connection refused"));
    }

    [Fact]
    public void Without_the_configuration_no_account_is_built()
    {
        Library.config = null;
        // The world time is available here, which leaves the missing configuration as the only
        // reason for the failure.
        World.Now = T;
        string? failure = null;

        Login.Request(_ => Assert.Fail("logged in"), e => failure = e);

        Assert.NotNull(failure);
        Assert.Contains("[AccountController] BuildAccount: the game configuration is not loaded; no account is built.", Logs.Errors);
        // The refusal comes before anything of the account is stored, so a later login can still
        // create it with its starter grants.
        Assert.False(Store.HasKey("USERNAME"));
    }

    /// <summary>
    /// The third column is a label that picks the matching check in the switch of the test. A new
    /// label needs a case there, or its reading goes unchecked.
    /// </summary>
    public static TheoryData<string, object, string> BadEntries => new()
    {
        // entry, stored value, what the login reads instead (checked below)
        { "FULL_STAM_TIME", "soon", "stamina full" },
        // Read as 0, below the cap: the stamina follows from the stored full-stamina time.
        { "REMAINING_STAM", -5, "stamina 20" },
        { "TOTAL_LOGIN_DAYS", -2, "days 1" },
        { "LOGIN_DAY_IN_A_ROW", "many", "row 1" },
        { "LAST_LOGIN_TIME", "yesterday", "new day" },
        { "ITEM_1_FULL_TIME", "later", "item 1 time 0" },
        { "ITEM_1_IS_CHARGING", "maybe", "item 1 not charging" },
        { "ITEM_1_POWER", -3, "item 1 power 0" },
        { "PLAYER_1_LEVEL", 0, "character 1 level 1" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_stored_value_that_cannot_be_read_is_logged_once_and_read_as_its_default(string key, object value, string reading)
    {
        LogIn(T);
        // Brings the stamina down to 20 of 30. With a full bar, the default for an unreadable
        // full-stamina time could not be told from a correct reading.
        Controller.UseStamina(T, 10);
        if (value is int i) Prefs.SetInt(key, i);
        else Prefs.SetString(key, (string)value);
        Prefs.Save();
        var before = Store.Values.ToDictionary(p => p.Key, p => p.Value);
        // Drops what the setup logged, so the counts below concern the second login only.
        Logs.Clear();

        var record = LogIn(T + 60);

        // Together these two lines demand exactly one error, and that it names the bad entry. A
        // value read twice or a follow-up error would fail.
        Assert.Single(Logs.Errors, e => e.Contains(key));
        Assert.Single(Logs.Errors);
        var account = record.account;
        var item = record.items.Single(it => it.id == 1);
        switch (reading)
        {
            case "stamina full": Assert.Equal(30, account.stamina); break;
            case "stamina 20": Assert.Equal(20, account.stamina); break;
            case "days 1": Assert.Equal(1, account.loginDays); break;
            case "row 1": Assert.Equal(1, account.loginDaysInARow); break;
            case "new day": Assert.True(account.firstLoginToday); break;
            case "item 1 time 0": Assert.Equal("0", item.fullPowerTime); break;
            case "item 1 not charging": Assert.False(item.isRecharging); break;
            case "item 1 power 0": Assert.Equal(0, item.power); break;
            case "character 1 level 1": Assert.Equal(1, record.characters.Single().level); break;
        }
        // Nothing else is reset: the login only moves its own counters on, and the bad entry stays as it was
        // unless the login writes that entry anew.
        var changed = Store.Values.Where(p => !before.TryGetValue(p.Key, out var v) || !Equals(v, p.Value)).Select(p => p.Key).ToHashSet();
        changed.ExceptWith(["LAST_LOGIN_TIME", "TOTAL_LOGIN_DAYS", "LOGIN_DAY_IN_A_ROW"]);
        Assert.Empty(changed);
    }

    [Fact]
    public void An_id_list_with_garbage_keeps_the_ids_it_can_read()
    {
        LogIn(T);
        // The list holds one unreadable part and one duplicate. The first is skipped with a single
        // log line that quotes it, the second is dropped silently, and the stored text is not
        // rewritten.
        Prefs.SetString("UNLOCKED_ITEM_IDS", "1, x, 2, 2");
        Prefs.Save();
        Logs.Clear();

        var record = LogIn(T + 60);

        Assert.Equal([1, 2], record.items.Select(i => i.id));
        Assert.Single(Logs.Errors, e => e.Contains("UNLOCKED_ITEM_IDS") && e.Contains("\"x\""));
        Assert.Equal("1, x, 2, 2", Text("UNLOCKED_ITEM_IDS"));
    }

    [Fact]
    public void The_account_follows_the_balances_and_counts_upgrades()
    {
        LogIn(T);
        // Earning and spending both reach the account at once: 1000 + 250 = 1250 gold and 50 - 20
        // = 30 diamonds.
        RuntimeData.gold += 250;
        RuntimeData.usedDiamond += 20;
        Assert.Equal((1250, 30), (Account.money, Account.diamond));

        PlayerData.UpgradePlayer(Character(1), 1);
        ItemData.UpgradeItem(1);
        ItemData.UpgradeItem(2);
        // The two counters are separate: one character upgrade and two item upgrades since the
        // login.
        Assert.Equal((1, 2), (Int("PLAYER_UPGRADE_COUNT"), Int("ITEM_UPGRADE_COUNT")));
        Assert.Empty(Saved.Uncommitted);
    }

    [Fact]
    public void A_destroyed_controller_stops_listening()
    {
        LogIn(T);
        Node.Destroy(Controller.Node);
        // The step comes between the destruction and the changes below, which the controller must
        // no longer notice: the upgrade is not counted and the account keeps its 1000.
        Step();
        ItemData.UpgradeItem(1);
        RuntimeData.gold += 5;
        Assert.Equal(0, Int("ITEM_UPGRADE_COUNT"));
        Assert.Equal(1000, Account.money);
    }
}
