/*
 * Swaps a building between its closed and opened props, either at once or as one tween sequence.
 * SetWithoutAnimation sets the four lists directly. Animate hides the first group, shrinks the
 * closing props away, drops the opening props in, then shows the last group and calls back. Within
 * each middle stage the props overlap, each starting slightly after the one before it.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Zones;

/// <summary>The staged unlock show: the "closed" props rise, spin and shrink away, the building's props drop in.</summary>
public class DropZoneOpeningObjectsAnimator : Component
{
    /// <summary>
    /// About 0.053 s between props: with 15 of them the last starts at about 0.75 s.
    /// </summary>
    public const float ClosingStagger = 0.8f / 15f;
    public const float OpeningStagger = 0.8f / 10f;

    public List<GameObject> closingObjects = new();
    public List<GameObject> openingObjects = new();
    public List<GameObject> openingAtTheEndObjects = new();
    public List<GameObject> closingAtTheStartObjects = new();
    public bool lockOpening;

    public virtual void SetWithoutAnimation(bool state)
    {
        // The lock holds back only the opened state; the closed state can still be applied.
        if (state && lockOpening) return;
        foreach (var o in closingObjects) o.SetActive(!state);
        foreach (var o in closingAtTheStartObjects) o.SetActive(!state);
        foreach (var o in openingObjects) o.SetActive(state);
        foreach (var o in openingAtTheEndObjects) o.SetActive(state);
    }

    public virtual void Animate(Action? onComplete)
    {
        // When locked, nothing plays and onComplete is not called.
        if (lockOpening) return;
        var seq = Tween.Sequence().SetLink(GameObject);
        seq.AppendCallback(() => { foreach (var o in closingAtTheStartObjects) o.SetActive(false); });
        var closing = Tween.Sequence();
        for (int i = 0; i < closingObjects.Count; i++)
        {
            // Declared inside the loop so that each prop's callback hides its own transform.
            var t = closingObjects[i].Transform;
            var sub = Tween.Sequence()
                .AppendInterval(i * ClosingStagger)
                .Append(t.DoLocalMove(t.LocalPosition + Vector3.UnitY, 0.2f).SetEase(Ease.InQuart))
                .Append(t.DoScale(0f, 0.4f).SetEase(Ease.InBack))
                .Join(t.DoLocalRotate(t.LocalEulerAngles + new Vector3(0, 360, 0), 0.4f, RotateMode.FullAngles).SetEase(Ease.InBack))
                .AppendCallback(() => t.GameObject.SetActive(false));
            // Inserting at time 0 runs the props side by side; the interval at the head of each
            // one makes the stagger. Appending would play them one after another.
            closing.Insert(0f, sub);
        }
        seq.Append(closing);
        var opening = Tween.Sequence();
        for (int i = 0; i < openingObjects.Count; i++)
        {
            var o = openingObjects[i];
            var t = o.Transform;
            // The resting position and scale are read now, before the callback lifts and zeroes
            // the prop, because the tweens must bring it back to them.
            var height = t.LocalPosition;
            var scale = t.LocalScale;
            var sub = Tween.Sequence()
                .AppendInterval(i * OpeningStagger)
                .AppendCallback(() =>
                {
                    // Runs when the prop's turn comes, so it stays as it was until then and
                    // appears one unit up at zero size.
                    t.LocalPosition = height + Vector3.UnitY;
                    t.LocalScale = Vector3.Zero;
                    o.SetActive(true);
                })
                .Append(t.DoScale(scale, 0.4f).SetEase(Ease.OutBack))
                .Join(t.DoLocalRotate(t.LocalEulerAngles + new Vector3(0, 360, 0), 0.4f, RotateMode.FullAngles).SetEase(Ease.OutBack))
                .Append(t.DoLocalMove(height, 0.2f).SetEase(Ease.OutQuart));
            // With 10 props the last starts at 0.72 s and takes 0.6 s, so this stage lasts about
            // 1.32 s.
            opening.Insert(0f, sub);
        }
        seq.Append(opening);
        seq.AppendCallback(() =>
        {
            foreach (var o in openingAtTheEndObjects) o.SetActive(true);
            onComplete?.Invoke();
        });
    }
}
