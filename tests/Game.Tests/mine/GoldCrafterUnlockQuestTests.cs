using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The gold crafter of a later bank, bought by standing on its zone with the money.</summary>
public class GoldCrafterUnlockQuestTests
{
    [Theory]
    [InlineData(BankType.Bank2, "bank_2")]
    [InlineData(BankType.Bank3, "bank_3")]
    public void Paying_the_crafters_zone_in_a_later_bank_completes_its_unlock_quest(BankType bank, string bankKey)
    {
        var key = new QuestKey(QuestType.Unlock, BuildingType.GoldCrafter);
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [QuestManager.RemoteKey] = QuestLists.Json(QuestLists.MainQuest(0, QuestLists.Mini(QuestType.Unlock, 1, building: BuildingType.GoldCrafter))),
            [bankKey + "xgold_crafter"] = DropZoneKit.Rule(100),
        });
        // The game opens in the later bank, so the quest starts where the crafter is not bought yet.
        using var game = TestGame.StartInBank(bank, dir);
        Assert.Equal(bank, BankTransitionManager.GetCurrentBank());
        var quest = QuestLists.Active(key);
        var zone = DropZoneKit.Zone(BuildingType.GoldCrafter);
        Assert.False(zone.IsUnlocked);
        Assert.False(quest.isCompleted);

        DropZoneKit.SetMoney(1000);
        GlobalObjectManager.Player!.Transform.Position = zone.Transform.Position;
        Assert.True(game.RunUntil(() => zone.IsUnlocked && quest.isCompleted, maxFrames: 60 * 20),
            $"unlocked {zone.IsUnlocked}, quest {quest.CurrentAmount}/{quest.maxAmount}");
    }
}
