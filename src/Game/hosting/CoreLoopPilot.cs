using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Hosting;

/// <summary>
/// A joystick that plays the first bank's core loop by itself: it works the ticket machine, then the
/// checkout, carries the notes to the vault and, once the wallet holds the price, pays into the next
/// building's zone. It drives only the stick; everything else is the game's own doing. Used to check
/// the loop headless and to show its stages in the window.
/// </summary>
public sealed class CoreLoopPilot : IJoystick
{
    public enum Stage
    {
        WalkToTicketMachine,
        ServeAtTicketMachine,
        WalkToCheckout,
        ServeAtCheckout,
        CollectNotes,
        PayIntoVault,
        WalkToNextZone,
        PayNextZone,
        Done,
    }

    public const float ArriveDistance = PathWalker.ArriveDistance;
    /// <summary>Customers sent on from the ticket machine before the pilot goes to work the checkout: enough to fill its pile.</summary>
    public const int CustomersPerRound = 8;

    private readonly BuildingType _ticketType;
    private readonly BuildingType _checkoutType;
    private readonly BuildingType _goal;
    private readonly PathWalker _walker = new();
    private int _servedThisRound;
    private ServeBuilding? _servedBuilding;

    public CoreLoopPilot(BuildingType goal = BuildingType.Atm1, BuildingType ticket = BuildingType.TicketMachine1, BuildingType checkout = BuildingType.Checkout1)
    {
        _goal = goal;
        _ticketType = ticket;
        _checkoutType = checkout;
    }

    public Stage Current { get; private set; } = Stage.WalkToTicketMachine;
    public event Action<Stage>? StageChanged;

    public Vector2 Direction { get; private set; }
    public bool HasInput => Direction != Vector2.Zero;
    public void Release() => Direction = Vector2.Zero;
    public void SetEnabled(bool enabled) { }

    /// <summary>Decides this frame's stick; call once before each step.</summary>
    public void Update()
    {
        Direction = Vector2.Zero;
        if (Current == Stage.Done || GlobalObjectManager.Player is not { } player || BuildingManager.Instance is not { } buildings) return;
        var ticket = buildings.GetBuilding<TicketBuilding>(_ticketType);
        var checkout = buildings.GetBuilding<CheckOut>(_checkoutType);
        var zone = buildings.GetBuilding(_goal)?.dropZone;
        var vault = buildings.GetBuilding<Vault>(BuildingType.Vault);
        if (ticket?.snapZone is null || checkout?.snapZone is null || checkout.moneyStack is not { } stack || vault is null || zone is null) return;
        // A new bank's first counters are bought first: their zones are the loop's way in.
        if ((Unbought(ticket) ?? Unbought(checkout)) is { } first)
        {
            // The round starts again from the ticket machine once the zone is bought.
            if (Current != Stage.WalkToTicketMachine) Enter(Stage.WalkToTicketMachine, null);
            WalkTo(player, first.Transform.Position);
            return;
        }
        var gun = (player.moneyTransporterHandler as PlayerMoneyTransporterHandler)?.moneyGun;
        int carried = gun?.moneys.BarCount ?? 0;

        switch (Current)
        {
            case Stage.WalkToTicketMachine:
                if (WalkTo(player, ticket.snapZone.Transform.Position)) Enter(Stage.ServeAtTicketMachine, ticket);
                break;
            case Stage.ServeAtTicketMachine:
                if (_servedThisRound >= CustomersPerRound) Enter(Stage.WalkToCheckout, null);
                break;
            case Stage.WalkToCheckout:
                if (WalkTo(player, checkout.snapZone.Transform.Position)) Enter(Stage.ServeAtCheckout, checkout);
                break;
            case Stage.ServeAtCheckout:
                if (_servedThisRound >= CustomersPerRound || checkout.IsOrWillMax) Enter(Stage.CollectNotes, null);
                break;
            case Stage.CollectNotes:
                if (stack.NoteCount == 0 || gun?.moneys.IsFull == true)
                {
                    if (carried > 0) Enter(Stage.PayIntoVault, null);
                    else Enter(zone.CanCoverAllOfCurrencies() ? Stage.WalkToNextZone : Stage.WalkToTicketMachine, null);
                }
                else WalkTo(player, Beside(stack.Transform.Position, checkout.snapZone.Transform.Position));
                break;
            case Stage.PayIntoVault:
                if (carried == 0 && gun?.FlyingNotes == 0)
                    Enter(zone.CanCoverAllOfCurrencies() ? Stage.WalkToNextZone : Stage.WalkToTicketMachine, null);
                else WalkTo(player, vault.Transform.Position);
                break;
            case Stage.WalkToNextZone:
                if (WalkTo(player, zone.Transform.Position)) Enter(Stage.PayNextZone, null);
                break;
            case Stage.PayNextZone:
                if (zone.IsUnlocked) Enter(Stage.Done, null);
                break;
        }
    }

