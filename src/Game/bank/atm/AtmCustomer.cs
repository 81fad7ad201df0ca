using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A part of a customer that is handed its customer when the customer is set up.</summary>
public interface ICustomerAttachment
{
    Customer? Customer { get; set; }
}

/// <summary>Holds the customer whose moods it shows.</summary>
public sealed class CustomerEmojiHandler : Component, ICustomerAttachment
{
    public Customer? Customer { get; set; }
}

/// <summary>A customer called by a cash machine for itself; it is not counted among the bank's walk-in customers.</summary>
public sealed class AtmCustomer : Customer
{
    public CustomerEmojiHandler? customerEmojiHandler;

    public AtmCustomerAnimatorController? AtmAnimator => characterAnimatorController as AtmCustomerAnimatorController;

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        if (customerEmojiHandler.Exists()) customerEmojiHandler.Customer = this;
    }

    public override void OnDespawn()
    {
        base.OnDespawn();
        AtmAnimator?.CloseObject();
    }
}

/// <summary>The cash machine customer's animator: the angry pose and the note held at the machine.</summary>
public sealed class AtmCustomerAnimatorController : CustomerAnimatorController, IAnimationEventReceiver
{
    public const string OpenObjectEvent = "OpenObject";
    public const string CloseObjectEvent = "CloseObject";
    private static readonly int IsAngryId = Engine.Animator.NameToId("IsAngry");

    /// <summary>The note the customer holds while using the machine.</summary>
    public GameObject? moneyObject;

    public bool IsAngry => animator.Exists() && animator.GetBool(IsAngryId);

    public void SetAngry(bool angry)
    {
        CloseObject();
        if (animator.Exists()) animator.SetBool(IsAngryId, angry);
    }

    public void OpenObject() => SetObject(true);
    public void CloseObject() => SetObject(false);
    public void SetObject(bool state) => moneyObject?.SetActive(state);

    public override void SetMoving(bool moving)
    {
        CloseObject();
        base.SetMoving(moving);
    }

    public override void SetBuildingAnimationType(BuildingAnimationType type)
    {
        CloseObject();
        base.SetBuildingAnimationType(type);
    }

    /// <summary>The insert clip shows the note while the card goes in and hides it afterwards.</summary>
    public void OnAnimationEvent(string handler)
    {
        if (handler == OpenObjectEvent) OpenObject();
        else if (handler == CloseObjectEvent) CloseObject();
    }
}

/// <summary>Builds cash machine customers: walk-in looks with a note in hand and an angry pose.</summary>
public static class AtmCustomerFactory
{
    public const string AngryClip = "CustomerAtmAngry";
    public const float AngryClipLength = 1.2f;
    public static readonly Vector3 HeldNoteAt = new(0.25f, 1.05f, 0.35f);

    public static readonly AnimatorController AnimatorController = CreateAnimatorController();

    public static AtmCustomer Create(Transform parent)
    {
        var walkIn = CustomerFactory.Create(parent);
        var go = walkIn.GameObject;
        go.Name = "AtmCustomer";
        var model = walkIn.characterAnimatorController!.GameObject;
        var animator = model.GetComponent<Animator>()!;
        animator.Controller = AnimatorController;
        var note = new GameObject("HeldNote", model.Transform);
        note.Transform.LocalPosition = HeldNoteAt;
        ShapeRenderer.Add(note, ShapeKind.Cube, CustomerMoneyBag.NoteColor, new Vector3(0.16f, 0.02f, 0.3f));
        note.SetActive(false);
        var animatorController = model.AddComponent(new AtmCustomerAnimatorController { animator = animator, moneyObject = note });
        var emoji = go.AddComponent<CustomerEmojiHandler>();
        var customer = go.AddComponent(new AtmCustomer
        {
            characterMovement = walkIn.characterMovement,
            characterAnimatorController = animatorController,
            customerBrain = walkIn.customerBrain,
            customerLineController = walkIn.customerLineController,
            customerMoneyBag = walkIn.customerMoneyBag,
            customerEmojiHandler = emoji,
        });
        // The walk-in parts now answer to the cash machine customer.
        walkIn.characterAnimatorController.Destroy();
        walkIn.Destroy();
        return customer;
    }

    /// <summary>The walk-in states with the machine pose, whose clip shows the note, and the angry pose.</summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = CustomerFactory.CreateAnimatorController();
        c.AddBool("IsAngry");
        var body = c.Layers[0];
        var idle = body.States[0];
        var insert = body.AddState("AtmInsert", new AnimationClip("CustomerAtmInsert", 1.5f)
            .AddEvent(0.15f, AtmCustomerAnimatorController.OpenObjectEvent)
            .AddEvent(0.7f, AtmCustomerAnimatorController.CloseObjectEvent));
        var angry = body.AddState("Angry", new AnimationClip(AngryClip, AngryClipLength, loop: false));
        body.AddTransition(idle, insert, 0.15f).When("BuildingAnimationType", ConditionMode.Greater, (float)BuildingAnimationType.Atm - 0.5f);
        body.AddTransition(insert, idle, 0.15f).When("BuildingAnimationType", ConditionMode.Less, (float)BuildingAnimationType.Atm - 0.5f);
        body.AddAnyStateTransition(angry, 0.1f).WhenTrue("IsAngry");
        body.AddTransition(angry, idle, 0.15f).WhenFalse("IsAngry");
        return c;
    }
}
