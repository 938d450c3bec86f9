/*
 * Plays rewarded sponsor breaks through AdsController and checks what callers, the player and the
 * rest of the game are told about each ending. The constructor registers the break provider and a
 * recording notice service, then adds the controller and gathers its events in one ordered list.
 * Tests start a break with PlayRewardVideo, run time in whole frames and act on the break now on
 * screen through _breaks.Showing. A break lasts 6 s and can be skipped after 2 s, and the waits
 * are set just before or after those limits.
 */
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Game.Tests.Core;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class AdsControllerTests : DataTest
{
    private readonly SponsorBreakAds _breaks = new();
    private readonly RecordingNotices _notices = new();
    /// <summary>
    /// Holds the controller's events and the game-wide event in the order raised, so comparing the
    /// whole list also catches an extra or misplaced one.
    /// </summary>
    private readonly List<string> _outcomes = new();
    private readonly AdsController _ads;

    /// <summary>
    /// Stands in for the notice dialog: it records the three text keys and closes at once, so no
    /// test has to press a button.
    /// </summary>
    private sealed class RecordingNotices : INotices
    {
        public readonly List<string> Shown = new();
        public void Show(string titleKey, string descKey, string buttonKey, Action? onClosed = null)
        {
            Shown.Add($"{titleKey}|{descKey}|{buttonKey}");
            onClosed?.Invoke();
        }
    }

    public AdsControllerTests()
    {
        // The services are set before the controller is added, so they are there from its first
        // frame, which the Step at the end runs.
        GameServices.Set<IRewardedAds>(_breaks);
        GameServices.Set<INotices>(_notices);
        _ads = new Node(AdsController.InstanceName).AddComponent<AdsController>();
        _ads.onRewardedAdsComplete += id => _outcomes.Add("complete " + id);
        _ads.onRewardedAdsSkipped += id => _outcomes.Add("skipped " + id);
        EventCenter.OnRewardedAdsComplete.Add(() => _outcomes.Add("event"));
        Step();
    }

    /// <summary>
    /// Rounds up to whole frames, so a wait does not fall short by part of a frame.
    /// </summary>
    private void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    [Fact]
    public void A_break_watched_to_its_end_rewards_its_id_and_raises_the_game_event()
    {
        Assert.True(_ads.PlayRewardVideo("gameover"));
        Assert.Equal("gameover", _ads.adsId);
        Seconds(5.5f);
        Assert.Empty(_outcomes);
        // 6 - 5.5 leaves about 0.5 s, which rounds up to 1 as a countdown would show it.
        Assert.Equal(1, (int)MathF.Ceiling(_breaks.Showing!.Remaining));

        Seconds(0.6f);

        Assert.Equal(["complete gameover", "event"], _outcomes);
        Assert.Null(_breaks.Showing);
        Assert.Empty(_notices.Shown);
        Assert.True(_ads.IsReady);
    }

    // The header's stamina and money offers and the gacha's advert draws ask the game's advert service.
    [Fact]
    public void The_menus_advert_offers_play_through_the_controller()
    {
        // The constructor does not set Adverts, yet it yields this controller, so the menus need
        // no reference of their own.
        Assert.Same(_ads, GameServices.Adverts);
        Assert.True(GameServices.Adverts.PlayRewardVideo("stamina_recover"));
        Assert.NotNull(_breaks.Showing);
        Seconds(6.1f);
        Assert.Equal(["complete stamina_recover", "event"], _outcomes);
    }

    [Fact]
    public void A_skipped_break_shows_the_not_finished_notice_and_raises_only_skipped()
    {
        _ads.PlayRewardVideo("money_ads");
        Seconds(1f);
        Assert.False(_breaks.Showing!.Skip());   // the skip shows after two seconds

        Seconds(1.1f);
        Assert.True(_breaks.Showing!.Skip());
        // Runs past the point where the break would have ended, so a late reward would show up in
        // the list.
        Seconds(6f);

        Assert.Equal(["skipped money_ads"], _outcomes);
        Assert.Equal(["lbl_ads_not_finished_title|lbl_ads_not_finished_desc|lbl_close"], _notices.Shown);
    }

    [Fact]
    public void With_no_break_ready_the_callers_failure_runs_and_no_notice_shows()
    {
        // This break stays on screen, so the request that follows finds none ready.
        _ads.PlayRewardVideo("gacha");
        bool failed = false;

        Assert.False(_ads.PlayRewardVideo("stamina_recover", () => failed = true));

        Assert.True(failed);
        Assert.Empty(_notices.Shown);
        // A refused request must not replace the id of the running break, or its reward would go
        // to the wrong offer.
        Assert.Equal("gacha", _ads.adsId);
    }

    [Fact]
    public void With_no_break_ready_and_no_failure_given_the_player_is_told()
    {
        _ads.PlayRewardVideo("gacha");

        // With no failure callback to run, the controller shows the notice itself.
        Assert.False(_ads.PlayRewardVideo("stamina_recover"));

        Assert.Equal(["lbl_ads_not_ready_title|lbl_ads_not_ready_desc|lbl_close"], _notices.Shown);
    }

    [Fact]
    public void A_break_taken_off_the_screen_gives_no_reward_and_says_so()
    {
        _ads.PlayRewardVideo("gameover");
        Step();

        // Destroying the node ends the break without a finish or a skip. The controller must still
        // report an outcome and become ready again, or no later advert could play.
        Node.Destroy(_breaks.Showing!.Node);
        Step();

        Assert.Equal(["skipped gameover"], _outcomes);
        Assert.Contains("[AdsController] The advert gameover was taken off the screen before its end.", Logs.Warnings);
        Assert.True(_ads.IsReady);
    }

    [Fact]
    public void The_battle_reaches_the_break_through_its_flow()
    {
        var flow = new Vantor.Game.Scenes.LibraryBattleFlow();
        var seen = new List<string>();
        flow.AdsCompleted += id => seen.Add(id);

        Assert.True(flow.RewardedAdReady);
        Assert.True(flow.ShowAds("gameover"));
        // One break at a time: the flow reports none ready while its own is playing.
        Assert.False(flow.RewardedAdReady);
        Seconds(6.1f);

        Assert.Equal(["gameover"], seen);
    }

    /// <summary>
    /// Press and release are sent in separate frames, so the interface sees a full click. Each tap
    /// moves time on by two frames.
    /// </summary>
    private void Tap(float x, float y)
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerMove, Position: new Vector2(x, y)));
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, Position: new Vector2(x, y)));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, Position: new Vector2(x, y)));
        Step();
    }

    [Fact]
    public void The_skip_button_shows_after_its_time_and_a_press_on_it_skips()
    {
        _ads.PlayRewardVideo("gacha");
        Tap(960, 940);   // where the skip button will be: not there yet, the backdrop takes the press
        Assert.Empty(_outcomes);
        Assert.False(_breaks.Showing!.SkipButton!.Node.ActiveSelf);

        Seconds(2.1f);
        Assert.True(_breaks.Showing!.SkipButton!.Node.ActiveSelf);
        Tap(960, 940);

        Assert.Equal(["skipped gacha"], _outcomes);
    }

    [Fact]
    public void The_breaks_texts_follow_a_language_switch_during_the_break()
    {
        var locale = TestTexts.Use(
            "key,EN,JP\nlbl_sponsor_break,Sponsor break,スポンサータイム\nlbl_sponsor_countdown,Reward in {0} s,報酬まで {0} 秒\n");
        _ads.PlayRewardVideo("gameover");
        Step();
        // Looks the label up afresh on each call, so it reads the text as it is now.
        string Text(string name) => Node.Find("Sponsor Break")!.FindDescendant(name)!.GetComponent<Label>()!.Text;
        Assert.Equal(("Sponsor break", "Reward in 6 s"), (Text("Title"), Text("Countdown")));

        locale.language = "JP";
        // One second and one frame have passed, leaving just under 5 s, which rounds up to 5. The
        // title has to change as well, though nothing but the language changed for it.
        Seconds(1f);

        Assert.Equal(("スポンサータイム", "報酬まで 5 秒"), (Text("Title"), Text("Countdown")));
    }
}
