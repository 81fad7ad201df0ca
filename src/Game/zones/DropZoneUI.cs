/*
 * Builds and updates the price lines above a zone, and opens, closes and shakes their shared
 * parent. Init creates one line per currency and stores it in a map; the later count updates look
 * the line up there and ignore a currency that has none. The container class holds one line's
 * counts and turns them into text with sprite tags. An optional customer text sits under the same
 * parent but outside the map.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Zones;

/// <summary>The price display floating over a drop zone: one line per currency.</summary>
public sealed class DropZoneUI : Component
{
    /// <summary>
    /// Keeps the icon and its number from being split across two lines.
    /// </summary>
    public const string NoBreakSpace = "\u00A0";
    public const float OpenDuration = 0.3f;
    public static readonly Rgba CustomerRed = new(1f, 0.39215687f, 0.39215687f, 1f);
    public static readonly Rgba CustomerGreen = new(0f, 1f, 0f, 1f);

    public Transform parent = null!;
    public Func<Transform, DropZoneUIContainer> lootContainer = null!;
    public Func<Transform, UIText>? callCenterCustomerTextTemplate;
    public Vector3 uiScale = Vector3.One;
    public bool isSingleLine;

    private readonly Dictionary<CurrencyType, DropZoneUIContainer> _dropZoneUIMap = new();
    private bool _isShaking;
    private bool _shakeLock;
    private UIText? _currentCallCenterCustomerText;

    /// <summary>
    /// Starts as true, so Open does nothing until Close has run.
    /// </summary>
    public bool IsOpened { get; private set; } = true;
    public bool IsShaking => _isShaking;
    public IReadOnlyDictionary<CurrencyType, DropZoneUIContainer> Lines => _dropZoneUIMap;
    public UIText? CallCenterCustomerText => _currentCallCenterCustomerText;

    public void ClearEditorVisuals()
    {
        // Iterates over a copy, because destroying children can change the collection being
        // walked.
        foreach (var child in parent.Children.ToArray()) child.GameObject.Destroy();
    }

    public void Init(DropZoneOpeningRequirement requirement, int startValue, bool singleLine)
    {
        var line = lootContainer(parent);
        // Either the caller or this display's own setting is enough to choose the single-line
        // layout.
        line.isSingleLine = singleLine || isSingleLine;
        // Price and currency have to be set before the text calls, which build the line from them.
        line.fullCount = requirement.requestedCount;
        line.currencyTypes = requirement.currencyType;
        line.UpdateText(0);
        line.UpdateCount(startValue);
        _dropZoneUIMap[requirement.currencyType] = line;
    }

    public void InitCallCenterCustomerText(int requiredCount, int currentCount)
    {
        if (callCenterCustomerTextTemplate is null) return;
        _currentCallCenterCustomerText = callCenterCustomerTextTemplate(parent);
        _currentCallCenterCustomerText.Text = string.Format("<sprite=0>{0}{1}", NoBreakSpace, requiredCount);
        // Red below the required count, green from it on: 2 of 3 is red, 3 of 3 is green.
        _currentCallCenterCustomerText.Color = currentCount < requiredCount ? CustomerRed : CustomerGreen;
    }

    public void MakeCustomerTextGreen()
    {
        if (_currentCallCenterCustomerText is not null) _currentCallCenterCustomerText.Color = CustomerGreen;
    }

    public float GetUiCurrentCount(CurrencyType c) => _dropZoneUIMap.TryGetValue(c, out var l) ? l.currentCount : 0f;
    public float GetUiTotalCount(CurrencyType c) => _dropZoneUIMap.TryGetValue(c, out var l) ? l.fullCount : 0f;

    public void UpdateUis(CurrencyType c, int value)
    {
        if (_dropZoneUIMap.TryGetValue(c, out var l)) l.UpdateCount(value);
    }

    public void UpdateUisWithIncrease(CurrencyType c, int amount)
    {
        if (_dropZoneUIMap.TryGetValue(c, out var l)) l.IncreaseCount(amount);
    }

    public void StartShake()
    {
        // Calls during a running shake are dropped, and the flag stays set through the closing 1.5
        // s pause, which spaces out the shakes.
        if (_isShaking || _shakeLock) return;
        _isShaking = true;
        // Waits as long as a throw lasts before the first pulse, or 1 s without a GameManager
        // instance.
        float wait = GameManager.Instance?.allSettings.throwingSettings.throwingDuration ?? 1f;
        Tween.Sequence().SetId(ShakeId).SetLink(GameObject)
            .AppendInterval(wait)
            .Append(parent.DoScale(1.15f, 0.35f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo))
            .Append(parent.DoScale(1f, 0.35f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .AppendInterval(1.5f)
            .OnComplete(() => _isShaking = false)
            .OnKill(() =>
            {
                // After a normal end OnComplete has already cleared the flag, so the scale is
                // restored only when the shake is cut short, and only if the parent still exists.
                if (!_isShaking) return;
                _isShaking = false;
                if (!parent.GameObject.IsDestroyed) parent.LocalScale = uiScale;
            });
    }

    /// <summary>
    /// Killing by id runs the OnKill handler, which clears the flag and restores the scale.
    /// </summary>
    public void StopShake() => Tween.Kill(ShakeId);

    /// <summary>
    /// Blocks new shakes only; one already running plays on.
    /// </summary>
    public void LockShake() => _shakeLock = true;

    /// <summary>
    /// The instance id keeps the kill from reaching the shakes of other zones' displays.
    /// </summary>
    private int ShakeId => GameObject.InstanceId;

    public void Open()
    {
        if (IsOpened) return;
        IsOpened = true;
        // Stops a closing that is still running, so it does not compete with the growth from zero.
        parent.KillTweens();
        parent.GameObject.SetActive(true);
        parent.LocalScale = Vector3.Zero;
        parent.DoScale(uiScale, OpenDuration).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    public void Close()
    {
        if (!IsOpened) return;
        IsOpened = false;
        parent.KillTweens();
        // The parent is deactivated only after the shrink, otherwise the animation would not be
        // seen.
        parent.DoScale(0f, OpenDuration).SetEase(Ease.InBack).SetLink(GameObject)
            .OnComplete(() => parent.GameObject.SetActive(false));
    }

    public void Reset()
    {
        foreach (var l in _dropZoneUIMap.Values) l.GameObject.Destroy();
        // Cleared together with the destroyed lines, so later updates find no entry instead of a
        // dead object.
        _dropZoneUIMap.Clear();
    }
}

/// <summary>One currency line of a drop zone's price display.</summary>
public sealed class DropZoneUIContainer : Component
{
    public UIText text = null!;
    public GameObject tick = null!;
    public CurrencyType currencyTypes;
    public int fullCount;
    public int currentCount;
    public bool isSingleLine;

    public void Init(DropZoneOpeningRequirement requirement)
    {
        fullCount = requirement.requestedCount;
        currencyTypes = requirement.currencyType;
        UpdateText(0);
    }

    /// <summary>
    /// Takes the amount paid, while the line shows what is left.
    /// </summary>
    public void UpdateText(int value) => text.Text = LineText(currencyTypes, fullCount, value, isSingleLine);

    public static string LineText(CurrencyType currency, int fullCount, int value, bool singleLine)
    {
        // With a price of 500 and 120 paid, the line shows 380.
        int remaining = fullCount - value;
        // A rewarded price of 1 shows the free label whatever the value or layout.
        if (currency == CurrencyType.Rewarded && fullCount == 1) return "<size=0.7>FREE!\n<sprite name=Rewarded>";
        // Only the single-line layout shortens the number; the two-line one prints it in full
        // above the icon.
        return singleLine
            ? string.Format("<sprite name={0}>{1}{2}", currency, DropZoneUI.NoBreakSpace, remaining.ToKiloFormat())
            : string.Format("{0}\n<sprite name={1}>", remaining, currency);
    }

    public void UpdateCount(int value)
    {
        currentCount = value;
        // Reaching the price exactly counts as complete: 100 of 100 turns the tick on.
        if (value < fullCount) UpdateText(value);
        else CompleteText(value);
    }

    public void IncreaseCount(int amount)
    {
        // Adds to the count instead of replacing it: 30 of 100 plus 20 gives 50, with 50 left on
        // the line.
        currentCount += amount;
        UpdateText(currentCount);
    }

    public void CompleteText(int value)
    {
        tick.SetActive(true);
        UpdateText(value);
    }

    public void Reset()
    {
        // Back to the full price with the tick off; fullCount and the currency are kept, so the
        // line can be used again.
        UpdateText(0);
        currentCount = 0;
        tick.SetActive(false);
    }
}
