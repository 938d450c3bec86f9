/*
 * Runs small battles with a BattleHooks attached and records every shot with its time. Attach has
 * to come after StartBattle, since the hooks join the battle in progress; HoldFire then silences
 * present and later sentries until ResumeFire. The second test checks the two ways a battle can
 * end for the hooks: with a reported result, or by its scene being replaced.
 */
using Vantor.Game.Battle.Sentries;
using Vantor.Game.Tests.Sentries;
using Vantor.Game.Tutorial;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>A battle lesson's hold on the sentries' fire, its resumption, and the end of the battle it watches.</summary>
public class BattleHooksTests : BattleTest
{
    private sealed class Runner : Behaviour;

    [Fact]
    public void Held_sentries_do_not_fire_and_once_resumed_fire_at_once_then_keep_their_own_cycle()
    {
        PlainSentry(1, interval: 2f);
        StartBattle(Stage(2, 0.5f, Wave(2, sets: Set(1)), Wave(1, sets: Set(1))));
        var hooks = new BattleHooks();
        Assert.True(hooks.Attach());
        hooks.HoldFire();
        var shots = new List<(float time, Sentry sentry)>();
        void Watch(Sentry s)
        {
            // Subscribing comes before StartShooting, so a shot fired straight away would be
            // recorded too.
            s.onShoot += x => shots.Add((Now, x));
            s.StartShooting();
        }
        foreach (var s in Spawner.sentries) Watch(s);
        // The second sentry appears while fire is held.
        Spawner.onSentrySpawn += Watch;
        // Four seconds are two full intervals, long enough for an unheld sentry to have fired.
        Seconds(4f);
        Assert.Equal(2, Spawner.sentries.Count);
        Assert.Empty(shots);

        float resumed = Now;
        hooks.ResumeFire(new Node("Runner").AddComponent<Runner>());
        // With an interval of 2 s, shots at 0, 2 and 4 s fit into 4.5 s, hence three per sentry.
        Seconds(4.5f);

        // Each fires once at once, and then every 2 s (its own interval) from there.
        foreach (var s in Spawner.sentries)
        {
            var times = shots.Where(x => x.sentry == s).Select(x => x.time - resumed).ToList();
            Assert.Equal(3, times.Count);
            Assert.InRange(times[0], 0f, 2 * Frame);
            Assert.InRange(times[1], 2f - Frame, 2f + 4 * Frame);
            Assert.InRange(times[2], 4f - Frame, 4f + 6 * Frame);
            // No interval override may outlast the hold, or the sentry would not keep its own
            // cycle.
            Assert.DoesNotContain(s.overrideInfos!, i => i.key == "interval");
        }
    }

    [Fact]
    public void A_battle_that_goes_without_a_result_counts_as_ended_and_not_won()
    {
        PlainSentry(1);
        StartBattle(Stage(1, 0.5f, Wave(1, sets: Set(1)), Wave(1, sets: Set(1))));
        var hooks = new BattleHooks();
        hooks.Attach();
        Assert.False(hooks.ended);
        Game.onEndGame?.Invoke(true);
        Assert.True(hooks.ended);
        Assert.True(hooks.result);

        var other = new BattleHooks();
        other.Attach();
        Engine.Scenes.Register("Elsewhere", _ => { });
        // Loading another scene ends the battle without onEndGame, so ended turns true while
        // result stays null, which keeps it apart from a reported loss.
        Engine.Scenes.Load("Elsewhere");
        Step(2);
        Assert.True(other.ended);
        Assert.Null(other.result);
    }
}
