using System.Globalization;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>A place that holds at most one number.</summary>
public abstract class DigiPlaceBase : Component
{
    public bool IsOccupied { get; protected set; }

    public abstract void AddDigi(DigiData data);
    public abstract void HandleAddDigi(DigiData data);
    public abstract DigiData? RemoveDigi();
    public abstract DigiData? HandleRemoveDigi();

    /// <summary>The record the place shows, or last showed once emptied.</summary>
    public abstract DigiData? Shown { get; }

    public virtual bool CanSwitchDigis() => IsOccupied;
    public virtual bool CanAddDigi() => !IsOccupied;
    public virtual bool CanRemoveDigi() => IsOccupied;

    public void TransferDigi(DigiPlaceBase from)
    {
        if (from.RemoveDigi() is { } data) AddDigi(data);
    }

    /// <summary>
    /// Swaps this place's number with the one <paramref name="other"/> shows. Either both arrive or each goes back
    /// where it was: a place that refuses its new number never costs a number.
    /// </summary>
    public bool SwitchDigis(DigiPlaceBase other)
    {
        var theirs = other.HandleRemoveDigi();
        var mine = HandleRemoveDigi();
        if (theirs is null || mine is null || !CanAddDigi() || !other.CanAddDigi())
        {
            if (mine is not null) HandleAddDigi(mine);
            if (theirs is not null) other.HandleAddDigi(theirs);
            return false;
        }
        AddDigi(theirs);
        other.AddDigi(mine);
        return true;
    }
}

/// <summary>A place that owns one view, shown while it holds a number.</summary>
public abstract class DigiPlace<T> : DigiPlaceBase where T : Digi
{
    public T digiInside = null!;

    public T GetDigi() => digiInside;
    public override DigiData? Shown => digiInside.DigiData;
    public virtual Transform DigiParent => Transform;

    public override void AddDigi(DigiData data)
    {
        if (CanAddDigi()) HandleAddDigi(data);
    }

    public override void HandleAddDigi(DigiData data)
    {
        IsOccupied = true;
        digiInside.Init(data);
        digiInside.GameObject.SetActive(true);
        digiInside.HandleUIs();
        SnapDigi();
        SetDigiPlaceToDigi();
    }

    public override DigiData? RemoveDigi() => CanRemoveDigi() ? HandleRemoveDigi() : null;

    public override DigiData? HandleRemoveDigi()
    {
        IsOccupied = false;
        digiInside.GameObject.SetActive(false);
        return digiInside.DigiData;
    }

    public virtual void SnapDigi()
    {
        if (digiInside.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public virtual void SetDigiPlaceToDigi() => digiInside.OnDigiSnappedToSlot(this);
}

/// <summary>A board slot: saves its number under its index in its own file, and hands it to the carrier when pressed.</summary>
public abstract class DigiSlot<T> : DigiPlace<T>, IMergeableSlot, ISaveData, IPointerDownHandler, IDragHandler, IPointerUpHandler where T : Digi
{
    public int index;

    public abstract string FolderPath { get; }
    public string DataKey => index.ToString(CultureInfo.InvariantCulture);

    public override void HandleAddDigi(DigiData data)
    {
        base.HandleAddDigi(data);
        SaveData();
    }

    public override DigiData? HandleRemoveDigi()
    {
        var data = base.HandleRemoveDigi();
        SaveData();
        return data;
    }

    /// <summary>Empties the slot for a drag without writing it: until the drop, the number stays saved here.</summary>
    public DigiData? LiftDigi()
    {
        if (!CanRemoveDigi()) return null;
        return base.HandleRemoveDigi();
    }

    public virtual bool CanBeMerged(DigiData data) => IsOccupied && digiInside.CanBeMerged(data);

    public void GoMerge(DigiData data)
    {
        digiInside.GoMerge(data);
        SaveData();
    }

    public void SaveData()
    {
        var saves = World.Saves;
        if (IsOccupied && digiInside.DigiData is { } d) saves.Save(DataKey, d, FolderPath);
        else saves.DeleteKey(DataKey, FolderPath);
    }

    public void LoadData()
    {
        if (World.Saves.TryLoad<DigiData>(DataKey, out var data, FolderPath) && data is not null) AddDigi(data);
    }

    public void InitIndexAndLoadInsideDigi(int i)
    {
        index = i;
        LoadData();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (IsOccupied) DigiMergeManager.Instance?.digiBallCarrier?.PickUp(this, e.Position);
    }

    public void OnDrag(PointerEvent e) => DigiMergeManager.Instance?.digiBallCarrier?.Follow(e.Position);

    public void OnPointerUp(PointerEvent e) => DigiMergeManager.Instance?.digiBallCarrier?.Drop(e.Position);
}

/// <summary>Slots in screen order; each takes its index and its saved number when the controller is made.</summary>
public abstract class DigiSlotController<T, S> : Component where T : Digi where S : DigiSlot<T>
{
    public List<S> slots = new();

    protected override void OnCreate() => Init();

    public virtual void Init()
    {
        for (int i = 0; i < slots.Count; i++) slots[i].InitIndexAndLoadInsideDigi(i);
    }

    public bool IsFull()
    {
        foreach (var s in slots) if (!s.IsOccupied) return false;
        return true;
    }

    public List<S> GetSlots() => slots;
}

/// <summary>A number slot of the board.</summary>
public sealed class DigiNumberSlot : DigiSlot<DigiNumber>
{
    public const string File = "digi_number_slot_data";
    public override string FolderPath => File;

    public override void HandleAddDigi(DigiData data)
    {
        base.HandleAddDigi(data);
        DigiNumberSlotsController.RaiseAddOrRemoved();
    }

    public override DigiData? HandleRemoveDigi()
    {
        var d = base.HandleRemoveDigi();
        DigiNumberSlotsController.RaiseAddOrRemoved();
        return d;
    }
}

/// <summary>The number board: new numbers fall into its first free slot.</summary>
public sealed class DigiNumberSlotsController : DigiSlotController<DigiNumber, DigiNumberSlot>
{
    internal static readonly EventSlot<Action> AddOrRemoved = new(nameof(OnDigiAddOrRemoved));

    public static event Action? OnDigiAddOrRemoved { add => AddOrRemoved.Add(value); remove => AddOrRemoved.Remove(value); }

    internal static void RaiseAddOrRemoved() => AddOrRemoved.Handlers?.Invoke();

    protected override void OnActivate() => SubscribeWhileActive(DigiMergeManager.DigiBought, OnDigiBought);

    private void OnDigiBought(DigiData data)
    {
        foreach (var slot in slots)
        {
            if (slot.IsOccupied) continue;
            slot.AddDigi(data);
            return;
        }
    }
}
