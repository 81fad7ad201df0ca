using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Mine;

/// <summary>The crafter's panel: ores inside, ores per bar, and a countdown with a fill while a bar is made.</summary>
public sealed class GoldCrafterUIHandler : Component
{
    public const float AnimDuration = 0.35f;
    public const float ClosedWidth = 2.15f;
    public const float OpenedWidth = 2.7f;
    public const string IdleText = ">";

    public UIText? costAmountText;
    public UIText? costToCraftText;
    public UIText? middleText;
    public Transform container = null!;
    public UIImage? fillImage;

    private bool _isOpened;
    private TweenHandle _fillTween;
    private TweenHandle _textTween;
    private float _remaining;
    private Func<float>? _getRemaining;
    private Action<float>? _setRemaining;
    private Func<float>? _getFill;
    private Action<float>? _setFill;
    private Action? _onFillCompleted;
    // Texts by value, shared by every world; worlds on other threads may fill them at the same time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Seconds = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Counts = new();

    public bool IsOpened => _isOpened;
    public float Remaining => _remaining;
    public float Fill => fillImage?.FillAmount ?? 0f;

    protected override void OnCreate()
    {
        _getRemaining = () => _remaining;
        _setRemaining = v =>
        {
            _remaining = v;
            if (middleText is { } t) t.Text = SecondsText(v);
        };
        _getFill = () => fillImage?.FillAmount ?? 0f;
        _setFill = v => { if (fillImage is { } f) f.FillAmount = v; };
        _onFillCompleted = OnFillCompleted;
        // Every countdown text of a craft is made up front, so crafting writes its seconds without new strings.
        for (int tenths = 0; tenths <= 600; tenths++) SecondsText(tenths / 10f);
        for (int n = 0; n <= 200; n++)
        {
            CountText(n, "{0}");
            CountText(n + 1_000_000, "x{0}");
        }
    }

    public void SetOreInside(int count)
    {
        if (costAmountText is { } t) t.Text = CountText(count, "{0}");
    }

    public void SetCostToCraft(int count)
    {
        if (costToCraftText is { } t) t.Text = CountText(count + 1_000_000, "x{0}");
    }

    public void Open()
    {
        if (_isOpened) return;
        _isOpened = true;
        container.KillTweens();
        container.DoScale(new Vector3(OpenedWidth, 1f, 1f), AnimDuration).SetLink(GameObject);
    }

    /// <summary>Counts the animation's remaining seconds down at the machine's speed while the fill rises.</summary>
    public void CraftOne(float duration, float multiplier)
    {
        if (multiplier <= 0f) multiplier = 1f;
        Tween.Kill(InstanceId);
        _fillTween.Kill();
        _remaining = duration / multiplier;
        _textTween = Tween.To(_getRemaining!, _setRemaining!, 0f, duration).SetEase(Ease.Linear).SetId(InstanceId).SetTimeScale(multiplier).SetLink(GameObject);
        if (fillImage is { } f) f.FillAmount = 0.08f;
        _fillTween = Tween.To(_getFill!, _setFill!, 0.818f, duration).SetEase(Ease.Linear).SetTimeScale(multiplier).SetLink(GameObject).OnComplete(_onFillCompleted!);
    }

    /// <summary>A new machine speed takes hold of the running countdown and fill at once.</summary>
    public void ChangeFillDurationRealtime(float multiplier)
    {
        if (multiplier <= 0f) return;
        if (_fillTween.IsPlaying) _fillTween.SetTimeScale(multiplier);
        if (_textTween.IsPlaying) _textTween.SetTimeScale(multiplier);
    }

    public void Close()
    {
        if (!_isOpened) return;
        if (fillImage is { } f) f.FillAmount = 0.1f;
        Tween.Kill(InstanceId);
        _isOpened = false;
        container.KillTweens();
        if (middleText is { } t) t.Text = IdleText;
        container.DoScale(new Vector3(ClosedWidth, 1f, 1f), AnimDuration).SetLink(GameObject);
    }

    public void OnFillCompleted()
    {
        if (fillImage is { } f) f.FillAmount = 0f;
    }

    /// <summary>"{0:0.0}s", made once per tenth of a second.</summary>
    public static string SecondsText(float seconds)
    {
        int tenths = (int)MathF.Round(Math.Max(0f, seconds) * 10f);
        if (!Seconds.TryGetValue(tenths, out var s))
        {
            s = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0}s", tenths / 10f);
            if (Seconds.Count < 10_000) Seconds[tenths] = s;
        }
        return s;
    }

    private static string CountText(int key, string format)
    {
        if (!Counts.TryGetValue(key, out var s))
        {
            s = string.Format(format, key >= 1_000_000 ? key - 1_000_000 : key);
            if (Counts.Count < 10_000) Counts[key] = s;
        }
        return s;
    }
}

/// <summary>
/// The crafter's rewarded bars. The desktop draws the machine's panels in the world, where nothing can be
/// clicked, so the button is a pad beside the machine: standing on it presses it.
/// </summary>
public sealed class CrafterRewardedButtonHandler : Component, IRemoteSettable
{
    public const string RemoteKey = "crafter_rewarded_button_values_per_level";
    public const int ButtonLockKey = 52123;
    public static readonly List<int> DefaultAmounts = [25, 50];
    public static readonly Rgba EnabledColor = Rgba.FromHex("#27AE60");
    public static readonly Rgba DisabledColor = Rgba.FromHex("#7F8C8D");

    public LockableZone? button;
    public UIText? text;
    public UIImage? bg;
    public Transform? arrowPoint;

