/*
 * Runs what happens around the map scene as it opens and closes, mostly in answer to
 * GameSceneManager's SceneSet and SceneLoaded events. Opening it hides the bank HUD, mutes the
 * bank's sounds and opens the offers of available banks. When the camera mover's move flag is set,
 * offers stay closed until the pan ends and CameraShowed opens the one for the bank reached. A
 * purchase goes from BankIndicator to BankTransitionManager, whose BuyBankClicked event makes the
 * matching model change its look. The Map button loads the scene and, once the map is left, starts
 * the timed check behind its red dot.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>The map scene's references; it exists only while the map is loaded.</summary>
public sealed class MapSceneManager : Component, IGameService
{
    public static MapSceneManager? Instance => World.Service<MapSceneManager>();

    public FarmHandler farmHandler = null!;
    public BanksHandler banksHandler = null!;
    public FarmPopUp farmPopUp = null!;
    public MapCloseButton? mapCloseButton;
    public FarmIndicatorHandler farmIndicatorHandler = null!;
}

/// <summary>While the map is shown the bank's own HUD region is hidden and its sounds are muted.</summary>
public sealed class GlobalMapSceneManager : Component, IGameService
{
    public static GlobalMapSceneManager? Instance => World.Service<GlobalMapSceneManager>();

    /// <summary>
    /// The hide and the show call pass the same key, and so do mute and unmute, so both halves of a
    /// pair must keep using one constant.
    /// </summary>
    public const int BankUIKey = 12512312;
    public const int BankSoundKey = 1252133;

    protected override void OnActivate() => SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);

    private static void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene != SceneType.MapSelection) return;
        // The two flags run opposite ways: opening the map passes false to the HUD part and true
        // to the mute.
        UIManager.SetUIPart(UIPartType.BankSpecificUI, !isSet, BankUIKey);
        SoundManager.Instance?.SetMuteOfAudioGroup(AudioGroupType.PlayableScene, isSet, BankSoundKey);
    }
}

/// <summary>A bank's model on the map: its bought look once bought, its locked look before.</summary>
public sealed class Bank : Component
{
    public BankType bankType;
    public Transform uiFollowPosition = null!;
    public ShapeRenderer meshFilter = null!;
    public MapLook lockedMesh;
    public MapLook boughtMesh;

    public MapLook CurrentLook { get; private set; }

    /// <summary>
    /// Covers banks bought before this model existed; purchases made while it is active arrive
    /// through BuyBankClicked.
    /// </summary>
    protected override void OnFirstFrame() =>
        SetMesh(BankTransitionManager.GetBankState(bankType) == BankState.Bought ? boughtMesh : lockedMesh);

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BuyBankClicked, OnBuyBankClicked);

    private void OnBuyBankClicked(BankType bank)
    {
        // The event reaches the models of all banks, so each one filters for its own type.
        if (bank == bankType) SetMesh(boughtMesh);
    }

    public void SetMesh(MapLook look)
    {
        CurrentLook = look;
        look.ApplyTo(meshFilter);
    }
}

/// <summary>How a model looks in one state: its colour, or hidden.</summary>
public readonly record struct MapLook(Rgba Color, bool Visible = true)
{
    public static readonly MapLook Invisible = new(Rgba.Clear, false);

    public void ApplyTo(ShapeRenderer? renderer)
    {
        // A model without a renderer, or with a destroyed one, is left as it is.
        if (renderer is null || !renderer.Exists()) return;
        renderer.Color = Color;
        renderer.Enabled = Visible;
        // The whole model shows or hides with its look; its parts keep their own colours.
        var model = renderer.GameObject;
        var shapes = new List<ShapeRenderer>();
        model.GetComponentsInChildren(shapes);
        foreach (var shape in shapes) shape.Enabled = Visible;
        var labels = new List<WorldLabel>();
        model.GetComponentsInChildren(labels);
        foreach (var label in labels) label.Enabled = Visible;
    }
}

public sealed class BanksHandler : Component
{
    public List<Bank> banks = new();
    private readonly Dictionary<BankType, Bank> _banksByTypeMap = new();

    protected override void OnCreate()
    {
        // The list must be filled before OnCreate, since later additions do not reach the map.
        // When two entries share a type, TryAdd keeps the first.
        foreach (var bank in banks) _banksByTypeMap.TryAdd(bank.bankType, bank);
    }

    public Bank? GetBank(BankType bankType) => _banksByTypeMap.TryGetValue(bankType, out var bank) ? bank : null;
}

public struct BankTypePosMatcher
{
    public BankType bankType;
    public Vector3 pos;
}

/// <summary>Pans the map camera to the next bank once one has become available, and opens its indicator there.</summary>
public sealed class BankTransitionCameraMover : Component
{
    public const float PanDelay = 0.1f;
    public const float PanSeconds = 0.75f;

    public List<BankTypePosMatcher> bankTypePosMatchers = new();
    private readonly Dictionary<BankType, Vector3> _bankTypePosMatchersMap = new();

    /// <summary>A pan is due at the next opening of the map.</summary>
    public bool move;

    /// <summary>
    /// Forwards to the slot below, so handlers added through the event and through
    /// SubscribeWhileActive share one list.
    /// </summary>
    public static event Action<BankType>? OnCameraShowed { add => CameraShowed.Add(value); remove => CameraShowed.Remove(value); }
    public static readonly EventSlot<Action<BankType>> CameraShowed = new(nameof(OnCameraShowed));

    public bool IsMoving { get; private set; }

    protected override void OnCreate()
    {
        foreach (var matcher in bankTypePosMatchers) _bankTypePosMatchersMap.TryAdd(matcher.bankType, matcher.pos);
    }

    protected override void OnActivate() => SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);

    /// <summary>
    /// A bank without an entry gives the world origin, and Move would pan there, so each bank that
    /// can come next needs a position in the list.
    /// </summary>
    public Vector3 GetBankTypePos(BankType bankType) => _bankTypePosMatchersMap.TryGetValue(bankType, out var pos) ? pos : Vector3.Zero;

    private void OnSceneLoaded(SceneType scene)
    {
        if (scene != SceneType.MapSelection || !move) return;
        // Relies on bank values being consecutive. With Bank4 as the current bank the sum is one
        // past it, and Min brings it back to Bank4.
        var next = (BankType)Math.Min((int)BankTransitionManager.GetCurrentBank() + 1, (int)BankType.Bank4);
        CoroutineExecuter.InvokeDelayed(this, PanDelay, () => Move(next), ignoreTimeScale: true);
    }

    public void Move(BankType bank)
    {
        var camera = CameraManager.MainCamera;
        var handler = CameraManager.Instance?.cameraHandlerForSelection;
        // Leaves before anything is changed, so the pan stays due and the player keeps control of
        // the camera.
        if (camera is null) return;
        // Player control is off during the pan, so a drag does not fight the tween; the completion
        // callback gives it back.
        handler?.SetCameraMove(false);
        IsMoving = true;
        var pos = GetBankTypePos(bank);
        camera.Transform.DoMove(pos, PanSeconds).SetLink(GameObject).OnComplete(() =>
        {
            IsMoving = false;
            handler?.SetCameraMove(true);
            handler?.ChangeDefaultMapSelectionPos(pos);
            // Listeners run while move is still true. BankIndicator opens here through Open, which
            // does not look at the flag; SetIndicator would see a pending pan and close the offer
            // instead.
            CameraShowed.In(World)?.Invoke(bank);
            move = false;
        });
    }
}

/// <summary>
/// The floating offer over an available bank: its price, the online customers its buy button needs (red
/// while short, green once met) and the buy button.
/// </summary>
public sealed class BankIndicator : UIPopup
{
    /// <summary>
    /// The customer count, the price and a completed press each set the buy button under a key of
    /// their own, so one check does not write over another's result.
    /// </summary>
    public const int CustomerKey = 51234;
    public const int PriceKey = 0;
    public const int PressedKey = 125123;

    public BankType bankType;
    public SmartButton buyButton = null!;
    public UIText priceText = null!;
    public WorldObjectFollowerFromUI worldObjectFollowerFromUI = null!;
    public UIText callCenterCustomerText = null!;

    /// <summary>
    /// Customers needed, read once per activation from the bank's opening data.
    /// </summary>
    private int _required;

    protected override void OnActivate()
    {
        SubscribeWhileActive(BankTransitionCameraMover.CameraShowed, OnCameraShowed);
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
        buyButton.onButtonPressed += OnBuyButtonClicked;
        SubscribeWhileActive(CallCenterManager.CallCenterCustomerCountIncreased, HandleCustomers);
        SubscribeWhileActive(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
        // Must be read before HandleCustomers, which compares the current count with it.
        _required = BankTransitionManager.GetBankOpeningData(bankType).requiredCallCenterCustomerToBeAvailable;
        HandleCustomers();
    }

    protected override void OnDeactivate()
    {
        // The button's event was added with a plain +=, so it is removed by hand; the other
        // handlers came through SubscribeWhileActive.
        buyButton.onButtonPressed -= OnBuyButtonClicked;
    }

    private void HandleCustomers()
    {
        // Reaching the exact number is enough: 20 of 20 is green, 19 of 20 is red.
        bool met = CallCenterManager.CustomerCount >= _required;
        callCenterCustomerText.Text = $"<sprite name=phone> {CallCenterManager.CustomerCount}/{_required}";
        callCenterCustomerText.Color = met ? new Rgba(0f, 1f, 0f, 1f) : new Rgba(1f, 0f, 0f, 1f);
        buyButton.SetButton(met, CustomerKey);
    }

    private void OnCurrencyChanged(CurrencyType type) => HandlePrice();

    /// <summary>
    /// Builds the price line and the affordability in one pass. With two currencies of which one is
    /// short, only that one is tinted red, but the button is turned off for the whole price. An
    /// empty price gives an empty text and counts as affordable.
    /// </summary>
    private void HandlePrice()
    {
        var price = BankTransitionManager.GetBankOpeningData(bankType).CurrentPrice();
        bool affordable = true;
        var text = new System.Text.StringBuilder();
        foreach (var group in price)
        {
            bool has = CurrencyManager.HasCurrency(group);
            affordable &= has;
            if (text.Length > 0) text.Append("  ");
            text.Append(has ? "" : "<color=#FF5A5A>").Append("<sprite name=").Append(group.currencyType).Append('>')
                .Append(group.value.ToKiloFormat()).Append(has ? "" : "</color>");
        }
        priceText.Text = text.ToString();
        buyButton.SetButton(affordable, PriceKey);
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        if (scene != SceneType.MapSelection) return;
        worldObjectFollowerFromUI.Enabled = isSet;
        SetIndicator(isSet);
        // The model is looked up at each opening, because it belongs to the map scene and is
        // replaced when that scene is loaded again.
        if (isSet && MapSceneManager.Instance?.banksHandler.GetBank(bankType) is { } model)
            worldObjectFollowerFromUI.target = model.uiFollowPosition;
    }

    public void SetIndicator(bool state)
    {
        // A due pan keeps the offer closed until the camera arrives. Without a camera manager or
        // mover no pan is assumed.
        bool pending = CameraManager.Instance?.bankTransitionCameraMover?.move ?? false;
        if (state && BankTransitionManager.GetBankState(bankType) == BankState.Available && !pending) OpenImmediately();
        else CloseImmediately();
    }

    private void OnCameraShowed(BankType bank)
    {
        // Each indicator hears each arrival, so it checks for its own bank, and checks the state
        // again in case the bank is not for sale.
        if (bank == bankType && BankTransitionManager.GetBankState(bankType) == BankState.Available) Open();
    }

    /// <summary>
    /// Both ways of opening refresh the price and customers first, so the card does not appear with
    /// old numbers.
    /// </summary>
    public override void HandleOpening()
    {
        HandlePrice();
        HandleCustomers();
        base.HandleOpening();
    }

    public override void OpenImmediately()
    {
        HandlePrice();
        HandleCustomers();
        base.OpenImmediately();
    }

    private void OnBuyButtonClicked()
    {
        // A refused purchase leaves the card open and unchanged. After a successful one the button
        // goes off before the closing starts, so a second press cannot land during it.
        if (BankTransitionManager.Instance is not { } manager || !manager.BuyBank(bankType)) return;
        buyButton.SetButton(false, PressedKey);
        Close();
    }
}

/// <summary>
/// The HUD's Map button: unlocked at its level, it opens the map over the bank; its red dot shows once the
/// first bought farm is expected to be full.
/// </summary>
public sealed class MapSceneBottomScreenButton : IndicatableButton, IRemoteSettable
{
    public const string RemoteKey = "map_button_unlock_level";
    private static readonly GameSecondsWait CheckInterval = Wait.Seconds(5f);

    private int _mapButtonUnlockLevel = 3;
    private Routine? _checkFarmCor;
    /// <summary>
    /// Records whether the level handler is attached, so it is removed once although three places
    /// ask for it.
    /// </summary>
    private bool _listensToLevels;

    public string RemoteDataKey => RemoteKey;
    public int UnlockLevel => _mapButtonUnlockLevel;

    protected override void HandleCreation()
    {
        base.HandleCreation();
        LoadRemoteData();
    }

    /// <summary>
    /// Takes the remote value if it is present and passes its check, then the level from the
    /// settings, then 3 when there is no GameManager.
    /// </summary>
    public void LoadRemoteData() =>
        _mapButtonUnlockLevel = RemoteManager.TryGetRemoteObject<int>(RemoteKey, out var level, l => RemoteRecordChecks.Level.Check(l, "the map button's level"))
            ? level
            : GameManager.Instance?.allSettings.otherSettings.mapButtonUnlockLevel ?? 3;

    protected override void OnActivate()
    {
        base.OnActivate();
        // An unlocked button has nothing to wait for, so only a locked one listens to level
        // changes.
        if (!isUnLocked)
        {
            SubscribeWhileActive(XpManager.LevelUpgraded, OnLevelUpgraded);
            _listensToLevels = true;
        }
        SubscribeWhileActive(GameSceneManager.SceneSet, OnSceneSet);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        StopListeningToLevels();
    }

    private void StopListeningToLevels()
    {
        if (!_listensToLevels) return;
        Unsubscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        _listensToLevels = false;
    }

    /// <summary>
    /// Catches a level reached before this button existed. No level event will come for it, so the
    /// unlock happens here, without the animation.
    /// </summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (XpManager.CurrentLevel < _mapButtonUnlockLevel) return;
        StopListeningToLevels();
        if (!isUnLocked) UnlockButtonWithoutAnim();
    }

    private void OnLevelUpgraded()
    {
        if (XpManager.CurrentLevel < _mapButtonUnlockLevel) return;
        StopListeningToLevels();
        // An open level-up panel would cover the unlock, so it takes the job over; otherwise the
        // button unlocks now.
        if (!LevelUpPanelHooks.TryDeferMapUnlock()) UnlockButton();
    }

    private void OnSceneSet(SceneType scene, bool isSet)
    {
        // Checks again on leaving the map, since farms may have been bought, upgraded or collected
        // there.
        if (scene == SceneType.MapSelection && !isSet) HandleIndicator();
    }

    protected override void HandleIndicator()
    {
        // Stops the earlier check first, so a single loop controls the dot and an outdated
        // estimate cannot light it.
        StopRoutine(_checkFarmCor);
        _checkFarmCor = StartRoutine(CheckFarms());
    }

    /// <summary>
    /// Clears the dot, finds the earliest completion among bought farms and waits for it. With
    /// farms due in 3 and 20 minutes the dot comes on after 3 minutes, up to about 5 seconds late
    /// because of the polling interval.
    /// </summary>
    private IEnumerator CheckFarms()
    {
        redDotHandler.SetIndicator(false, InstanceId);
        var earliest = DateTime.MaxValue;
        foreach (var farm in Enum.GetValues<FarmType>())
        {
            var estimate = FarmManager.GetEstimatedFarmCompleteDate(farm);
            if (FarmManager.GetIsBought(farm) && estimate < earliest) earliest = estimate;
        }
        // MaxValue is left only when no bought farm has an estimate, so the dot stays off.
        if (earliest == DateTime.MaxValue) yield break;
        while (FarmManager.UtcNow < earliest) yield return CheckInterval;
        redDotHandler.SetIndicator(true, InstanceId);
    }

    public override bool CanClick() => base.CanClick() && !CameraManager.IsCameraLooking;

    protected override void HandleButtonClicked()
    {
        // Skips the load when the map is current or already loaded, so a repeated press does not
        // load it twice. The spotlight goes off in both cases.
        if (GameSceneManager.CurrentScene != SceneType.MapSelection && !GameSceneManager.IsSceneLoaded(SceneType.MapSelection))
            GameSceneManager.LoadScene(SceneType.MapSelection);
        UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(false, null);
    }

    protected override void OnCameBackFromMiddle() => UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(true, GameObject);

    // The spotlight draws a copy of the button over its darkness, whoever lit it: a press on the copy is a press of the button.
    protected override void Tick()
    {
        // Runs each frame because the copy can appear at any time. The check for an existing relay
        // keeps it to one per copy, so a single press is not passed on several times.
        if (UIManager.Instance?.uiObjectSpotLighter is { } lighter && lighter.SpotlightObject == GameObject
            && lighter.CopyObject is { } copy && copy.GetComponent<SpotlightPressRelay>() is null)
            copy.AddComponent(new SpotlightPressRelay { button = this });
    }
}
