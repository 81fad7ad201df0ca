using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Resetting, re-posing and listing transforms, and the curved move of interface items.</summary>
public static class TransformExtensions
{
    /// <summary>Local position zero, no local rotation, local scale one.</summary>
    public static void ResetTransform(this Transform transform)
    {
        transform.ResetPositionAndRotation();
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Local position zero and no local rotation; the scale stays.</summary>
    public static void ResetPositionAndRotation(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Gives <paramref name="transform"/> the world position, rotation and scale of <paramref name="target"/>,
    /// under its own parent.
    /// </summary>
    public static void ResetTransformForThis(this Transform transform, Transform target)
    {
        // Set directly rather than by a round trip through the target's hierarchy, which would switch the
        // object off and on under an inactive target (stopping its routines) and could move it to the target's scene.
        transform.Position = target.Position;
        transform.Rotation = target.Rotation;
        transform.SetLossyScale(target.LossyScale);
    }

    /// <summary>Sets the local scale so that the world scale becomes <paramref name="scale"/>; nothing for a missing object.</summary>
    public static void SetLossyScale(this Transform? transform, Vector3 scale)
    {
        if (transform is null || !transform.GameObject.Exists()) return;
        var parent = transform.Parent?.LossyScale ?? Vector3.One;
        // A parent flattened to 0 on an axis leaves 0 there rather than an infinite or undefined scale.
        transform.LocalScale = new Vector3(Divide(scale.X, parent.X), Divide(scale.Y, parent.Y), Divide(scale.Z, parent.Z));
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    /// <summary>Pivot at the centre, when the rectangle and its parent exist.</summary>
    public static void ResetPivot(this UIRect? rect)
    {
        if (!rect.Exists() || rect.Transform.Parent is null) return;
        rect.Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Makes an interface rectangle fill its parent; logs a warning for any other object.</summary>
    public static void StretchToParent(this Transform transform)
    {
        var rect = transform.GameObject.GetComponent<UIRect>();
        if (rect is null)
        {
            Log.Warning($"{transform.GameObject.Name} has no UIRect to stretch to its parent.");
            return;
        }
        rect.Stretch();
    }

    /// <summary>
    /// The direct children in order: their objects (<see cref="GameObject"/>), their transforms
    /// (<see cref="Transform"/>) or their component of type <typeparamref name="T"/>, skipping children without one.
    /// </summary>
    public static List<T> GetChildren<T>(this Transform parent) where T : class
    {
        var result = new List<T>(parent.ChildCount);
        foreach (var child in parent.Children)
        {
            var item = child as T ?? child.GameObject as T ?? child.GameObject.GetComponent<T>();
            if (item is not null) result.Add(item);
        }
        return result;
    }

    /// <summary>
    /// Moves the object along a curve bent up to <paramref name="maxOffset"/> sideways to <paramref name="target"/>
    /// over <paramref name="duration"/> seconds of real time, on the game manager, so it goes on while the object
    /// is switched off; one frame after landing it calls <paramref name="onComplete"/>. Null without a game manager.
    /// </summary>
    public static Routine? MoveCurvy(this Transform transform, float duration, Vector3 target, float maxOffset = 600f, Action? onComplete = null) =>
        CoroutineExtensions.StartMoveOn(GameManager.Instance, "game manager", transform, CurvyMove(transform, duration, target, maxOffset, onComplete));

    private static IEnumerator CurvyMove(Transform transform, float duration, Vector3 target, float maxOffset, Action? onComplete)
    {
        var clock = World.Current.Clock;
        var start = transform.Position;
        var r = World.Current.Random.InsideUnitSphere;
        var control = (start + target) / 2f + new Vector3(r.X * maxOffset, r.Y * maxOffset, 0f);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = elapsed / duration;
            float s = 1f - t;
            transform.Position = s * s * start + 2f * s * t * control + t * t * target;
            elapsed += clock.UnscaledDeltaTime;
            yield return null;
        }
        transform.Position = target;
        yield return null;
        onComplete?.Invoke();
    }
}
