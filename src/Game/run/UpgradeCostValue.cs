namespace Drovane.Game.Run;

/// <summary>One step of an upgrade ladder: the price of reaching it and the value it gives.</summary>
public sealed class UpgradeCostValue
{
    public CurrencyGroup cost = new();
    public float value;

    public UpgradeCostValue()
    {
    }

    public UpgradeCostValue(CurrencyGroup cost, float value)
    {
        this.cost = cost;
        this.value = value;
    }

    /// <summary>A step with an empty price: the value before anything is bought.</summary>
    public UpgradeCostValue(float value)
    {
        this.value = value;
    }
}