    private List<int> _goldAmountsPerLevel = new(DefaultAmounts);
    private bool _isFree;
    private bool _enabled = true;
    private Action? _onButtonClicked;
    private Action? _onLevelUpgraded;

    public event Action<CurrencyGroup>? onRewardGained;

    public string RemoteDataKey => RemoteKey;
    public bool IsFree => _isFree;
    public bool IsEnabled => _enabled;

    /// <summary>The label in the game's rich text.</summary>
    public string Label { get; private set; } = "";

    protected override void OnCreate()
    {
        _onButtonClicked = OnButtonClicked;
        _onLevelUpgraded = OnLevelUpgraded;
        LoadRemoteData();
        if (button is { } pad) pad.onZoneInteracted += _onButtonClicked;
    }

    protected override void OnDestroyed()
    {
        if (button is { } pad) pad.onZoneInteracted -= _onButtonClicked;
    }

    public void LoadRemoteData()
    {
        _goldAmountsPerLevel = RemoteManager.TryGetRemoteObject<List<int>>(RemoteKey, out var list, FindProblem) && list is not null
            ? list
            : new List<int>(DefaultAmounts);
    }

    /// <summary>A list with a negative amount would take bars away.</summary>
    public static string? FindProblem(List<int>? list)
    {
        if (list is null) return "the list is missing";
        for (int i = 0; i < list.Count; i++)
            if (list[i] < 0) return $"entry {i} is negative";
        return null;
    }

    protected override void OnActivate()
    {
        HandleText();
        SubscribeWhileActive(XpManager.LevelUpgraded, _onLevelUpgraded ??= OnLevelUpgraded);
    }

    public void OnLevelUpgraded() => HandleText();

    public int GetGoldAmount()
    {
        if (_goldAmountsPerLevel.Count == 0) return 0;
        int index = Math.Clamp(XpManager.CurrentLevel - 1, 0, _goldAmountsPerLevel.Count - 1);
        return _goldAmountsPerLevel[index];
    }

    public void HandleText()
    {
        Label = string.Format("{0}+<size=.33>{1}<sprite name={2}>", _isFree ? "" : "<sprite name=Rewarded> ", GetGoldAmount().ToKiloFormat(), CurrencyType.GoldBar);
        if (text is { } t) t.Text = Label;
    }

    public void SetFree(bool state)
    {
        if (_isFree == state) return;
        _isFree = state;
        HandleText();
    }

    /// <summary>Takes presses only while the crafter's slot holds a cart.</summary>
    public void SetButton(bool state)
    {
        _enabled = state;
        if (bg is { } b) b.Color = state ? EnabledColor : DisabledColor;
        button?.LockZone(!state, ButtonLockKey);
    }

    public void OnButtonClicked()
    {
        if (!_enabled) return;
        // No ad for bars that would not fit in the cart or the vault.
        if (MineManager.Instance?.goldCrafter is { } crafter && crafter.RewardRoom() <= 0)
        {
            UITextFeedBacker.Show(CurrencyManager.IsMaxed(CurrencyType.GoldBar) ? CarrierTransporterFullHandler.FullText : "CART IS FULL");
            return;
        }
        if (_isFree)
        {
            SetFree(false);
            OnRewardGained();
            return;
        }
        AdsManager.ShowRewardedAd(success =>
        {
            if (!success) return;
            RewardedManager.RaiseRewardedClaimed(RewardedType.CrafterButton);
            OnRewardGained();
            AnalyticsManager.SendCrafterBuyRewardedEvent();
        });
    }

    public void OnRewardGained() => onRewardGained?.Invoke(new CurrencyGroup(CurrencyType.GoldBar, GetGoldAmount()));
}

/// <summary>
/// Holds a full cart at the transport point while the vault's gold bars are at capacity, telling a
/// player who stands by that the vault is full, and lets it go as soon as there is room.
/// </summary>
public sealed class CarrierTransporterFullHandler : Component
{
    public const string FullText = "VAULT IS FULL";
    public const int MaxResults = 10;

    public float radius = 3f;

    private readonly Collider[] _results = new Collider[MaxResults];
    private readonly List<Action> _onCanTransport = new();
    private bool _shown;
    private bool _checking;

    /// <summary>The per-frame check runs only while a cart waits.</summary>
    public bool IsChecking => _checking;
    public bool IsFeedbackShown => _shown;

    public void StartCheckingHandler(Action onCanTransport)
    {
        _onCanTransport.Add(onCanTransport);
        _checking = true;
    }

    protected override void Tick()
    {
        if (!_checking) return;
        if (CurrencyManager.IsMaxed(CurrencyType.GoldBar))
        {
            int count = Drovane.Engine.Physics.OverlapSphereNonAlloc(Transform.Position, radius, _results, new LayerMask(1 << Layers.Player));
            bool near = false;
            for (int i = 0; i < count; i++)
            {
                if (_results[i].Exists() && _results[i].GameObject.CompareTag(RoomGate.PlayerTag)) near = true;
                _results[i] = null!;
            }
            SetFeedback(near);
            return;
        }
        _checking = false;
        SetFeedback(false);
        for (int i = 0; i < _onCanTransport.Count; i++) _onCanTransport[i]();
        _onCanTransport.Clear();
    }

    private void SetFeedback(bool state)
    {
        if (_shown == state) return;
        _shown = state;
        UIManager.Instance?.uiTextFeedBacker?.SetDynamicFeedback(InstanceId, state, state ? FullText : "");
    }

    /// <summary>A deactivated gate stops checking; the cart it holds goes on waiting until it is switched on again.</summary>
    protected override void OnDeactivate() => SetFeedback(false);
}
