namespace Drovane.Game.Run;

public enum SceneType
{
    None = 0,
    LoadingScene = 1,
    GlobalManagers = 2,
    GlobalObjects = 3,
    GlobalUIs = 4,
    Bank1 = 5,
    Bank2 = 6,
    MapSelection = 7,
    Bank3 = 8,
    DigiMerge = 9,
}

/// <summary>Which build position holds a scene type.</summary>
public sealed record SceneContainer(SceneType sceneType, int sceneIndex);
