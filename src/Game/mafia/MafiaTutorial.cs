using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// The first raid's guide: the arrow and short camera looks lead along the dirty stack, the laundry's
/// input, its output and the clean stack while the laundry runs fast. Saved as done once the first
/// carried clean bills are delivered, whatever the raid's target; the raid then goes on untimed.
/// </summary>
public sealed class MafiaTutorial : BaseTutorial
{
    /// <summary>Bills the player carries before being shown the laundry; fewer when the carrier holds fewer.</summary>
    public const int CarriedBeforeLaundry = 10;
    public const float ArrowHeight = 1f;

    public MafiaSpawner mafiaSpawner = null!;
    public bool isMafiaGameStarted;

    private DropZone? _waitedZone;

    public override string DataKey => SaveKeys.IsMafiaTutorialCompleted;

    protected override void OnDeactivate()
    {
        Unsubscribe(MafiaSpawner.GameStarted, OnMafiaGameStarted);
        Unsubscribe(MafiaSpawner.GameFinished, OnMafiaGameFinished);
    }

    protected override void OnDestroyed()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnMachineUnlocked;
    }

    protected override void HandleStartTutorial()
    {
        if (BuildingManager.Instance?.GetBuilding(BuildingType.Escalator) is not { dropZone: { IsUnlocked: false } zone }) return;
        _waitedZone = zone;
        zone.onDropZoneUnlocked += OnMachineUnlocked;
    }

    private void OnMachineUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnMachineUnlocked;
        _waitedZone = null;
        if (mafiaSpawner.Configs.isSystemActive) StartMafiaTutorial();
    }

    public void StartMafiaTutorial()
    {
        if (IsTutorialCompleted || IsRunning) return;
        StartTutorial();
    }

    public void OnMafiaGameStarted() => isMafiaGameStarted = true;

    protected override IEnumerator TutorialSeq()
    {
        Subscribe(MafiaSpawner.GameFinished, OnMafiaGameFinished);
        if (!mafiaSpawner.IsGameOngoing)
        {
            isMafiaGameStarted = false;
            Subscribe(MafiaSpawner.GameStarted, OnMafiaGameStarted);
            while (!isMafiaGameStarted) yield return null;
        }
        var carrier = mafiaSpawner.mafiaMoneyCarrier;
        var dirty = mafiaSpawner.dirtyMoneyStack;
        var laundry = mafiaSpawner.laundryMachineBuilding;
        uiArrowOnboarding?.SetArrow(true, dirty.Transform, ArrowHeight);
        laundry?.SpeedUp();

        // Enough on the carrier: ten bills, or all it holds, or all there was.
        while (carrier.Count < Math.Min(CarriedBeforeLaundry, Math.Max(1, carrier.moneys.GetCapacity())) && !(dirty.moneys.BarCount == 0 && carrier.Count > 0))
            yield return null;

        if (laundry is not null)
        {
            // A laundry not bought yet is bought first: its stacks are not there before.
            if (!laundry.IsUnlocked && laundry.dropZone is { } zone)
            {
                uiArrowOnboarding?.SetArrow(true, zone.Transform, ArrowHeight);
                while (!laundry.IsUnlocked) yield return null;
            }
            yield return Show(laundry.inputStack.Transform);
            while (carrier.Count > 0) yield return null;

            yield return Show(laundry.outputStack.Transform);
            var clean = mafiaSpawner.cleanMoneyStack;
            // The pipe may carry the clean bills itself.
            while (carrier.Top is not { IsDirty: false } && clean.moneys.BarCount == 0) yield return null;
        }

        yield return Show(mafiaSpawner.cleanMoneyStack.Transform);
        while (carrier.Top is { IsDirty: false }) yield return null;
        OnMafiaGameFinished(false);
    }

    /// <summary>Closes the arrow, looks at the target, and puts the arrow on it once the camera is there.</summary>
    private IEnumerator Show(Transform target)
    {
        uiArrowOnboarding?.SetArrow(false, null, 0f);
        if (CameraManager.Instance is null)
        {
            uiArrowOnboarding?.SetArrow(true, target, ArrowHeight);
            yield break;
        }
        CameraManager.LookTarget(new LookData(target), 1f, 1f, zoom: false,
            onBlendFinished: () => uiArrowOnboarding?.SetArrow(true, target, ArrowHeight),
            shouldWaitBeforeComingBack: true, lockInput: true, skipReturnIfQueued: true);
    }

    public void OnMafiaGameFinished(bool won)
    {
        if (IsTutorialCompleted) return;
        mafiaSpawner.laundryMachineBuilding?.SpeedDown();
        Unsubscribe(MafiaSpawner.GameStarted, OnMafiaGameStarted);
        Unsubscribe(MafiaSpawner.GameFinished, OnMafiaGameFinished);
        uiArrowOnboarding?.SetArrow(false, null, 0f);
        CompleteTutorial();
    }
}
