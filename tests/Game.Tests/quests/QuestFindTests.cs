using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.CallCenter;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using Drovane.Game.Tests.Mafia;
using Drovane.Game.Tests.Vip;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests;

/// <summary>What a Find showed: the camera's look target, or the HUD object under the spotlight.</summary>
internal readonly record struct Shown(Transform? Look, GameObject? Spotlit, bool CurrencyBar)
{
    public bool IsNothing => Look is null && Spotlit is null && !CurrencyBar;

    public override string ToString() => Look is not null ? $"a look at {Look.GameObject.Name}"
        : Spotlit is not null ? $"a spotlight on {Spotlit.Name}" : CurrencyBar ? "the currency bar's spotlight" : "nothing";
}

/// <summary>Runs a quest's Find as its row's button does and reads what the player is shown.</summary>
internal static class Finds
{
    /// <summary>Finds <paramref name="key"/>, reads what it shows, and lets that end so the next Find starts clean.</summary>
    public static Shown Run(TestGame game, QuestKey key)
    {
        CloseInterruptions(game);
        // A look of the game's own (a raid's arrival) plays out first, so what is read is the Find's.
        Assert.True(game.RunUntil(() => !CameraManager.IsCameraLooking, maxFrames: 900), "the camera never came back");
        QuestManager.Instance!.questFindHandler.Find(key);
        var shown = default(Shown);
        // The spotlight comes after its short delay; a look starts at once.
        game.RunUntil(() => !(shown = Read()).IsNothing, maxFrames: 30);
        if (shown.Look is not null)
        {
            // Cut short, as when the target goes or another look takes the camera: the letterbox goes all the same.
            CameraManager.StopCurrentLooking();
            var bars = UIManager.Instance!.cinematicEffectHandler!.movieEffect;
            Assert.True(game.RunUntil(() => !bars.IsOpened && !bars.bottom.GameObject.ActiveInHierarchy, maxFrames: 120), "the letterbox stayed after the look");
        }
        if (shown.Spotlit is not null || shown.CurrencyBar)
            Assert.True(game.RunUntil(() => Read() is { Spotlit: null, CurrencyBar: false }, maxFrames: 240), "the spotlight stayed on");
        game.StepFrames(2);
        return shown;
    }

    private static Shown Read()
    {
        var ui = UIManager.Instance!;
        if (CameraManager.IsCameraLooking)
            foreach (var cam in CameraManager.Instance!.availableCams)
                if (cam.virtualCamera.Follow is { } target) return new Shown(target, null, false);
        if (ui.uiObjectSpotLighter is { IsOpened: true } lighter) return new Shown(null, lighter.SpotlightObject, false);
        return new Shown(null, null, ui.uiSpotLighter is { isOpened: true });
    }

    /// <summary>A popup that came up by itself (an investor's offer) is put away, as a player would, so looks are not held back.</summary>
    private static void CloseInterruptions(TestGame game)
    {
        foreach (var content in UIManager.Instance!.nonConflictAbleContents)
            if (content.IsOpened && content is not QuestPanel) content.Close();
        Assert.True(game.RunUntil(() => !UIManager.IsAnyNonConflictAbleContentsOpened || Screens.Panel.IsOpened, maxFrames: 120));
    }

    /// <summary>The building a look target belongs to: the building above it, or the paid zone it is part of.</summary>
    public static BuildingType? OwnerOf(Transform target)
    {
        for (var t = target; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<BankBuilding>() is { } building) return building.buildingType;
            if (t.GameObject.GetComponent<DropZone>() is { } zone) return zone.key;
        }
        return null;
    }

    /// <summary>The look target is a live object of the bank being played; a HUD spotlight is on a HUD object on screen.</summary>
    public static void AssertShowsWhatIsThere(Shown shown, BankType bank, QuestKey key)
    {
        Assert.False(shown.IsNothing, $"Find of {key.ToUniqueString()} in {bank} showed nothing");
        if (shown.Look is { } look)
        {
            Assert.True(look.GameObject.Exists(), $"{key.ToUniqueString()}: the look's target is gone");
            Assert.Equal("Bank" + ((int)bank + 1), look.GameObject.Scene.Name);
        }
        if (shown.Spotlit is { } spotlit)
        {
            Assert.True(spotlit.Exists() && spotlit.ActiveInHierarchy, $"{key.ToUniqueString()}: the spotlit {spotlit.Name} is not on screen");
        }
    }
}

