/*
 * Checks the pet from its first appearance, through following and idling, to its move into the
 * second bank. PetPurchaseListener.Instance leads to the pet, whose petState tells whether it is
 * moving or waiting and whose agent holds the place it is heading for. The stick drives the
 * changes: while pushed, the pet follows the player at an offset, and after the release it waits
 * and then picks points around the player. The tests share no fixture; each starts its own game or
 * scene world and disposes it at the end.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests;

public class PetTests
{
    [Fact]
    public void The_pet_is_in_the_game_from_the_start_with_its_owner_and_its_bonus_is_in_the_first_checkouts_notes()
    {
        var dir = TestGame.NewDataFolder();
        // The bonus is set by remote config before the game starts, so the 50 read below can be
        // told from a built-in value.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [PurchasedPet.RemoteKey] = JToken.Parse("""{"extra_money_per_customer": 50}""") });
        using var game = TestGame.StartInBank(dir);
        var listener = PetPurchaseListener.Instance!;
        Assert.NotNull(listener.purchasedPet);
        Assert.True(listener.purchasedPet.GameObject.ActiveInHierarchy);
        Assert.Equal(50, PurchasedPet.GetTotalIncomePercentageBonus());
        var checkout = Run.BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        int income = (int)Run.BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.Checkout1, Run.BuildingUpgradeType.Income);
        // The expected count uses the checkout's real income with the pet's 50, so the test fails
        // if the checkout leaves the bonus out, but not when the income table is retuned.
        Assert.Equal(CheckOut.NotesPerCustomer(income, 0f, 50), checkout.MoneyCountPerCustomer);
    }

    [Fact]
    public void No_owner_is_made_where_no_scene_placed_one()
    {
        using var w = new SceneWorld(("Empty", _ => { }));
        w.Load(0);
        Assert.Null(PetPurchaseListener.Instance);
        // Before any pet is resolved in a run, a checkout counts one note.
        Assert.Equal(1, PurchasedPet.GetTotalIncomePercentageBonus());
    }

    [Fact]
    public void The_pet_runs_after_the_player_while_the_stick_is_held_and_idles_near_the_player_after()
    {
        var (game, player, stick) = PlayerKit.StartInBank();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game when the test ends.
        using var _ = game;
        var pet = PetPurchaseListener.Instance!.purchasedPet;
        game.RunFor(1f);
        stick.Push(1f, 0f);
        // Checks the state after every frame, as a single idle frame under a held stick would go
        // unseen in a check made at the end.
        for (int i = 0; i < 90; i++)
        {
            game.StepFrames(1);
            Assert.Equal(Pet.PetState.Moving, pet.petState);
        }
        var agent = pet.PetCharacterMovement!.agent!;
        // The destination, not the pet's position, is compared, because the pet may still be
        // catching up. The last argument is a precision of one decimal place.
        Assert.Equal(player.Transform.Position.X + Pet.FollowOffsetX, agent.Destination.X, 1);
        stick.Release();
        Assert.True(game.RunUntil(() => pet.petState == Pet.PetState.Waiting, maxFrames: 60 * 5));
        // The limit is the longest idle time plus 0.2 seconds, counted at 60 frames a second: an
        // idle time of 3 seconds would allow 192 frames.
        Assert.True(game.RunUntil(() => pet.petState == Pet.PetState.Moving, maxFrames: (int)(60 * (pet.minMaxIdleDuration.Y + 0.2f))));
        // Measured on the ground plane, without Y, so a difference in height does not count. The
        // chosen point must lie in the ring between the smallest and the largest radius.
        float d = Vector2.Distance(new Vector2(agent.Destination.X, agent.Destination.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z));
        Assert.InRange(d, pet.minMaxPlayerRadius.X - 0.01f, pet.minMaxPlayerRadius.Y + 0.01f);
    }

    [Fact]
    public void After_bank_two_is_bought_the_pet_stands_at_its_spawn_point_there_and_follows_the_player_in_it()
    {
        var dir = TestGame.NewDataFolder();
        // Level 8 makes bank 2 available, and the money is there to pay for it.
        MapKit.Player(dir, 8, money: 25_000);
        var (game, player, stick) = PlayerKit.StartInBank(dir);
        using var _ = game;
        var pet = PetPurchaseListener.Instance!.purchasedPet;
        var spawns = pet.petTransformHandlerForBankType!;
        var bank2Spawn = spawns.GetBankTransformContainer(BankType.Bank2).position;
        game.StepFrames(2);
        CallCenter.CallCenterManager.IncreaseCustomerCount(3);
        MapKit.OpenMap(game);
        var indicator = game.World.FindFirst<BankIndicator>()!;
        Assert.True(game.RunUntil(() => indicator.IsOpened && indicator.buyButton.IsEnabled, maxFrames: 120));

        // Where the pet stands the moment bank 2 has loaded, before it takes a step.
        Vector3? placed = null;
        // The position is taken inside the event, since the pet may have walked on by the time the
        // wait below returns.
        void Loaded(SceneType scene) { if (scene == SceneType.Bank2) placed = pet.Transform.Position; }
        GameSceneManager.OnSceneLoaded += Loaded;
        try
        {
            // The pet is elsewhere in bank 1, so only a placement puts it on bank 2's spot.
            Assert.True(Vector3.Distance(bank2Spawn, pet.Transform.Position) > 0.5f, $"pet at {pet.Transform.Position}");
            indicator.buyButton.OnButtonPressed();
            // The purchase is over when bank 2 is current, the map is unloaded and the buying flag
            // is down; stick input before that could fall into the transition.
            Assert.True(game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.Bank2 && !GameSceneManager.IsSceneLoaded(SceneType.MapSelection)
                && !BankTransitionManager.Instance!.IsBuyingBank, maxFrames: 1200));
        }
        finally { GameSceneManager.OnSceneLoaded -= Loaded; }
        // A null would mean that the loaded event never came for bank 2, which is a different
        // failure from a wrong position.
        Assert.NotNull(placed);
        Assert.True(Vector3.Distance(bank2Spawn, placed.Value) < 0.25f, $"placed at {placed}, spawn {bank2Spawn}");
        Assert.True(pet.GameObject.ActiveInHierarchy);

        game.RunFor(1f);
        stick.Push(1f, 0f);
        game.RunFor(1.5f);
        Assert.Equal(Pet.PetState.Moving, pet.petState);
        var agent = pet.PetCharacterMovement!.agent!;
        Assert.Equal(player.Transform.Position.X + Pet.FollowOffsetX, agent.Destination.X, 1);
        stick.Release();
        Assert.True(game.RunUntil(() => pet.petState == Pet.PetState.Waiting, maxFrames: 60 * 5));
        // Here the pet's real position is measured, in three dimensions, so one unit is added to
        // the idle radius. There is no lower bound, as the pet may be passing close by.
        Assert.InRange(Vector3.Distance(pet.Transform.Position, player.Transform.Position), 0f, pet.minMaxPlayerRadius.Y + 1f);
    }
}
