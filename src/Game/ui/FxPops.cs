using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>The engine has no particles: an effect is an object that pops up and away.</summary>
internal static class FxPop
{
    public const float GrowSeconds = 0.15f;
    public const float ShrinkSeconds = 0.2f;

    /// <summary>Shows the object, grows it past full size and shrinks it away; a new pop restarts a running one.</summary>
    public static void Play(GameObject? fx)
    {
        if (!fx.Exists()) return;
        var t = fx.Transform;
        Tween.Kill(fx.InstanceId);
        fx.SetActive(true);
        t.LocalScale = Vector3.Zero;
        Tween.Sequence()
            .Append(t.DoScale(1.15f, GrowSeconds).SetEase(Ease.OutBack))
            .Append(t.DoScale(0f, ShrinkSeconds).SetEase(Ease.InBack))
            .SetId(fx.InstanceId)
            .SetLink(fx)
            .OnComplete(() => fx.SetActive(false));
    }
}

public sealed class ClickFxData
{
    public Rgba color = Rgba.White;

    /// <summary>The icon the pop shows.</summary>
    public string? texture;
}

public sealed class ClickCurrencyFxDataMatcher
{
    public CurrencyType currencyType;
    public ClickFxData data = new();
}

/// <summary>A pop of the price's currency on a buy button when it is pressed.</summary>
public sealed class UICurrencyClickParticleHandler : Component
{
    public List<ClickCurrencyFxDataMatcher> clickCurrencyFxDataMatchers = new();

    /// <summary>The image that pops, tinted and iconed per currency.</summary>
    public UIImage? fx;

    private readonly Dictionary<CurrencyType, ClickFxData> _clickCurrencyTextureMap = new();
    private bool _isInit;

    protected override void OnCreate() => Init();

    /// <summary>Pops the currency's look; a currency without one shows nothing.</summary>
    public void PlayFx(CurrencyType currencyType)
    {
        Init();
        if (!fx.Exists() || !_clickCurrencyTextureMap.TryGetValue(currencyType, out var data)) return;
        fx.Icon = data.texture;
        fx.Color = data.color;
        FxPop.Play(fx.GameObject);
    }

    private void Init()
    {
        if (_isInit) return;
        _isInit = true;
        foreach (var m in clickCurrencyFxDataMatchers) _clickCurrencyTextureMap.TryAdd(m.currencyType, m.data);
    }
}

/// <summary>Pops an effect when its animation reaches the "PopFx" event.</summary>
public sealed class AnimationFxPopper : Component, IAnimationEventReceiver
{
    public GameObject? fx;

    public void PopFx() => FxPop.Play(fx);

    public void OnAnimationEvent(string handler)
    {
        if (handler == nameof(PopFx)) PopFx();
    }
}
