using Drovane.Engine;
using TalpexSdk;

namespace Drovane.Game.UI;

/// <summary>
/// The settings: music, sound and haptics toggles, a support mail and the app's version. It owns no setting:
/// it shows the services' states once and announces each toggle through <see cref="OnSettingsChanged"/>,
/// which the services follow and save.
/// </summary>
public sealed class SettingsPopup : UIPopup, IRemoteSettable
{
    public const int InteractionKey = 0;

    public List<SettingsPart> settingsParts = new();
    public SmartButton contactUsButton = null!;
    public SmartButton closeButton = null!;
    public UIText? versionText;

    /// <summary>What the support mail says about the app.</summary>
    public AppBulkInfo appInfo = AppInfo.Current;

    /// <summary>Every toggle by the player: the setting and its new state.</summary>
    public static event Action<SettingsType, bool>? OnSettingsChanged { add => SettingsChanged.Add(value); remove => SettingsChanged.Remove(value); }
    public static readonly EventSlot<Action<SettingsType, bool>> SettingsChanged = new(nameof(OnSettingsChanged));

    private readonly Dictionary<SettingsType, SettingsPart> _settingsPartMap = new();
    private string _contactUsMail = DrovaneExtensions.DefaultContactUsMail;

    public string RemoteDataKey => DrovaneExtensions.ContactUsMailRemoteKey;

    public string ContactUsMail => _contactUsMail;

    protected override void HandleCreation()
    {
        CloseImmediately();
        LoadRemoteData();
        foreach (var part in settingsParts) _settingsPartMap[part.settingsType] = part;
    }

    /// <summary>The remote address when it is one plain address; otherwise the built-in one stays.</summary>
    public void LoadRemoteData() => _contactUsMail = DrovaneExtensions.GetContactUsMail();

    protected override void OnFirstFrame()
    {
        if (versionText is not null) versionText.Text = "v" + appInfo.Version;
        GetSettingsPart(SettingsType.Music)?.SetSettingsState(MusicManager.Instance?.isAudioEnabled ?? true);
        GetSettingsPart(SettingsType.Sound)?.SetSettingsState(SoundManager.Instance?.isAudioEnabled ?? true);
        GetSettingsPart(SettingsType.Haptic)?.SetSettingsState(HapticManager.IsHapticsEnabled);
    }

    protected override void OnActivate()
    {
        contactUsButton.onButtonPressed += OnContactUs;
        closeButton.onButtonPressed += Close;
        foreach (var part in settingsParts) part.onSettingsChanged += RaiseSettingsChanged;
    }

    protected override void OnDeactivate()
    {
        contactUsButton.onButtonPressed -= OnContactUs;
        closeButton.onButtonPressed -= Close;
        foreach (var part in settingsParts) part.onSettingsChanged -= RaiseSettingsChanged;
    }

    private static void RaiseSettingsChanged(SettingsType type, bool state) => SettingsChanged.Handlers?.Invoke(type, state);

    public SettingsPart? GetSettingsPart(SettingsType type) => _settingsPartMap.GetValueOrDefault(type);

    public void SetInteractAbility(bool state)
    {
        contactUsButton.SetButton(state, InteractionKey);
        closeButton.SetButton(state, InteractionKey);
        foreach (var part in settingsParts) part.SetToggleLock(!state);
    }

    // Every control waits for the popup to be completely open.
    public override void HandleOpening()
    {
        base.HandleOpening();
        SetInteractAbility(false);
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        SetInteractAbility(false);
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        // The animated opening leaves the group as closing left it, and a group that is not
        // interactable lets no pointer notice through.
        if (HasGroup) canvasGroup!.Interactable = true;
        SetInteractAbility(true);
    }

    private void OnContactUs()
    {
        var app = AppInfo.WithIds(appInfo);
        UrlOpener.OpenUrl(DrovaneExtensions.SendEmail(_contactUsMail, app.ProductName, DrovaneExtensions.GetAppBulkInfo(app)));
    }
}

/// <summary>The app as the support mail and the version text name it.</summary>
public static class AppInfo
{
    public const string ProductName = "Drovane Bank";

    public static AppBulkInfo Current
    {
        get
        {
            var version = typeof(AppInfo).Assembly.GetName().Version ?? new Version(1, 0, 0, 0);
            return new AppBulkInfo(ProductName, $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}",
                Math.Max(0, version.Revision).ToString(System.Globalization.CultureInfo.InvariantCulture), TalpexId: "", VendorId: "");
        }
    }

    /// <summary>The app with the SDK's ids as they are now: read per mail, since the SDK may settle them after start-up.</summary>
    public static AppBulkInfo WithIds(AppBulkInfo app) => app with { TalpexId = Talpex.TalpexId, VendorId = Talpex.VendorId };
}

/// <summary>One row of the settings: its toggle, and an icon that shakes when it is toggled.</summary>
public sealed class SettingsPart : Component
{
    public SettingsType settingsType;
    public SettingsToggle settingsToggle = null!;
    public UIImage? icon;

    public event Action<SettingsType, bool>? onSettingsChanged;

    protected override void OnActivate() => settingsToggle.onToggled += OnToggled;
    protected override void OnDeactivate() => settingsToggle.onToggled -= OnToggled;

    private void OnToggled(bool state)
    {
        if (icon is not null)
        {
            var t = icon.Transform;
            Tween.KillTarget(t, complete: true);
            t.DoShake(PoseChannel.Scale, new System.Numerics.Vector3(0.35f), 0.25f, vibrato: 10, randomness: 90f).SetLink(icon.GameObject);
        }
        onSettingsChanged?.Invoke(settingsType, state);
    }

    public void SetSettingsState(bool state) => settingsToggle.SetSlide(state, animate: false);

    public void SetToggleLock(bool state) => settingsToggle.toggleLocked = state;
}

/// <summary>An on/off switch: a knob that slides between two x positions over a fill.</summary>
public sealed class SettingsToggle : Component, IPointerClickHandler
{
    /// <summary>Seconds of a slide from one end to the other.</summary>
    public const float ToggleDuration = 0.25f;

    public UIRect handleTrans = null!;
    public float enabledHandleTransPosX;
    public float disabledHandleTransPosX;
    public UIImage? fillImage;
    public bool toggleLocked;

    public event Action<bool>? onToggled;

    private bool? _currentState;

    public bool? CurrentState => _currentState;

    public void SetToggleState(bool state) => SetSlide(state, animate: false);

    public void SetSlide(bool state, bool animate)
    {
        if (_currentState == state) return;
        _currentState = state;
        Tween.KillTarget(handleTrans);
        if (fillImage is not null) Tween.KillTarget(fillImage);
        float x = state ? enabledHandleTransPosX : disabledHandleTransPosX;
        float fill = state ? 1f : 0f;
        if (!animate)
        {
            handleTrans.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
            if (fillImage is not null) fillImage.FillAmount = fill;
            return;
        }
        float full = MathF.Abs(enabledHandleTransPosX - disabledHandleTransPosX);
        float duration = MathF.Abs(handleTrans.AnchoredPosition.X - x).ReMap(0f, full, 0f, ToggleDuration);
        // The popup's controls animate in real time, as the popup does.
        handleTrans.DoAnchoredPosition(handleTrans.AnchoredPosition with { X = x }, duration).SetEase(Ease.OutQuad).SetUpdate(true).SetLink(GameObject);
        fillImage?.DoFillAmount(fill, duration).SetEase(Ease.OutQuad).SetUpdate(true).SetLink(GameObject);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (toggleLocked || _currentState is not { } state) return;
        SetSlide(!state, animate: true);
        onToggled?.Invoke(!state);
    }
}
