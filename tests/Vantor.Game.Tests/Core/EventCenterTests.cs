/*
 * Checks how the shared events of EventCenter deliver, drop and isolate subscribers. A test adds
 * handlers that write into a local list or counter, raises the event and then compares what was
 * collected. The events are reached statically, so the tests each use a different one and do not
 * count each other's handlers. Error lines are read from Logs, which the base class starts
 * capturing before a test body runs.
 */
namespace Vantor.Game.Tests.Core;

public class EventCenterTests : CoreTest
{
    private sealed class FakeItem { public int id; }

    [Fact]
    public void Subscribers_run_in_subscription_order_and_can_be_removed()
    {
        var calls = new List<string>();
        Action<int> a = d => calls.Add($"a{d}"), b = d => calls.Add($"b{d}"), c = d => calls.Add($"c{d}");
        EventCenter.OnFirstLoginADay.Add(a);
        EventCenter.OnFirstLoginADay.Add(b);
        EventCenter.OnFirstLoginADay.Add(c);

        EventCenter.OnFirstLoginADay.Raise(1);
        Assert.True(EventCenter.OnFirstLoginADay.Remove(b));
        // The first removal took the only registration of b, so a second finds nothing and reports
        // false.
        Assert.False(EventCenter.OnFirstLoginADay.Remove(b));
        EventCenter.OnFirstLoginADay.Raise(2);

        Assert.Equal(["a1", "b1", "c1", "a2", "c2"], calls);
    }

    [Fact]
    public void A_subscriber_removing_itself_or_adding_another_during_a_raise_affects_the_next_raise()
    {
        var calls = new List<string>();
        Action? self = null;
        // Changes both ends of the list while the raise is running. The first raise still gives
        // "once" and "always", without "late"; the second gives "always" and then "late", because
        // the new handler was appended.
        self = () => { calls.Add("once"); EventCenter.OnRewardedAdsComplete.Remove(self!); EventCenter.OnRewardedAdsComplete.Add(() => calls.Add("late")); };
        EventCenter.OnRewardedAdsComplete.Add(self);
        EventCenter.OnRewardedAdsComplete.Add(() => calls.Add("always"));

        EventCenter.OnRewardedAdsComplete.Raise();
        EventCenter.OnRewardedAdsComplete.Raise();

        Assert.Equal(["once", "always", "always", "late"], calls);
    }

    [Fact]
    public void A_failing_subscriber_is_logged_and_the_others_still_run()
    {
        var seen = new List<bool>();
        // The throwing handler is added first, so the value in seen proves that the raise went on
        // past it.
        EventCenter.OnStageEnd.Add(_ => throw new InvalidOperationException("boom"));
        EventCenter.OnStageEnd.Add(info => seen.Add(info.isWon));

        EventCenter.OnStageEnd.Raise(new GameEndInfo(new Stage { id = "s" }, true, 12f));

        Assert.Equal([true], seen);
        Assert.Single(Logs.Errors, e => e.Contains("EventCenter.OnStageEnd") && e.Contains("boom"));
    }

    [Fact]
    public void A_subscriber_names_the_payload_type_it_expects()
    {
        var ids = new List<int>();
        Action<FakeItem> onUpgrade = item => ids.Add(item.id);
        EventCenter.OnItemUpgrade.Add(onUpgrade);

        EventCenter.OnItemUpgrade.Raise(new FakeItem { id = 4 });
        // A string does not fit the FakeItem handler, so it is not delivered; one error naming the
        // event and the expected type is logged instead.
        EventCenter.OnItemUpgrade.Raise("not an item");
        Assert.True(EventCenter.OnItemUpgrade.Remove(onUpgrade));
        EventCenter.OnItemUpgrade.Raise(new FakeItem { id = 5 });

        Assert.Equal([4], ids);
        Assert.Single(Logs.Errors, e => e.Contains("OnItemUpgrade") && e.Contains("FakeItem"));
    }

    [Fact]
    public void The_same_handler_twice_runs_twice_and_one_removal_drops_one()
    {
        int count = 0;
        Action<List<RewardPackage>> h = _ => count++;
        EventCenter.OnGacha.Add(h);
        EventCenter.OnGacha.Add(h);
        EventCenter.OnGacha.Raise([]);
        EventCenter.OnGacha.Remove(h);
        EventCenter.OnGacha.Raise([]);
        // Two registrations give 2 calls, and the one left after a single Remove gives 1 more, so
        // 3.
        Assert.Equal(3, count);
    }
}
