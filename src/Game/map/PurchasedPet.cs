namespace Drovane.Game.Map;

/// <summary>The bought pet's bonuses. No pet is sold yet, so it adds nothing.</summary>
public static class PurchasedPet
{
    /// <summary>Flat notes added to each checkout customer's payment.</summary>
    public static int GetTotalIncomePercentageBonus() => 0;
}
