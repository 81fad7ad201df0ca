/*
 * Runs the pet's idle-and-follow loop, along with the walking, animation and placement parts it
 * relies on. Each Tick counts down the idle pause, lets Think act on the state, then lets
 * ControlCharacterDistance override it with the player's input or close a finished walk.
 * PetCharacterMovement does the walking: Move sets isMoving, LateTick clears it through Stop on
 * arrival, and Pet reads that flag on a later Tick. PetPurchaseListener resolves the pet on
 * creation, which binds PetTransformHandler to it so that bank placement has a pet to move.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Map;

/// <summary>
/// A small companion that follows the player: it runs after the player while the stick is held, and
/// when the player stands still it idles a while and then trots to a reachable spot nearby.
/// </summary>
public class Pet : Character
{
    /// <summary>
    /// The usual round is ReadyToThink, Waiting, ReadyToMove, Moving and back again; held player
    /// input jumps to Moving from whichever state the pet is in.
    /// </summary>
    public enum PetState
    {
        ReadyToThink = 0,
        Waiting = 1,
        ReadyToMove = 2,
        Moving = 3,
    }

    public const int MaxCandidates = 101;
    public const float FollowOffsetX = 1.5f;

    public PetState petState = PetState.ReadyToThink;
    /// <summary>Seconds of an idle pause: min and max.</summary>
    public Vector2 minMaxIdleDuration = new(1.5f, 3.5f);
    /// <summary>How far from the player a chosen spot lies: min and max.</summary>
    public Vector2 minMaxPlayerRadius = new(1.5f, 3.5f);

    /// <summary>
    /// Negative means no pause is running. The countdown ends by dropping below zero, which also
    /// keeps it from firing again.
    /// </summary>
    private float _idleLeft = -1f;
    private PlayerMovement? _playerMovement;
    private Transform? _playerTransform;
    /// <summary>
    /// Limits the opening walk to one attempt: it is set once a player is found, whether or not a
    /// spot was.
    /// </summary>
    private bool _started;

    public PetCharacterMovement? PetCharacterMovement => characterMovement as PetCharacterMovement;
    public PetCharacterAnimatorController? PetCharacterAnimatorController => characterAnimatorController as PetCharacterAnimatorController;

    protected override void OnFirstFrame() => TakePlayer();

    private bool TakePlayer()
    {
        var player = GlobalObjectManager.Player;
        if (player is null) return false;
        _playerMovement = player.PlayerMovement;
        _playerTransform = player.Transform;
        // _playerTransform must be set by now, since TryPickPosition measures from it and fails on
        // null.
        if (!_started && TryPickPosition(out var spot))
        {
            PetCharacterMovement?.Move(spot);
            petState = PetState.Moving;
        }
        _started = true;
        return true;
    }

    protected override void Tick()
    {
        // The player may not exist on the first frame, so the lookup repeats until it succeeds.
        if (_playerTransform is null && !TakePlayer()) return;
        if (_idleLeft >= 0f)
        {
            _idleLeft -= World.Clock.DeltaTime;
            if (_idleLeft < 0f) petState = PetState.ReadyToMove;
        }
        Think();
        ControlCharacterDistance();
    }

    public void Think()
    {
        switch (petState)
        {
            case PetState.ReadyToThink:
                WaitForIdleCompletion();
                break;
            case PetState.ReadyToMove:
                // If no spot is found, ControlCharacterDistance turns ReadyToMove back into
                // ReadyToThink in the same Tick. The next search then waits for a fresh pause
                // instead of trying up to 101 candidates every frame.
                if (TryPickPosition(out var spot))
                {
                    PetCharacterMovement?.Move(spot);
                    petState = PetState.Moving;
                }
                break;
        }
    }

    /// <summary>The idle pause, in game time.</summary>
    public void WaitForIdleCompletion()
    {
        petState = PetState.Waiting;
        float min = minMaxIdleDuration.X, max = minMaxIdleDuration.Y;
        // With bounds 1.5 and 3.5, a random value of 0.5 gives 1.5 + 0.5 * 2 = 2.5 seconds.
        _idleLeft = min + World.Random.Value * (max - min);
    }

    public void ControlCharacterDistance()
    {
        if (_playerMovement is { hasInput: true } && _playerTransform is not null)
        {
            // Drops a running pause; left alone, it could run out mid-walk, set ReadyToMove and
            // send the pet to a random spot.
            _idleLeft = -1f;
            PetCharacterMovement?.Move(_playerTransform.Position + new Vector3(FollowOffsetX, 0f, 0f));
            petState = PetState.Moving;
            return;
        }
        bool walking = PetCharacterMovement is { isMoving: true };
        // Moving with isMoving already cleared means the walk has ended, so it falls through and a
        // new round begins.
        if (petState == PetState.Waiting || (petState == PetState.Moving && walking)) return;
        if (petState == PetState.Moving || petState == PetState.ReadyToMove) petState = PetState.ReadyToThink;
    }

    public bool TryPickPosition(out Vector3 position)
    {
        position = default;
        if (_playerTransform is null || PetCharacterMovement is not { } movement) return false;
        var player = _playerTransform.Position;
        for (int i = 0; i < MaxCandidates; i++)
        {
            var r = World.Random.InsideUnitSphere;
            r.Y = 0f;
            var candidate = player + r * minMaxPlayerRadius.Y;
            // With a maximum radius of 3.5, a flattened r of length 0.3 lands 1.05 away and is
            // rejected as closer than 1.5, while 0.6 lands 2.1 away and passes. The path query
            // comes last, so it runs just for candidates at a valid distance.
            if (IsPositionCloseToCharacter(candidate) || IsPositionFarToCharacter(candidate) || !movement.CanReachArea(candidate)) continue;
            position = candidate;
            return true;
        }
        return false;
    }

    public bool IsPositionCloseToCharacter(Vector3 p) => _playerTransform is { } t && Vector3.Distance(p, t.Position) < minMaxPlayerRadius.X;

    public bool IsPositionFarToCharacter(Vector3 p) => _playerTransform is { } t && Vector3.Distance(p, t.Position) > minMaxPlayerRadius.Y;

    public void WarpToPosition(Vector3 position)
    {
        // The transform is written directly when there is no agent or when Warp returns false.
        if (PetCharacterMovement?.agent is { } agent && agent.Exists() && agent.Warp(position)) return;
        Transform.Position = position;
    }
}

/// <summary>The pet's walking on the bank's walkable area; arrival is checked at the end of every frame.</summary>
public sealed class PetCharacterMovement : CharacterMovement
{
    public NavAgent? agent;

    private bool _watching;
    private readonly List<Vector3> _corners = new(32);

    public Pet? Pet { get; private set; }

    public override void SetCharacterRef(Character character) => Pet = character as Pet;

    protected override void OnCreate() => HandleSpeed();

    public override void Move(Vector3 position)
    {
        _watching = false;
        isMoving = true;
        if (agent.Exists()) agent.SetDestination(position);
        _watching = true;
    }

    public override void Stop()
    {
        _watching = false;
        // Cleared before the agent check, so Pet sees the walk as over even without an agent.
        isMoving = false;
        if (!agent.Exists()) return;
        agent.Stop();
        agent.ResetPath();
    }

    public override void HandleSpeed()
    {
        // The agent holds its own Speed, so a changed moveSpeed reaches it through this call.
        if (agent.Exists()) agent.Speed = moveSpeed;
    }

    /// <summary>The agent finds a complete path to the point.</summary>
    public bool CanReachArea(Vector3 position)
    {
        if (NavSurface.Current is not { } surface || !surface.IsWalkable(position)) return false;
        // The list is reused between queries and must be emptied, or an old last corner could be
        // tested. A path may stop short of its target, hence the check that its end lies within a
        // squared distance of 0.05, about 0.22 units, ignoring height.
        _corners.Clear();
        return NavAgent.CalculatePath(Transform.Position, position, agent?.AreaMask ?? NavSurface.AllAreas, _corners)
            && _corners.Count > 0 && Vector3.DistanceSquared(_corners[^1] with { Y = 0f }, position with { Y = 0f }) < 0.05f;
    }

    protected override void LateTick()
    {
        // Passes the share of full speed: a velocity of 2 at Speed 4 gives 0.5. Testing Speed
        // first avoids dividing by zero.
        if (agent.Exists() && agent.Speed > 0f) Pet?.characterAnimatorController?.SetSpeed(agent.Velocity.Length() / agent.Speed);
        // While a path is still pending, arrival can't be judged, so a walk that has just begun is
        // not ended early.
        if (_watching && agent.Exists() && !agent.PathPending && WorkerMovement.IsDestinationReached(agent)) Stop();
    }
}

/// <summary>The pet's animator; it adds nothing to the character's.</summary>
public sealed class PetCharacterAnimatorController : CharacterAnimatorController;

/// <summary>Places the pet at its bank's spawn point whenever a bank scene loads.</summary>
public sealed class PetTransformHandler : TransformHandlerForBankType
{
    public Pet? Pet { get; private set; }

    public override void SetCharacterRef(Character character)
    {
        // Set before Init because HandleTransformForBank returns early while Pet is null.
        Pet = character as Pet;
        Init();
    }

    public override void HandleTransformForBank()
    {
        if (Pet is null) return;
        var container = GetBankTransformContainer(BankTransitionManager.GetCurrentBank());
        Pet.WarpToPosition(container.position);
        // The warp moves the pet itself, while the facing is applied to the model's transform.
        if (Pet.characterMovement?.dynamicObject is { } model) model.Rotation = Angles.Euler(container.rotation);
    }
}

/// <summary>
/// The pet's owner, placed in the global objects with its pet: it brings the pet into the game when it is
/// created, so the pet's bonus stands before any checkout counts its notes.
/// </summary>
public sealed class PetPurchaseListener : Component, IGameService
{
    public static PetPurchaseListener? Instance => World.Service<PetPurchaseListener>();

    public PurchasedPet purchasedPet = null!;

    public static event Action? OnPetPurchased { add => PetPurchased.Add(value); remove => PetPurchased.Remove(value); }
    public static readonly EventSlot<Action> PetPurchased = new(nameof(OnPetPurchased));

    protected override void OnCreate()
    {
        base.OnCreate();
        // The component can already be destroyed after base.OnCreate; resolving it then would
        // still set the bonus and activate its pet.
        if (IsDestroyed) return;
        purchasedPet.Resolve();
    }

    protected override void OnFirstFrame() => PetPurchased.In(World)?.Invoke();

    public void WarpPetClose()
    {
        if (GlobalObjectManager.Player is { } player) purchasedPet.WarpToPosition(player.Transform.Position);
    }
}
