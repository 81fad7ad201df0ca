using System.Collections;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.UI;

/// <summary>Something an <see cref="Activator"/> switches on when it reaches it and off when it leaves.</summary>
public interface IActivatable
{
    void Activate();
    void DeActivate();
}

/// <summary>
/// Culls a scene object by proximity: a small trigger that follows the object, gathered under
/// <see cref="FrustumManager.activatorParent"/>, switches the object on while an activator's volume
/// overlaps it and off when that ends. An object no activator reaches in its first two seconds is
/// switched off. The wrapper follows a shown (or starting) object every frame and a hidden one once a second.
/// </summary>
public class Activatable : Component, IActivatable
{
    public const float ColliderRecheckDelay = 0.1f;

    public GameObject? activatingObject;
    public List<GameObject> additionalActivatingObjects = new();
    public bool isActivated;

    /// <summary>The wrapper's own trigger.</summary>
    public Collider? col;

    public bool ignoreStartCheck;
    public bool deActivateLock;
    public bool activateLock;

    private static readonly EndOfFrameWait _fastFollower = StaticWaits.EndOfFrame;
    private static readonly GameSecondsWait _slowFollower = StaticWaits.OneSecond;

    private bool _isInit;
    private bool _isSpawning;
    private Routine? _followTargetCor;

    protected override void OnActivate() => StartActivating();

    protected override void OnDeactivate() => _isInit = false;

    /// <summary>The start sequence, once each time the component becomes active.</summary>
    public void StartActivating()
    {
        if (_isInit || !GameObject.ActiveInHierarchy) return;
        activateLock = false;
        _isSpawning = true;
        _isInit = true;
        _followTargetCor = StartRoutine(FollowTarget());
        if (FrustumManager.Instance?.activatorParent is { } parent && parent.GameObject.Exists()) Transform.SetParent(parent);
        if (col.Exists()) col.Enabled = true;
        CoroutineExecuter.InvokeDelayed(this, ColliderRecheckDelay, AfterColliderRecheck, ignoreTimeScale: true);
    }

    private void AfterColliderRecheck()
    {
        if (col.Exists()) col.Enabled = true;
        if (ignoreStartCheck) _isSpawning = false;
        else StartRoutine(StartCheck());
    }

    /// <summary>Stops culling for good: the object stays as it is and the wrapper stops following it.</summary>
    public void StopActivating()
    {
        _isInit = false;
        isActivated = false;
        activateLock = true;
        if (col.Exists()) col.Enabled = false;
        StopRoutine(_followTargetCor);
        _followTargetCor = null;
    }

    private IEnumerator StartCheck()
    {
        yield return StaticWaits.TwoSeconds;
        // The start is over either way; a wrapper left fast-following would cost a frame-rate follow for good.
        _isSpawning = false;
        if (isActivated) yield break;
        if (activatingObject.Exists())
        {
            SetAdditionalObjects(false);
            activatingObject.SetActive(false);
            yield break;
        }
        foreach (var extra in additionalActivatingObjects)
            if (extra.Exists()) extra.Destroy();
        GameObject.Destroy();
    }

    private IEnumerator FollowTarget()
    {
        while (activatingObject.Exists() && !activateLock)
        {
            Transform.Position = activatingObject.Transform.Position;
            yield return isActivated || _isSpawning ? _fastFollower : _slowFollower;
        }
    }

    public virtual void Activate()
    {
        if (isActivated || activateLock) return;
        isActivated = true;
        if (!activatingObject.Exists())
        {
            GameObject.Destroy();
            return;
        }
        activatingObject.SetActive(true);
        if (activatingObject.ActiveInHierarchy) SetAdditionalObjects(true);
    }

    public virtual void DeActivate()
    {
        if (deActivateLock || !isActivated) return;
        isActivated = false;
        if (!activatingObject.Exists())
        {
            GameObject.Destroy();
            return;
        }
        SetAdditionalObjects(false);
        activatingObject.SetActive(false);
        Transform.Position = activatingObject.Transform.Position;
    }

    private void SetAdditionalObjects(bool state)
    {
        foreach (var extra in additionalActivatingObjects)
            if (extra.Exists()) extra.SetActive(state);
    }
}

/// <summary>Culls a drop zone's visuals until its building is bought, then removes itself for good.</summary>
public sealed class DropZoneActivatable : Activatable
{
    public DropZone? dropZone;

    private bool _subscribed;

    protected override void OnFirstFrame()
    {
        if (!dropZone.Exists() || dropZone.IsUnlocked) return;
        dropZone.onDropZoneUnlocked += OnDropZoneUnlocked;
        _subscribed = true;
    }

    protected override void OnActivate()
    {
        if (dropZone.Exists() && dropZone.IsUnlocked)
        {
            GameObject.Destroy();
            return;
        }
        StartActivating();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && dropZone is not null) dropZone.onDropZoneUnlocked -= OnDropZoneUnlocked;
    }

    private void OnDropZoneUnlocked() => GameObject.Destroy();
}

/// <summary>A trigger volume (carried with the view or the player) that switches culled objects on as it reaches them.</summary>
public sealed class Activator : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public void OnTriggerEnter(Collider other) => other.GameObject.GetComponent<IActivatable>()?.Activate();

    public void OnTriggerExit(Collider other) => other.GameObject.GetComponent<IActivatable>()?.DeActivate();
}
