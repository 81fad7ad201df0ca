/*
 * Builds bank 2 through the same sequence of shared builders as the other bank scenes, differing
 * in its arguments. A step added for one bank has to be repeated in the others to reach them.
 */
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Scenes;

/// <summary>The playable scene of bank 2.</summary>
public sealed class Bank2Scene : SceneBuilder
{
    public override string Name => "Bank2";

    public override void Build(Scene scene)
    {
        BankFloorBuilder.Build(BankLayouts.Bank2);
        BankManagersBuilder.Build(BankType.Bank2);
        BankFloorContent.Build(scene, BankFloorPlan.Bank2);
        MineRoomBuilder.Build(scene, BankType.Bank2, BankLayouts.Bank2);
        MafiaRoomBuilder.Build(scene, BankLayouts.Bank2);
        BankRevealBuilder.Build(BankLayouts.Bank2);
        BankRewardedBuilder.Build(BankType.Bank2, BankLayouts.Bank2);
    }
}
