using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Run;

/// <summary>
/// The notes lying on the money piles of the current bank, per building, so that the earnings the
/// player has not collected yet are still there after a restart. A bank purchase starts them over.
/// </summary>
public sealed class MoneyPileSaveManager : ThrottledSaveManager<MoneyPileSaveManager>
{
    public static MoneyPileSaveManager? Instance => Engine.World.Service<MoneyPileSaveManager>();

    public const string SaveKey = "money_piles";

    private Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public override string DataKey => SaveKey;

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    /// <summary>The key of one building's pile: "bank_1xcheckout_1".</summary>
    public static string KeyOf(BankType bank, BuildingType building) => BankKeys.Of(bank, building);

    /// <summary>The notes the pile held when last saved, held to what a pile can ever hold; 0 when it never was.</summary>
    public static int LoadCount(string key) =>
        Instance is { } m && m._counts.TryGetValue(key, out int count) ? Math.Clamp(count, 0, (int)RemoteRecordChecks.Count.Max) : 0;

    /// <summary>Keeps the pile's count; piles of a bank that is no longer the current one are left out.</summary>
    public static void SaveCount(string key, BankType bank, int count)
    {
        if (Instance is not { } m || bank != BankTransitionManager.GetCurrentBank()) return;
        if (m._counts.TryGetValue(key, out int saved) && saved == count) return;
        m._counts[key] = count;
        m.SaveData();
    }

    public override void SaveDataImmediately() => World.Saves.Save(SaveKey, _counts, SaveKey);

    public override void LoadData()
    {
        var saved = World.Saves.Load<Dictionary<string, int>?>(SaveKey, null, SaveKey);
        _counts = saved is null ? new(StringComparer.Ordinal) : new(saved, StringComparer.Ordinal);
    }

    private void OnBankBought(BankType bank)
    {
        World.Saves.DeleteAll(SaveKey);
        LoadData();
    }
}
