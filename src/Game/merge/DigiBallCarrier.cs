using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// Carries a number under the finger during a drag, a little above it, and drops it on what lies under that point:
/// a merge, a move or a swap, or home when nothing takes it. The origin keeps the number on disk until the drop,
/// and a drag cut short by a quit or a closed scene puts it back.
/// </summary>
public sealed class DigiBallCarrier : DigiPlace<DigiNumber>, IRemoteSettable
{
    public const string RemoteKey = "digi_ball_carrier_offset_percentage";

    public int digiBallCarrierOffsetPercentage = 6;
    private DigiPlaceBase? _origin;
    private readonly List<GameObject> _hits = new();

    public string RemoteDataKey => RemoteKey;
    public bool IsCarrying => IsOccupied;

    protected override void OnCreate() => LoadRemoteData();

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<int>(RemoteKey, out var offset, static o => RemoteRange.From(0, 50).Check(o, "the carrier's offset"))) digiBallCarrierOffsetPercentage = offset;
    }

    public float GetOffsetInPixels() => World.Input.ScreenSize.Y * digiBallCarrierOffsetPercentage / 100f;

    /// <summary>Takes the number of a pressed slot; the slot stays saved with it until the drop.</summary>
    public void PickUp<T>(DigiSlot<T> slot, Vector2 screenPoint) where T : Digi
    {
        if (IsOccupied || slot.LiftDigi() is not { } data) return;
        _origin = slot;
        HandleAddDigi(data);
        Follow(screenPoint);
    }

    public override void SetDigiPlaceToDigi() { }

    public void Follow(Vector2 screenPoint)
    {
        if (!IsOccupied || digiInside.GetComponent<UIRect>() is not { } rect || rect.Canvas is not { } canvas) return;
        var screen = World.Input.ScreenSize;
        var p = CanvasOrder.ScreenToCanvas(canvas, DropPoint(screenPoint), screen);
        var size = canvas.CanvasSize(screen);
        rect.AnchoredPosition = p - size / 2f;
    }

    private Vector2 DropPoint(Vector2 screenPoint) => screenPoint - new Vector2(0f, GetOffsetInPixels());

    public void Drop(Vector2 screenPoint)
    {
        if (!IsOccupied || _origin is not { } origin) return;
        var data = HandleRemoveDigi()!;
        _origin = null;
        World.GetSystem<UIEventSystem>()?.RaycastAll(World, DropPoint(screenPoint), _hits);
        foreach (var hit in _hits)
        {
            var target = hit.GetComponentInParent<DigiPlaceBase>();
            if (target is null || target == this || target is not IMergeableSlot slot) continue;
            if (target == origin) break;
            if (slot.CanBeMerged(data))
            {
                slot.GoMerge(data);
                SaveEmptied(origin);
                return;
            }
            if (target.CanAddDigi())
            {
                target.AddDigi(data);
                SaveEmptied(origin);
                return;
            }
            if (target.CanSwitchDigis() && target.SwitchDigis(origin)) return;
            break;
        }
        origin.HandleAddDigi(data);
    }

    private static void SaveEmptied(DigiPlaceBase origin)
    {
        if (origin is ISaveData save) save.SaveData();
        if (origin is DigiNumberSlot) DigiNumberSlotsController.RaiseAddOrRemoved();
    }

    /// <summary>Puts a carried number back where it came from.</summary>
    public void ReturnHome()
    {
        if (!IsOccupied || _origin is not { } origin) return;
        var data = HandleRemoveDigi()!;
        _origin = null;
        if (origin.Exists()) origin.HandleAddDigi(data);
    }

    protected override void OnQuit() => ReturnHome();
    protected override void OnDeactivate() => ReturnHome();
}
