namespace Drovane.Game.Zones;

/// <summary>The saved progress of one price of a drop zone.</summary>
public struct DropZoneProgression
{
    public bool isRequirementCompleted;
    public int currentCount;

    public DropZoneProgression(bool isRequirementCompleted, int currentCount)
    {
        this.isRequirementCompleted = isRequirementCompleted;
        this.currentCount = currentCount;
    }

    /// <summary>This progress as read against a price of <paramref name="requestedCount"/>: the count held between none and the price; one that reaches the price has paid it.</summary>
    public readonly DropZoneProgression Within(int requestedCount)
    {
        int count = Math.Clamp(currentCount, 0, Math.Max(0, requestedCount));
        return new DropZoneProgression(isRequirementCompleted || count >= requestedCount, count);
    }
}
