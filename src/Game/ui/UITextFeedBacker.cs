using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Tells the player why something did not happen: one-shot texts that rise and fade, and keyed
/// texts that stay and pulse while their caller's condition lasts.
/// </summary>
public sealed class UITextFeedBacker : Component
{
    public const float RiseHeight = 85f;
    public const float Lifetime = 1.35f;
    public const float ScreenMargin = 5f;

    /// <summary>Makes one one-shot text under the given parent.</summary>
    public Func<Transform, UIText> feedbackText = null!;

    /// <summary>Makes one keyed text under the given parent.</summary>
    public Func<Transform, UIText> dynamicFeedbackText = null!;

    public GameObject feedBackParent = null!;
    public Transform dynamicTextParent = null!;

    private readonly Dictionary<int, GameObject> _dynamicFeedBackTextsMap = new();

    public int DynamicCount => _dynamicFeedBackTextsMap.Count;

    public static void Show(string text) => UIManager.Instance?.uiTextFeedBacker?.ShowFeedback(text);

    public void ShowFeedback(string text, Vector3? worldPosition = null, float maxFontSize = 55f)
    {
        var copy = feedbackText(feedBackParent.Transform);
        var rect = copy.GetComponent<UIRect>()!;
        if (worldPosition is { } world) rect.AnchoredPosition = UIManager.GetUIPositionFromWorld(world);
        copy.AutoSize = true;
        copy.MaxFontSize = maxFontSize;
        copy.Text = text;
        FitToText(copy, rect);
        rect.ClampToScreen(ScreenMargin);

        var start = rect.AnchoredPosition;
        var go = copy.GameObject;
        var fadeTo = new Rgba(0.5f, 0.5f, 0.5f, 0f);
        Tween.Sequence()
            .Insert(0.1f, rect.DoAnchoredPosition(start + new Vector2(0, RiseHeight), 1.25f).SetEase(Ease.Linear))
            .Insert(0.6f, copy.DoColor(fadeTo, 0.7f).SetEase(Ease.InQuad))
            .SetUpdate(true)
            .SetLink(go)
            .OnComplete(() => go.Destroy());
    }

    public void SetDynamicFeedback(int key, bool state, string text)
    {
        if (state)
        {
            if (_dynamicFeedBackTextsMap.TryGetValue(key, out var shown) && shown.Exists()) return;
            var copy = dynamicFeedbackText(dynamicTextParent);
            copy.Text = text;
            var t = copy.Transform;
            Tween.Kill(key);
            t.LocalScale = Vector3.Zero;
            t.DoScale(1f, 0.35f).SetEase(Ease.OutBack).SetId(key).SetLink(copy.GameObject);
            Tween.Sequence()
                .AppendInterval(2f)
                .Append(t.DoScale(1.1f, 0.25f).SetEase(Ease.OutSine).SetLoops(4, LoopType.Yoyo))
                .SetLoops(-1)
                .SetId(key)
                .SetLink(copy.GameObject);
            FitToText(copy, copy.GetComponent<UIRect>()!);
            dynamicTextParent.GameObject.GetComponent<VerticalLayoutGroup>()?.Rebuild();
            _dynamicFeedBackTextsMap[key] = copy.GameObject;
            return;
        }

        if (_dynamicFeedBackTextsMap.Remove(key, out var go) && go.Exists()) Hide(key, go);
    }

    // Apart, so that only a hide pays for its closures: callers clear their text every frame.
    private static void Hide(int key, GameObject go)
    {
        Tween.Kill(key);
        go.Transform.DoScale(0f, 0.35f).SetEase(Ease.InBack).SetId(key).SetLink(go)
            .OnComplete(() => go.Destroy())
            .OnKill(() => { if (go.Exists()) go.Destroy(); });
    }

    private static void FitToText(UIText text, UIRect rect)
    {
        var size = text.PreferredSize;
        rect.SizeDelta = new Vector2(MathF.Max(rect.SizeDelta.X, size.X + 24f), MathF.Max(rect.SizeDelta.Y, size.Y + 12f));
    }
}

