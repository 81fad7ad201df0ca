using System.Collections;
using System.Runtime.Serialization;
using Drovane.Engine;
using Drovane.Game.UI;
using TalpexSdk;

namespace Drovane.Game.Rewards;

public enum UpdateType
{
    [EnumMember(Value = "none")] None = 0,
    [EnumMember(Value = "soft")] Soft = 1,
    [EnumMember(Value = "hard")] Hard = 2,
    [EnumMember(Value = "hidden")] Hidden = 3,
}

public enum UpdatePopUpType
{
    [EnumMember(Value = "with_icon")] WithIcon = 0,
    [EnumMember(Value = "without_icon")] WithoutIcon = 1,
    [EnumMember(Value = "without_icon_side_header")] WithoutIconSideHeader = 2,
    [EnumMember(Value = "native")] Native = 3,
}

/// <summary>One version's update prompt: how urgent, which popup, its texts and an optional picture.</summary>
public record struct AppVersionGroup
{
    public UpdateType updateType;
    public UpdatePopUpType updatePopupType;
    public string? title;
    public string? message;
    public string? imageUrl;
}

/// <summary>A popup of the update prompt and the kind it shows.</summary>
public sealed record UpdatePopupContainer(DefaultPopup popup, UpdatePopUpType upType);

/// <summary>
/// Compares the app's version with the remote list of versions once per launch, 3 s after it starts, and
/// opens an update popup whose button leads to the store page. On the desktop a "hard" entry can be put off
/// like the SDK's own hard update, and every popup shows the texts and picture of the entry that opened it.
/// </summary>
public sealed class AppVersionChecker : Component, IRemoteSettable
{
    public const string RemoteKey = "app_version_checker";
    public const string UpdatedShownPref = "is_updated_popup_showed";
    public const string ForceShownPref = "is_force_popup_showed";
    public const string VersionPref = "version";
    public const float CheckDelaySeconds = 3f;

    public List<UpdatePopupContainer> updatePopupContainers = new();

    private Dictionary<string, AppVersionGroup> _appVersionGroup = DefaultMap();
    private string _currentVersion = "";
    private string _selectedAppVersion = "";
    private AppVersionGroup _selectedAppVersionGroup;
    private DefaultPopup? _popup;

    public string RemoteDataKey => RemoteKey;


    public DefaultPopup? Popup => _popup;
    public string SelectedAppVersion => _selectedAppVersion;

    /// <summary>The entry whose popup was opened, if one was.</summary>
    public AppVersionGroup? OpenedGroup { get; private set; }

    public static Dictionary<string, AppVersionGroup> DefaultMap() => new(StringComparer.Ordinal)
    {
        ["0.0.1"] = new AppVersionGroup { updateType = UpdateType.Hidden, message = "", imageUrl = "" },
        ["0.0.2"] = new AppVersionGroup { updateType = UpdateType.Soft, message = "", imageUrl = "" },
        ["0.0.3"] = new AppVersionGroup { updateType = UpdateType.Hard, updatePopupType = UpdatePopUpType.WithIcon, title = "", message = "", imageUrl = "" },
    };

    protected override void OnFirstFrame() => StartRoutine(Check());

    protected override void OnDestroyed()
    {
        foreach (var c in updatePopupContainers)
            if (c.popup.Exists() && c.popup.clickButton.Exists()) c.popup.clickButton!.onButtonPressed -= OnButtonPressed;
    }

    public void LoadRemoteData() =>
        _appVersionGroup = RemoteManager.TryGetRemoteObject<Dictionary<string, AppVersionGroup>>(RemoteKey, out var remote) && remote is not null
            ? remote
            : DefaultMap();

    private IEnumerator Check()
    {
        yield return Wait.Seconds(CheckDelaySeconds);
        LoadRemoteData();
        _currentVersion = AppInfo.Current.Version;
        SelectBiggest();
        ControlIsUpdated();
        SelectUpdateType();
        VersionCheck();
    }

    /// <summary>The last entry in map order above the current version; none leaves the current version selected.</summary>
    private void SelectBiggest()
    {
        _selectedAppVersion = _currentVersion;
        _selectedAppVersionGroup = default;
        foreach (var (version, group) in _appVersionGroup)
        {
            if (!version.IsBiggerSemantic(_currentVersion)) continue;
            _selectedAppVersion = version;
            _selectedAppVersionGroup = group;
        }
    }

