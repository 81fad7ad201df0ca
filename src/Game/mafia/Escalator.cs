using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// The escalator down to the mafia room: a closed model until its zone is paid, then the open model and
/// the link the player rides. Riding down to the room sets the room to <see cref="RoomType.Mafia"/> and
/// hands the player the raid carrier; riding back up gives it back and sets the room to <see cref="RoomType.Bank"/>.
/// </summary>
public sealed class EscalatorBuilding : BankBuilding
{
    public GameObject? openEscalator;
    public GameObject? closedEscalator;
    /// <summary>The link and its triggers.</summary>
    public GameObject? navMeshLinkGo;

    public event Action? onEnteredMafiaArea;
    public event Action? onExitedMafiaArea;

    protected override void OnCreate()
    {
        ShowOpen(false);
        base.OnCreate();
    }

    protected override void IfUnlocked() => ShowOpen(true);

    protected override void OnUnlocked()
    {
        base.OnUnlocked();
        ShowOpen(true);
    }

    private void ShowOpen(bool open)
    {
        openEscalator?.SetActive(open);
        closedEscalator?.SetActive(!open);
        navMeshLinkGo?.SetActive(open);
    }

    /// <summary>Arrived in the mafia room.</summary>
    public void InvokeEnteredMafiaArea()
    {
        onEnteredMafiaArea?.Invoke();
        if (MafiaCarrierHandler.OfPlayer() is { } handler) handler.isInMafiaBuilding = true;
        PetPurchaseListener.Instance?.WarpPetClose();
        GameManager.ChangeRoomType(RoomType.Mafia);
    }

    /// <summary>Leaving the mafia room, on the way back up.</summary>
    public void InvokeExitedMafiaArea()
    {
        if (MafiaCarrierHandler.OfPlayer() is { } handler) handler.isInMafiaBuilding = false;
        onExitedMafiaArea?.Invoke();
        QuestManager.ProgressQuest(QuestType.GetOffTheEscalator, 1);
        GameManager.ChangeRoomType(RoomType.Bank);
    }

    /// <summary>Back on the bank floor.</summary>
    public void InvokeOnExitedMafiaAreaComplete() => PetPurchaseListener.Instance?.WarpPetClose();
}

/// <summary>
/// One direction of the escalator: the player who steps onto its start rides in a straight line to its
/// end at a fixed speed, with a short smooth snap at both ends; the joystick does nothing meanwhile.
/// Only the game's player rides: other walkers that touch the trigger are ignored.
/// </summary>
public sealed class EscalatorLinkTrigger : Component, ITriggerEnterHandler, ITriggerStayHandler
{
    public Transform start = null!;
    public Transform end = null!;
    public float traverseSpeed = 2f;
    public float snapRadius = 0.4f;
    public int areaMask = NavSurface.AllAreas;
    public float snapDuration = 0.12f;
    public Curve? snapCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    public event Action? onTraverseStart;
    public event Action? onTraverseEnd;

    private Routine? _ride;

    public bool IsRiding => _ride is { IsDone: false };

    public void OnTriggerEnter(Collider other) => TryStart(other);

    // The player may reach the start only after touching the trigger's edge.
    public void OnTriggerStay(Collider other) => TryStart(other);

    private void TryStart(Collider other)
    {
        if (IsRiding || GlobalObjectManager.Player is not { } player || !player.Exists()) return;
        if (other.GameObject != player.GameObject) return;
        if (player.PlayerMovement is not { agent: { } agent } movement || movement.isTraversing) return;
        if (Vector3.DistanceSquared(agent.Transform.Position, start.Position) > snapRadius * snapRadius) return;
        _ride = StartRoutine(Traverse(movement, agent));
    }

    public bool TrySampleOnNavMesh(Vector3 target, out Vector3 hit)
    {
        hit = target;
        return NavSurface.Current is { } surface && surface.SamplePosition(target, out hit, 1f, areaMask);
    }

    private IEnumerator Traverse(PlayerMovement movement, NavAgent agent)
    {
        movement.isTraversing = true;
        bool updatePosition = agent.UpdatePosition, updateRotation = agent.UpdateRotation;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var t = agent.Transform;
        try
        {
            onTraverseStart?.Invoke();
            yield return Snap(t, start.Position);
            var b = end.Position;
            var direction = end.Position - start.Position;
            direction.Y = 0f;
            var look = direction.LengthSquared() > 1e-6f ? Angles.LookRotation(Vector3.Normalize(direction)) : t.Rotation;
            while (Vector3.DistanceSquared(t.Position, b) > 0.01f)
            {
                float step = traverseSpeed * World.Clock.DeltaTime;
                var to = b - t.Position;
                t.Position = to.Length() <= step ? b : t.Position + Vector3.Normalize(to) * step;
                if (movement.dynamicObject is { } model) model.Rotation = look;
                yield return null;
            }
            if (TrySampleOnNavMesh(end.Position, out var hit))
            {
                yield return Snap(t, hit);
                agent.Warp(hit);
            }
            else t.Position = end.Position;
        }
        finally
        {
            agent.UpdatePosition = updatePosition;
            agent.UpdateRotation = updateRotation;
            movement.isTraversing = false;
        }
        onTraverseEnd?.Invoke();
    }

    private IEnumerator Snap(Transform t, Vector3 target)
    {
        if (snapDuration <= 0f)
        {
            t.Position = target;
            yield break;
        }
        var from = t.Position;
        for (float elapsed = 0f; ;)
        {
            elapsed += World.Clock.DeltaTime;
            float u = Math.Clamp(elapsed / snapDuration, 0f, 1f);
            float w = snapCurve?.Evaluate(u) ?? u;
            if (elapsed >= snapDuration)
            {
                t.Position = target;
                yield break;
            }
            t.Position = from + (target - from) * w;
            yield return null;
        }
    }
}
