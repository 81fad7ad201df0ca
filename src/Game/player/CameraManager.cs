using Drovane.Engine;
using Drovane.Game.Foundation;

namespace Drovane.Game.Player;

/// <summary>The camera service: per-bank framing and the queue of looks.</summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    /// <summary>The camera the world is drawn from.</summary>
    public static Camera? MainCamera => Camera.Main;

    /// <summary>True while a camera look runs.</summary>
    public static bool IsCameraLooking { get; internal set; }
}
