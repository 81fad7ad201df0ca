using Drovane.Engine;

namespace Drovane.Game.XRay;

/// <summary>
/// Scans walk-in customers before the ticket machines: its light is green while the player or a hired worker works
/// it and red while it stands, its scan effect plays while a customer is being scanned, and each scanned customer
/// goes on to a ticket road (or waits in the idle area when every ticket road is full).
/// </summary>
public class XRayMachine : ServeBuilding
{
    /// <summary>Blocks the seat while nobody or a worker works the machine; off while the player sits in it.</summary>
    public GameObject? obstacle;
    public ParticleSystem? xrayParticle;
    /// <summary>The status light; its start colour tells whether the machine works.</summary>
    public ParticleSystem? lightParticle;
    public GameObject? greenLight;
    public Rgba redLightColor = XRayColors.Red;
    public Rgba greenLightColor = XRayColors.Green;

    public bool IsLightGreen => lightParticle is { } l && l.StartColor == greenLightColor;
    public bool IsScanning => xrayParticle is { IsPlaying: true };

    public BuildingAnimationType GetAnimationType() => BuildingAnimationType.XRay;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Stopped until someone works it.
        if (!isMachineStarted) ShowStopped();
        CallIdleCustomersWhenOpened(CustomerRoadType.XRay);
    }

    public override void StartMachine()
    {
        SetCharacterAnimation(GetAnimationType());
        obstacle?.SetActive(hasWorker);
        greenLight?.SetActive(true);
        if (lightParticle is { } light) light.StartColor = greenLightColor;
        if (HasCustomer) xrayParticle?.Play();
        base.StartMachine();
    }

    public override void StopMachine()
    {
        // A worker's machine never stops.
        if (hasWorker) return;
        ShowStopped();
        SetCharacterAnimation(BuildingAnimationType.None);
        base.StopMachine();
    }

    private void ShowStopped()
    {
        greenLight?.SetActive(false);
        xrayParticle?.Stop();
        if (lightParticle is { } light) light.StartColor = redLightColor;
        obstacle?.SetActive(true);
    }

    private void SetCharacterAnimation(BuildingAnimationType type)
    {
        if (hasWorker) automatableMachineWorkerAnimatorController?.SetBuildingAnimationType(type);
        else GlobalObjectManager.Player?.characterAnimatorController?.SetBuildingAnimationType(type);
    }

    public override void OnCustomerReached(IServable customer)
    {
        base.OnCustomerReached(customer);
        if (isMachineStarted) xrayParticle?.Play();
    }

    protected override void OnFillFinished()
    {
        base.OnFillFinished();
        xrayParticle?.Stop();
    }

    /// <summary>The scanned customer goes on to the ticket machines, or to the idle area when every ticket road is full.</summary>
    protected override void TransferCustomer(IServable customer)
    {
        if (customer is Customer c) BankCustomerManager.Instance?.TransferCustomerToTicket(c);
    }

    public override void OnAllCustomersDestroyed()
    {
        KillServeTweens();
        currentCustomer = null;
        StopMachine();
        // A worker's machine keeps running; its pose is dropped with the customers all the same.
        SetCharacterAnimation(BuildingAnimationType.None);
        xrayParticle?.Stop();
    }
}

/// <summary>The x-ray station's colours.</summary>
public static class XRayColors
{
    public static readonly Rgba Red = Rgba.FromHex("#E74C3C");
    public static readonly Rgba Green = Rgba.FromHex("#2ECC71");
    public static readonly Rgba Body = Rgba.FromHex("#5C6B7A");
    public static readonly Rgba Tunnel = Rgba.FromHex("#1F2A36");
    public static readonly Rgba Belt = Rgba.FromHex("#2B2B2B");
    public static readonly Rgba Scan = Rgba.FromHex("#7FDBFF");
}
