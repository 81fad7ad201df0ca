/*
 * Names the flag that XRayTutorial returns as its DataKey.
 */
namespace Drovane.Game.Run;

public static partial class SaveKeys
{
    public const string IsXRayTutorialCompleted = "is_xray_tutorial_completed";
}
