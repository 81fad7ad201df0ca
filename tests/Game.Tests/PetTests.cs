/*
 * Covers the pet that follows the player: its presence and income bonus from the start of a bank
 * game, its absence in a world whose scene places no owner, and its switching between moving and
 * waiting. The bank tests run the whole game, while the middle one needs just a small empty world.
 * The last test steers the player with a fake stick and reads the pet's state and its agent's
 * destination.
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
        // Written before the game starts, so that the bonus of 50 is already in force when the
        // checkout is first read.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [PurchasedPet.RemoteKey] = JToken.Parse("""{"extra_money_per_customer": 50}""") });
        using var game = TestGame.StartInBank(dir);
        var listener = PetPurchaseListener.Instance!;
        Assert.NotNull(listener.purchasedPet);
        Assert.True(listener.purchasedPet.GameObject.ActiveInHierarchy);
        Assert.Equal(50, PurchasedPet.GetTotalIncomePercentageBonus());
        var checkout = Foundation.BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!;
        int income = (int)Foundation.BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.Checkout1, Foundation.BuildingUpgradeType.Income);
        // The expected amount comes from the checkout's own formula, so the test pins that the
        // bonus of 50 goes into it and does not depend on the balance numbers.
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
        // Deconstruction cannot declare a using variable, so this second name is what disposes the
        // game at the end of the test.
        using var _ = game;
        var pet = PetPurchaseListener.Instance!.purchasedPet;
        game.RunFor(1f);
        stick.Push(1f, 0f);
        // One and a half seconds, checked after each frame, so that even a single frame in another
        // state fails.
        for (int i = 0; i < 90; i++)
        {
            game.StepFrames(1);
            Assert.Equal(Pet.PetState.Moving, pet.petState);
        }
        var agent = pet.PetCharacterMovement!.agent!;
        // Compared to one decimal place, with the destination trailing the player's x by the fixed
        // offset.
        Assert.Equal(player.Transform.Position.X + Pet.FollowOffsetX, agent.Destination.X, 1);
        stick.Release();
        Assert.True(game.RunUntil(() => pet.petState == Pet.PetState.Waiting, maxFrames: 60 * 5));
        // The longest idle time plus 0.2 s of slack, turned into frames: the pet must set off
        // again by then.
        Assert.True(game.RunUntil(() => pet.petState == Pet.PetState.Moving, maxFrames: (int)(60 * (pet.minMaxIdleDuration.Y + 0.2f))));
        // Measured on the ground plane; a difference in height does not count.
        float d = Vector2.Distance(new Vector2(agent.Destination.X, agent.Destination.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z));
        Assert.InRange(d, pet.minMaxPlayerRadius.X - 0.01f, pet.minMaxPlayerRadius.Y + 0.01f);
    }
}
