using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Flies copies of a UI object to another one (XP stars to the level bar); it credits nothing.</summary>
public sealed class UIToUIObjectMover : Component
{
    /// <summary>How far the curved path may bulge, in canvas units.</summary>
    public float maxOffset = 200f;

    private readonly Dictionary<GameObject, ObjectPool<UIFlyer>> _pools = new();

    /// <summary>
    /// Flies <paramref name="count"/> copies of <paramref name="source"/> to <paramref name="target"/>,
    /// <paramref name="delay"/> seconds apart, the last landing about <paramref name="duration"/> after the first launch.
    /// </summary>
    public void SendObjects(Transform source, Transform target, int count, float duration, float delay,
        Action? onArrive = null, Action? onComplete = null) =>
        StartRoutine(Send(source, target, count, duration, delay, onArrive, onComplete));

    private IEnumerator Send(Transform source, Transform target, int count, float duration, float delay, Action? onArrive, Action? onComplete)
    {
        var sourceRect = source.GameObject.GetComponent<UIRect>();
        var targetRect = target.GameObject.GetComponent<UIRect>();
        if (sourceRect is null || targetRect is null) yield break;
        var destination = UIFlyer.CanvasCentre(targetRect);
        var start = UIFlyer.CanvasCentre(sourceRect);
        var size = UIFlyer.UnscaledSize(sourceRect);
        var rotation = source.Rotation;
        var scale = source.LossyScale;

        float spread = delay * (count - 1);
        if (duration <= spread) duration = spread;
        float moveDuration = MathF.Max(0.1f, duration - spread);
        var pool = PoolOf(source.GameObject);
        var wait = Wait.Seconds(delay);

        for (int i = 0; i < count; i++)
        {
            bool last = i == count - 1;
            var flyer = pool.Get(Transform);
            flyer.Place(start, size, scale);
            var t = flyer.Transform;
            t.Rotation = rotation;
            t.DoLocalRotate(t.LocalEulerAngles + new Vector3(0f, 0f, 360f), moveDuration, RotateMode.FullAngles)
                .SetEase(Ease.OutQuad).SetLink(flyer.GameObject);
            t.MoveCurvy(moveDuration, destination, maxOffset, () =>
            {
                onArrive?.Invoke();
                if (last) onComplete?.Invoke();
                Tween.KillTarget(flyer.Transform);
                pool.Return(flyer);
                HapticManager.GenerateHaptic(HapticType.LightImpact);
            });
            if (!last) yield return wait;
        }
    }

    private ObjectPool<UIFlyer> PoolOf(GameObject source)
    {
        if (_pools.TryGetValue(source, out var pool)) return pool;
        pool = new ObjectPool<UIFlyer>(Transform, parent =>
        {
            var copy = UICopy.CopyOver(source, parent);
            // Flying copies must not catch the player's taps.
            var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent(new CanvasGroup());
            group.BlocksRaycasts = false;
            return copy.GetComponent<UIFlyer>() ?? copy.AddComponent(new UIFlyer());
        });
        _pools[source] = pool;
        return pool;
    }
}