/// <summary>Keeps a UI element over a moving world object, after every per-frame update.</summary>
public sealed class WorldObjectFollowerFromUI : Component
{
    /// <summary>Canvas units kept clear along the top for the currency bars, and along the other edges.</summary>
    public const float TopMargin = 96f;
    public const float EdgeMargin = 16f;

    public Transform? target;
    public Vector3 offset;
    /// <summary>
    /// The size of what the follower carries, centred on it; when set, the follower stops at the window's edges so
    /// that all of it stays in sight (a bank's offer with its bank off to one side).
    /// </summary>
    public Vector2 keepInside;

    protected override void LateTick()
    {
        if (target is null || !target.GameObject.Exists())
        {
            Enabled = false;
            return;
        }
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var p = UIManager.GetUIPositionFromWorld(target!.Position);
        var at = new Vector2(p.X + offset.X, p.Y + offset.Y);
        if (keepInside != Vector2.Zero && rect.Canvas is { } canvas) at = KeepInside(at, keepInside, canvas.CanvasSize(World.Input.ScreenSize));
        rect.AnchoredPosition = at;
    }

    /// <summary>A point from the canvas's middle moved the least so that <paramref name="size"/> around it lies inside the canvas, clear of its margins.</summary>
    public static Vector2 KeepInside(Vector2 at, Vector2 size, Vector2 canvas)
    {
        var half = size / 2f;
        float left = -canvas.X / 2f + EdgeMargin + half.X, right = canvas.X / 2f - EdgeMargin - half.X;
        float bottom = -canvas.Y / 2f + EdgeMargin + half.Y, top = canvas.Y / 2f - TopMargin - half.Y;
        return new Vector2(left > right ? 0f : Math.Clamp(at.X, left, right), bottom > top ? 0f : Math.Clamp(at.Y, bottom, top));
    }
}

/// <summary>A small pooled UI item that pops above a world object, rises and fades.</summary>
public class FloaterUI : Component, IPoolable
{
    public WorldObjectFollowerFromUI followerFromUI = null!;
    public Transform body = null!;

    /// <summary>Hands the floater back when it has faded; set by whoever spawns it.</summary>
    public Action<FloaterUI>? release;

    public virtual void Animate(float duration)
    {
        var rect = body.GameObject.GetComponent<UIRect>();
        body.LocalScale = Vector3.Zero;
        body.DoScale(1f, 1.5f * duration).SetEase(Ease.OutBack).SetLink(GameObject);
        if (rect is null) return;
        rect.DoAnchoredPosition(new Vector2(rect.AnchoredPosition.X, 100f), duration).SetEase(Ease.OutSine).SetLink(GameObject)
            .OnComplete(() => Disappear(0.5f, 0.5f));
    }

    public virtual void Disappear(float duration, float delay)
    {
        var group = body.GameObject.GetComponent<CanvasGroup>();
        if (group is null) return;
        group.DoFade(0f, duration).SetDelay(delay).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(() => release?.Invoke(this));
    }

    public void SetFollower(Transform target, Vector3 offset)
    {
        followerFromUI.Enabled = true;
        followerFromUI.target = target;
        followerFromUI.offset = offset;
    }

    public void InitializeTransform(Vector3 localPosition, Vector3 localEulerAngles, Vector3 localScale)
    {
        Transform.LocalPosition = localPosition;
        Transform.LocalEulerAngles = localEulerAngles;
        Transform.LocalScale = localScale;
    }

    public virtual void OnSpawn() { }

    public virtual void OnDespawn()
    {
        followerFromUI.Enabled = false;
        body.LocalPosition = Vector3.Zero;
        if (body.GameObject.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        Tween.KillTarget(Transform);
        Tween.KillTarget(body);
        if (body.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            Tween.KillTarget(group);
            group.Alpha = 1f;
        }
        body.LocalScale = Vector3.One;
    }
}
