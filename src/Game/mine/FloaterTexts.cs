using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Mine;

/// <summary>A pooled floater with one rich-text label.</summary>
public class FloaterText : FloaterUI
{
    public UIText text = null!;

    protected Action? releaseSelf;

    protected override void OnCreate() => releaseSelf = () => release?.Invoke(this);

    public void InitializeText(string value, Rgba color)
    {
        text.Text = value;
        text.Color = color;
    }

    /// <summary>Fades the label out after the delay and hands the floater back.</summary>
    public override void Disappear(float duration, float delay) =>
        text.DoFade(0f, duration).SetDelay(delay).SetEase(Ease.OutQuad).SetLink(GameObject).OnComplete(releaseSelf!);

    public override void OnDespawn()
    {
        Tween.KillTarget(text);
        text.Color = text.Color.WithAlpha(1f);
        base.OnDespawn();
    }
}

/// <summary>The "how much did that earn" text: it pops in, rises and fades over its target.</summary>
public sealed class FloaterIncomeText : FloaterText
{
    public const float RiseHeight = 100f;

    public CanvasGroup canvasGroup = null!;

    private Action? _risen;

    protected override void OnCreate()
    {
        base.OnCreate();
        _risen = () => Disappear(0.5f, 0.5f);
    }

    public override void Animate(float duration)
    {
        canvasGroup.Alpha = 0f;
        canvasGroup.DoFade(1f, 0.2f / 2f).SetLink(GameObject);
        body.LocalScale = Vector3.Zero;
        body.DoScale(1f, 1.5f * duration).SetEase(Ease.OutBack).SetLink(GameObject);
        if (body.GameObject.GetComponent<UIRect>() is { } rect)
            rect.DoAnchoredPosition(new Vector2(rect.AnchoredPosition.X, RiseHeight), duration).SetEase(Ease.OutSine).SetLink(GameObject).OnComplete(_risen!);
        else _risen!();
    }

    /// <summary>Waits half a second whatever delay it is given.</summary>
    public override void Disappear(float duration, float delay) => base.Disappear(duration, 0.5f);

    public override void OnDespawn()
    {
        Tween.KillTarget(canvasGroup);
        canvasGroup.Alpha = 1f;
        base.OnDespawn();
    }
}

/// <summary>Makes the floating income texts over world objects, from one pool.</summary>
public sealed class FloaterTextCreator : Component
{
    public const float TextScale = 0.85f;
    public const float Scatter = 15f;

    /// <summary>Makes one text under the creator.</summary>
    public Func<Transform, FloaterIncomeText> incomeText = null!;
    public float yOffset = 150f;

    private ObjectPool<FloaterIncomeText>? _pool;
    private Action<FloaterUI>? _release;
    // Shared by every world; worlds on other threads may fill it at the same time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(CurrencyType, int), string> Texts = new();

    private ObjectPool<FloaterIncomeText> Pool => _pool ??= new ObjectPool<FloaterIncomeText>(Transform, incomeText, prewarm: 12);

    // The ore counts a hit can pop are written up front, so mining shows them without new strings.
    protected override void OnCreate()
    {
        for (int i = 0; i <= 20; i++) IncomeText(CurrencyType.GoldOre, i);
    }

    /// <summary>"{income}" followed by the currency's icon.</summary>
    public static string IncomeText(CurrencyType type, int income)
    {
        if (!Texts.TryGetValue((type, income), out var s))
        {
            s = string.Format("{0}<sprite name={1}>", income, type);
            if (Texts.Count < 4096) Texts[(type, income)] = s;
        }
        return s;
    }

    public FloaterIncomeText CreateIncomeText(Transform target, CurrencyGroup group, bool followPosition = true, float? yOffset1 = null, bool useRandomness = true) =>
        CreateIncomeText(target, group.currencyType, group.value, followPosition, yOffset1, useRandomness);

    public FloaterIncomeText CreateIncomeText(Transform target, CurrencyType currencyTypes, int income, bool followPosition = true, float? yOffset1 = null, bool useRandomness = true)
    {
        var floater = Pool.Get(Transform);
        floater.release = _release ??= f => Pool.Return((FloaterIncomeText)f);
        var r = World.Random.InsideUnitCircle;
        float rx = Scatter * r.X, ry = Scatter * r.Y;
        floater.InitializeText(IncomeText(currencyTypes, income), Rgba.White);
        if (followPosition)
        {
            var offset = useRandomness ? new Vector3(rx, MathF.Abs(ry) + (yOffset1 ?? yOffset), 0f)
                : yOffset1 is { } y ? new Vector3(0f, y, 0f)
                : Vector3.Zero;
            floater.SetFollower(target, offset);
        }
        var at = UIManager.GetUIPositionFromWorld(target.Position);
        var start = yOffset1 is { } y1 ? at + new Vector2(0f, y1) : at + new Vector2(rx, MathF.Abs(ry));
        if (floater.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = start;
        floater.InitializeTransform(floater.Transform.LocalPosition, Vector3.Zero, new Vector3(TextScale));
        floater.Animate(0.35f);
        return floater;
    }
}
