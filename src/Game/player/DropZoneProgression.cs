namespace Drovane.Game.Player;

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
}
