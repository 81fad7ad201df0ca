using Drovane.Engine;
using Drovane.Game.Player;
using Newtonsoft.Json;

namespace Drovane.Game.Map;

/// <summary>What the pet gives: flat notes per checkout customer and a walking-speed multiplier for the player.</summary>
public sealed class AdoptMeConfigs
{
    [JsonProperty("extra_money_per_customer")] public int extraMoneyOnCheckout = 50;
    [JsonProperty("movement_speed_mult")] public float extraMovementSpeed = 1.2f;

    [JsonIgnore]
    public string? CopiedJson { get; private set; }

    /// <summary>A negative bonus would take notes away; a speed of zero or less would stop the player.</summary>
    public static string? FindProblem(AdoptMeConfigs c)
    {
        if (c.extraMoneyOnCheckout < 0) return "extra_money_per_customer is negative";
        if (!(c.extraMovementSpeed > 0f) || float.IsInfinity(c.extraMovementSpeed)) return "movement_speed_mult is not a positive number";
        return null;
    }

    public void CopyJson() => CopiedJson = JsonExtensions.CopyJson(this);

    /// <summary>Takes the speed of <paramref name="json"/>; the note bonus stays.</summary>
    public void FetchFromJson(string json)
    {
        if (JsonExtensions.FetchFromJson<AdoptMeConfigs>(json, out var parsed) && parsed is not null) extraMovementSpeed = parsed.extraMovementSpeed;
    }
}

/// <summary>The player's pet as it lives in the game: it brings its bonuses when it is resolved.</summary>
public sealed class PurchasedPet : Pet, IRemoteSettable
{
    public const string RemoteKey = "adopt_me_configs";
    public const int PetSpeedBoostKey = 123;

    /// <summary>The local record, replaced by the remote one when that can be read.</summary>
    public AdoptMeConfigs adoptMeConfigs = new();
    public PetTransformHandler? petTransformHandlerForBankType;

    // The resolved pet's bonus; a new run starts without one resolved.
    private sealed class Bonus
    {
        public int ExtraMoneyOnCheckout = 1;
    }

    public string RemoteDataKey => RemoteKey;

    /// <summary>Flat notes added to each checkout customer's payment (not a percentage).</summary>
    public static int GetTotalIncomePercentageBonus() => RunServices.Current.Get<Bonus>().ExtraMoneyOnCheckout;

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<AdoptMeConfigs>(RemoteKey, out var remote, AdoptMeConfigs.FindProblem) && remote is not null)
            adoptMeConfigs = remote;
    }

    /// <summary>Loads the record, places the pet in the bank and hands the player its bonuses.</summary>
    public void Resolve()
    {
        LoadRemoteData();
        World.Services.Get<Bonus>().ExtraMoneyOnCheckout = adoptMeConfigs.extraMoneyOnCheckout;
        if (petTransformHandlerForBankType is { } handler)
        {
            handler.SetCharacterRef(this);
            handler.SubscribeSceneLoad();
        }
        GameObject.SetActive(true);
        GlobalObjectManager.Player?.PlayerMovement?.SetSpeedMultiplier(PetSpeedBoostKey, adoptMeConfigs.extraMovementSpeed);
    }
}
