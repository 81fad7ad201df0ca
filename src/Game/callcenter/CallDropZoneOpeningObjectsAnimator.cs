using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.CallCenter;

/// <summary>
/// A call desk's unlock show: besides the desk's own props, it brings in what the folder machine's state
/// calls for, decided once, the first time the desk is shown or animated in a bank with a folder machine.
/// </summary>
public sealed class CallDropZoneOpeningObjectsAnimator : DropZoneOpeningObjectsAnimator
{
    public List<GameObject> openingObjectsIfFolderUnlocked = new();
    public List<GameObject> openingObjectsIfFolderLocked = new();

    private bool _hasAdded;

    public bool HasAdded => _hasAdded;

    public override void SetWithoutAnimation(bool state)
    {
        AddFolderObjects();
        base.SetWithoutAnimation(state);
    }

    public override void Animate(Action? onComplete)
    {
        AddFolderObjects();
        base.Animate(onComplete);
    }

    private void AddFolderObjects()
    {
        if (_hasAdded || BuildingManager.Instance?.GetBuilding(BuildingType.FolderMachine) is not { } machine) return;
        _hasAdded = true;
        openingObjects.AddRange(machine.dropZone is { IsUnlocked: true } ? openingObjectsIfFolderUnlocked : openingObjectsIfFolderLocked);
    }
}
