/*
 * Drives the number inventory through a running game, from the drag of a number to what lies in
 * the save folder. OpenMerge writes the remote config, starts a game in that folder and enters the
 * merge scene; the static lookups then reach the board, the slots and the popup of the running
 * game. Tests that restart start a second game in the same folder once the first is disposed, so
 * only what was saved carries over. Two tests check the save folder around a purchase and around a
 * drag, and the last two change the window size and check layout and dragging.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiInventoryTests
{
    /// <summary>
    /// The position in the argument list is the slot index the entry configures. With no arguments
    /// the slot key is left out of the config altogether, which is not the same as an empty list.
    /// </summary>
    private static Dictionary<string, object> Remote(params (bool PreUnlocked, string Currency, int Value)[] slots)
    {
        var values = MergeKit.OpensAtLevel(1);
        if (slots.Length > 0)
            values[DigiInventoryNumberSlotsController.Key] = slots
                .Select(s => new Dictionary<string, object> { ["is_pre_unlocked"] = s.PreUnlocked, ["cost"] = new Dictionary<string, object> { ["currency_type"] = s.Currency, ["value"] = s.Value } })
                .ToList();
        return values;
    }

    /// <summary>
    /// The config has to be in the folder before the game starts from it. A later start in the same
    /// folder needs no second write, which is how the restart tests keep their slot setup.
    /// </summary>
    private static TestGame OpenMerge(string dir, Dictionary<string, object>? remote = null, WatchedDisk? disk = null)
    {
        TestGame.WriteRemoteConfig(dir, remote ?? Remote());
        var game = TestGame.StartInBank(dir, disk: disk);
        EnterMerge(game);
        return game;
    }

    private static void EnterMerge(TestGame game)
    {
        GameSceneManager.LoadScene(SceneType.DigiMerge);
        // Both conditions are needed: the slot controller must exist and the current scene must be
        // the merge scene. Slots, Board and Popup dereference the manager without a check, so no
        // test may use them before this wait has passed.
        Assert.True(game.RunUntil(() => DigiUIManager.Instance?.digiInventorySlotsController is not null && GameSceneManager.CurrentScene == SceneType.DigiMerge, maxFrames: 600));
    }

    /// <summary>
    /// Looked up anew on each use, so after a restart the same names lead to the second game's
    /// objects. A value kept in a local from the first game would not.
    /// </summary>
    private static DigiNumberInventoryPopup Popup => DigiUIManager.Instance!.digiNumberInventoryPopup!;
    private static List<DigiInventoryNumberSlot> Slots => DigiUIManager.Instance!.digiInventorySlotsController!.slots;
    private static DigiNumberSlotsController Board => DigiUIManager.Instance!.digiNumberSlotsController;

    private static void OpenInventory(TestGame game)
    {
        Popup.Open();
        Assert.True(game.RunUntil(() => Popup.isCompletelyOpened, maxFrames: 120));
    }

    private static void Drag(TestGame game, Component from, Component to) => MergeKit.Drag(game, from, to);

    [Fact]
    public void A_number_dragged_into_the_open_inventory_is_saved_there_survives_a_restart_and_comes_back_to_the_board()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = OpenMerge(dir))
        {
            var carrierCanvas = DigiMergeManager.Instance!.digiBallCarrier!.GameObject.GetComponentInParent<Canvas>()!;
            int carrierOrder = carrierCanvas.SortOrder;
            // The first number added lands in board slot 0, which the drags below rely on. The
            // second, of another kind, keeps the board from being empty once the first has left.
            DigiMergeManager.Instance.HandleAddNewDigi(new DigiData(DigiType.Multiplier, 1.4f));
            DigiMergeManager.Instance.HandleAddNewDigi(new DigiData(DigiType.Increase, 3f));
            game.StepFrames(2);
            OpenInventory(game);
            // The board and the carried number are drawn above the popup while it is open.
            var raised = Board.GetComponent<Canvas>();
            Assert.NotNull(raised);
            Assert.True(raised!.SortOrder > Popup.canvas.SortOrder);
            Assert.True(carrierCanvas.SortOrder > raised.SortOrder);

            // The first slot is owned from the start; the second is not bought and takes nothing.
            Drag(game, Board.slots[0], Slots[1]);
            Assert.True(Board.slots[0].IsOccupied);
            Assert.False(Slots[1].IsOccupied);
            Drag(game, Board.slots[0], Slots[0]);
            Assert.False(Board.slots[0].IsOccupied);
            Assert.Equal(new DigiData(DigiType.Multiplier, 1.4f), Slots[0].Shown);
            var saves = game.World.Saves;
            // Board and inventory both use the slot index as key but keep separate save files, so
            // the move has to delete "0" in one and write "0" in the other.
            Assert.False(saves.KeyExists("0", DigiNumberSlot.File));
            Assert.Equal(1.4f, saves.Load<DigiData>("0", new DigiData(), DigiInventoryNumberSlot.File).value);

            Popup.Close();
            Assert.True(game.RunUntil(() => Popup.isCompletelyClosed, maxFrames: 120));
            // The board carries a canvas of its own only while the popup is open. Closing has to
            // remove it and put the carrier back to the order noted at the start, or the raised
            // drawing order would outlast the popup.
            Assert.Null(Board.GetComponent<Canvas>());
            Assert.Equal(carrierOrder, carrierCanvas.SortOrder);
        }
        using (var again = TestGame.StartInBank(dir))
        {
            EnterMerge(again);
            Assert.Equal(new DigiData(DigiType.Multiplier, 1.4f), Slots[0].Shown);
            OpenInventory(again);
            Drag(again, Slots[0], Board.slots[0]);
            Assert.False(Slots[0].IsOccupied);
            Assert.Equal(new DigiData(DigiType.Multiplier, 1.4f), Board.slots[0].Shown);
            // Dragging out also clears the inventory's key; if it stayed, the next start would
            // show the number in both places.
            Assert.False(again.World.Saves.KeyExists("0", DigiInventoryNumberSlot.File));
        }
    }

    // A pre-unlocked slot, a DigiMoney slot, a free slot; the other three slots of the scene have no entry.
    private static Dictionary<string, object> ThreeListed() => Remote((true, "digi_money", 0), (false, "digi_money", 500), (false, "rewarded", 1));

    /// <summary>
    /// Reaches an exact balance by earning the difference, which is negative when the wallet holds
    /// more: with 700 held, asking for 499 earns -201.
    /// </summary>
    private static void SetDigiMoney(int amount) =>
        CurrencyManager.EarnCurrency(CurrencyType.DigiMoney, amount - CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney));

    [Fact]
    public void A_priced_slot_shows_its_price_by_the_wallet_and_is_bought_only_when_affordable_while_an_unlisted_slot_is_never_sold()
    {
        using var game = OpenMerge(TestGame.NewDataFolder(), ThreeListed());
        var controller = DigiUIManager.Instance!.digiInventorySlotsController!;
        Assert.True(Slots[0].IsBought);
        // The map holds purchases, not ownership: slot 0 has a false entry and still counts as
        // bought through its pre-unlocked flag.
        Assert.False(controller.BoughtMap[0]);
        OpenInventory(game);

        // 499 is one short of the price, so the click must change neither the slot nor the wallet.
        // At exactly 500 the purchase goes through and leaves 0.
        SetDigiMoney(499);
        game.StepFrames(1);
        Assert.Equal("<color=red><sprite name=DigiMoney>500", Slots[1].costText.Text);
        Slots[1].OnBuyButtonClicked();
        Assert.False(Slots[1].IsBought);
        Assert.Equal(499, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney));
        SetDigiMoney(500);
        // No frame runs between the wallet change and this check, so the colour has to follow the
        // currency change itself and not a later update.
        Assert.Equal("<color=white><sprite name=DigiMoney>500", Slots[1].costText.Text);
        Slots[1].OnBuyButtonClicked();
        Assert.True(Slots[1].IsBought);
        Assert.False(Slots[1].buyGo.ActiveSelf);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney));
        // The fallback is an empty map, so the index lookup throws if the purchase was not saved.
        Assert.True(game.World.Saves.Load(DigiInventoryNumberSlotsController.Key, new Dictionary<int, bool>())[1]);

        // Slot 4 takes the last entry's look, but its purchase could not be recorded: it is not for sale.
        SetDigiMoney(10_000);
        // The wallet now holds far more than the listed price of 500, so the red dash and the
        // refusal cannot come from a lack of money.
        Assert.Equal("<color=red>-", Slots[4].costText.Text);
        Assert.False(Slots[4].CanBuy());
        Slots[4].OnBuyButtonClicked();
        Assert.False(Slots[4].IsBought);
        Assert.False(controller.BoughtMap.ContainsKey(4));
        Assert.Equal(10_000, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney));
    }

    [Fact]
    public void A_free_slot_is_bought_only_by_a_watched_ad_and_stays_bought_after_a_restart()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = OpenMerge(dir, ThreeListed()))
        {
            // With Answer false the ad is asked for but grants nothing, so the request count rises
            // to 1 while the slot stays unbought.
            var ads = new Drovane.Game.Tests.Support.FakeAdMediation { Answer = false };
            Rewards.AdsManager.Instance!.adMediation = ads;
            SetDigiMoney(0);
            OpenInventory(game);
            Assert.Contains("FREE!", Slots[2].costText.Text);
            // Holds with an empty wallet: the entry's value of 1 is not charged in DigiMoney.
            Assert.True(Slots[2].CanBuy());
            Slots[2].OnBuyButtonClicked();
            game.StepFrames(2);
            Assert.Equal(1, ads.RewardedAsked);
            Assert.False(Slots[2].IsBought);
            ads.Answer = true;
            Slots[2].OnBuyButtonClicked();
            game.StepFrames(2);
            Assert.True(Slots[2].IsBought);
        }
        using var again = TestGame.StartInBank(dir);
        EnterMerge(again);
        // The two slots are owned for different reasons: slot 0 by its config flag, slot 2 by the
        // purchase saved before the restart.
        Assert.True(Slots[0].IsBought && Slots[2].IsBought);
        Assert.False(Slots[1].IsBought);
        // A number reaches a bought slot only; an unbought one offers no merge.
        var one = new DigiData(DigiType.Increase, 1f);
        Slots[2].AddDigi(one);
        // A copy, so that the two slots are never handed the same object.
        Slots[1].AddDigi(one.Copy());
        Assert.True(Slots[2].IsOccupied);
        Assert.False(Slots[1].IsOccupied);
        Assert.False(Slots[1].CanBeMerged(one));
        Assert.True(Slots[2].CanBeMerged(one.Copy()));
    }

    [Fact]
    public void A_slot_purchase_reaches_the_disk_with_its_price_in_one_save()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, ThreeListed());
        // The two whole states are 700 with the slot unbought and 200 with it bought. 200 unbought
        // would be a lost payment, and 700 bought a free slot.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                EnterMerge(game);
                // No chip is cashed meanwhile: the wallet moves by the price alone.
                game.World.Clock.TimeScale = 0f;
                SetDigiMoney(700);
            },
            act: _ => Slots[1].OnBuyButtonClicked(),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                // A missing save or a missing entry reads as 0 and false, so a folder where
                // nothing has been written yet gives a result instead of an exception.
                int money = saves.Load<Dictionary<CurrencyType, int>?>(CurrencyManager.SaveKey, null, CurrencyManager.SaveKey)?.GetValueOrDefault(CurrencyType.DigiMoney) ?? 0;
                bool bought = saves.Load<Dictionary<int, bool>?>(DigiInventoryNumberSlotsController.Key, null)?.GetValueOrDefault(1) ?? false;
                return (Money: money, Bought: bought);
            });
    }

    [Fact]
    public void A_number_dragged_from_the_board_into_the_inventory_is_on_disk_in_one_place_at_every_kill()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, Remote());
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                EnterMerge(game);
                game.World.Clock.TimeScale = 0f;
                DigiMergeManager.Instance!.HandleAddNewDigi(new DigiData(DigiType.Increase, 4f));
                OpenInventory(game);
            },
            act: game => Drag(game, Board.slots[0], Slots[0]),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                // Just one of the two flags may be true. Both true would be a doubled number, both
                // false a lost one.
                return (Board: saves.KeyExists("0", DigiNumberSlot.File), Inventory: saves.KeyExists("0", DigiInventoryNumberSlot.File));
            });
    }

    /// <summary>
    /// Three landscape shapes, from 16:9 over 16:10 to 4:3, and one portrait shape of 3:4.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(720, 960)]
    public void In_any_window_shape_the_right_hand_column_keeps_clear_of_the_board_and_on_the_screen(int width, int height)
    {
        using var game = OpenMerge(TestGame.NewDataFolder());
        game.World.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        game.StepFrames(2);
        (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Rect(Component c)
        {
            var rect = c.GetComponent<UIRect>()!;
            // Measured in units of the component's own canvas, not in pixels, so that rectangles
            // can be compared after the window size has changed.
            return rect.CanvasRect(rect.Canvas!.CanvasSize(game.World.Input.ScreenSize));
        }
        var canvasSize = Board.GetComponent<UIRect>()!.Canvas!.CanvasSize(game.World.Input.ScreenSize);
        var board = Rect(Board);
        foreach (var c in new Component[] { game.World.FindFirst<DigiInventoryButton>()!, game.World.FindFirst<RewardedDigiNumberAdder>()!, DigiUIManager.Instance!.digiSceneCloseButton })
        {
            var r = Rect(c);
            // Clear of the board means starting at or past its right edge, or at or past its upper
            // Y bound. A control to the left of the board, or at smaller Y, would fail.
            Assert.True(r.Min.X >= board.Max.X || r.Min.Y >= board.Max.Y, $"{c.Name} at {r} overlaps the board at {board}");
            // Half a unit of rounding is allowed at the far edges; the near edges must not go
            // below 0.
            Assert.True(r.Min.X >= 0f && r.Max.X <= canvasSize.X + 0.5f && r.Min.Y >= 0f && r.Max.Y <= canvasSize.Y + 0.5f, $"{c.Name} at {r} leaves the canvas {canvasSize}");
        }
    }

    [Fact]
    public void In_a_4_by_3_window_numbers_still_drag_between_the_shrunk_board_and_the_inventory()
    {
        using var game = OpenMerge(TestGame.NewDataFolder());
        game.World.Input.ScreenSize = new System.Numerics.Vector2(1024, 768);
        DigiMergeManager.Instance!.HandleAddNewDigi(new DigiData(DigiType.Increase, 2f));
        DigiMergeManager.Instance.HandleAddNewDigi(new DigiData(DigiType.Increase, 2f));
        game.StepFrames(2);
        // Makes sure the window really shrinks the board, since otherwise the drags below would
        // not cover scaled positions.
        Assert.True(Board.Transform.Parent!.LocalScale.X < 1f);
        OpenInventory(game);
        Drag(game, Board.slots[0], Slots[0]);
        Assert.Equal(2f, Slots[0].Shown!.value);
        Drag(game, Slots[0], Board.slots[1]);
        Assert.False(Slots[0].IsOccupied);
        // Slot 1 still held the second +2. Two equal increases merge into one step more, so 2 and
        // 2 give 3 and not 4.
        Assert.Equal(new DigiData(DigiType.Increase, 3f), Board.slots[1].Shown);
    }
}