    private static DropZone? Unbought(ServeBuilding counter) =>
        !counter.IsUnlocked && counter.dropZone is { IsLocked: false } zone && zone.CanCoverAllOfCurrencies() ? zone : null;

    private void Enter(Stage stage, ServeBuilding? serving)
    {
        if (_servedBuilding is { } old) old.onServed -= OnServed;
        _servedBuilding = serving;
        if (serving is not null)
        {
            _servedThisRound = 0;
            serving.onServed += OnServed;
        }
        Current = stage;
        _walker.Forget();
        StageChanged?.Invoke(stage);
    }

    private void OnServed() => _servedThisRound++;

    /// <summary>A point at the edge of the pile's reach, on the side of the seat.</summary>
    private static Vector3 Beside(Vector3 stack, Vector3 seat)
    {
        var away = seat - stack;
        away.Y = 0f;
        return stack + Vector3.Normalize(away) * 0.75f;
    }

    private bool WalkTo(Player.Player player, Vector3 target)
    {
        bool there = _walker.WalkTo(player.Transform.Position, target);
        Direction = _walker.Direction;
        return there;
    }

}

/// <summary>
/// Works out the stick that walks the player along the walkable area to a target, as a player
/// heading straight for a spot would: corner to corner, read relative to the camera.
/// </summary>
public sealed class PathWalker
{
    public const float ArriveDistance = 0.2f;
    private const int ReplanFrames = 30;

    private readonly List<Vector3> _path = new();
    private Vector3 _pathTarget = new(float.NaN);
    private int _corner;
    private int _framesOnPath;

    /// <summary>This frame's stick.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>Plans afresh on the next call.</summary>
    public void Forget() => _pathTarget = new Vector3(float.NaN);

    /// <summary>Steers from <paramref name="at"/> towards the target; true, with the stick let go, once there.</summary>
    public bool WalkTo(Vector3 at, Vector3 target)
    {
        Direction = Vector2.Zero;
        if (Flat(target - at).Length() <= ArriveDistance) return true;
        // The floor changes as buildings open: plan again every half second.
        if (Vector3.DistanceSquared(target, _pathTarget) > 1e-4f || ++_framesOnPath >= ReplanFrames)
        {
            _framesOnPath = 0;
            _pathTarget = target;
            _path.Clear();
            _corner = 0;
            if (!NavAgent.CalculatePath(at, target, NavSurface.AllAreas, _path)) _path.Add(target);
        }
        while (_corner < _path.Count - 1 && Flat(_path[_corner] - at).Length() <= ArriveDistance) _corner++;
        var toward = Flat((_corner < _path.Count ? _path[_corner] : target) - at);
        if (toward.LengthSquared() < 1e-6f) return false;
        float cameraYaw = CameraManager.MainCamera is { } camera ? camera.Transform.EulerAngles.Y : 0f;
        // The stick is read relative to the camera: turn the world direction back by the camera's yaw.
        var local = Vector3.Transform(Vector3.Normalize(toward), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -cameraYaw * Angles.Deg2Rad));
        // Ease off near the goal so the last step does not overshoot.
        float strength = Math.Clamp(toward.Length() / 0.6f, 0.35f, 1f);
        Direction = new Vector2(local.X, local.Z) * strength;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
