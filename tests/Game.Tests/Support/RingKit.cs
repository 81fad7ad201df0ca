/*
 * Builds a chain of ring root, fill parent and shake object, with the radial image on the
 * innermost, for tests that need a CircleFiller or a subclass of it.
 */
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Tests.Support;

/// <summary>A bare progress circle under a building.</summary>
public static class RingKit
{
    public static CircleFiller NewRing(Transform parent) => NewRing<CircleFiller>(parent);

    public static T NewRing<T>(Transform parent) where T : CircleFiller, new()
    {
        var ringRoot = new GameObject("Ring", parent);
        var fillParent = new GameObject("FillParent", ringRoot.Transform);
        var shake = new GameObject("Shake", fillParent.Transform);
        var image = shake.AddComponent(new UIImage { Fill = FillMethod.Radial360 });
        // The initializer sets all three references before AddComponent receives the filler.
        return ringRoot.AddComponent(new T { fillParent = fillParent.Transform, shakeParent = shake.Transform, fillImage = image });
    }
}
