/*
 * Animates currency items flying from the player's hand to a target, reusing them through one pool
 * per currency. ThrowItem takes an item from its pool, resets its position and scale, and starts
 * jump, scale and spin tweens that share one random duration. The spin's completion runs the
 * caller's callback and then returns the item. Pools are made on the first throw of a currency,
 * and their items come from a world template or a coloured cube.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>A thrown currency item, kept in a pool between throws.</summary>
public sealed class ThrownCurrencyItem : Component
{
    public CurrencyType currencyType;
}

/// <summary>Flies pooled world currency items from the player's hand to a point.</summary>
public sealed class CurrencyItemThrower : Component, ICurrencyItemThrower, ICharacterSetter
{
    public const float StartScale = 0.1f;
    public const float EndScale = 0.8f;
    public static readonly Vector3 HandHeight = new(0f, 1.2f, 0f);

    public Transform? throwingPoint;
    public Player? Player { get; set; }
    public bool ThrowLock { get; set; }

    /// <summary>
    /// Defaults serve until the first frame, and stay in use if there is no GameManager then.
    /// </summary>
    private ThrowingSettings _throwingSettings = new();
    private readonly Dictionary<CurrencyType, ObjectPool<ThrownCurrencyItem>> _pools = new();

    public void SetCharacterRef(Character character) => Player = character as Player;

    protected override void OnFirstFrame()
    {
        Player ??= GetComponent<Player>();
        if (GameManager.Instance is { } gm) _throwingSettings = gm.allSettings.throwingSettings;
    }

    public bool CanThrowItem(CurrencyType currency) => true;

    public void ChangeThrowControl(bool state) => ThrowLock = state;

    /// <summary>
    /// The returned object belongs to the pool again once onComplete has run, so callers should not
    /// hold on to it after that.
    /// </summary>
    public GameObject ThrowItem(CurrencyType currency, Transform target, Action onComplete)
    {
        var s = _throwingSettings;
        float d = World.Random.Range(s.itemMoveDurationMinMax.X, s.itemMoveDurationMinMax.Y);
        var pool = PoolOf(currency);
        var item = pool.Get(PoolRoot);
        var t = item.Transform;
        // The addition binds tighter than ??, so HandHeight raises only the fallback position, not
        // throwingPoint.
        t.Position = throwingPoint?.Position ?? Transform.Position + HandHeight;
        t.LocalScale = new Vector3(StartScale);
        // The target's position is read once here, so a target that moves during the flight is not
        // followed.
        t.DoJump(target.Position, s.jumpPower, 1, d).SetEase(s.jumpEase).SetLink(item.GameObject);
        t.DoScale(EndScale, d).SetLink(item.GameObject);
        var spin = new Vector3(World.Random.Range(0, 360), World.Random.Range(0, 360), World.Random.Range(0, 360));
        t.DoLocalRotate(spin, d).SetLink(item.GameObject).OnComplete(() =>
        {
            onComplete();
            pool.Return(item);
        });
        return item.GameObject;
    }

    /// <summary>
    /// Reads the pool's Created counter; a currency not thrown yet has no pool and gives 0.
    /// </summary>
    public int PooledCount(CurrencyType currency) => _pools.TryGetValue(currency, out var p) ? p.Created : 0;

    private Transform PoolRoot => CurrencyManager.Instance is { } m && m.Exists() ? m.Transform : Transform;

    private ObjectPool<ThrownCurrencyItem> PoolOf(CurrencyType currency)
    {
        if (_pools.TryGetValue(currency, out var pool)) return pool;
        pool = new ObjectPool<ThrownCurrencyItem>(PoolRoot, parent => CreateItem(currency, parent));
        _pools[currency] = pool;
        return pool;
    }

    private static ThrownCurrencyItem CreateItem(CurrencyType currency, Transform parent)
    {
        GameObject go;
        if (CurrencyManager.GetWorldTemplate(currency) is { } template)
        {
            go = template();
            go.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            go = new GameObject(currency + "Item", parent);
            ShapeRenderer.Add(go, ShapeKind.Cube, CurrencyColor(currency), new Vector3(0.7f, 0.2f, 0.4f));
        }
        return go.AddComponent(new ThrownCurrencyItem { currencyType = currency });
    }

    private static Rgba CurrencyColor(CurrencyType currency) => currency switch
    {
        CurrencyType.Money => Rgba.FromHex("#5DBB63"),
        CurrencyType.GoldBar => Rgba.FromHex("#F2C14E"),
        _ => Rgba.FromHex("#7FB3D5"),
    };
}