public class QuestFindTests
{
    /// <summary>Every bank, with each kind of call center.</summary>
    public static TheoryData<BankType, bool> Banks => new()
    {
        { BankType.Bank1, false }, { BankType.Bank1, true },
        { BankType.Bank2, false }, { BankType.Bank2, true },
        { BankType.Bank3, false }, { BankType.Bank3, true },
    };

    /// <summary>The main quests played in each bank: a bank's section ends with the quest that buys the next bank.</summary>
    private static List<QuestKey> KeysOfBank(QuestManager quests, BankType bank)
    {
        var keys = new List<QuestKey>();
        var section = BankType.Bank1;
        foreach (var main in quests.quests)
        {
            if (section == bank)
                foreach (var mini in main.miniQuests)
                    if (!keys.Contains(mini.questKey)) keys.Add(mini.questKey);
            if (main.miniQuests.Any(m => m.questKey.QuestType == QuestType.BuyBank)) section++;
        }
        return keys;
    }

    private static TestGame StartIn(BankType bank, bool newCallCenter)
    {
        var dir = TestGame.NewDataFolder();
        if (newCallCenter) TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [RemoteKeys.CallCenterConfigs] = JToken.Parse(CallCenterKit.NewCallCenter) });
        return TestGame.StartInBank(bank, dir);
    }

    [Theory]
    [MemberData(nameof(Banks))]
    public void Find_of_every_quest_in_a_banks_list_shows_something_that_is_in_that_bank(BankType bank, bool newCallCenter)
    {
        using var game = StartIn(bank, newCallCenter);
        Assert.Equal(newCallCenter, CallCenterManager.IsNewCallCenterActive);
        var keys = KeysOfBank(QuestManager.Instance!, bank);
        Assert.NotEmpty(keys);
        foreach (var key in keys)
        {
            var shown = Finds.Run(game, key);
            Finds.AssertShowsWhatIsThere(shown, bank, key);
            // A call desk of the kind not running stands in no room: the twin of the running kind is shown.
            if (shown.Look is { } look && Finds.OwnerOf(look) is { } owner && owner.IsCallDesk())
                Assert.True(owner >= BuildingType.NewCallDesk1 == newCallCenter, $"{key.ToUniqueString()} looked at {owner}");
        }
    }

    /// <summary>Quests of every room, kind and currency that the remote list may hold; the x-ray station stands only from the second bank on.</summary>
    private static readonly (QuestKey Key, bool OnlyWithXRay)[] RoomQuests =
    [
        (new(QuestType.Unlock, BuildingType.PrivateBank), false),
        (new(QuestType.ServePrivateBankCustomer), false),
        (new(QuestType.Unlock, BuildingType.Escalator), false),
        (new(QuestType.GetOffTheEscalator), false),
        (new(QuestType.Unlock, BuildingType.LaundryMachine), false),
        (new(QuestType.ServeMafia), false),
        (new(QuestType.Unlock, BuildingType.GoldCrafter), false),
        (new(QuestType.ServeCustomer, BuildingType.Atm1), false),
        (new(QuestType.ServeCustomer, BuildingType.Atm2), false),
        (new(QuestType.MakeBuildingUpgrade, BuildingType.Atm1, BuildingUpgradeType.Income), false),
        (new(QuestType.Unlock, BuildingType.NewCallDesk2), false),
        (new(QuestType.ServeCustomer, BuildingType.Checkout3), false),
        (new(QuestType.GiveCoffee), false),
        (new(QuestType.BuyStock), false),
        (new(QuestType.EarnMoneyFromStocks), false),
        (new(QuestType.EarnMoneyFromSpecificStock, StockType: Stocks.StockType.Fruit), false),
        (new(QuestType.EarnCurrency, CurrencyType: CurrencyType.Money), false),
        (new(QuestType.EarnCurrency, CurrencyType: CurrencyType.GoldBar), false),
        (new(QuestType.EarnCurrency, CurrencyType: CurrencyType.DigiMoney), false),
        (new(QuestType.UpgradeFarm, FarmType: Map.FarmType.Market, FarmUpgradeType: Map.FarmUpgradeType.Income), false),
        (new(QuestType.Unlock, BuildingType.XRay1), true),
        (new(QuestType.ServeCustomer, BuildingType.XRay1), true),
        (new(QuestType.MakeBuildingUpgrade, BuildingType.XRay2, BuildingUpgradeType.BuyWorker), true),
    ];

    [Theory]
    [InlineData(BankType.Bank1)]
    [InlineData(BankType.Bank2)]
    [InlineData(BankType.Bank3)]
    public void Find_shows_each_rooms_quests_and_a_room_the_bank_lacks_gives_no_look_but_closes_the_panel(BankType bank)
    {
        var dir = TestGame.NewDataFolder();
        // The merge game's opener is open from the start, so its currency has a button to light.
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        using var game = TestGame.StartInBank(bank, dir);
        bool hasXRay = BuildingManager.Instance!.HasBuilding(BuildingType.XRay1);
        Assert.Equal(bank != BankType.Bank1, hasXRay);
        foreach (var (key, onlyWithXRay) in RoomQuests)
        {
            if (onlyWithXRay && !hasXRay)
            {
                // The card comes back after the last panel's close has faded it in.
                var card = Screens.Ui.questScreenButton!.GetComponent<CanvasGroup>()!;
                Assert.True(game.RunUntil(() => card is { Interactable: true, BlocksRaycasts: true }, maxFrames: 60));
                Screens.OpenQuestPanel(game);
                var shown = Finds.Run(game, key);
                Assert.True(shown.IsNothing, $"{key.ToUniqueString()} showed {shown}");
                Assert.False(Screens.Panel.IsOpened);
                Assert.True(game.RunUntil(() => Screens.Panel.IsCompletelyClosed, maxFrames: 60));
                continue;
            }
            Finds.AssertShowsWhatIsThere(Finds.Run(game, key), bank, key);
        }
    }

    [Fact]
    public void Find_of_a_vip_quest_follows_the_visitor_of_the_running_visit()
    {
        using var game = VipKit.StartWithRoom();
        var key = new QuestKey(QuestType.ServePrivateBankCustomer);
        var vip = VipKit.WaitAtStand(game);
        Assert.Same(vip.Transform, Finds.Run(game, key).Look);
    }

    [Fact]
    public void Find_of_a_raid_quest_shows_the_raid_room_and_the_escalators_quest_shows_the_escalator()
    {
        using var game = MafiaKit.Start(MafiaKit.Prepare(MafiaKit.Quick()));
        Assert.True(MafiaKit.RunUntilRaid(game));
        var raid = Finds.Run(game, new QuestKey(QuestType.ServeMafia)).Look;
        Assert.Same(MafiaSpawner.QuestLookPoint, raid);
        Assert.Equal(RoomType.Mafia, BankLayouts.Bank1.RoomAt(raid!.Position)?.Room);
        var escalator = BuildingManager.Instance!.GetBuilding(BuildingType.Escalator)!;
        Assert.Same(escalator.lookPoint, Finds.Run(game, new QuestKey(QuestType.GetOffTheEscalator)).Look);
    }

    [Fact]
    public void Find_of_a_coffee_quest_shows_the_machine_and_with_a_cup_in_hand_the_tired_building()
    {
        var dir = TestGame.NewDataFolder();
        var bought = (Dictionary<string, object>)DropZoneKit.Rule(money: 1);
        bought["is_default_unlocked"] = true;
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["bank_1x" + BuildingType.CoffeeMachine.GetEnumMemberValue()] = bought });
        using (var first = TestGame.StartInBank(dir))
        {
            first.World.Saves.Save(Tutorial.CoffeeTutorial.SaveKey, true);
            first.World.FlushStores();
        }
        using var game = TestGame.StartInBank(dir);
        var buildings = BuildingManager.Instance!;
        var machine = buildings.GetBuilding(BuildingType.CoffeeMachine)!;
        Assert.True(machine.IsUnlocked);
        var key = new QuestKey(QuestType.GiveCoffee);
        Assert.Same(machine.lookPoint, Finds.Run(game, key).Look);

        BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        var ticket = buildings.GetBuilding<TicketBuilding>(BuildingType.TicketMachine1)!;
        ticket.MakeTiredManually();
        Assert.True(ticket.IsTired);
        PlayerCoffeeStacker.OfPlayer()!.stack.TryAddItem(PlayerCarryBuilder.NewCup(new GameObject("Hand").Transform));
        var shown = Finds.Run(game, key).Look;
        Assert.NotNull(shown);
        Assert.Equal(BuildingType.TicketMachine1, Finds.OwnerOf(shown!));
    }
}
