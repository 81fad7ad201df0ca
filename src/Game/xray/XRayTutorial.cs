using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.XRay;

/// <summary>
/// Shows the player once how the first x-ray machine serves a customer: the camera looks at the first customer
/// coming to it, the arrow points at its seat until a scan completes, and the camera looks once more.
/// </summary>
public sealed class XRayTutorial : BaseTutorial
{
    public const float NearDistance = 15f;
    public const float LookZoom = 0.6f;
    public const float LookBlend = 1f;
    public const float LookWait = 1f;
    public const float ArrowHeight = 1.5f;
    /// <summary>The first look waits at most this long (real seconds) for the customer to reach the machine.</summary>
    public const float MaxHoldSeconds = 6f;

    public XRayMachine? machine;

    private Customer? _customer;
    private bool _fillCompleted;
    private DropZone? _waitedZone;
    private CircleFiller? _listenedCircle;

    public override string DataKey => SaveKeys.IsXRayTutorialCompleted;

    protected override void HandleStartTutorial()
    {
        if (!machine.Exists()) return;
        if (machine.IsUnlocked)
        {
            StartTutorial();
            return;
        }
        if (machine.dropZone is not { } zone) return;
        _waitedZone = zone;
        zone.onDropZoneUnlocked += OnXrayUnlocked;
    }

    public void OnXrayUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnXrayUnlocked;
        _waitedZone = null;
        if (!IsTutorialCompleted && !IsRunning) StartTutorial();
    }

    protected override void OnDestroyed()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnXrayUnlocked;
        _waitedZone = null;
        StopListeningFill();
    }

    protected override IEnumerator TutorialSeq()
    {
        if (machine is not { } m) yield break;
        while (true)
        {
            // The first customer of the x-ray road, then until it comes near.
            _customer = null;
            while (_customer is null)
            {
                yield return Wait.EndOfFrame;
                if (BankCustomerManager.Instance is { } customers && customers.TryGetFirstCustomer(CustomerRoadType.XRay, out var c) && c.Exists())
                    _customer = c;
            }
            while (_customer.Exists() && _customer.GameObject.ActiveInHierarchy
                && Vector3.Distance(_customer.Transform.Position, m.Transform.Position) > NearDistance)
                yield return null;
            // A customer gone on the way (cleared from the bank) does not hold the lesson: wait for the next one.
            if (_customer.Exists() && _customer.GameObject.ActiveInHierarchy) break;
        }

        // Held until the customer stands at the machine, but never longer than the bounded wait, nor once the
        // customer is gone: a look that waits for nobody would keep the player's input locked.
        float holdStart = World.Clock.RealTime;
        var watched = _customer;
        yield return Look(watched.Transform, () => m.HasCustomer || !watched.Exists() || !watched.GameObject.ActiveInHierarchy
            || World.Clock.RealTime - holdStart >= MaxHoldSeconds);

        _fillCompleted = false;
        ListenFill(m);
        uiArrowOnboarding?.SetArrow(true, m.snapZone?.Transform ?? m.Transform, ArrowHeight);
        while (!_fillCompleted)
        {
            if (uiArrowOnboarding is { } arrow)
            {
                bool seated = m.snapZone is { isInteracted: true };
                arrow.LockDistanceControl(seated);
                arrow.SetScaleObject(!seated);
            }
            yield return StaticWaits.QuarterSecond;
        }
        StopListeningFill();
        if (uiArrowOnboarding is { } a)
        {
            a.LockDistanceControl(false);
            a.SetArrow(false, null, 0f);
        }
        yield return Look(watched.Exists() ? watched.Transform : m.Transform, null);
        CompleteTutorial();
    }

    private IEnumerator Look(Transform target, Func<bool>? holdUntil)
    {
        if (CameraManager.Instance is null) yield break;
        bool done = false;
        var movie = UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull();
        CameraManager.LookTarget(new LookData(target), LookWait, LookBlend, zoom: true, zoomValue: LookZoom,
            onComplete: () => done = true, waitOnBlendTillThisCondition: holdUntil,
            shouldWaitBeforeComingBack: true, onWaitFinished: () => movie?.Close(), lockInput: true, byPassPopUpControl: false,
            onBeforeBlendStart: () => movie?.Open(), waitingStartDelayDuration: 0f, subscribeAsFirst: false, skipReturnIfQueued: true);
        while (!done) yield return null;
    }

    private void ListenFill(XRayMachine m)
    {
        StopListeningFill();
        _listenedCircle = m.circleFiller;
        if (_listenedCircle is { } c) c.onFillFinished += OnFillFinished;
    }

    private void StopListeningFill()
    {
        if (_listenedCircle is { } c) c.onFillFinished -= OnFillFinished;
        _listenedCircle = null;
    }

    private void OnFillFinished() => _fillCompleted = true;

    public override void CompleteTutorial()
    {
        StopListeningFill();
        uiArrowOnboarding?.LockDistanceControl(false);
        base.CompleteTutorial();
    }
}
