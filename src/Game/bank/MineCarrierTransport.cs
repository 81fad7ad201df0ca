using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Mine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>The mine cart's transport point, where a full cart is handed in.</summary>
public sealed class MineCarrierTransportingHandler : PickUpCarrierHandler<MineCarrier>
{
    public const int FullVaultLockKey = 7731;

    /// <summary>The seat the player stands on to hand the cart in.</summary>
    public LockableZone? snapZone => zone as LockableZone;
}

/// <summary>
/// Sends a handed-in cart off to the vault, where its bars become wallet gold, and brings it back to
/// the crafter. While the vault's gold bars are full the cart waits, and the point takes no other.
/// </summary>
public sealed class MineCarrierRemover : Component
{
    public const float RideSeconds = 2f;

    public MineCarrierTransportingHandler carrierTransportingHandler = null!;
    public Transform carrierRemovePosition = null!;
    public CarrierTransporterFullHandler? carrierTransporterFullHandler;
    public bool dontEarnCarrierMoneys;

    private MineCarrier? _currentCarrier;
    private Action<MineCarrier>? _onInserted;
    private Action? _transport;
    private Action? _arrived;

    public event Action<MineCarrier>? onBeforeCarrierVanished;

    public MineCarrier? CurrentCarrier => _currentCarrier;

    protected override void OnCreate()
    {
        _onInserted = OnCarrierInserted;
        _transport = Transport;
        _arrived = OnArrived;
    }

    protected override void OnActivate() => carrierTransportingHandler.onCarrierInserted += _onInserted;

    protected override void OnDeactivate() => carrierTransportingHandler.onCarrierInserted -= _onInserted;

    private void OnCarrierInserted(MineCarrier carrier)
    {
        _currentCarrier = carrier;
        carrierTransportingHandler.RemoveCarrier();
        if (!TutorialManager.IsTutorialDone || !CurrencyManager.IsMaxed(CurrencyType.GoldBar) || carrierTransporterFullHandler is null)
        {
            Transport();
            return;
        }
        carrierTransportingHandler.snapZone?.LockZone(true, MineCarrierTransportingHandler.FullVaultLockKey);
        carrierTransporterFullHandler.StartCheckingHandler(_transport!);
    }

    private void Transport()
    {
        carrierTransportingHandler.snapZone?.LockZone(false, MineCarrierTransportingHandler.FullVaultLockKey);
        if (_currentCarrier is not { } cart || !cart.Exists()) return;
        var t = cart.Transform;
        t.SetParent(carrierRemovePosition, keepWorldPose: true);
        t.DoLocalMove(Vector3.Zero, RideSeconds).SetEase(Ease.Linear).SetLink(cart.GameObject).OnComplete(_arrived!);
    }

    private void OnArrived()
    {
        if (_currentCarrier is not { } cart || !cart.Exists()) return;
        _currentCarrier = null;
        onBeforeCarrierVanished?.Invoke(cart);
        if (dontEarnCarrierMoneys)
        {
            dontEarnCarrierMoneys = false;
            cart.DestroyBars();
        }
        else cart.EarnBars();
        MineManager.Instance?.goldCrafter?.crafterCarrierHandler.AddCarrier(cart);
    }
}
