using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Flies a reward to its currency bar as a handful of icons; each icon credits its share of the
/// reward when it lands. Launches wait in game time, the flights themselves run in real time.
/// Whatever has not landed when the game quits, or when the sender goes away, is credited then;
/// the saved wallet holds the whole reward from the moment it is sent.
/// </summary>
public sealed class UIToUICurrencySender : Component, IGameService
{
    public static UIToUICurrencySender? Instance => World.Service<UIToUICurrencySender>();

    /// <summary>Makes one flying icon under the given parent.</summary>
    public Func<Transform, UIImage> iconTemplate = null!;

    /// <summary>How far the curved path may bulge, in canvas units.</summary>
    public float maxOffset = 200f;

    private readonly List<FlyingReward> _inFlight = new();
    private ObjectPool<UIFlyer> _pool = null!;

    /// <summary>Rewards with shares not yet credited.</summary>
    public int InFlightCount => _inFlight.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        _pool = new ObjectPool<UIFlyer>(Transform, parent => iconTemplate(parent).GameObject.AddComponent(new UIFlyer()));
    }

    /// <summary>
    /// Flies <paramref name="group"/> from <paramref name="startPosition"/> (canvas units) to the active bar
    /// of its currency, the icons starting at <paramref name="scaleFactor"/> times the bar icon's size.
    /// </summary>
    public void SendCurrencies(CurrencyGroup? group, Vector3 startPosition, float scaleFactor, Action? onComplete = null)
    {
        if (group is null) return;
        var target = UIManager.GetActiveCurrencyBarIcon(group.currencyType);
        var settings = UISettingsOrDefault;
        int count = Math.Min(group.value, settings.maxCurrencySendAmount);

        // No bar to fly to, no icons to fly or no way to fly them: the reward is paid at once rather than lost.
        if (!target.Exists() || !GameObject.ActiveInHierarchy || (count <= 0 && group.value > 0))
        {
            CurrencyManager.EarnCurrency(group);
            onComplete?.Invoke();
            return;
        }
        if (count <= 0)
        {
            onComplete?.Invoke();
            return;
        }

        var reward = new FlyingReward(group.currencyType, group.value);
        _inFlight.Add(reward);
        CurrencyManager.ExpectArrival(group.currencyType, group.value);
        StartRoutine(Launch(reward, target, startPosition, scaleFactor, count, settings, onComplete));
    }

    /// <summary>Flies the icons of a group the wallet already holds: they land without crediting anything.</summary>
    public void ShowCurrencies(CurrencyGroup group, Vector3 startPosition, float scaleFactor)
    {
        var target = UIManager.GetActiveCurrencyBarIcon(group.currencyType);
        int count = Math.Min(group.value, UISettingsOrDefault.maxCurrencySendAmount);
        if (!target.Exists() || !GameObject.ActiveInHierarchy || count <= 0) return;
        var shown = new FlyingReward(group.currencyType, group.value) { Left = 0 };
        StartRoutine(Launch(shown, target, startPosition, scaleFactor, count, UISettingsOrDefault, null));
    }

    private static UISettings UISettingsOrDefault => GameManager.Instance?.allSettings.uiSettings ?? new UISettings();

    private IEnumerator Launch(FlyingReward reward, UIImage target, Vector3 start, float scaleFactor, int count,
        UISettings settings, Action? onComplete)
    {
        var targetRect = target.GetComponent<UIRect>();
        var destination = targetRect is null ? start : UIFlyer.CanvasCentre(targetRect);
        var size = targetRect is null ? Vector2.Zero : UIFlyer.UnscaledSize(targetRect);
        float delay = settings.delayBetweenCurrencies;
        // The last icon lands about one send duration after the first launch.
        float moveDuration = MathF.Max(0.1f, settings.currencySendDuration - delay * (count - 1));
        int share = reward.Total / count;
        int remainder = reward.Total % count;
        var wait = Wait.Seconds(delay);

        for (int i = 0; i < count; i++)
        {
            bool last = i == count - 1;
            var flyer = _pool.Get(Transform);
            flyer.Transform.LocalRotation = Quaternion.Identity;
            flyer.Place(start, size, target.Transform.LossyScale * scaleFactor);
            if (flyer.GetComponent<UIImage>() is { } image) image.Icon = target.Icon;

            var t = flyer.Transform;
            t.DoLocalRotate(new Vector3(0f, 0f, 360f), moveDuration, RotateMode.FullAngles).SetEase(Ease.OutQuad).SetLink(flyer.GameObject);
            t.DoScale(Vector3.One, moveDuration).SetEase(Ease.OutQuart).SetLink(flyer.GameObject);
            int amount = last ? share + remainder : share;
            t.MoveCurvy(moveDuration, destination, maxOffset, () => Land(reward, amount, flyer, last ? onComplete : null));

            if (!last) yield return wait;
        }
    }

    private void Land(FlyingReward reward, int amount, UIFlyer flyer, Action? onComplete)
    {
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        Credit(reward, amount);
        Tween.KillTarget(flyer.Transform);
        _pool.Return(flyer);
        onComplete?.Invoke();
    }

    private void Credit(FlyingReward reward, int amount)
    {
        // A reward already paid out at quit or teardown credits nothing more when its icons land.
        amount = Math.Min(amount, reward.Left);
        if (amount <= 0) return;
        reward.Left -= amount;
        if (reward.Left == 0) _inFlight.Remove(reward);
        CurrencyManager.EarnArrived(reward.Type, amount);
    }

    private void CreditEverythingInFlight()
    {
        foreach (var reward in _inFlight.ToArray()) Credit(reward, reward.Left);
    }

    protected override void OnQuit()
    {
        base.OnQuit();
        CreditEverythingInFlight();
    }

    // The launching routine stops here; icons still to launch would never land.
    protected override void OnDeactivate() => CreditEverythingInFlight();

    private sealed class FlyingReward(CurrencyType type, int total)
    {
        public CurrencyType Type { get; } = type;
        public int Total { get; } = total;
        public int Left { get; set; } = total;
    }
}
