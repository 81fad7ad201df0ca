using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiAvailabilityTests
{
    [Fact]
    public void Conditions_met_when_the_bank_loads_unlock_the_opener_without_the_show_and_are_saved()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        using var game = TestGame.StartInBank(dir, revealBanks: true, tutorial: true);
        Assert.True(GlobalDigiManager.IsDigiSystemActivated);
        var opener = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton<DigiMergeOpenerButton>(BottomScreenButtonType.DigiMergeOpener)!;
        Assert.True(opener.isUnLocked);
        Assert.False(opener.IsShowing);
        Assert.True(game.World.Saves.Load(GlobalDigiManager.SaveKey, new GlobalDigiSaveContainer()).isDigiSystemActivated);
    }
}
