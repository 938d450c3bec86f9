/*
 * Checks that a null entry at the start, middle or end of a stage's wave list keeps its place,
 * spawns nothing and is logged as an error, while the battle can still be won.
 */
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Tests.Sentries;

public class EmptyWaveSlotTests : BattleTest
{
    [Theory]
    // where the stage's list has an empty slot (of three waves with one sentry each)
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_empty_slot_in_the_waves_keeps_the_others_at_their_numbers_and_is_passed_at_once(int emptyAt)
    {
        PlainSentry(1, maxHp: 1);
        var waves = new List<Wave?> { Wave(1, sets: Set(1)), Wave(1, sets: Set(1)), Wave(1, sets: Set(1)) };
        waves[emptyAt] = null;
        StartBattle(Stage(5, 0.2f, waves.ToArray()!));

        Assert.Equal(3, Spawner.waves.Count);
        // Three slots with one empty leave two sentries to kill. Half a second covers the 0.2
        // second spawn interval before each check.
        for (int kills = 0; kills < 2; kills++)
        {
            Seconds(0.5f);
            Assert.Single(Spawner.sentries);
            Spawner.sentries[0].hp = 0;
            Seconds(0.1f);
        }
        Seconds(0.5f);
        Assert.True(Spawner.AllWaveCleared());
        Assert.True(Game.isWon);
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("cannot get"));
        Assert.Contains(Logs.Errors, e => e.Contains($"wave {emptyAt}") && e.Contains("empty"));
    }
}
