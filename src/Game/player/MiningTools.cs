using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Mine;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>The physics layers of the mine: what a pickaxe can hit.</summary>
public static class MineLayers
{
    public const int Melee = 12;
    public static readonly LayerMask MeleeMask = new(1 << Melee);
    public static readonly LayerMask CollectibleMask = new(1 << Layers.Collectible);
}

/// <summary>
/// The player's nose for rocks: a trigger around the player that swings the pickaxe, at most once per
/// cool-down, while a rock that can take a hit is in reach. Only rocks show or hide the tool: the
/// player's own body, carts and the ores on the floor pass through the trigger without a say.
/// </summary>
public sealed class MineSearcher : Component, IPlayerAttachment, ICharacterSetter, ITriggerStayHandler, ITriggerExitHandler
{
    public float attackCoolDown = 1f;
    public PickAxe? pickAxe;

    private bool _isInAttackCoolDown;
    private float _currentAttackCoolDown;

    public Player? Player { get; set; }

    public bool IsInAttackCoolDown => _isInAttackCoolDown;

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnCreate() => Player ??= GameObject.GetComponentInParent<Player>();

    public void OnTriggerStay(Collider other)
    {
        if (_isInAttackCoolDown || !other.GameObject.TryGetComponentInParent<IHittable>(out var hittable)) return;
        bool can = hittable.CanTakeHit;
        pickAxe?.SetPickAxe(can);
        Player?.PlayerAnimatorController?.SetMining(can);
        if (!can) return;
        _isInAttackCoolDown = true;
        Player?.PlayerAnimatorController?.MakeMeleeAttack();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.TryGetComponentInParent<IHittable>(out _)) return;
        pickAxe?.SetPickAxe(false);
        Player?.PlayerAnimatorController?.SetMining(false);
    }

    protected override void Tick()
    {
        if (!_isInAttackCoolDown) return;
        _currentAttackCoolDown += World.Clock.DeltaTime;
        if (_currentAttackCoolDown < attackCoolDown) return;
        _currentAttackCoolDown = 0f;
        _isInAttackCoolDown = false;
    }
}

/// <summary>The pickaxe: it grows into the hand, and at each swing's impact hits every rock in its box.</summary>
public sealed class PickAxe : Component, ICharacterSetter
{
    public const float ScaleSeconds = 0.35f;
    public const int MaxHits = 15;

    public GameObject? slashFx;
    /// <summary>Its position is the hit box's centre, half its world scale the half extents, its rotation the box's.</summary>
    public Transform boxCast = null!;

    private readonly Collider[] _results = new Collider[MaxHits];
    private bool? _isActive;
    private bool _hasSoundQueue;
    private Action? _hide;

    public Character? Character { get; private set; }

    public event Action<bool>? onPickAxeSet;

    public bool IsShown => _isActive == true;

    public void SetCharacterRef(Character character)
    {
        Character = character;
        _hasSoundQueue = character is Player;
    }

    protected override void OnCreate()
    {
        _hide = () => GameObject.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
    }

    public void SetPickAxe(bool state)
    {
        if (_isActive == state) return;
        _isActive = state;
        var t = Transform;
        t.KillTweens();
        if (state)
        {
            GameObject.SetActive(true);
            t.DoScale(1f, ScaleSeconds).SetEase(Ease.OutBack).SetLink(GameObject);
        }
        else if (GameObject.ActiveSelf)
        {
            t.DoScale(0f, ScaleSeconds).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(_hide!);
        }
        onPickAxeSet?.Invoke(state);
    }

    /// <summary>The swing's moment of impact.</summary>
    public void OnMeleeAttacked()
    {
        if (slashFx.Exists()) slashFx.SetActive(true);
        var half = boxCast.LossyScale * 0.5f;
        int count = Drovane.Engine.Physics.OverlapBoxNonAlloc(boxCast.Position, half, _results, boxCast.Rotation, MineLayers.MeleeMask);
        for (int i = 0; i < count; i++)
        {
            var c = _results[i];
            _results[i] = null!;
            if (!c.Exists() || !c.GameObject.TryGetComponentInParent<IHittable>(out var hittable) || !hittable.CanTakeHit) continue;
            if (_hasSoundQueue) SoundManager.Instance?.PlaySound(SoundType.MineHit);
            hittable.TakeHit();
        }
    }
}

/// <summary>
/// The player's ore bag: every fifth frame it pulls in the ores lying in reach, crediting each one to
/// the wallet as it is picked, and gives them back one at a time to the gold crafter.
/// </summary>
public sealed class BackPack : Component, IPlayerAttachment, ICharacterSetter, IGlobalUpgradeable
{
    public const int MaxResults = 100;
    public const string FullText = "<sprite=0><color=red>MAX!</color>";
    public const string FullPlainText = "MAX!";
    public static readonly Rgba NotMaxOutline = Rgba.FromHex("#1B2631");
    public static readonly Rgba MaxOutline = Rgba.FromHex("#922B21");
    public static readonly Rgba FullColor = Rgba.FromHex("#E74C3C");
    public static readonly Rgba CountColor = Rgba.FromHex("#FFF6E5");

