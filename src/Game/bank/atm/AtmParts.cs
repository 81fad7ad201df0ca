using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>The cash machine's progress circle, with the pile's count under it or a warning sign while the pile is full.</summary>
public sealed class AtmCircleFiller : CircleFiller
{
    public const string MoneyIcon = "<sprite name=Money>";
    private static readonly CountTexts CountTextsOfMoney = new(MoneyIcon, 1_000);

    public UIText? text;
    public GameObject? warningSign;

    public void HandleCapacityText(bool isFull, int currentCount)
    {
        warningSign?.SetActive(isFull);
        if (text is null) return;
        text.GameObject.SetActive(!isFull);
        text.Text = CountTextsOfMoney.Of(currentCount);
    }
}

/// <summary>The cash machine model's animator: a card going in, and the full look.</summary>
public sealed class AtmAnimatorController : Component
{
    private static readonly int IsInsertingId = Animator.NameToId("IsInserting");
    private static readonly int IsFullId = Animator.NameToId("IsFull");

    public Animator? animator;

    public bool IsInserting => animator.Exists() && animator.GetBool(IsInsertingId);
    public bool IsFull => animator.Exists() && animator.GetBool(IsFullId);

    public void SetInsertingState(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsInsertingId, state);
    }

    public void SetFullState(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsFullId, state);
    }
}

/// <summary>Tints a box model: every shape shows its own colour times the tint.</summary>
public sealed class TintedModel : Component
{
    public List<ShapeRenderer> renderers = new();
    private readonly List<Rgba> _baseColors = new();
    private Rgba _tint = Rgba.White;

    public Rgba Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            Remember();
            for (int i = 0; i < renderers.Count; i++)
            {
                if (!renderers[i].Exists()) continue;
                var b = _baseColors[i];
                renderers[i].Color = new Rgba(b.R * value.R, b.G * value.G, b.B * value.B, b.A * value.A);
            }
        }
    }

    /// <summary>Fades the tint to <paramref name="to"/>; the caller tags and links the tween.</summary>
    public TweenHandle DoTint(Rgba to, float duration)
    {
        var from = _tint;
        float t = 0f;
        return Tween.To(() => t, v => { t = v; Tint = Rgba.Lerp(from, to, v); }, 1f, duration).SetEase(Ease.Linear);
    }

    private void Remember()
    {
        // Renderers added after the first tint keep their own colour as their base.
        for (int i = _baseColors.Count; i < renderers.Count; i++) _baseColors.Add(renderers[i].Exists() ? renderers[i].Color : Rgba.White);
    }
}

/// <summary>A capacity label for a cash machine: "FULL" or the count out of the capacity.</summary>
public sealed class AtmUIHandler : Component
{
    public const string FullText = "FULL";
    public const string CountFormat = "<sprite name=Money>{0}/{1}";

    public string fullSprite = "atm_full";
    public string defaultSprite = "atm_default";
    public UIImage? bgImage;
    public Rgba defaultColor = Rgba.White;
    public Rgba fullColor = Rgba.FromHex("#E74C3C");
    public UIText? text;

    public void HandleCapacityText(bool isFull, int currentCount, int fullCount)
    {
        if (bgImage is not null)
        {
            bgImage.Icon = isFull ? fullSprite : defaultSprite;
            bgImage.Color = isFull ? fullColor : defaultColor;
        }
        if (text is not null) text.Text = isFull ? FullText : string.Format(CountFormat, currentCount, fullCount);
    }
}
