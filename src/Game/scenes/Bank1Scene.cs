/*
 * Builds bank 1 by passing its layout, floor plan and bank type to the builders that the bank
 * scenes share. The arguments must name the same bank, or rooms and managers would come from
 * different banks.
 */
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Scenes;

/// <summary>The playable scene of bank 1.</summary>
public sealed class Bank1Scene : SceneBuilder
{
    public override string Name => "Bank1";

    public override void Build(Scene scene)
    {
        BankFloorBuilder.Build(BankLayouts.Bank1);
        BankManagersBuilder.Build(BankType.Bank1);
        BankFloorContent.Build(scene, BankFloorPlan.Bank1);
        MineRoomBuilder.Build(scene, BankType.Bank1, BankLayouts.Bank1);
        MafiaRoomBuilder.Build(scene, BankLayouts.Bank1);
        BankRevealBuilder.Build(BankLayouts.Bank1);
        BankRewardedBuilder.Build(BankType.Bank1, BankLayouts.Bank1);
    }
}
