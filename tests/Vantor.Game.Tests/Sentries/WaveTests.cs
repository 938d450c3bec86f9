/*
 * Builds small stages in code, runs a battle on them frame by frame and checks how sentries spawn,
 * how a wave ends and when the next one starts. Each test registers its sentries with PlainSentry
 * before StartBattle, then lets time pass with Seconds or Step and reads the running waves and
 * live sentries from Spawner and the current wave index from Game. A sentry is killed by setting
 * its hp to 0, which takes effect in the frames run afterwards. The times are chosen just past a
 * spawn interval or a wave timer, so changing one number usually means recalculating the others in
 * that test.
 */
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Sentries;

/// <summary>
/// In the Stage calls below, the first number is how many sentries may be alive at once and the
/// second is the seconds between spawn attempts.
/// </summary>
public class WaveTests : BattleTest
{
    // An override whose value is not a number, on an int and a float value: the sentries come without it.
    [Theory]
    [InlineData("maxHp", "abc")]
    [InlineData("interval", "*x2")]
    public void An_override_that_does_not_parse_is_left_out_and_its_wave_goes_on(string key, string value)
    {
        PlainSentry(1, maxHp: 40);
        var bad = new UpgradeInfo { key = key, value = value };
        var good = new UpgradeInfo { key = "atk", value = "+4" };
        // Three spawns 0.2 s apart fit well within the 1 s run below. The bad override is placed
        // before the good one, so the atk check shows that reading goes on after the failure.
        var stage = Stage(5, 0.2f, Wave(3, sets: Set(1, 0, bad, good)));
        StartBattle(stage);
        Seconds(1f);

        Assert.Equal(3, Spawner.sentries.Count);
        Assert.All(Spawner.sentries, s => Assert.Equal(40, s.maxHp));
        Assert.All(Spawner.sentries, s => Assert.Equal(5, s.atk));
        Assert.Equal(3, Game.sentryContainer!.GetComponentsInChildren<Sentry>().Count);
        var lines = Logs.Errors.Where(e => e.Contains(value)).ToList();
        // Three sentries came from this set, yet the bad value is logged once, not once per spawn.
        var line = Assert.Single(lines);
        Assert.Contains("stage test", line);
        Assert.Contains("wave 0", line);
        // The stage record keeps its entries for the next battle.
        Assert.Equal(2, stage.waves![0].enemies![0].overrideInfos!.Count);
    }

    [Fact]
    public void A_wave_with_nothing_to_spawn_clears_at_once_and_the_next_starts_in_the_same_frame()
    {
        PlainSentry(1);
        StartBattle(Stage(5, 1f, Wave(0), Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));

        Assert.True(Spawner.waves[0].cleared);
        Assert.Equal(1, Game.wave);
        // No time is run after StartBattle, so wave 1's first sentry came without waiting for the
        // 1 s interval.
        Assert.Single(Spawner.sentries);
        Assert.Equal(0, Spawner.waves[1].amount);
    }

    [Fact]
    public void A_negative_amount_keeps_spawning_within_the_maximum_until_its_timer_stops_it()
    {
        PlainSentry(1);
        StartBattle(Stage(3, 0.5f, Wave(-1, duration: 20f, stop: true, Set(1)), Wave(1, sets: Set(1))));

        // At 0.5 s apart, 5 s holds about ten attempts, but the maximum of 3 holds the count.
        Seconds(5f);
        Assert.Equal(3, Spawner.sentries.Count);
        Spawner.sentries[0].hp = 0;
        // 0.6 s covers one interval, so the dead sentry is replaced and the count is back at 3.
        // The amount stays at -1 because a negative amount is not counted down.
        Seconds(0.6f);
        Assert.Equal(3, Spawner.sentries.Count);
        Assert.Equal(-1, Spawner.waves[0].amount);
        Assert.False(Spawner.waves[0].cleared);

        // The total is now 5 + 0.6 + 15 = 20.6 s, just past the wave's 20 s timer.
        Seconds(15f);
        Assert.True(Spawner.waves[0].cleared);
        Assert.Equal(1, Game.wave);
        // The stopped wave's sentries stay in the battle.
        Assert.Equal(3, Spawner.sentries.Count);
    }

    [Fact]
    public void Attempts_at_the_maximum_do_not_count_against_the_amount()
    {
        PlainSentry(1);
        StartBattle(Stage(1, 0.5f, Wave(3, sets: Set(1)), Wave(1, sets: Set(1))));

        Seconds(5f);
        Assert.Single(Spawner.sentries);
        // Of about ten attempts only the one that spawned was counted: 3 - 1 = 2. The next spawn,
        // after the kill, brings it to 1.
        Assert.Equal(2, Spawner.waves[0].amount);

        Spawner.sentries[0].hp = 0;
        Seconds(0.6f);
        Assert.Single(Spawner.sentries);
        Assert.Equal(1, Spawner.waves[0].amount);
    }

    [Fact]
    public void An_enemy_set_with_amount_two_is_picked_at_most_twice_then_leaves_the_wave()
    {
        PlainSentry(1);
        PlainSentry(2);
        // The maximum of 100 never blocks, and 12 spawns 0.1 s apart end well before 2 s. A total
        // of 12 also shows that wave 1 has added nothing yet.
        StartBattle(Stage(100, 0.1f, Wave(12, sets: [Set(1, amount: 2), Set(2)]), Wave(1, sets: Set(2))));

        Seconds(2f);
        var ids = Spawner.sentries.Select(s => s.id).ToList();
        Assert.Equal(12, ids.Count);
        Assert.Equal(2, ids.Count(id => id == 1));
        // The used-up set is removed from the running wave's list, so later picks can only find
        // sentry 2.
        Assert.DoesNotContain(Spawner.waves[0].enemies!, e => e.sentryId == 1);
    }

