using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>
/// The switchboard of the player's poses: tools, carrying, throwing, calling, the stamp, and the
/// keyed holding-hands pose the item stackers wait for. Poses that occupy the hands keep the
/// money tool put away under keys made from this component's instance id.
/// </summary>
public sealed class PlayerAnimatorController : CharacterAnimatorController, IPlayerAttachment, IHandHolderAnimator,
    IEnterStateAnimatorBehaviourListener, IAnimationEventReceiver
{
    private static readonly int HitMeleeId = Animator.NameToId("HitMelee");
    private static readonly int IsThrowingId = Animator.NameToId("IsThrowing");
    private static readonly int IsCarryingId = Animator.NameToId("IsCarrying");
    private static readonly int IsMiningId = Animator.NameToId("IsMining");
    private static readonly int IsEscortingId = Animator.NameToId("IsEscorting");
    private static readonly int PrivateBankTaskTypeId = Animator.NameToId("PrivateBankTaskType");
    private static readonly int IsCaseOpenedId = Animator.NameToId("IsCaseOpened");
    private static readonly int HasCaseId = Animator.NameToId("HasCase");
    private static readonly int MachineSpeedId = Animator.NameToId("MachineSpeed");
    private static readonly int IsHoldingHandsId = Animator.NameToId("IsHoldingHands");
    private static readonly int StampId = Animator.NameToId("Stamp");
    private static readonly int IsCallingId = Animator.NameToId("IsCalling");
    private static readonly int HasMoneyGunId = Animator.NameToId("HasMoneyGun");

    /// <summary>The two states in which the player holds the money tool open.</summary>
    public const string CaseOpenedState = "CaseOpened";
    public const string MoneyGunOpenedState = "MoneyGunOpened";
    public static readonly int CaseOpenedStateHash = Animator.NameToId(CaseOpenedState);
    public static readonly int MoneyGunOpenedStateHash = Animator.NameToId(MoneyGunOpenedState);

    private const float StampScaleSeconds = 0.15f;

    public Transform? stampObject;
    /// <summary>Hits at the impact of each swing.</summary>
    public PickAxe? pickAxe;
    /// <summary>The paper prop torn off and thrown at a call desk.</summary>
    public CallCenter.CallPaperFlyer? callPaperFlyer;
    public bool isMoneyTransporterAnimCompletelyOpened;

    private readonly HashSet<int> _holdingHandsKeys = new();
    private bool _isCallingLocked;

    public Player? Player { get; set; }
    public bool IsHandsOpened { get; set; }

    public event Action? onStamped;
    public event Action? onTeared;
    public event Action? onPaperThrow;

    /// <summary>Held while the player pushes a cart.</summary>
    public int CarryLockKey => InstanceId;

    /// <summary>Held while the player works at a building.</summary>
    public int BuildingLockKey => InstanceId + 1;

    /// <summary>Held while the player throws currency at a drop zone.</summary>
    public int ThrowLockKey => InstanceId + 2;

    public override void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    private void OnBankBought(Bank.BankType bank)
    {
        if (stampObject is not null)
        {
            stampObject.KillTweens();
            stampObject.GameObject.SetActive(false);
        }
        callPaperFlyer?.TryDestroyPaper();
    }

    public void CarryObject(bool value)
    {
        SetBool(IsCarryingId, value);
        LockMoneyTool(value, CarryLockKey);
    }

    public override void SetBuildingAnimationType(BuildingAnimationType type)
    {
        base.SetBuildingAnimationType(type);
        LockMoneyTool(type != BuildingAnimationType.None, BuildingLockKey);
    }

    public void SetThrowing(bool b)
    {
        SetBool(IsThrowingId, b);
        LockMoneyTool(b, ThrowLockKey);
    }

    public void SetMining(bool b) => SetBool(IsMiningId, b);
    public void SetEscorting(bool b) => SetBool(IsEscortingId, b);
    public void SetHasTransporter(bool b) => SetBool(HasCaseId, b);
    public void SetHasMoneyGun(bool b) => SetBool(HasMoneyGunId, b);

    public void SetPrivateBankType(int type)
    {
        if (animator.Exists()) animator.SetInteger(PrivateBankTaskTypeId, type);
    }

    public void SetBuildingAnimationSpeed(float speed)
    {
        if (animator.Exists()) animator.SetFloat(MachineSpeedId, speed);
    }

    public void MakeMeleeAttack() => SetTrigger(HitMeleeId);

    public void Stamp() => SetTrigger(StampId);

    public void SetTransporterOpened(bool state)
    {
        if (!state) isMoneyTransporterAnimCompletelyOpened = false;
        SetBool(IsCaseOpenedId, state);
    }

    /// <summary>Told once the animator has fully blended into a state.</summary>
    public void OnStateEnter(int shortNameHash)
    {
        if (shortNameHash == CaseOpenedStateHash || shortNameHash == MoneyGunOpenedStateHash)
            isMoneyTransporterAnimCompletelyOpened = true;
    }

    public void SetHoldingHands(bool state, int key)
    {
        if (state)
        {
            if (_holdingHandsKeys.Add(key)) SetBool(IsHoldingHandsId, true);
        }
        else if (_holdingHandsKeys.Remove(key) && _holdingHandsKeys.Count == 0)
        {
            SetBool(IsHoldingHandsId, false);
        }
    }

    /// <summary>Ignored while calling is locked; may show or hide the phone with the pose.</summary>
    public void SetCalling(bool state, bool setPhoneModel)
    {
        if (_isCallingLocked) return;
        if (setPhoneModel && Player?.playerSpecificModelHandler is { } models)
            models.SetSpecificObject(SpecificPlayerObjectType.Phone, state);
        SetBool(IsCallingId, state);
    }

    /// <summary>Keeps the calling pose from now on.</summary>
    public void CallAndLock()
    {
        _isCallingLocked = false;
        SetCalling(true, false);
        _isCallingLocked = true;
    }

    /// <summary>Shows (scale 1) or hides (scale 0) the stamp prop.</summary>
    public void SetStamp(bool state)
    {
        if (stampObject is null) return;
        var stamp = stampObject;
        stamp.KillTweens();
        if (state)
        {
            stamp.GameObject.SetActive(true);
            stamp.DoScale(1f, StampScaleSeconds).SetEase(Ease.OutBack).SetLink(stamp.GameObject);
        }
        else
        {
            stamp.DoScale(0f, StampScaleSeconds).SetEase(Ease.InBack).SetLink(stamp.GameObject)
                .OnComplete(() => stamp.GameObject.SetActive(false));
        }
    }

    public void OnAnimationEvent(string handler)
    {
        switch (handler)
        {
            case "OnStamped": onStamped?.Invoke(); break;
            case "OnTeared": callPaperFlyer?.InitPaper(); onTeared?.Invoke(); break;
            case "OnPaperThrowed": callPaperFlyer?.FlyPaper(); onPaperThrow?.Invoke(); break;
            case "OnEnableStamp": SetStamp(true); break;
            case "OnDisableStamp": SetStamp(false); break;
            case "OnMeleeHit": pickAxe?.OnMeleeAttacked(); break;
        }
    }

    private void LockMoneyTool(bool locked, int key) => Player?.moneyTransporterHandler?.SetTransporter(!locked, key);

    private void SetBool(int id, bool value)
    {
        if (animator.Exists()) animator.SetBool(id, value);
    }

    private void SetTrigger(int id)
    {
        if (animator.Exists()) animator.SetTrigger(id);
    }
}
