/*
 * Puts number records on screen and carries out their merges. A Digi holds a reference to a
 * DigiData, hides itself when activated without one, and on a merge changes that record in place
 * before redrawing, updating the saved maximum and raising the merge event. A ball adds a short
 * flash for each chip that hits it. DigiMaxNumberCalculator keeps the highest merged value of each
 * kind and saves whenever one is beaten.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

public interface IMergeable
{
    /// <summary>
    /// Digi's version does not check the pair again, so ask CanBeMerged first.
    /// </summary>
    void GoMerge(DigiData data);
    bool CanBeMerged(DigiData data);
}

/// <summary>A drop target of the carrier.</summary>
public interface IMergeableSlot : IMergeable { }

/// <summary>What a falling chip can meet.</summary>
public interface IDigiCollideable
{
    void OnCollide();
}

public interface IDigiBallCollideable : IDigiCollideable
{
    /// <summary>
    /// Null while the ball holds no record, so a caller has to handle that case.
    /// </summary>
    DigiData? GetDigiData();
    Vector2 GetPosition();
}

/// <summary>
/// Adds no members; it only lets a saw be told from other obstacles by its type.
/// </summary>
public interface IDigiChainSawCollideAble : IDigiCollideable { }

/// <summary>The view of one number on the board: shown while it holds a record, hidden otherwise.</summary>
public abstract class Digi : Component, IMergeable
{
    public UIText text = null!;
    public UIImage? image;
    /// <summary>
    /// Shared by reference: a merge writes into this object, so whoever else holds the same record
    /// sees the new value.
    /// </summary>
    private DigiData? _digiData;
    private DigiPlaceBase? _lastDigiPlace;

    public DigiData? DigiData => _digiData;
    public bool IsInit => _digiData is not null;

    /// <summary>
    /// Only stores the record. The view changes at the next activation or HandleUIs call, and
    /// activating before Init hides the object again.
    /// </summary>
    public void Init(DigiData data) => _digiData = data;

    public DigiPlaceBase? GetLastDigiPlace() => _lastDigiPlace;
    public void OnDigiSnappedToSlot(DigiPlaceBase place) => _lastDigiPlace = place;

    protected override void OnActivate()
    {
        if (_digiData is null) GameObject.SetActive(false);
        else HandleUIs();
    }

    public virtual void HandleUIs()
    {
        if (_digiData is not null) text.Text = DigiRules.GetBallValueString(_digiData);
        if (image is not null && _digiData is not null) image.Color = DigiLook.ColorOf(_digiData.digiType);
    }

    public DigiData? GetMerged() => _digiData;
    public DigiData? GetDigiData() => _digiData;

    public bool CanBeMerged(DigiData other) => DigiRules.AreMergeable(_digiData, other);

    /// <summary>Takes one merge step (the arriving number's value is not read), then tells the listeners.</summary>
    public void GoMerge(DigiData arriving)
    {
        if (_digiData is not { } own) return;
        // The value is written first because the redraw, the maximum and the listeners below all
        // read this same record.
        own.value = DigiRules.GetMergedValue(own.digiType, own.value, GlobalDigiManager.IsDigiMergeIncrementUsingOldType);
        HandleUIs();
        DigiMergeManager.Instance?.digiMaxNumberCalculator?.CalculateMerge(own);
        DigiMergeManager.RaiseMerged(this, own);
    }

    public void ReturnOriginalPosition()
    {
        // Hands the record to the slot this view last snapped to; without a record or a remembered
        // slot nothing happens.
        if (_digiData is { } d) _lastDigiPlace?.AddDigi(d);
    }
}

/// <summary>A number on the board.</summary>
public sealed class DigiNumber : Digi { }

/// <summary>A number in a ball slot: the chips bounce off it and take its value.</summary>
public sealed class DigiBall : Digi, IDigiBallCollideable
{
    public const float HitScale = 1.5f;
    /// <summary>
    /// The length of one loop: the hit plays two, out and back, so the whole pulse takes 0.1
    /// seconds.
    /// </summary>
    public const float HitSeconds = 0.05f;
    public GameObject? glowGo;
    private int _tweenId;
    private Action? _endHit;

    public Vector2 GetPosition() => new(Transform.Position.X, Transform.Position.Y);

    public void SetYellow(bool state)
    {
        glowGo?.SetActive(state);
        // Leaving yellow restores the colour of the record's kind, or the Increase colour when
        // there is no record.
        if (image is not null) image.Color = state ? DigiLook.Yellow : DigiData is { } d ? DigiLook.ColorOf(d.digiType) : DigiLook.Increase;
    }

    public void OnCollide()
    {
        // Zero means no hit yet. From the first hit on, the instance id marks this ball's tween,
        // so killing it leaves other balls' tweens alone.
        if (_tweenId == 0) _tweenId = InstanceId;
        // Has to precede SetYellow(true): the old tween's OnKill runs _endHit, which would switch
        // the new flash off.
        Tween.Kill(_tweenId);
        SetYellow(true);
        // Every pulse starts from full size, so rapid hits do not build on a half-grown scale.
        Transform.LocalScale = Vector3.One;
        _endHit ??= () =>
        {
            // The callback can arrive when the ball is being destroyed, and its parts must not be
            // touched then.
            if (!this.Exists()) return;
            SetYellow(false);
            Transform.LocalScale = Vector3.One;
        };
        // The same ending serves completion and kill, so an interrupted pulse also restores the
        // look. Running it twice changes nothing more.
        Transform.DoScale(HitScale, HitSeconds).SetLoops(2, LoopType.Yoyo).SetId(_tweenId).SetLink(GameObject).OnComplete(_endHit).OnKill(_endHit);
    }
}

/// <summary>The colours of the numbers.</summary>
public static class DigiLook
{
    public static readonly Rgba Increase = Rgba.FromHex("#3D8BD9");
    public static readonly Rgba Multiplier = Rgba.FromHex("#E8505B");
    public static readonly Rgba Yellow = Rgba.FromHex("#F5C542");
    public static Rgba ColorOf(DigiType type) => type == DigiType.Multiplier ? Multiplier : Increase;
}

/// <summary>The highest value ever reached by a merge, per kind.</summary>
public sealed class DigiMaxNumberCalculator : Component, ISaveData
{
    public const string SaveKey = "digi_max_number_values";
    private Dictionary<DigiType, float> _digiMaxNumberMap = new();

    public string DataKey => SaveKey;

    protected override void OnCreate() => LoadData();

    public void LoadData()
    {
        if (World.Saves.TryLoad<Dictionary<DigiType, float>>(SaveKey, out var saved) && saved is not null) _digiMaxNumberMap = saved;
        // Fills in only the kinds the save lacks, leaving saved maxima alone. CalculateMerge
        // ignores a kind with no entry, so each one needs a start value.
        foreach (var type in Enum.GetValues<DigiType>()) _digiMaxNumberMap.TryAdd(type, DigiRules.GetDefaultValue(type));
    }

    public void SaveData() => World.Saves.Save(SaveKey, _digiMaxNumberMap);

    public void CalculateMerge(DigiData data)
    {
        // An equal value does not count: with a maximum of 8, another 8 is ignored and 9 is stored
        // and saved.
        if (!_digiMaxNumberMap.TryGetValue(data.digiType, out var max) || data.value <= max) return;
        _digiMaxNumberMap[data.digiType] = data.value;
        SaveData();
    }

    /// <summary>
    /// The fallback of 2 applies only to a kind with no entry, for instance before LoadData has
    /// run.
    /// </summary>
    public float GetMaxNumber(DigiType type) => _digiMaxNumberMap.TryGetValue(type, out var v) ? v : 2f;
}
