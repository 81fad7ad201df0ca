using Drovane.Game.Bank;
using Drovane.Game.Player;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests.Support;

/// <summary>The real bank with its call center: remote settings, purchases and hires as the game makes them.</summary>
public static class CallCenterKit
{
    public const string NewCallCenter = """{"is_new_call_center_active": true}""";

    public static TestGame Start(string? callCenter = null, string? dir = null, Dictionary<string, object>? more = null)
    {
        dir ??= TestGame.NewDataFolder();
        var remote = more ?? new Dictionary<string, object>();
        if (callCenter is not null) remote[RemoteKeys.CallCenterConfigs] = JToken.Parse(callCenter);
        if (remote.Count > 0) TestGame.WriteRemoteConfig(dir, remote);
        QuestManager.ClearReports();
        return Begin(TestGame.StartInBank(dir));
    }

    /// <summary>
    /// Starts the game with <paramref name="bought"/> saved as paid for, as a player who bought them in an
    /// earlier run: the bank then shows them from its first frame.
    /// </summary>
    public static TestGame StartWithBought(string? callCenter, params BuildingType[] bought) => StartWithBought(callCenter, null, null, bought);

    public static TestGame StartWithBought(string? callCenter, string? dir, Dictionary<string, object>? more, params BuildingType[] bought)
    {
        dir ??= TestGame.NewDataFolder();
        using (var first = Start(callCenter, dir, more))
        {
            foreach (var type in bought)
            {
                var zone = BuildingManager.Instance!.GetBuilding(type)!.dropZone!;
                zone.LoadRemoteData();
                zone.CompleteAllReqs();
            }
            first.World.FlushStores();
        }
        QuestManager.ClearReports();
        return Begin(TestGame.StartInBank(dir));
    }

    /// <summary>The stick the player of the current world is steered with.</summary>
    public static FakeStick Stick => Engine.RunServices.Current.TryGet(out FakeStick stick) ? stick : throw new InvalidOperationException("No call-center game runs here.");

    /// <summary>Gives a game started elsewhere the kit's stick for its player.</summary>
    public static TestGame Begin(TestGame game)
    {
        var stick = new FakeStick();
        game.World.Services.Set(stick);
        InputManager.Joystick = stick;
        return game;
    }

    /// <summary>The player walks off whatever seat he is on, sideways, and stops.</summary>
    public static void StandUp(TestGame game, float seconds = 0.6f)
    {
        Stick.Push(1f, 0f);
        game.RunFor(seconds);
        Stick.Release();
        game.RunFor(0.2f);
    }

    /// <summary>The player walks from the hall through the call center's door into the room.</summary>
    public static void EnterCallCenter(TestGame game)
    {
        Warp(new System.Numerics.Vector3(-8.5f, 0f, -4f));
        game.StepFrames(2);
        Stick.Push(-1f, 0f);
        game.RunFor(0.8f);
        Stick.Release();
        game.RunFor(0.2f);
    }

    /// <summary>The player walks back out into the hall.</summary>
    public static void LeaveCallCenter(TestGame game)
    {
        Warp(new System.Numerics.Vector3(-11.5f, 0f, -4f));
        game.StepFrames(2);
        Stick.Push(1f, 0f);
        game.RunFor(0.8f);
        Stick.Release();
        game.RunFor(0.2f);
    }

    /// <summary>The player sits down at the desk's seat, as walking onto it would.</summary>
    public static void SitAt(CallDesk desk, TestGame game)
    {
        Warp(desk.snapZone!.Transform.Position);
        if (!game.RunUntil(() => desk.isWorking, maxFrames: 120)) throw new InvalidOperationException("the player did not sit down");
    }

    /// <summary>The remote switch that leaves the bank without an office worker.</summary>
    public static Dictionary<string, object> NoOfficeWorker() =>
        new() { [OfficeWorkerHandler.RemoteKey] = JToken.Parse("""{"is_system_active": false}""") };

    public static T Building<T>(BuildingType type) where T : BankBuilding => BuildingManager.Instance!.GetBuilding<T>(type)!;

    /// <summary>Pays the building's zone as the player does.</summary>
    public static void Buy(TestGame game, BankBuilding building) => ZoneKit.Pay(building.dropZone!, game);

    public static void Hire(BuildingType type) => BuildingUpgradeManager.MakeUpgrade(type, BuildingUpgradeType.BuyWorker);

    /// <summary>The amount reported under exactly this key: a report that carries a building the key lacks is not counted.</summary>
    public static int Reported(QuestType quest, BuildingType? building = null) =>
        QuestManager.ReceivedReports.Where(r => r.Key == new QuestKey(quest, building)).Sum(r => r.Amount);

    public static Player.Player Player => GlobalObjectManager.Player!;

    /// <summary>Puts the player at <paramref name="at"/> on the floor, as a walk there would.</summary>
    public static void Warp(System.Numerics.Vector3 at)
    {
        if (Player.characterMovement is PlayerMovement { agent: { } agent }) agent.Warp(at);
        else Player.Transform.Position = at;
    }
}
