/*
 * Ties a machine to the player's presence on its seat. Stepping on pulls the player to the working
 * spot, then calls StartMachine and opens the speed-up; stepping off cancels the pull and undoes
 * both in the same order. Subclasses decide what running means and get OnFillFinished when the
 * circle completes. Overrides of the lifecycle methods must call the base, or these events are
 * never wired.
 */
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>A machine the player works by standing on its seat while its progress circle fills.</summary>
public abstract class SnappedBuilding : UpgradeAbleBuilding
{
    public const float PullDuration = 0.1f;

    public SnapZone? snapZone;
    public CircleFiller? circleFiller;
    /// <summary>The spot the seated player is pulled onto.</summary>
    public Transform? animatedObjectParent;

    /// <summary>
    /// Offset from the bare instance id that ServeBuilding tags its serve tweens with, since
    /// starting a serve kills those and would cut the pull short. For id 500: serve 500, pull 501,
    /// speed-up 513.
    /// </summary>
    private int PullTweenId => GameObject.InstanceId + 1;

    protected SpeedUpButtonHandler _speedUpButtonHandler = null!;

    public SnapZone? GetSnapZone() => snapZone;
    public SpeedUpButtonHandler SpeedUpButtonHandler => _speedUpButtonHandler;

    protected override void OnCreate()
    {
        _speedUpButtonHandler = new SpeedUpButtonHandler(this);
        base.OnCreate();
    }

    /// <summary>
    /// Seat events stay subscribed until destruction, even while the building is inactive; the
    /// circle's are held only between OnActivate and OnDeactivate.
    /// </summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (snapZone is { } z)
        {
            z.onZoneInteracted += OnZoneInteracted;
            z.onZoneUnInteracted += OnZoneUnInteracted;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (snapZone is { } z)
        {
            z.onZoneInteracted -= OnZoneInteracted;
            z.onZoneUnInteracted -= OnZoneUnInteracted;
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        if (circleFiller is { } c) c.onFillFinished += OnFillFinished;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (circleFiller is { } c) c.onFillFinished -= OnFillFinished;
    }

    protected virtual void OnZoneInteracted()
    {
        if (GlobalObjectManager.Player is { } player)
        {
            if (animatedObjectParent is { } spot)
                player.Transform.DoMove(spot.Position, PullDuration).SetEase(Ease.Linear).SetId(PullTweenId);
            player.GetComponent<ZoneInteractor>()?.OnPlayerInteractedWithSnappedBuilding(true);
        }
        StartMachine();
        _speedUpButtonHandler.OnPlayerSnapped();
    }

    protected virtual void OnZoneUnInteracted()
    {
        GlobalObjectManager.Player?.GetComponent<ZoneInteractor>()?.OnPlayerInteractedWithSnappedBuilding(false);
        // Leaving within PullDuration would otherwise let the tween keep dragging the player back
        // to the spot.
        Tween.Kill(PullTweenId);
        StopMachine();
        _speedUpButtonHandler.OnPlayerDeSnapped();
    }

    public virtual void SetCircleFillerDuration(float duration) => circleFiller?.SetDuration(duration);

    protected abstract void OnFillFinished();
    public abstract void StartMachine();
    public abstract void StopMachine();
}
