using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Mafia;

/// <summary>The first bank with its escalator (and laundry) bought, and the raid's tuning and saved state as a test wants them.</summary>
public static class MafiaKit
{
    public static MafiaSpawner Spawner => MafiaSpawner.Instance!;
    public static MafiaTimer Timer => Spawner.mafiaTimer!;
    public static LaundryMachineBuilding Laundry => Spawner.laundryMachineBuilding!;
    public static MafiaMoneyCarrier RaidCarrier => Spawner.mafiaMoneyCarrier;

    /// <summary>Quick raids: small targets, short times, no long cooldown.</summary>
    public static Dictionary<string, object> Quick(int target = 3, int duration = 10, int cooldown = 1, int capacity = 12) => new()
    {
        ["target_money_on_each_visit"] = new[] { target, target + 1 },
        ["prize_money_on_each_visit"] = new[] { 50, 100 },
        ["mafia_task_durations"] = new[] { duration },
        ["mafia_task_cooldown"] = cooldown,
        ["laundry_stack_capacity"] = capacity,
        ["laundry_cleaning_duration"] = 0.2f,
    };

    /// <summary>A data folder whose save has the escalator (and the laundry) paid, with "mafia_configs" and the raid's saved record.</summary>
    public static string Prepare(object? configs, bool laundry = true, bool tutorialDone = true, MafiaSaveData? save = null,
        Dictionary<string, object>? more = null, BuildingType[]? alsoBought = null)
    {
        var dir = TestGame.NewDataFolder();
        var remote = more ?? new Dictionary<string, object>();
        if (configs is not null) remote[RemoteKeys.MafiaConfigs] = configs;
        if (remote.Count > 0) TestGame.WriteRemoteConfig(dir, remote);
        using (var game = TestGame.StartInBank(dir))
        {
            var zones = new List<DropZone>();
            game.World.FindAll(zones, includeInactive: true);
            var types = new List<BuildingType> { BuildingType.Escalator };
            if (laundry) types.Add(BuildingType.LaundryMachine);
            if (alsoBought is not null) types.AddRange(alsoBought);
            foreach (var zone in zones.Where(z => types.Contains(z.key)))
            {
                zone.LoadRemoteData();
                zone.CompleteAllReqs();
            }
            var saves = game.World.Saves;
            if (tutorialDone) saves.Save(SaveKeys.IsMafiaTutorialCompleted, true);
            saves.Save(SaveKeys.MafiaSpawnerDataKey, save ?? new MafiaSaveData());
            game.World.FlushStores();
        }
        return dir;
    }

    public static TestGame Start(string dir)
    {
        var game = TestGame.StartInBank(dir);
        Assert.True(game.RunUntil(() => MafiaSpawner.Instance is { IsStarted: true }, 120), "the raid controller did not start");
        return game;
    }

    /// <summary>Runs until a raid runs; false when none came within the seconds.</summary>
    public static bool RunUntilRaid(TestGame game, float seconds = 60f) =>
        game.RunUntil(() => Spawner.IsGameOngoing, (int)(seconds * 60));

    /// <summary>Bills put straight onto a stack, as the carrier or the pipe would bring them.</summary>
    public static void Deliver<T>(MafiaMoneyStack stack, int count) where T : MafiaMoney, new()
    {
        for (int i = 0; i < count; i++)
        {
            var bill = MafiaBills.Make<T>(stack.Transform, Rgba.White, typeof(T) == typeof(MafiaDirtyMoney) ? CurrencyType.MafiaDirtyMoney : CurrencyType.MafiaCleanMoney);
            stack.moneys.TryAddItem(bill);
        }
    }

    /// <summary>The carrier works a stack as its trigger would, a bill per step while it can; the count moved.</summary>
    public static int Work(TestGame game, MafiaMoneyStack stack, int most = int.MaxValue, int maxFrames = 3600)
    {
        int moved = 0;
        for (int i = 0; i < maxFrames && moved < most; i++)
        {
            float now = game.World.Clock.Time;
            bool did = stack.IsFlowingInside ? RaidCarrier.TryDrop(stack, now + 1f) : RaidCarrier.TryCollect(stack, now + 1f);
            if (did) moved++;
            else if (stack.IsFlowingInside ? RaidCarrier.IsEmpty : (RaidCarrier.moneys.IsFull || stack.moneys.BarCount == 0)) break;
            game.StepFrames(1);
        }
        return moved;
    }

    public static MafiaSaveData Saved(SaveStore saves) => saves.Load(SaveKeys.MafiaSpawnerDataKey, new MafiaSaveData());

    public static int Wallet(SaveStore saves) =>
        saves.Load<Dictionary<CurrencyType, int>?>(CurrencyManager.SaveKey, null, CurrencyManager.SaveKey)?.GetValueOrDefault(CurrencyType.Money) ?? 0;
}