    public float jumpPower = 1f;
    public float jumpDuration = 0.3f;
    public float radius = 2.5f;
    public Transform jumpPoint = null!;
    public WorldLabel? oreText;
    /// <summary>The bag; it swells with the load.</summary>
    public Transform? backPackMesh;

    private readonly Collider[] _results = new Collider[MaxResults];
    private bool? _wasFull;
    private Action? _onLanded;
    // Shared by every world; worlds on other threads may fill it at the same time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), string> Counts = new();

    public Player? Player { get; set; }

    /// <summary>The count as the bag shows it, in the game's rich-text form.</summary>
    public string OreText { get; private set; } = "";

    /// <summary>How far the bag has swelled, in percent.</summary>
    public float BagWeight { get; private set; }

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnCreate()
    {
        Player ??= GetComponent<Player>();
        _onLanded = HandleVisuals;
    }

    protected override void OnFirstFrame() => HandleUpgrade(GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.MineBagCapacity));

    protected override void OnActivate()
    {
        SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);
        SubscribeWhileActive(GameManager.RoomChanged, OnRoomChanged);
    }

    private void OnRoomChanged(RoomType room) => HandleVisuals();

    public void OnUpgraded(GlobalUpgradeType globalUpgradeType, float value)
    {
        if (globalUpgradeType == GlobalUpgradeType.MineBagCapacity) HandleUpgrade(value);
    }

    public void HandleUpgrade(float value)
    {
        CurrencyManager.Instance?.ChangeGoldOreCapacity((int)value);
        PrewarmCountTexts((int)value);
        HandleVisuals();
    }

    public static bool IsFull() => CurrencyManager.IsMaxed(CurrencyType.GoldOre);

    protected override void Tick()
    {
        if (IsFull() || World.Clock.FrameCount % 5 != 0) return;
        int count = Drovane.Engine.Physics.OverlapSphereNonAlloc(jumpPoint.Position, radius, _results, MineLayers.CollectibleMask);
        for (int i = 0; i < count; i++)
        {
            var c = _results[i];
            _results[i] = null!;
            if (IsFull()) continue;
            if (!c.Exists() || !c.GameObject.TryGetComponentInParent<ICollectible>(out var item) || !item.CanTrack) continue;
            SoundManager.Instance?.PlaySound(SoundType.OreDropCollect);
            // Credited when picked, so a full bag stops further picks in the same search.
            CurrencyManager.EarnCurrency(CurrencyType.GoldOre, 1);
            item.StartTracking(jumpPoint, jumpDuration, jumpPower, _onLanded);
        }
    }

    /// <summary>Spends one ore and hands out its world lump at the bag; false with an empty bag.</summary>
    public bool TryDropOre(out GoldOre? ore)
    {
        ore = null;
        if (!CurrencyManager.HasCurrency(CurrencyType.GoldOre)) return false;
        CurrencyManager.SpendCurrency(CurrencyType.GoldOre, 1);
        ore = GoldOre.Get(jumpPoint);
        SoundManager.Instance?.PlaySound(SoundType.OreDropCollect);
        HandleVisuals();
        return true;
    }

    public void HandleVisuals()
    {
        HandleText();
        HandleBagSize();
    }

    private void HandleText()
    {
        bool full = IsFull();
        int ore = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre);
        int capacity = CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldOre);
        OreText = full ? FullText : CountText(ore, capacity, rich: true);
        if (oreText is { } label)
        {
            label.Text = full ? FullPlainText : CountText(ore, capacity, rich: false);
            label.FontSize = full ? 24f : 16f;
            label.Color = full ? FullColor : CountColor;
            if (_wasFull != full) label.Background = (full ? MaxOutline : NotMaxOutline).WithAlpha(0.7f);
            // Hidden on the bank floor while the bag is empty.
            label.Enabled = ore > 0 || GameManager.Instance?.currentRoomType == RoomType.Mine;
        }
        _wasFull = full;
    }

    private void HandleBagSize()
    {
        int ore = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre);
        int capacity = CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldOre);
        BagWeight = capacity <= 0 ? 100f : MathF.Min(100f, ore * 100f / capacity);
        if (backPackMesh is { } bag) bag.LocalScale = new Vector3(1f + BagWeight / 200f);
    }

    /// <summary>Makes every count text of a capacity at once, so that filling a bag writes its label without new strings.</summary>
    public static void PrewarmCountTexts(int capacity)
    {
        for (int i = 0; i <= Math.Min(capacity, 500); i++)
        {
            CountText(i, capacity, rich: true);
            CountText(i, capacity, rich: false);
        }
    }

    /// <summary>"ore/capacity", made once per pair, so a busy mine writes its labels without new strings.</summary>
    public static string CountText(int count, int capacity, bool rich)
    {
        int key = rich ? 1 : 0;
        if (!Counts.TryGetValue((count * 2 + key, capacity), out var s))
        {
            s = rich ? string.Format("<sprite=0>{0}/{1}", count, capacity) : string.Format("{0}/{1}", count, capacity);
            if (Counts.Count < 8192) Counts[(count * 2 + key, capacity)] = s;
        }
        return s;
    }
}