    [Fact]
    public void A_timed_wave_asks_for_the_next_wave_at_its_clear_and_again_at_its_timer()
    {
        PlainSentry(1);
        StartBattle(Stage(5, 0.5f, Wave(1, duration: 10f, stop: false, Set(1)), Wave(1, sets: Set(1)), Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));

        Seconds(4f);
        Assert.Equal(0, Game.wave);
        Spawner.sentries.Single().hp = 0;
        // Killing the wave's only sentry clears it at about 4 s, long before its 10 s timer, and
        // that starts wave 1.
        Step(3);
        Assert.True(Spawner.waves[0].cleared);
        Assert.Equal(1, Game.wave);

        // About 9.5 s in, the timer of wave 0 has not run out and wave 1's sentry is still alive,
        // so nothing moves on.
        Seconds(5.5f);
        Assert.Equal(1, Game.wave);
        // Just past 10 s the timer of the already cleared wave 0 still fires and moves the battle
        // from wave 1 to wave 2.
        Seconds(0.6f);
        Assert.Equal(2, Game.wave);
    }

    [Fact]
    public void While_the_battle_is_over_nothing_fires_or_spawns_and_both_resume_after_a_continue()
    {
        PlainSentry(1, interval: 1f);
        StartBattle(Stage(5, 1f, Wave(4, duration: 3f, sets: Set(1)), Wave(4, sets: Set(1)), Wave(4, sets: Set(1))));
        int shots = 0;
        Spawner.onSentrySpawn += s => s.onShoot += _ => shots++;
        // The first sentry spawned during StartBattle, before the handler above was attached, so
        // it needs its own.
        Spawner.sentries[0].onShoot += _ => shots++;
        Spawner.sentries[0].StartShooting();
        Seconds(1.2f);
        Assert.True(shots >= 1);

        // The character dies: targets are cleared and the battle counts as over.
        Character.isAlive = false;
        Game.PlayerDie();
        int spawned = Spawner.sentries.Count, fired = shots;
        // 1.2 + 4 = 5.2 s passes the 3 s wave timer, while spawns and shots stay at the counts
        // just taken.
        Seconds(4f);
        Assert.Equal(spawned, Spawner.sentries.Count);
        Assert.Equal(fired, shots);
        Assert.Null(Spawner.sentries[0].target);
        // The wave timer went on and started the next wave meanwhile.
        Assert.Equal(1, Game.wave);

        Game.Continue();
        Step();
        Assert.Same(Character.Node, Spawner.sentries[0].target);
        // 2.1 s spans two of the 1 s spawn and shooting intervals, enough for both counts to grow.
        Seconds(2.1f);
        Assert.True(shots > fired);
        Assert.True(Spawner.sentries.Count > spawned);
    }

    [Fact]
    public void A_start_outside_the_waves_and_an_unknown_sentry_are_logged_and_skipped()
    {
        PlainSentry(1);
        StartBattle(Stage(5, 0.5f, Wave(2, sets: Set(42)), Wave(1, sets: Set(1))));

        Assert.Empty(Spawner.sentries);
        Assert.Contains(Logs.Errors, e => e.Contains("sentry 42") && e.Contains("cannot be found"));
        // A failed spawn does not use up the amount, which stays at 2.
        Assert.Equal(2, Spawner.waves[0].amount);

        // The stage has waves 0 and 1, so index 7 is refused with an error line instead of an
        // exception.
        Spawner.StartWave(7);
        Assert.Contains("[SentryController] Start wave: cannot get 7 out of 2 waves.", Logs.Errors);
    }

    [Fact]
    public void A_wave_whose_sets_are_used_up_logs_each_attempt_and_spawns_nothing()
    {
        PlainSentry(1);
        StartBattle(Stage(5, 0.5f, Wave(3, sets: Set(1, amount: 1)), Wave(1, sets: Set(1))));
        Seconds(1.2f);

        Assert.Single(Spawner.sentries);
        // The set's single sentry took the amount from 3 to 2. The attempts at about 0.5 s and 1 s
        // found no set left and did not lower it further.
        Assert.Equal(2, Spawner.waves[0].amount);
        Assert.True(Logs.Contains(LogLevel.Info, "[Sentry Controller] SpawnSentry: Wave 0 has no more enemies."));
    }

    [Fact]
    public void Spawning_copies_the_waves_so_the_stage_keeps_its_counts()
    {
        PlainSentry(1);
        var stage = Stage(5, 0.5f, Wave(2, sets: Set(1, amount: 2)), Wave(1, sets: Set(1)));
        StartBattle(stage);
        Seconds(1.2f);

        // Both sentries have spawned by 1.2 s. The countdown happened on Spawner.waves, so the
        // stage's own amounts and cleared flag are untouched and it can be played again.
        Assert.Equal(2, stage.waves![0].amount);
        Assert.Equal(2, stage.waves[0].enemies![0].amount);
        Assert.False(stage.waves[0].cleared);
    }
}
