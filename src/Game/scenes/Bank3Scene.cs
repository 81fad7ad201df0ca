/*
 * Builds bank 3 from its own layout, floor plan and bank type, with the room contents, reveal and
 * rewarded parts coming from shared builders. Nothing is stored here, and the value returned by
 * the managers builder is dropped.
 */
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Scenes;

/// <summary>The playable scene of bank 3.</summary>
public sealed class Bank3Scene : SceneBuilder
{
    public override string Name => "Bank3";

    public override void Build(Scene scene)
    {
        BankFloorBuilder.Build(BankLayouts.Bank3);
        BankManagersBuilder.Build(BankType.Bank3);
        BankFloorContent.Build(scene, BankFloorPlan.Bank3);
        MineRoomBuilder.Build(scene, BankType.Bank3, BankLayouts.Bank3);
        MafiaRoomBuilder.Build(scene, BankLayouts.Bank3);
        BankRevealBuilder.Build(BankLayouts.Bank3);
        BankRewardedBuilder.Build(BankType.Bank3, BankLayouts.Bank3);
    }
}
