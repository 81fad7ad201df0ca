/*
 * Checks what a money note is worth in the current bank, and when a note enters and leaves the
 * instanced draw. The value tests start a game with or without a remote table and read it through
 * EconomyManager. The draw test toggles a single note and counts its prototype's instances after
 * stepping frames, since changes are queued and applied on a later frame.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class EconomyTests
{
    [Fact]
    public void Each_bank_has_its_note_value_a_missing_bank_is_worth_one_and_a_purchase_switches_at_once()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["economy_data"] = new
            {
                economy_data_bank_type_matchers = new[]
                {
                    new { bank_type = "bank_1", bank_economy_data = new { world_money_value = 4 } },
                    new { bank_type = "bank_2", bank_economy_data = new { world_money_value = 11 } },
                },
            },
        });
        using var game = TestGame.StartInBank(dir);
        Assert.Equal(4, EconomyManager.WorldMoneyValue);
        BankKit.BuyUntilBought(game, BankType.Bank2);
        Assert.Equal(11, EconomyManager.WorldMoneyValue);
        // No row matches Bank4, so the value falls back to 1 and not to that of the current bank,
        // 11.
        Assert.Equal(1, EconomyManager.Instance!.GetEconomyData(BankType.Bank4).worldMoneyValue);
    }

    [Fact]
    public void Without_a_remote_value_the_local_table_applies()
    {
        using var game = TestGame.StartInBank();
        // Single also demands exactly one default row for the first bank.
        var local = EconomyData.LoadDefaults().economyDataBankTypeMatchers.Single(m => m.bankType == BankType.Bank1);
        Assert.Equal(local.bankEconomyData.worldMoneyValue, EconomyManager.WorldMoneyValue);
    }

    [Fact]
    public void A_note_joins_the_instanced_draw_one_frame_after_it_shows_and_leaves_one_frame_after_it_hides()
    {
        using var game = TestGame.StartInBank();
        var prototype = new InstancePrototype("note", ShapeKind.Cube, Rgba.White, new System.Numerics.Vector3(0.3f, 0.05f, 0.15f));
        var note = new GameObject("Note").AddComponent(new WorldMoney { instancingPrototype = prototype, currencyType = CurrencyType.Money });
        Assert.Equal(0, game.World.Instanced.Count(prototype));
        game.StepFrames(1);
        Assert.Equal(1, game.World.Instanced.Count(prototype));

        // Hidden and shown again within a frame: the removal is cancelled by the new add.
        note.GameObject.SetActive(false);
        note.GameObject.SetActive(true);
        // A queued change takes one frame, so two frames would reveal a removal that was merely
        // late.
        game.StepFrames(2);
        Assert.Equal(1, game.World.Instanced.Count(prototype));

        note.GameObject.SetActive(false);
        game.StepFrames(1);
        Assert.Equal(0, game.World.Instanced.Count(prototype));

        // Shown and hidden within a frame: the pending add is cancelled.
        note.GameObject.SetActive(true);
        note.GameObject.SetActive(false);
        game.StepFrames(2);
        Assert.Equal(0, game.World.Instanced.Count(prototype));
    }
}
