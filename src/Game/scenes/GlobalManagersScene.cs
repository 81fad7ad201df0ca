/*
 * Builds the GlobalManagers root and hangs the manager objects under it. GameSceneManager gets a
 * table that ties scene types to build positions. Many other managers receive their settings or
 * data through object initializers, mainly from LoadDefaults calls, and several come from helper
 * builders that are passed the root's transform. The currency and farm managers also have a child
 * component, assigned once they exist. This class keeps no state; the components own what they are
 * given.
 */
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Scenes;

/// <summary>Build position 1: the managers that live for the whole run.</summary>
public sealed class GlobalManagersScene : SceneBuilder
{
    public override string Name => "GlobalManagers";

    public override void Build(Scene scene)
    {
        var managers = new GameObject("GlobalManagers");
        var sceneManager = new GameObject("GameSceneManager", managers.Transform);
        // The positions come from the BuildList constants, which have to agree with the order in
        // BuildList.Create, or a type would lead to another scene. The boot scene and this one
        // have no entry.
        sceneManager.AddComponent(new GameSceneManager
        {
            sceneContainers =
            [
                new(SceneType.GlobalObjects, BuildList.GlobalObjectsIndex),
                new(SceneType.GlobalUIs, BuildList.GlobalUIsIndex),
                new(SceneType.Bank1, BuildList.Bank1Index),
                new(SceneType.Bank2, BuildList.Bank2Index),
                new(SceneType.Bank3, BuildList.Bank3Index),
                new(SceneType.MapSelection, BuildList.MapSelectionIndex),
                new(SceneType.DigiMerge, BuildList.DigiMergeIndex),
            ],
        });
        new GameObject("RemoteManager", managers.Transform).AddComponent<RemoteManager>();
        // The initializer runs before AddComponent is called, so the manager already holds its
        // settings when it is attached.
        new GameObject("GameManager", managers.Transform).AddComponent(new GameManager { allSettings = SettingsContainer.LoadDefaults() });
        CallCenterHud.Manager(managers.Transform);
        new GameObject("InputManager", managers.Transform).AddComponent<InputManager>();
        new GameObject("ThrottleManager", managers.Transform).AddComponent<ThrottleManager>();
        // The capacity handler's object is a child of the currency manager, so the manager must be
        // made first and its reference filled in on the next line. Code that runs while the
        // manager is being attached cannot count on that reference.
        var currencyManager = new GameObject("CurrencyManager", managers.Transform).AddComponent(new CurrencyManager { currencyItemsList = CurrencyItems.Create() });
        // Bank is the namespace Drovane.Game.Bank here: a name in the enclosing Drovane.Game
        // namespace is found before types brought in by the using lines, such as the Bank class of
        // Drovane.Game.Map.
        currencyManager.bankCapacityHandler = new GameObject("BankCapacityHandler", currencyManager.Transform).AddComponent(new Bank.BankCapacityHandler { localBankCapacityList = Bank.LocalBankCapacityList.LoadDefaults() });
        new GameObject("XpManager", managers.Transform).AddComponent(new XpManager { xpDataPerLevel = LocalXpList.LoadDefaults() });
        new GameObject("EconomyManager", managers.Transform).AddComponent(new EconomyManager { economyData = EconomyData.LoadDefaults() });
        new GameObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        new GameObject("MoneyPileSaveManager", managers.Transform).AddComponent<MoneyPileSaveManager>();
        new GameObject("DiamondToTicketMigration", managers.Transform).AddComponent<DiamondToTicketMigration>();
        new GameObject("BankTransitionManager", managers.Transform).AddComponent(new BankTransitionManager { localBankTransitionData = LocalBankTransitionData.LoadDefaults() });
        Stocks.StockMarketBuilder.Manager(managers.Transform);
        // Same order as for the currency manager: the farm manager's transform is the parent of
        // the auto-collect object, so that reference too is set after the manager is attached.
        var farmManager = new GameObject("FarmManager", managers.Transform).AddComponent(new FarmManager { farmSettings = FarmSettings.LoadDefaults() });
        farmManager.autoCollectRewarded = new GameObject("AutoCollectRewarded", farmManager.Transform).AddComponent<AutoCollectRewarded>();
        new GameObject("GlobalBuildingManager", managers.Transform).AddComponent<GlobalBuildingManager>();
        // Takes two separate tables, one with the upgrade settings and one with their UI data.
        new GameObject("GlobalUpgradesManager", managers.Transform).AddComponent(new GlobalUpgradesManager { globalUpgradesSettings = GlobalUpgradesSettings.LoadDefaults(), globalUpgradesUIDatas = GlobalUpgradesUIDatas.LoadDefaults() });
        new GameObject("QuestManager", managers.Transform).AddComponent(new Quests.QuestManager { localQuestList = Quests.LocalQuestList.LoadDefaults(), questIconKeyData = Quests.QuestIconKeyData.LoadDefaults() });
        new GameObject("GlobalMapSceneManager", managers.Transform).AddComponent<GlobalMapSceneManager>();
        new GameObject("GlobalDigiManager", managers.Transform).AddComponent<GlobalDigiManager>();
        new GameObject("TutorialManager", managers.Transform).AddComponent(new Tutorial.TutorialManager { tutorialList = Tutorial.LocalTutorialList.LoadDefaults() });
        PromptsAndDebugBuilder.Managers(managers.Transform);
        AudioManagersBuilder.Build(managers.Transform);
        new GameObject("AnalyticsManager", managers.Transform).AddComponent<Rewards.AnalyticsManager>();
        new GameObject("AdsManager", managers.Transform).AddComponent<Rewards.AdsManager>();
        new GameObject("RewardedManager", managers.Transform).AddComponent<Rewards.RewardedManager>();
        new GameObject("RewardedOfferManager", managers.Transform).AddComponent<Rewards.RewardedOfferManager>();
        new GameObject("AppRatingController", managers.Transform).AddComponent<Rewards.AppRatingController>();
    }
}
