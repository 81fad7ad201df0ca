using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>Why an interactor may be refused by every zone.</summary>
public enum PlayerCanInteractConditionTypes
{
    CanInteractBecauseMovement = 0,
}

/// <summary>What a zone notices: the player's side of the exchange.</summary>
public interface IZoneInteractable
{
    /// <summary>A zone accepts the interactor only while no entry is false.</summary>
    Dictionary<PlayerCanInteractConditionTypes, bool> CanInteractStates { get; }

    void Interact(Zone zone);
    void CancelInteraction();

    /// <summary>What a seat moves.</summary>
    Transform Transform { get; }

    /// <summary>What a seat turns.</summary>
    Transform? RotateTransform { get; }
}

/// <summary>
/// An area that polls for an <see cref="IZoneInteractable"/> every fifth frame instead of
/// listening to triggers, and runs its entered and left handling when its interacted flag changes.
/// </summary>
public abstract class Zone : ManualUpdateComponent
{
    public const int PollInterval = 5;

    public bool isInteracted;

    /// <summary>The interactor that satisfied the last successful poll.</summary>
    public IZoneInteractable? currentInteractable;

    /// <summary>Raised when a fill completes or on <see cref="CompleteInteraction"/>, not on entering.</summary>
    public event Action? onZoneInteracted;

    public event Action? onZoneUnInteracted;

    protected override void OnManuelUpdate()
    {
        if (World.Clock.FrameCount % PollInterval == 0) ControlZone();
    }

    protected override void OnActivate() => SetUpdate(true);

    /// <summary>A disabled zone always lets its interactor go.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (!isInteracted) return;
        isInteracted = false;
        OnZoneUnInteracted();
    }

    protected abstract void ControlZone();

    public virtual bool CanInteract(IZoneInteractable interactable)
    {
        foreach (var allowed in interactable.CanInteractStates.Values)
            if (!allowed) return false;
        return true;
    }

    public void SetInteractState(bool state)
    {
        if (state == isInteracted) return;
        isInteracted = state;
        OnInteractedStateChanged(state);
    }

    public virtual void OnInteractedStateChanged(bool state)
    {
        if (state) OnZoneInteracted();
        else OnZoneUnInteracted();
    }

    public void StartInteraction() => OnZoneInteracted();
    public void CancelInteraction() => OnZoneUnInteracted();
    public void SetCurrentInteractable(IZoneInteractable interactable) => currentInteractable = interactable;
    public void CompleteInteraction() => onZoneInteracted?.Invoke();

    protected virtual void OnZoneInteracted()
    {
        currentInteractable?.Interact(this);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }

    protected virtual void OnZoneUnInteracted()
    {
        currentInteractable?.CancelInteraction();
        onZoneUnInteracted?.Invoke();
        currentInteractable = null;
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }
}

/// <summary>A zone whose poll is an overlap query into a fixed buffer; it draws its outline on the floor.</summary>
public abstract class OverLappedZone : Zone
{
    /// <summary>Room for a crowd of workers and the player in one zone.</summary>
    public const int BufferSize = 32;

    public static readonly Rgba RimColor = Rgba.FromHex("#FFF6E5");
    public static readonly Rgba InsideColor = Rgba.FromHex("#22313F");
    public const float FloorHeight = 0.02f;

    /// <summary>Only the player and workers: other colliders would crowd them out of the buffer.</summary>
    public LayerMask interactableLayers = new((1 << Layers.Player) | (1 << Layers.Worker));

    /// <summary>Parent of the floor shapes; made at creation unless the scene gives one.</summary>
    public Transform? visual;

    protected readonly Collider[] _alloc = new Collider[BufferSize];

    /// <summary>
    /// How far past a zone's drawn edge a character's feet may stand and still be on it: the feet are drawn
    /// around the character's position on the floor, which is what a zone tests, not the body above it.
    /// </summary>
    public const float FeetReach = 0.2f;

    /// <summary>Fills the buffer; returns how many colliders it holds.</summary>
    public abstract int GetOverLappedCount();

    /// <summary>Whether a character standing at <paramref name="feet"/> stands on the zone as it is drawn.</summary>
    public abstract bool ContainsFeet(Vector3 feet);

