using System.Numerics;

namespace Drovane.Game.Tests.Support;

/// <summary>The second bank, which has an x-ray station, as a player who bought it.</summary>
public static class XRayKit
{
    /// <summary>Starts in the second bank; with <paramref name="bought"/>, those buildings were paid for in an earlier run.</summary>
    public static TestGame StartInSecondBank(string? dir = null, params BuildingType[] bought)
    {
        dir ??= TestGame.NewDataFolder();
        var saves = MapKit.Saves(dir);
        var states = BankTransitionSaveData.CreateDefault();
        states.currentBankStates[BankType.Bank1] = BankState.Bought;
        states.currentBankStates[BankType.Bank2] = BankState.Bought;
        states.currentBank = BankType.Bank2;
        saves.Save(BankTransitionManager.SaveKey, states);
        saves.Flush();
        if (bought.Length > 0)
        {
            using var first = TestGame.StartInBank(dir);
            foreach (var type in bought)
            {
                var zone = BuildingManager.Instance!.GetBuilding(type)!.dropZone!;
                zone.LoadRemoteData();
                zone.CompleteAllReqs();
            }
            first.World.FlushStores();
        }
        var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        // A still stick, so the player stays where the kit puts him.
        CallCenterKit.Begin(game);
        return game;
    }

    public static XRayMachine Machine(BuildingType type = BuildingType.XRay1) => BuildingManager.Instance!.GetBuilding<XRayMachine>(type)!;

    public static void SitAt(XRayMachine machine, TestGame game)
    {
        Warp(machine.snapZone!.Transform.Position);
        if (!game.RunUntil(() => machine.isMachineStarted, maxFrames: 180)) throw new InvalidOperationException("the player did not sit down");
    }

    /// <summary>The player steps off the seat, away from the machine, and stays there.</summary>
    public static void StandUp(XRayMachine machine, TestGame game)
    {
        // The seat's pull has ended by then.
        game.RunFor(0.3f);
        Warp(machine.snapZone!.Transform.Position + new Vector3(1.5f, 0f, 0f));
        game.RunFor(0.5f);
    }

    public static void Warp(Vector3 at)
    {
        var player = GlobalObjectManager.Player!;
        if ((player.characterMovement as Player.PlayerMovement)?.agent is { } agent) agent.Warp(at);
        else player.Transform.Position = at;
    }

    public static CustomerRoadType? RoadOf(Customer customer) => customer.customerLineController?.Road?.customerRoadType;
}
