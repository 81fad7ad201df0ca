using Drovane.Game.Bank;

namespace Drovane.Game.Foundation;

public static partial class EnumExtensions
{
    /// <summary>The scene of a bank; banks without a scene of their own play in the first bank's.</summary>
    public static SceneType GetSceneType(this BankType bank) => bank switch
    {
        BankType.Bank2 => SceneType.Bank2,
        BankType.Bank3 => SceneType.Bank3,
        _ => SceneType.Bank1,
    };

    public static bool IsPlayableScene(this SceneType scene) =>
        scene is SceneType.Bank1 or SceneType.Bank2 or SceneType.Bank3;

    public static bool IsSideScene(this SceneType scene) =>
        scene is SceneType.MapSelection or SceneType.DigiMerge;
}
