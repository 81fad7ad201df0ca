namespace Drovane.Game.Zones;

/// <summary>The progress of one currency of a drop zone's price.</summary>
public sealed class DropZoneOpeningRequirementController
{
    // Counts are compared in floating point with this slack, so a rounded last share still completes.
    public const float CompletionTolerance = 0.035f;

    public DropZoneOpeningRequirement dropZoneOpeningRequirement;
    public DropZoneProgression dropZoneProgression;

    /// <summary>The saved progress is read against the price (<see cref="DropZoneProgression.Within"/>).</summary>
    public DropZoneOpeningRequirementController(DropZoneOpeningRequirement requirement, DropZoneProgression progression)
    {
        dropZoneOpeningRequirement = requirement;
        dropZoneProgression = progression.Within(requirement.requestedCount);
    }

    public bool IsCompleted => dropZoneProgression.isRequirementCompleted;

    public int Remaining => Math.Max(0, dropZoneOpeningRequirement.requestedCount - dropZoneProgression.currentCount);

    public void TryUpdateRequirement(int add)
    {
        if (dropZoneProgression.isRequirementCompleted) return;
        dropZoneProgression.currentCount += add;
        if (dropZoneOpeningRequirement.requestedCount - CompletionTolerance <= dropZoneProgression.currentCount)
        {
            dropZoneProgression.currentCount = dropZoneOpeningRequirement.requestedCount;
            dropZoneProgression.isRequirementCompleted = true;
        }
    }
}