    /// <summary>Keeps only the colliders whose characters' feet are on the zone, in their order; returns how many are left.</summary>
    protected int KeepFeetInside(int count)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _alloc[i];
            if (!ContainsFeet(c.GameObject.Transform.Position)) continue;
            _alloc[kept++] = c;
        }
        for (int i = kept; i < count; i++) _alloc[i] = null!;
        return kept;
    }

    /// <summary>Draws the outline under <paramref name="parent"/>, sized at <paramref name="scale"/> of the zone.</summary>
    protected abstract void DrawFloor(Transform parent, float scale);

    /// <summary>How much larger than the zone the floor shapes are drawn (a model shown below full size).</summary>
    protected virtual float FloorScale => 1f;

    protected override void OnCreate()
    {
        if (visual is not null) return;
        visual = new GameObject("Visual", Transform).Transform;
        DrawFloor(visual, FloorScale);
    }

    /// <summary>The first interactor in buffer order that may interact wins.</summary>
    protected override void ControlZone()
    {
        int count = GetOverLappedCount();
        for (int i = 0; i < count; i++)
        {
            var interactable = _alloc[i].GameObject.GetComponent<IZoneInteractable>();
            if (interactable is null || !CanInteract(interactable)) continue;
            currentInteractable = interactable;
            SetInteractState(true);
            return;
        }
        SetInteractState(false);
    }

    /// <summary>A flat shape on the floor, a little above it so that it never flickers with it.</summary>
    protected static ShapeRenderer FloorShape(Transform parent, string name, ShapeKind kind, Rgba color, Vector2 size, int level)
    {
        var go = new GameObject(name, new Vector3(0f, FloorHeight * (level + 1), 0f), parent);
        return ShapeRenderer.Add(go, kind, color, new Vector3(size.X, FloorHeight, size.Y));
    }
}

/// <summary>Polls a box, turned by its own angles whatever the zone's rotation.</summary>
public class BoxZone : OverLappedZone
{
    /// <summary>Half extents.</summary>
    public Vector3 boxSize = new(1f, 1f, 1f);

    /// <summary>Euler degrees.</summary>
    public Vector3 boxRotation;

    public override int GetOverLappedCount() =>
        KeepFeetInside(Physics.OverlapBoxNonAlloc(Transform.Position, boxSize, _alloc, Angles.Euler(boxRotation), interactableLayers));

    public override bool ContainsFeet(Vector3 feet)
    {
        var local = Vector3.Transform(feet - Transform.Position, Quaternion.Inverse(Angles.Euler(boxRotation)));
        return MathF.Abs(local.X) <= boxSize.X + FeetReach && MathF.Abs(local.Z) <= boxSize.Z + FeetReach;
    }

    protected override void DrawFloor(Transform parent, float scale)
    {
        parent.Rotation = Angles.Euler(boxRotation);
        var size = new Vector2(boxSize.X * 2f, boxSize.Z * 2f) * scale;
        FloorShape(parent, "Rim", ShapeKind.Cube, RimColor, size, 0);
        FloorShape(parent, "Inside", ShapeKind.Cube, InsideColor, size - new Vector2(0.16f * scale), 1);
    }
}

/// <summary>Polls a sphere at the zone's position.</summary>
public class CircleZone : OverLappedZone
{
    public const float InsideShare = 0.86f;

    public float zoneRadius = 1f;

    public override int GetOverLappedCount() =>
        KeepFeetInside(Physics.OverlapSphereNonAlloc(Transform.Position, zoneRadius, _alloc, interactableLayers));

    public override bool ContainsFeet(Vector3 feet)
    {
        float dx = feet.X - Transform.Position.X, dz = feet.Z - Transform.Position.Z;
        float reach = zoneRadius + FeetReach;
        return dx * dx + dz * dz <= reach * reach;
    }

    protected override void DrawFloor(Transform parent, float scale)
    {
        var diameter = new Vector2(zoneRadius * 2f * scale);
        FloorShape(parent, "Rim", ShapeKind.Cylinder, RimColor, diameter, 0);
        FloorShape(parent, "Inside", ShapeKind.Cylinder, InsideColor, diameter * InsideShare, 1);
    }
}
