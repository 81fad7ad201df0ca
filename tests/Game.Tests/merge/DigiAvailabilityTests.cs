/*
 * Checks when the merge game becomes available: already at load, through a level gained in play,
 * or after moving to the next bank. Each test writes its opening conditions as remote config
 * before starting the game. It then compares GlobalDigiManager's flag with what follows from it,
 * such as the opener button, its show or the saved state.
 */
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

    [Fact]
    public void The_last_condition_met_in_play_unlocks_the_opener_with_its_show_and_keeps_it_lit()
    {
        var dir = TestGame.NewDataFolder();
        // The player starts below level 2, so the one level gained later is the last missing
        // condition.
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(2));
        using var game = TestGame.StartInBank(dir);
        var opener = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton<DigiMergeOpenerButton>(BottomScreenButtonType.DigiMergeOpener)!;
        Assert.False(GlobalDigiManager.IsDigiSystemActivated);
        Assert.False(opener.isUnLocked);

        XpManager.UpgradeLevel();
        // The system is active as soon as the level call returns; the button's show only follows
        // in later frames.
        Assert.True(GlobalDigiManager.IsDigiSystemActivated);
        // Waiting for the show to begin comes first, because a wait for its end alone would pass
        // before it had started.
        Assert.True(game.RunUntil(() => opener.IsShowing, maxFrames: 600));
        Assert.True(game.RunUntil(() => !opener.IsShowing, maxFrames: 600));
        var spot = UIManager.Instance.uiObjectSpotLighter!;
        Assert.Same(opener.GameObject, spot.SpotlightObject);

        // The lit copy is what the player sees: pressing it opens the merge scene and puts the light out.
        Assert.True(game.RunUntil(() => spot.CopyObject?.GetComponent<CallCenter.SpotlightPressRelay>() is not null, maxFrames: 120));
        var at = TestGame.ScreenPointOf(spot.CopyObject!.GetComponent<UIRect>()!);
        // Press and release go into separate frames, so the input sees a full click on the copy.
        game.World.Input.SetPointer(at, held: true, pressed: true, released: false);
        game.StepFrames(1);
        game.World.Input.SetPointer(at, held: false, pressed: false, released: true);
        game.StepFrames(1);
        Assert.True(game.RunUntil(() => GameSceneManager.IsSceneLoaded(SceneType.DigiMerge), maxFrames: 600));
        Assert.True(game.RunUntil(() => !spot.IsOpened, maxFrames: 120));
    }

    [Fact]
    public void A_player_who_moves_on_from_the_condition_bank_gets_the_game_without_its_building()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 8, money: 15000);
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1, "bank_1", "call_desk_4"));
        using var game = TestGame.StartInBank(dir);
        // Level 8 is more than enough, so the named building is what holds the system back.
        Assert.False(GlobalDigiManager.IsDigiSystemActivated);
        CallCenterManager.IncreaseCustomerCount(3);
        Assert.True(BankTransitionManager.Instance!.BuyBank(BankType.Bank2));
        // The building was never bought, so the change of bank alone must lift that condition.
        Assert.True(game.RunUntil(() => BankTransitionManager.GetCurrentBank() == BankType.Bank2 && GlobalDigiManager.IsDigiSystemActivated, maxFrames: 1800));
        Assert.True(game.World.Saves.Load(GlobalDigiManager.SaveKey, new GlobalDigiSaveContainer()).isDigiSystemActivated);
    }
}