    private void ControlIsUpdated()
    {
        var prefs = World.Prefs;
        if (_selectedAppVersion == _currentVersion && _selectedAppVersion.Length > 0
            && prefs.GetInt(UpdatedShownPref) != 1 && prefs.GetInt(ForceShownPref) == 1)
            prefs.SetInt(UpdatedShownPref, 1);
        prefs.SetString(VersionPref, _currentVersion);
    }

    private void SelectUpdateType() => _popup = PopupFor(_selectedAppVersionGroup.updatePopupType);

    private DefaultPopup? PopupFor(UpdatePopUpType type)
    {
        DefaultPopup? chosen = null;
        foreach (var c in updatePopupContainers)
            if (c.upType == type) { chosen = c.popup; break; }
        chosen ??= updatePopupContainers.Count > 0 ? updatePopupContainers[0].popup : null;
        if (chosen?.clickButton is { } button)
        {
            button.onButtonPressed -= OnButtonPressed;
            button.onButtonPressed += OnButtonPressed;
        }
        return chosen;
    }

    private void VersionCheck()
    {
        if (FirstOfType(UpdateType.Hard) is { } hard && hard.Version.IsBiggerSemantic(_currentVersion))
            Open(hard.Group);
        else if (FirstOfType(UpdateType.Soft) is { } soft && soft.Version.IsBiggerSemantic(_currentVersion))
            Open(soft.Group);
    }

    private (string Version, AppVersionGroup Group)? FirstOfType(UpdateType type)
    {
        foreach (var (version, group) in _appVersionGroup)
            if (group.updateType == type) return (version, group);
        return null;
    }

    // A forced popup with no way out would end the game on the desktop, where no store can update it.
    private void Open(AppVersionGroup group)
    {
        if (group.updatePopupType != _selectedAppVersionGroup.updatePopupType) _popup = PopupFor(group.updatePopupType);
        if (_popup is null) return;
        UpdatePopUp(_popup, group);
        _popup.SetCloseButton(true);
        _popup.Open();
        OpenedGroup = group;
        var prefs = World.Prefs;
        prefs.SetInt(UpdatedShownPref, 0);
        prefs.SetInt(ForceShownPref, 1);
    }

    private static void UpdatePopUp(DefaultPopup popup, AppVersionGroup group)
    {
        if (!string.IsNullOrEmpty(group.title) && popup.title is { } title) title.Text = group.title;
        if (!string.IsNullOrEmpty(group.message)) popup.SetDescription(group.message);
        if (string.IsNullOrEmpty(group.imageUrl) || popup.icon is null) return;
        ImageLoader.Instance.Load(group.imageUrl, result =>
        {
            // A picture that did not come leaves the icon as it is.
            if (result.Picture is { } picture && popup.icon.Exists()) popup.icon!.Picture = picture;
        });
    }

    private void OnButtonPressed() => StoreLink.Open(AppRating.Instance.StoreUrl);

    /// <summary>Hides the object and shows it again after <paramref name="delay"/> seconds of real time.</summary>
    public void ShowAfter(GameObject target, float delay)
    {
        target.SetActive(false);
        CoroutineExecuter.InvokeDelayed(this, delay, () => { if (target.Exists()) target.SetActive(true); }, ignoreTimeScale: true);
    }
}

/// <summary>A popup with a title, a text, an optional icon, a close button and one action button.</summary>
public sealed class DefaultPopup : UIPopup
{
    public AnimatedButton? closeButton;
    public SmartButton? clickButton;
    public UIText? title;
    public UIText? description;
    public UIImage? icon;

    protected override void OnActivate()
    {
        if (closeButton is not null) closeButton.onButtonClicked += OnCloseButtonClick;
    }

    protected override void OnDeactivate()
    {
        if (closeButton is not null) closeButton.onButtonClicked -= OnCloseButtonClick;
    }

    /// <summary>The text broken into lines at spaces so that each fits the description's width.</summary>
    public void SetDescription(string text)
    {
        if (description is not { } d) return;
        float width = d.GetComponent<UIRect>()?.SizeDelta.X ?? float.MaxValue;
        var lines = new System.Text.StringBuilder();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            d.Text = candidate;
            if (line.Length > 0 && d.PreferredSize.X > width)
            {
                lines.Append(line).Append('\n');
                line = word;
            }
            else line = candidate;
        }
        d.Text = lines.Append(line).ToString();
    }

    public void SetCloseButton(bool shown)
    {
        if (closeButton.Exists()) closeButton!.GameObject.SetActive(shown);
    }
}
