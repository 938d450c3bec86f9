/*
 * Plays the path from a lost battle through the continue offer to a diamond purchase and back into
 * the battle. The constructor installs a battle flow that answers dialogs by itself, a scripted
 * store confirmation and a clock the test can stop. Each test queues its answers first, then lets
 * the player die, and the flow takes the diamond choice and works through the queue. The recorded
 * steps show which dialogs came up and in what order, and the diamond counts show what was
 * credited and spent.
 */
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Scenes;
using Vantor.Game.Tests.Battle;
using Vantor.Platform;

namespace Vantor.Game.Tests.Progression;

/// <summary>The continue offer's diamond purchase goes through the store: diamonds only for a completed purchase.</summary>
public class BattlePurchaseTests : BattleTest
{
    private static readonly CurrencyPack Pack = new()
    {
        iapId = "p60", name = "60 Diamonds", amount = 60, displayPrice = "US$0.99",
        rewards = [new RewardPackage { type = RewardTypes.DIAMOND, amount = 60 }],
    };

    /// <summary>Takes the continue offer's diamond choice and answers each dialog with the label asked for.</summary>
    private sealed class ChoosingFlow : LoggingBattleFlow
    {
        /// <summary>
        /// Dialog titles, the continue offer and the way to the menu, in the order they came up.
        /// </summary>
        public readonly List<string> steps = new();
        /// <summary>
        /// Each entry names the button to press and, optionally, an action to run just before
        /// pressing it.
        /// </summary>
        public readonly Queue<(string label, Action? before)> choices = new();

        public override void ShowDialog(BattleDialog dialog)
        {
            steps.Add(dialog.title);
            // With no answers left, the dialog falls through to the base flow.
            if (choices.Count == 0) { base.ShowDialog(dialog); return; }
            var (label, before) = choices.Dequeue();
            before?.Invoke();
            // Single throws when the dialog has no button with that label or more than one, so a
            // changed dialog fails the test. The callback runs inside this call, and a dialog it
            // opens is answered before this one returns.
            dialog.buttons.Single(b => b.label == label).onClosed?.Invoke();
        }

        public override void ShowContinueDialog(ContinueOffer offer)
        {
            steps.Add("continue");
            offer.onDiamond();
        }

        /// <summary>
        /// Notes the request without running onLeave, so the test's scene stays as it is.
        /// </summary>
        public override void BackToMenu(Action? onLeave) => steps.Add("menu");
    }

    private readonly ChoosingFlow _flow = new();
    private readonly ScriptedConfirmation _tester = new();
    /// <summary>
    /// While Now is null a paid purchase cannot be granted.
    /// </summary>
    private readonly FixedWorldTime _clock = new() { Now = 1798776000 };

    public BattlePurchaseTests()
    {
        GameServices.BattleFlow = _flow;
        GameServices.Set<ITestPurchaseConfirmation>(_tester);
        GameServices.Set<IWorldTime>(_clock);
        Content.diamondPacks = [new DiamondPack(Pack, Pack.amount)];
        CurrencyPurchases.Ensure().catalog = new Catalog { packs = [Pack] };
    }

    private void DieWithTooFewDiamonds()
    {
        StartBattle(MakeStage());
        Player.hp = 0;
        StepSeconds(1.5f);
    }

    [Fact]
    public void A_completed_purchase_credits_the_pack_and_the_battle_goes_on()
    {
        _tester.answers.Enqueue(TestPurchaseChoice.Confirm);
        _flow.choices.Enqueue(("lbl_buy_diamond", null));
        _flow.choices.Enqueue(("lbl_OK", null));

        DieWithTooFewDiamonds();
        StepSeconds(StartTime + 0.1f);

        Assert.Equal(["continue", "lbl_not_enough_diamond", "lbl_purchase_success"], _flow.steps);
        // 60 diamonds are credited and the continue costs 20 of them, which leaves 40.
        Assert.Equal((60, 20), (diamondsPaid, Store.GetInt(Constant.PrefKeys.UsedDiamond)));
        Assert.True(Gc.continued);
        Assert.True(Player.isAlive);
    }

    [Theory]
    [InlineData(TestPurchaseChoice.Cancel)]
    [InlineData(TestPurchaseChoice.Fail)]
    [InlineData(TestPurchaseChoice.Defer)]
    public void A_purchase_not_paid_credits_nothing_and_leads_to_the_hints(TestPurchaseChoice choice)
    {
        _tester.answers.Enqueue(choice);
        _flow.choices.Enqueue(("lbl_buy_diamond", null));
        _flow.choices.Enqueue(("lbl_OK", null));

        DieWithTooFewDiamonds();

        // The two queued answers serve the first two dialogs; the hints dialog finds the queue
        // empty and goes to the base flow.
        Assert.Equal(["continue", "lbl_not_enough_diamond", "lbl_error", "lbl_hints_title", "menu"], _flow.steps);
        Assert.Equal(0, diamondsPaid);
        Assert.False(Gc.continued);
    }

    [Fact]
    public void A_paid_purchase_the_clock_cannot_grant_yet_is_granted_by_the_retry()
    {
        _clock.Now = null;
        _tester.answers.Enqueue(TestPurchaseChoice.Confirm);
        _flow.choices.Enqueue(("lbl_buy_diamond", null));
        // The clock comes back just before the retry button's callback runs, so the retry can
        // grant the purchase already paid for.
        _flow.choices.Enqueue(("lbl_retry", () => _clock.Now = 1798776000));
        _flow.choices.Enqueue(("lbl_OK", null));

        DieWithTooFewDiamonds();
        StepSeconds(StartTime + 0.1f);

        Assert.Equal(["continue", "lbl_not_enough_diamond", "lbl_error", "lbl_purchase_success"], _flow.steps);
        Assert.Equal(60, diamondsPaid);
        Assert.True(Gc.continued);
    }

    [Fact]
    public void A_purchase_granted_after_the_battle_has_gone_keeps_its_diamonds_and_spends_none()
    {
        _clock.Now = null;
        _tester.answers.Enqueue(TestPurchaseChoice.Confirm);
        _flow.choices.Enqueue(("lbl_buy_diamond", null));
        _flow.choices.Enqueue(("lbl_back_title", null));
        DieWithTooFewDiamonds();
        // Held here because loading the scene again destroys this controller, and the test must
        // ask the old one whether it is gone.
        var battle = Gc;
        Engine.Scenes.Load(BattleScene.Name);
        Step(2);
        Assert.True(battle.IsDestroyed);

        _clock.Now = 1798776000;
        CurrencyPurchases.instance!.GrantPending();

        // The pack is credited, but no continue is bought with it: the battle that wanted it no
        // longer exists.
        Assert.Equal((60, 0), (diamondsPaid, Store.GetInt(Constant.PrefKeys.UsedDiamond)));
        Assert.DoesNotContain("lbl_purchase_success", _flow.steps);
    }
}
