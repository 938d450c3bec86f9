using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Progression;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The game's services on the current engine (<see cref="Engine.Services"/>), by the interface the rest of the
/// game talks to. A piece of the game that is not built yet is reached through its interface all the same: its
/// stand-in logs what did not happen and is registered on first use; the real controller registers itself in its
/// place when it starts. A new engine starts with none of them.
/// </summary>
public static class GameServices
{
    private static ServiceRegistry Registry => Engine.Current.Services;

    /// <summary>The service registered under <typeparamref name="T"/>, or the stand-in, registered now.</summary>
    public static T Get<T>(Func<T> standIn) where T : class => Registry.GetOrAdd(standIn);

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing what was there.</summary>
    public static void Set<T>(T service) where T : class => Registry.Set(service);

    /// <summary>Takes <paramref name="service"/> out again if it is still the registered one.</summary>
    public static void Remove<T>(T service) where T : class => Registry.Remove(service);

    /// <summary>The localisation: the table, the current language, the lookup, the change event.</summary>
    public static ILocalization Localization => Get<ILocalization>(() => new LocaleService());

    /// <summary>The analytics service: its start-up and its events.</summary>
    public static IAnalyticsStart Analytics => Get<IAnalyticsStart>(() => new AnalyticsFile());

    /// <summary>The content-bundle controller as the data code uses it.</summary>
    public static IContentBundles ContentBundles => Get<IContentBundles>(AssetBundleController.Create);

    /// <summary>The dialogs of the content update.</summary>
    public static IContentDialogs ContentDialogs => Get<IContentDialogs>(() => new ContentDialogs());

    /// <summary>The server client's requests that a change of language repeats.</summary>
    public static IServerRequests ServerRequests => Get<IServerRequests>(NetworkController.Ensure);

    /// <summary>The builders of the content collections' battle templates.</summary>
    public static TemplateFactory Templates => Get(() => new TemplateFactory());

    /// <summary>The item operations that rewards and recipes reach.</summary>
    public static IItemOperations Items => Get<IItemOperations>(() => new ItemOperations());

    /// <summary>The game server's world time.</summary>
    public static IWorldTime WorldTime => Get<IWorldTime>(NetworkController.Ensure);

    /// <summary>Whether the tutorial is finished.</summary>
    public static ITutorialProgress Tutorial => Get<ITutorialProgress>(() => new StoredTutorialProgress());

    /// <summary>The rewarded video adverts.</summary>
    public static IRewardedAdverts Adverts => Get<IRewardedAdverts>(AdsController.Ensure);

    /// <summary>The dialog that shows granted rewards.</summary>
    public static IRewardDialog RewardDialog => Get<IRewardDialog>(() => new DialogRewards());

    /// <summary>Which missions are done or closed: the mission controller, started now when none runs yet.</summary>
    public static IMissionProgress Missions => Get<IMissionProgress>(Progression.Missions.MissionController.Ensure);

    /// <summary>The platform's in-app store; on the desktop the sandbox store, where no money moves.</summary>
    public static IPurchaseStore Store => Get<IPurchaseStore>(() => new SandboxStore());

    /// <summary>The sandbox store's test-purchase dialog.</summary>
    public static ITestPurchaseConfirmation TestPurchaseConfirmation => Get<ITestPurchaseConfirmation>(() => new TestPurchaseDialog());

    /// <summary>What the battle takes from the content; the resource library's unless a run sets another.</summary>
    public static IBattleContent BattleContent
    {
        get => Get<IBattleContent>(() => new Scenes.LibraryBattleContent());
        set => Set(value);
    }

    /// <summary>The screens and services the battle reaches outside itself.</summary>
    public static IBattleFlow BattleFlow
    {
        get => Get<IBattleFlow>(() => new Scenes.LibraryBattleFlow());
        set => Set(value);
    }

    /// <summary>Messages the player reads and closes (dialogs; a toast where no dialog can be shown).</summary>
    public static INotices Notices => Get<INotices>(() => new DialogNotices());

    /// <summary>The account's stamina and balances as the menu uses them.</summary>
    public static IAccountController Account => Get<IAccountController>(AccountController.Ensure);

    /// <summary>The game-wide events.</summary>
    public static GameEventHub Events => Get(() => new GameEventHub());
}
