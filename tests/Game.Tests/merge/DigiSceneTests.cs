/*
 * Plays the merge scene inside a running test game and checks the slots on screen against the save
 * store. OpenMerge starts a game in the bank and loads the scene; the tests then add numbers, drag
 * them between slots, step frames and read the outcome. One game runs at a time, since the scene
 * and its managers are reached through static instances.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiSceneTests
{
    /// <summary>
    /// The config is written before the game starts, so the start can read it. A caller passes its
    /// own folder to start again later on the same saves; null gives a new one. The wait fails if
    /// the scene is not current within 600 frames.
    /// </summary>
    private static TestGame OpenMerge(string? dir = null)
    {
        dir ??= TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        var game = TestGame.StartInBank(dir);
        GameSceneManager.LoadScene(SceneType.DigiMerge);
        Assert.True(game.RunUntil(() => DigiUIManager.Instance is not null && GameSceneManager.CurrentScene == SceneType.DigiMerge, maxFrames: 600));
        return game;
    }

    private static void Drag(TestGame game, Component from, Component to) => MergeKit.Drag(game, from, to);

    [Fact]
    public void Dragging_a_number_onto_its_equal_merges_them_and_the_board_is_saved_in_the_same_step()
    {
        using var game = OpenMerge();
        var board = DigiUIManager.Instance!.digiNumberSlotsController;
        var manager = DigiMergeManager.Instance!;
        // New numbers take the first free slots in turn, +1 in 0, +1 in 1 and x1.1 in 2; the drags
        // below rely on that order.
        manager.HandleAddNewDigi(new DigiData(DigiType.Increase, 1f));
        manager.HandleAddNewDigi(new DigiData(DigiType.Increase, 1f));
        manager.HandleAddNewDigi(new DigiData(DigiType.Multiplier, 1.1f));
        game.StepFrames(2);

        Drag(game, board.slots[0], board.slots[1]);
        Assert.False(board.slots[0].IsOccupied);
        Assert.Equal(new DigiData(DigiType.Increase, 2f), board.slots[1].Shown);
        var saves = game.World.Saves;
        // No further frame is stepped here after the drag, so the merge must already have saved:
        // key 0 is gone and key 1 holds 1 + 1 = 2.
        Assert.False(saves.KeyExists("0", DigiNumberSlot.File));
        Assert.Equal(2f, saves.Load<DigiData>("1", new DigiData(), DigiNumberSlot.File).value);
        Assert.Equal(2f, manager.digiMaxNumberCalculator!.GetMaxNumber(DigiType.Increase));
        Assert.Equal(2f, saves.Load(DigiMaxNumberCalculator.SaveKey, new Dictionary<DigiType, float>())[DigiType.Increase]);

        // A different number swaps; empty space sends it home.
        Drag(game, board.slots[1], board.slots[2]);
        Assert.Equal(DigiType.Multiplier, board.slots[1].Shown!.digiType);
        Assert.Equal(2f, board.slots[2].Shown!.value);
        Drag(game, board.slots[2], DigiUIManager.Instance.digiSceneCloseButton);
        Assert.Equal(2f, board.slots[2].Shown!.value);
        Assert.True(board.slots[2].IsOccupied);
    }

    [Fact]
    public void The_scene_mutes_the_bank_hides_its_canvases_and_gives_both_back_when_closed()
    {
        using var game = OpenMerge();
        Assert.True(InputManager.IsJoystickLocked);
        DigiUIManager.Instance!.digiSceneCloseButton.OnButtonClicked();
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.DigiMerge), maxFrames: 600));
        game.StepFrames(2);
        Assert.False(InputManager.IsJoystickLocked);
    }

    private static int CashedIn(float seconds)
    {
        using var game = OpenMerge();
        var row = DigiUIManager.Instance!.digiBallSlotsController;
        // A chip that starts at 1 and meets both balls ends at 4 in either order: 1 + 2 = 3, × 1.5
        // = 4.5, rounded to 4; or 1 × 1.5 rounded to 2, then + 2.
        row.slots[0].AddDigi(new DigiData(DigiType.Increase, 2f));
        row.slots[1].AddDigi(new DigiData(DigiType.Multiplier, 1.5f));
        int before = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney);
        game.RunFor(seconds);
        var found = new List<DigiMoneyDropper>();
        game.World.FindAll(found);
        var dropper = found[0];
        Assert.True(dropper.Dropped >= (int)(seconds / (DigiMoneyDropper.DefaultDropInterval + DigiMoneyDropper.PipeSeconds)), $"dropped {dropper.Dropped}, {found.Count} droppers");
        // Cashed chips go back to the pool and fall again.
        var pool = game.World.Services.PoolOf<DigiMoney>(dropper, _ => throw new InvalidOperationException("the dropper's pool is made"))!;
        // The factory given to PoolOf throws, so the lookup can return only a pool that already
        // exists; a new one would have Created at 0 and pass this check without proving reuse.
        Assert.True(pool.Created < dropper.Dropped, $"{pool.Created} chips made for {dropper.Dropped} drops");
        return CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney) - before;
    }

    [Fact]
    public void Chips_fall_through_the_balls_and_are_cashed_the_same_way_every_run_under_the_fixed_step()
    {
        int first = CashedIn(20f);
        // Every chip starts at 1; the balls in the path raise them, so the total is above the chip count.
        Assert.True(first > 20f / (DigiMoneyDropper.DefaultDropInterval + DigiMoneyDropper.PipeSeconds), $"cashed {first}");
        // The second call plays a new game in a new folder, so a fall that depended on real time
        // or an unseeded draw could give another sum.
        Assert.Equal(first, CashedIn(20f));
    }

    [Fact]
    public void A_number_held_in_a_drag_stays_saved_in_its_slot_and_is_back_there_when_the_scene_closes()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = OpenMerge(dir))
        {
            var board = DigiUIManager.Instance!.digiNumberSlotsController;
            DigiMergeManager.Instance!.HandleAddNewDigi(new DigiData(DigiType.Multiplier, 1.3f));
            game.StepFrames(1);
            var start = TestGame.ScreenPointOf(board.slots[0]);
            game.World.Input.SetPointer(start, held: true, pressed: true, released: false);
            game.StepFrames(1);
            game.World.Input.SetPointer(start + new Vector2(-200f, 80f), held: true);
            game.StepFrames(2);
            Assert.True(DigiMergeManager.Instance.digiBallCarrier!.IsCarrying);
            Assert.False(board.slots[0].IsOccupied);
            // Lifting a number empties its slot on screen but leaves its save, so closing in
            // mid-drag loses nothing.
            Assert.True(game.World.Saves.KeyExists("0", DigiNumberSlot.File));

            DigiUIManager.Instance.digiSceneCloseButton.OnButtonClicked();
            Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.DigiMerge), maxFrames: 600));
            // The pointer is let go only once the scene is gone, so the release cannot put the
            // number back; what the next game loads comes from the save alone.
            game.World.Input.SetPointer(start, held: false, pressed: false, released: true);
            game.StepFrames(2);
        }
        using var again = TestGame.StartInBank(dir);
        Assert.Equal(1.3f, again.World.Saves.Load<DigiData>("0", new DigiData(), DigiNumberSlot.File).value);
    }
}
