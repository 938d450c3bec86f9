/*
 * Follows UIController.EnterStage from the stamina check to the loading of the main scene. The
 * stage and chapter are noted in RuntimeData, the world time is asked for, and after a good answer
 * stamina and item energy are spent, the stage is marked as entered and the scene loads. The
 * account and the clock are fakes that each test registers before entering, so every refusal can
 * be checked for having spent and loaded nothing. Both fakes answer within the call, which is why
 * no test runs frames after EnterStage.
 */
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class StageEntryTests : UiTest
{
    /// <summary>
    /// Writes each use down as text with its amount and time, so a test can compare the whole call
    /// list. It sets no lower limit; refusing an entry is left to EnterStage.
    /// </summary>
    private sealed class FakeAccount(int stamina) : IAccountController
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// In this initializer the name means the constructor parameter; in UseStamina it means the
        /// property.
        /// </summary>
        public int stamina { get; private set; } = stamina;
        public int money => 0;
        public int diamond => 0;
        public int remainingTime => 0;
        public event Action<int>? onStaminaChanged;
        public event Action<int>? onStaminaRecovering;
        public void UseStamina(long currentTime, int usage) { calls.Add($"use {usage} at {currentTime}"); stamina -= usage; onStaminaChanged?.Invoke(stamina); }
        public void StaminaRecover(int value) => onStaminaRecovering?.Invoke(value);
        public void RecoverStaminaAds() { }
        public void PlayMoneyAds() { }
    }

    /// <summary>
    /// A null error means success with a fixed time; any other text is passed on as the failure.
    /// </summary>
    private sealed class FakeClock(string? error) : IWorldTime
    {
        public void GetWorldTime(Action<WorldTimeResponse> onSuccess, Action<string> onFailure)
        {
            if (error == null) onSuccess(new WorldTimeResponse { unixtime = 1_700_000_000 }); else onFailure(error);
        }
    }

    private readonly RuntimeData _data;
    private string? _loaded;

    public StageEntryTests()
    {
        // EnterStage is static and is not handed this component, so the node carries InstanceName
        // for it to be found by.
        _data = new Node(RuntimeData.InstanceName).AddComponent<RuntimeData>();
        // Stands in for the real scene: _loaded stays null until the main scene is asked for.
        Engine.Scenes.Register(UIController.MainScene, _ => _loaded = UIController.MainScene);
        Library.players = new PlayerCollection { players = [new PlayerData { id = 1, _skillSlots = 2 }] };
        Library.items = new ItemCollection { items = [new ItemData { id = 7, power = 3, maxPower = 3, unlocked = true }] };
        // Item 7 fills the first of two slots and -1 leaves the second empty, so spending energy
        // has to pass over an empty slot.
        Library.formations = [new Formation { characterId = 1, itemIds = [7, -1] }];
        Step();
    }

    /// <summary>
    /// Costs 5 stamina. The id becomes part of the preference key and of the analytics event
    /// checked below.
    /// </summary>
    private static Stage NewStage(bool powerSave = false) => new() { id = "1-2", stamina = 5, isPowerSave = powerSave };

    [Fact]
    public void Too_little_stamina_only_logs_but_the_stage_is_chosen()
    {
        // One below the cost of 5. The clock would answer, so the missing stamina alone stops the
        // entry.
        var account = new FakeAccount(4);
        GameServices.Set<IAccountController>(account);
        GameServices.Set<IWorldTime>(new FakeClock(null));
        var stage = NewStage();
        var chapter = new Chapter();
        UIController.EnterStage(stage, chapter);
        Assert.Contains("[UIController] EnterStage: Stamina not enough, should not be abled to enter.", Logs.Errors);
        Assert.Same(stage, _data.stage);
        Assert.Same(chapter, _data.chapter);
        Assert.Empty(account.calls);
        Assert.Null(_loaded);
    }

    [Fact]
    public void A_world_time_failure_spends_nothing_and_shows_the_error()
    {
        // 30 covers the cost, so the clock is the sole reason for the refusal.
        var account = new FakeAccount(30);
        GameServices.Set<IAccountController>(account);
        GameServices.Set<IWorldTime>(new FakeClock("timed out"));
        UIController.EnterStage(NewStage(), null);
        Assert.Empty(account.calls);
        Assert.Equal(3, Library.items!.Get(7)!.power);
        var d = Assert.Single(Dialogs.openDialogs);
        Assert.Equal("Error", d.title!.Text);
        Assert.Equal("timed out", d.description!.Text);
        Assert.Equal("lbl_OK", Assert.Single(d.buttons!).label!.Text);
        // The key is spelled ENETERED in the store; a corrected spelling here would never be found
        // and the check would prove nothing.
        Assert.False(Prefs.HasKey("STAGE_1-2_ENETERED"));
        Assert.Null(_loaded);
    }

    /// <summary>
    /// The energy starts at 3: a normal stage takes one and leaves 2, a power-saving stage leaves
    /// 3. The 5 stamina are spent in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Entering_spends_stamina_and_the_item_energy_unless_the_stage_saves_power(bool powerSave, int energy)
    {
        var account = new FakeAccount(30);
        GameServices.Set<IAccountController>(account);
        GameServices.Set<IWorldTime>(new FakeClock(null));
        UIController.EnterStage(NewStage(powerSave), null);
        Assert.Equal(["use 5 at 1700000000"], account.calls);
        Assert.Equal(energy, Library.items!.Get(7)!.power);
        Assert.Equal("True", Prefs.GetString("STAGE_1-2_ENETERED", ""));
        // Both fragments must occur in the same log entry.
        Assert.Contains(Logs.Texts, t => t.StartsWith("[Util] LogAnalyticsEvent: ", StringComparison.Ordinal) && t.Contains("EnterGame_1-2", StringComparison.Ordinal));
        Assert.Equal(UIController.MainScene, _loaded);
    }
}
